using MutantSiege.Platform;

/// <summary>The detection range of a mutant, on a child of it: whatever the scene's layers let touch it counts as the player.</summary>
public class PlayerDetection : Component
{
    private Mutent? owner;

    protected override void OnEnabled() => owner = Transform.Parent?.Owner.GetComponent<Mutent>();

    protected override void OnTriggerEnter(Collider other) => owner?.PlayerEnterInRange();

    protected override void OnTriggerExit(Collider other) => owner?.PlayerExitInRange();
}
