using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// A prop that shots wear down and break: a crate, a barrel. When its health runs out it swaps its intact look for
/// its broken one (or simply vanishes) and, if explosive, bursts: it hurts the player within its radius through the
/// player's damage intake (so the game hears it like any wound), pushes the bodies around it and sets off its
/// neighbours.
/// </summary>
public class BreakableProp : Component, IPropReceiver
{
    public float health = 30f;

    /// <summary>Shown until the prop breaks; the prop's own object is switched off instead when not set.</summary>
    public SceneObject? intact;

    /// <summary>Shown when the prop breaks (debris, a charred shell), if any.</summary>
    public SceneObject? broken;

    public bool explosive;
    public float explosionRadius = 4f;

    /// <summary>Damage at the centre of the burst, falling off to none at its radius.</summary>
    public float explosionDamage = 45f;

    /// <summary>Push in newton-seconds given at the centre to the bodies around.</summary>
    public float explosionForce = 12f;

    /// <summary>Seconds a neighbour waits before a burst sets it off in turn, so chains ripple.</summary>
    public float chainDelay = 0.15f;

    public SoundId breakSound = SoundId.None;

    private float _health;
    private bool _broken;
    private static readonly List<Collider> Nearby = new();

    public bool IsBroken => _broken;

    public float Health => _health;

    /// <summary>Raised once when the prop breaks.</summary>
    public event Action<BreakableProp>? Broke;

    protected internal override void OnEnabled()
    {
        _health = health;
        _broken = false;
        if (intact != null) intact.SetActive(true);
        if (broken != null) broken.SetActive(false);
    }

    public void TakeShot(float damage, Vector3 point, Vector3 direction, Weapon source) => Damage(damage);

    /// <summary>Takes <paramref name="amount"/> of health; at none left the prop breaks.</summary>
    public void Damage(float amount)
    {
        if (_broken || !(amount > 0f)) return;
        _health -= amount;
        if (_health <= 0f) Break();
    }

    public void Break()
    {
        if (_broken) return;
        _broken = true;
        _health = 0f;
        Owner.GetComponent<AudioSource>()?.PlayOneShot(breakSound);
        if (broken != null) broken.SetActive(true);
        if (explosive) Explode();
        try
        {
            Broke?.Invoke(this);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"{Owner.Name}: break listener failed: {e}");
        }
        if (intact != null) intact.SetActive(false);
        else if (broken == null || !IsInside(broken.Transform)) Owner.SetActive(false);
    }

    private bool IsInside(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p == Transform) return true;
        return false;
    }

    private static readonly List<BreakableProp> Neighbours = new();

    private void Explode()
    {
        Vector3 centre = Transform.Position;
        var world = PhysicsWorld.Of(Engine);
        // The shared lists are read to the end before anything else can explode.
        world.OverlapSphere(centre, explosionRadius, Nearby, ~0, TriggerQuery.Ignore);
        FpsPlayer? player = null;
        float playerDistance = 0f;
        int count = Nearby.Count;
        Neighbours.Clear();
        for (int i = 0; i < count; i++)
        {
            var c = Nearby[i];
            if (c.Owner == Owner) continue;
            float d = Vector3.Distance(c.ClosestPoint(centre), centre);
            float share = 1f - Math.Clamp(d / explosionRadius, 0f, 1f);
            var body = c.AttachedRigidbody;
            if (body != null && body.IsActiveAndEnabled && share > 0f)
            {
                Vector3 away = c.Transform.Position - centre;
                away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitY;
                body.AddForceAtPosition((away + Vector3.UnitY * 0.5f) * explosionForce * share, c.ClosestPoint(centre), ForceMode.Impulse);
            }
            var p = c.Owner.GetComponent<FpsPlayer>();
            if (p != null && (player == null || d < playerDistance))
            {
                player = p;
                playerDistance = d;
            }
            var prop = c.Owner.GetComponent<BreakableProp>();
            if (prop != null && prop != this && !prop._broken) Neighbours.Add(prop);
        }
        // Neighbours are set off after the list is read: a chain without delay explodes again inside this call.
        int neighbours = Neighbours.Count;
        var toBreak = neighbours == 0 ? Array.Empty<BreakableProp>() : Neighbours.ToArray();
        if (player != null)
        {
            float share = 1f - Math.Clamp(playerDistance / explosionRadius, 0f, 1f);
            if (share > 0f) player.ApplyDamage(explosionDamage * share, Owner, false);
        }
        foreach (var n in toBreak)
        {
            if (chainDelay > 0f) n.Invoke(n.Break, chainDelay);
            else n.Break();
        }
    }
}
