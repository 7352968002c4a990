namespace MutantSiege.Platform.Tests;

/// <summary>An engine with one empty scene live and a headless host, for tests that put their own objects in it.</summary>
public sealed class SceneFixture : IDisposable
{
    private readonly TestEngine _t = new(prefix: "ms-scene");

    public SceneFixture()
    {
        Engine.Scenes.Register(0, "test", Empty);
        Engine.Scenes.LoadNow(0);
    }

    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;

    private static IEnumerable<float> Empty(Scene scene)
    {
        _ = new SceneObject("empty");
        yield return 1f;
    }

    public void Dispose() => _t.Dispose();
}
