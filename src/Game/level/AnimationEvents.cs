using MutantSiege.Platform;

/// <summary>Relays the attack clips' event from the animated model to the mutant that owns it.</summary>
public class AnimationEvents : Component
{
    private Mutent? owner;

    protected override void OnEnabled() => owner = Transform.Parent?.Owner.GetComponent<Mutent>();

    public void Attack()
    {
        owner ??= Transform.Parent?.Owner.GetComponent<Mutent>();
        owner?.Attack();
    }
}
