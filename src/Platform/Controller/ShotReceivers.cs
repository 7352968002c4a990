using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The controller's own damage receiver on an object of the character layer (one of its own enemies, or a body part
/// of one). Each receiver that takes a hit updates the hit marker.
/// </summary>
public interface IDamageReceiver
{
    /// <summary>False while the receiver is off (its character's brain switched off, the part disabled).</summary>
    bool ReceivesDamage { get; }

    void TakeHit(float damage, Vector3 point, Vector3 direction, Weapon source);
}

/// <summary>A prop on layer 0 or 1 that a shot can hurt: a crate that breaks, a barrel that bursts, a mine.</summary>
public interface IPropReceiver
{
    void TakeShot(float damage, Vector3 point, Vector3 direction, Weapon source);
}

/// <summary>The visible effects of shooting: flashes, tracers and what a round leaves where it lands.</summary>
/// <remarks>The renderer side provides these; with none registered the shooting works unseen (headless runs).</remarks>
public interface IShotEffects
{
    void MuzzleFlash(Weapon weapon, Vector3 position, Vector3 direction);

    void Tracer(Weapon weapon, Vector3 from, Vector3 to);

    /// <summary>A round struck flesh (an object tagged "Flesh").</summary>
    void FleshImpact(Vector3 point, Vector3 normal);

    /// <summary>A round struck a hard surface: sparks and dust.</summary>
    void SurfaceImpact(Vector3 point, Vector3 normal);

    /// <summary>A mark left on a solid (not trigger) collider; it should follow the collider if that moves.</summary>
    void BulletMark(Vector3 point, Vector3 normal, Collider surface);
}

/// <summary>Where the renderer side registers its shot effects, one per engine.</summary>
public sealed class ShotEffects
{
    public IShotEffects? Current { get; set; }

    public static ShotEffects Of(Engine engine) => engine.GetService(static _ => new ShotEffects());
}
