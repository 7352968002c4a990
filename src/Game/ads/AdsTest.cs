using MutantSiege.Platform;

/// <summary>An empty component kept with the advertising code; it plays no part.</summary>
public class AdsTest : Component
{
    protected override void OnStart() { }

    protected override void OnUpdate() { }
}
