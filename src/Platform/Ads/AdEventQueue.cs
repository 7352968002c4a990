namespace MutantSiege.Platform;

/// <summary>
/// The ad networks' deliveries: each load result, page event and report waits here until its moment comes and is
/// then handed to the game between frames, at the start of a frame, never in the middle of the game's own work.
/// </summary>
/// <remarks>
/// Times are unscaled seconds: adverts keep loading while the game is paused, as they would on a device.
/// A delivery may be held by a scene object: it waits while that object is inactive and is dropped once the
/// object is destroyed, which is how network C delivers through the object an advert was registered with.
/// </remarks>
public sealed class AdEventQueue
{
    private struct Pending
    {
        public double Due;
        public long Order;
        public Action Deliver;
        public SceneObject? Through;
    }

    private readonly Engine _engine;
    private readonly List<Pending> _pending = new();
    private long _nextOrder;

    private AdEventQueue(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FrameSystem.AdEvents, Pump);
    }

    public static AdEventQueue Of(Engine engine) => engine.GetService(static e => new AdEventQueue(e));

    /// <summary>Deliveries still waiting.</summary>
    public int Count => _pending.Count;

    /// <summary>Queues <paramref name="deliver"/> for the first frame start at least <paramref name="delay"/> unscaled seconds from now.</summary>
    public void Post(float delay, Action deliver, SceneObject? through = null)
    {
        var entry = new Pending
        {
            Due = _engine.Clock.UnscaledTime + Math.Max(0f, delay),
            Order = _nextOrder++,
            Deliver = deliver,
            Through = through,
        };
        // Kept in order of due time, then of posting, so reports arrive in the order the network made them.
        int at = _pending.Count;
        while (at > 0 && _pending[at - 1].Due > entry.Due) at--;
        _pending.Insert(at, entry);
    }

    /// <summary>Delivers what is due. Deliveries posted meanwhile wait for the next frame, even when due at once.</summary>
    internal void Pump()
    {
        if (_pending.Count == 0) return;
        double now = _engine.Clock.UnscaledTime + 1e-6;
        long limit = _nextOrder;
        int i = 0;
        while (i < _pending.Count)
        {
            var e = _pending[i];
            if (e.Due > now) break;
            if (e.Order >= limit)
            {
                i++;
                continue;
            }
            if (e.Through != null)
            {
                if (!e.Through.IsAlive)
                {
                    _pending.RemoveAt(i);
                    continue;
                }
                if (!e.Through.ActiveInHierarchy)
                {
                    i++;
                    continue;
                }
            }
            _pending.RemoveAt(i);
            try
            {
                e.Deliver();
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"ad network delivery failed: {ex}");
            }
        }
    }
}
