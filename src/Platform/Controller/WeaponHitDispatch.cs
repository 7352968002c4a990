using System.Numerics;

namespace MutantSiege.Platform;

public partial class Weapon
{
    /// <summary>Raised when one of the controller's own receivers took a hit of this weapon; the HUD's hit marker listens.</summary>
    public event Action<Weapon>? ReceiverHit;

    /// <summary>
    /// Hands one ray's hit to what it struck, in order: a rigid body that uses gravity is pushed at the hit point; then
    /// by the layer of the hit collider's object — on the character layer (<see cref="Layers"/>) the controller's own receivers (each
    /// followed by the hit marker) and then the game's hook with the damage per shot; on the prop layers the props;
    /// on any other layer nothing; then, unless this is a second cast of the same shot, the impact effects.
    /// </summary>
    /// <param name="hit">Where the ray struck.</param>
    /// <param name="direction">The shot's direction, for the push and the receivers.</param>
    /// <param name="secondCast">A later ray of the same shot (a shotgun's further pellets): no impact effects.</param>
    /// <param name="melee">An off-hand melee strike: the controller's own receivers take the melee damage.</param>
    public void DispatchHit(in RaycastHit hit, Vector3 direction, bool secondCast, bool melee = false)
    {
        var collider = hit.Collider;
        if (collider == null) return;
        var obj = collider.Owner;
        Vector3 dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.Zero;

        var body = hit.Rigidbody;
        if (body != null && body.UseGravity && body.IsActiveAndEnabled)
            body.AddForceAtPosition(dir * impactForce, hit.Point, ForceMode.Impulse);

        int layer = obj.Layer;
        if (layer == Layers.Character)
        {
            float ownDamage = melee ? meleeDamage : damagePerShot;
            var comps = obj.Components;
            int count = comps.Count;
            for (int i = 0; i < count && i < comps.Count; i++)
            {
                if (comps[i] is not IDamageReceiver receiver) continue;
                var c = comps[i];
                if (!c.IsAlive || !c.Enabled || !receiver.ReceivesDamage) continue;
                receiver.TakeHit(ownDamage, hit.Point, dir, this);
                RaiseReceiverHit();
            }
            var hook = Engine.FindService<ControllerHooks>()?.WeaponHit;
            if (hook != null && obj.IsAlive)
            {
                try
                {
                    // Always the damage per shot: the game's gun records set it, whatever the melee damage.
                    hook.OnCharacterHit(obj, damagePerShot, hit.Point);
                }
                catch (Exception e)
                {
                    Engine.Log.Error($"weapon hit hook failed: {e}");
                }
            }
        }
        else if (Layers.IsProp(layer))
        {
            float propDamage = melee ? meleeDamage : damagePerShot;
            var comps = obj.Components;
            int count = comps.Count;
            for (int i = 0; i < count && i < comps.Count; i++)
            {
                if (comps[i] is not IPropReceiver prop) continue;
                var c = comps[i];
                if (!c.IsAlive || !c.Enabled) continue;
                prop.TakeShot(propDamage, hit.Point, dir, this);
            }
        }

        if (secondCast) return;
        var effects = Engine.FindService<ShotEffects>()?.Current;
        if (effects == null) return;
        if (obj.Tag == "Flesh")
        {
            effects.FleshImpact(hit.Point, hit.Normal);
        }
        else
        {
            effects.SurfaceImpact(hit.Point, hit.Normal);
            if (!collider.IsTrigger) effects.BulletMark(hit.Point, hit.Normal, collider);
        }
    }

    private void RaiseReceiverHit()
    {
        try
        {
            ReceiverHit?.Invoke(this);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"hit marker listener failed: {e}");
        }
    }
}
