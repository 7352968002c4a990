namespace MutantSiege.Platform;

/// <summary>
/// A trigger volume that hurts the player while they stand in it (fire, acid, a pit of spikes), in ticks through the
/// player's damage intake, so that the game hears each tick like any wound. A lethal zone kills at once.
/// </summary>
public class DamageZone : Component
{
    public float damagePerSecond = 20f;

    /// <summary>Seconds between two ticks; the first comes as the player enters.</summary>
    public float tickInterval = 0.5f;

    /// <summary>Kills whoever enters (a bottomless drop).</summary>
    public bool lethal;

    private FpsPlayer? _inside;
    private float _nextTick;

    public FpsPlayer? PlayerInside => _inside;

    protected internal override void OnTriggerEnter(Collider other)
    {
        var p = other.Owner.GetComponent<FpsPlayer>();
        if (p == null) return;
        _inside = p;
        _nextTick = Engine.Clock.Time;
        Tick();
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (_inside != null && other.Owner == _inside.Owner) _inside = null;
    }

    protected internal override void OnDisabled() => _inside = null;

    protected internal override void OnUpdate() => Tick();

    private void Tick()
    {
        var p = _inside;
        if (p == null || !p.IsAlive || p.IsDead) return;
        if (lethal)
        {
            p.ApplyDamage(MathF.Max(p.hitPoints, 1f) + 1000f, Owner, false);
            return;
        }
        float now = Engine.Clock.Time;
        if (now < _nextTick) return;
        float interval = MathF.Max(0.05f, tickInterval);
        _nextTick = now + interval;
        p.ApplyDamage(damagePerSecond * interval, Owner, false);
    }
}
