using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// The game's two hooks in the first-person controller: every damage to the living player moves the health bar and
/// a fatal one ends the play; every weapon hit on the character layer hurts the mutant it struck.
/// </summary>
public sealed class CombatHooks : IPlayerDamageHooks, IWeaponHitHook
{
    public static readonly CombatHooks Shared = new();

    public void AfterDamage() => LevelManager.Instance?.ChangeHealth();

    public void PlayerDied() => LevelManager.Instance?.PlayerDie();

    public void OnCharacterHit(SceneObject hitObject, int damage, Vector3 point)
    {
        var mutent = hitObject.GetComponent<Mutent>();
        if (mutent == null) return;
        bool alive = !mutent.IsDead;
        int before = mutent.CurrentHealth;
        mutent.TakeDamage(damage, point);
        // Only a hit that hurt lights the marker: not one on the dead, not one of no damage.
        if (alive && mutent.CurrentHealth < before) CombatCues.Instance?.Hit(mutent.IsDead);
    }

    public static void Install(Engine engine)
    {
        var hooks = ControllerHooks.Of(engine);
        hooks.PlayerDamage = Shared;
        hooks.WeaponHit = Shared;
    }

    public static void Release(Engine engine) => ControllerHooks.Of(engine).Release(Shared);
}
