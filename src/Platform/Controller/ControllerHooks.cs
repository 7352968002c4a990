using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>What the game hears of the player's damage intake: after every damage to a living player, and at death.</summary>
public interface IPlayerDamageHooks
{
    /// <summary>After every damage that reached a living player, also a blocked one or one on an invulnerable player.</summary>
    void AfterDamage();

    /// <summary>When a damage left the player below 1 hit point; runs before the controller's own "Die".</summary>
    void PlayerDied();
}

/// <summary>The game's part of a weapon hit on the character layer.</summary>
public interface IWeaponHitHook
{
    /// <summary>
    /// A shot struck <paramref name="hitObject"/> on the character layer; <paramref name="damage"/> is the weapon's
    /// damage per shot (never an off-hand melee damage) and <paramref name="point"/> the world point of the hit.
    /// </summary>
    void OnCharacterHit(SceneObject hitObject, int damage, Vector3 point);
}

/// <summary>
/// Where the game connects its hooks into the first-person controller, one set per engine. The game's level
/// manager sets them when the play scene starts and clears them when it ends; with none set the controller
/// simply plays on its own.
/// </summary>
public sealed class ControllerHooks
{
    public IPlayerDamageHooks? PlayerDamage { get; set; }
    public IWeaponHitHook? WeaponHit { get; set; }

    public static ControllerHooks Of(Engine engine) => engine.GetService(static _ => new ControllerHooks());

    /// <summary>Clears the hooks that <paramref name="owner"/> set, leaving anyone else's.</summary>
    public void Release(object owner)
    {
        if (ReferenceEquals(PlayerDamage, owner)) PlayerDamage = null;
        if (ReferenceEquals(WeaponHit, owner)) WeaponHit = null;
    }
}
