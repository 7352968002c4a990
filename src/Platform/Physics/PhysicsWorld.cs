using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The engine's physics: the colliders of the live scenes, the layer collision table, rigid bodies, ray and overlap
/// queries, and the trigger reports. One per engine (<see cref="Of"/>); its step runs before the frame's updates.
/// </summary>
/// <remarks>
/// A trigger reports to the components of both objects of a pair: the trigger's own and the other collider's. Two
/// colliders of one object, or of an object and its descendant, never form a pair, so a detection trigger on a child
/// does not see its own parent's body. Enter reaches live components; leave reaches every component not destroyed,
/// so that state set on entering is cleared even on an object that was just switched off.
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly uint[] _layerMasks = new uint[32];
    private Collider?[] _colliders = new Collider?[256];
    private int _highWater;
    private readonly Stack<int> _freeSlots = new();
    private int _nextSerial = 1;
    private readonly List<Rigidbody> _bodies = new();
    // Solid colliders and triggers in grids of their own: a crowd's wide detection ranges all overlap whoever the
    // crowd surrounds, and the queries of movement and bodies, which pass through triggers, never look at them.
    private readonly BroadPhaseGrid _grid = new(4f);
    private readonly BroadPhaseGrid _triggerGrid = new(4f);
    // Detection ranges are wide and cover dozens of cells each, while few queries want triggers: their grid is
    // built the first time a step's query asks for it.
    private bool _triggerGridBuilt;
    private readonly List<int> _lateSlots = new();
    private readonly List<int> _slotScratch = new();
    private readonly List<Collider> _candidates = new();
    private readonly int[][] _layerSlots = new int[32][];
    private readonly int[] _layerCount = new int[32];
    internal readonly List<Collider> BodyScratch = new();
    internal readonly List<Collider> MotorScratch = new();

    private struct Pair
    {
        public Collider A, B;
        public long Seen;
    }

    private readonly struct TriggerEvent
    {
        public readonly Collider A, B;
        public readonly bool Enter;

        public TriggerEvent(Collider a, Collider b, bool enter)
        {
            A = a;
            B = b;
            Enter = enter;
        }
    }

    private readonly List<Pair> _pairs = new();
    private readonly Dictionary<ulong, int> _pairIndex = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<TriggerEvent> _pendingExits = new();
    private long _stepCount;

    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Largest time one step integrates; a longer frame is taken in several steps so bodies do not tunnel.</summary>
    public float MaxStep = 1f / 50f;

    public static PhysicsWorld Of(Engine engine) => engine.GetService(static e => new PhysicsWorld(e));

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Array.Fill(_layerMasks, uint.MaxValue);
        engine.AddSystem(FrameSystem.Physics, Step);
    }

    /// <summary>Number of colliders in the world now.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Number of trigger pairs overlapping now.</summary>
    public int OverlapCount => _pairs.Count;

    // ---------------------------------------------------------------- layers

    /// <summary>Says whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>The layers that meet <paramref name="layer"/>, as a mask: a ready layer mask for a query made on its behalf.</summary>
    public int CollisionMaskOf(int layer)
    {
        CheckLayer(layer);
        return (int)_layerMasks[layer];
    }

    /// <summary>Every layer meets every layer again.</summary>
    public void ResetLayerCollisions() => Array.Fill(_layerMasks, uint.MaxValue);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    internal bool LayersMeet(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots.Pop();
        }
        else
        {
            if (_highWater == _colliders.Length) Array.Resize(ref _colliders, _colliders.Length * 2);
            slot = _highWater++;
        }
        _colliders[slot] = c;
        c.Slot = slot;
        c.Serial = _nextSerial++;
        c.World = this;
        ColliderCount++;
        _lateSlots.Add(slot);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        _colliders[c.Slot] = null;
        _freeSlots.Push(c.Slot);
        c.Slot = -1;
        c.World = null;
        ColliderCount--;
        // Pairs with this collider end now; the leave is reported by the next step, with the frame's other reports.
        for (int i = _pairs.Count - 1; i >= 0 && c.PairCount > 0; i--)
        {
            var p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            _pendingExits.Add(new TriggerEvent(p.A, p.B, enter: false));
            RemovePairAt(i);
        }
    }

    internal void AddBody(Rigidbody body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void RemoveBody(Rigidbody body) => _bodies.Remove(body);

    // ---------------------------------------------------------------- the step

    private void Step()
    {
        _stepCount++;
        // Newly registered static colliders are placed once more here, after the settings their creator wrote.
        for (int i = 0; i < _lateSlots.Count; i++) _colliders[_lateSlots[i]]?.UpdateShape();
        for (int i = 0; i < _highWater; i++)
        {
            var c = _colliders[i];
            if (c != null && !c.IsStatic) c.UpdateShape();
        }
        RebuildGrid();
        float dt = _engine.Clock.DeltaTime;
        if (dt > 0f && _bodies.Count > 0)
        {
            int steps = Math.Clamp((int)MathF.Ceiling(dt / MaxStep), 1, 8);
            float h = dt / steps;
            for (int s = 0; s < steps; s++)
                for (int i = 0; i < _bodies.Count; i++)
                    _bodies[i].Integrate(h, Gravity, this);
            RebuildGrid();
        }
        FindTriggerPairs();
        DeliverEvents();
    }

    private void RebuildGrid()
    {
        _grid.Clear(_highWater);
        _triggerGridBuilt = false;
        _lateSlots.Clear();
        Array.Clear(_layerCount);
        for (int i = 0; i < _highWater; i++)
        {
            var c = _colliders[i];
            if (c == null) continue;
            if (!c.IsTrigger) _grid.Insert(i, c.Shape.Bounds);
            int layer = c.Owner.Layer;
            ref int[] slots = ref _layerSlots[layer];
            slots ??= new int[64];
            if (_layerCount[layer] == slots.Length) Array.Resize(ref slots, slots.Length * 2);
            slots[_layerCount[layer]++] = i;
        }
    }

    private void BuildTriggerGrid()
    {
        _triggerGrid.Clear(_highWater);
        for (int i = 0; i < _highWater; i++)
        {
            var c = _colliders[i];
            if (c != null && c.IsTrigger) _triggerGrid.Insert(i, c.Shape.Bounds);
        }
        _triggerGridBuilt = true;
    }

    /// <summary>
    /// The colliders a trigger may meet: straight from the per-layer lists when its layers hold few colliders (a
    /// detection range that meets only the player's layer looks at one collider, however crowded the level), else
    /// from the grid around it.
    /// </summary>
    private void TriggerCandidates(Collider trigger, List<Collider> results)
    {
        uint mask = _layerMasks[trigger.Owner.Layer];
        int total = 0;
        for (int layer = 0; layer < 32; layer++)
            if ((mask & (1u << layer)) != 0) total += _layerCount[layer];
        if (total > 64)
        {
            Gather(trigger.Shape.Bounds, results, (int)mask);
            return;
        }
        results.Clear();
        ref readonly Bounds b = ref trigger.Shape.Bounds;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((mask & (1u << layer)) == 0) continue;
            var slots = _layerSlots[layer];
            for (int i = 0; i < _layerCount[layer]; i++)
            {
                var c = _colliders[slots[i]];
                if (c != null && c.Shape.Bounds.Intersects(b)) results.Add(c);
            }
        }
        // The lists are as fresh as the grid: the trigger pass runs right after both are built.
    }

    private void FindTriggerPairs()
    {
        long step = _stepCount;
        for (int i = 0; i < _highWater; i++)
        {
            var t = _colliders[i];
            if (t == null || !t.IsTrigger) continue;
            int layer = t.Owner.Layer;
            TriggerCandidates(t, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var o = _candidates[k];
                if (o == t) continue;
                // Two triggers meet once, from the query of the older one.
                if (o.IsTrigger && o.Serial < t.Serial) continue;
                if (!LayersMeet(layer, o.Owner.Layer)) continue;
                if (Related(t.Transform, o.Transform)) continue;
                if (!Geometry.Contact(t.Shape, o.Shape, out _, out _)) continue;
                ulong key = PairKey(t, o);
                if (_pairIndex.TryGetValue(key, out int index))
                {
                    var p = _pairs[index];
                    p.Seen = step;
                    _pairs[index] = p;
                }
                else
                {
                    _pairIndex.Add(key, _pairs.Count);
                    _pairs.Add(new Pair { A = t, B = o, Seen = step });
                    t.PairCount++;
                    o.PairCount++;
                    _events.Add(new TriggerEvent(t, o, enter: true));
                }
            }
        }
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.Seen == step) continue;
            _events.Add(new TriggerEvent(p.A, p.B, enter: false));
            RemovePairAt(i);
        }
    }

    private static ulong PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.Serial, y = (uint)b.Serial;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private void RemovePairAt(int i)
    {
        var p = _pairs[i];
        _pairIndex.Remove(PairKey(p.A, p.B));
        p.A.PairCount--;
        p.B.PairCount--;
        int last = _pairs.Count - 1;
        if (i != last)
        {
            var moved = _pairs[last];
            _pairs[i] = moved;
            _pairIndex[PairKey(moved.A, moved.B)] = i;
        }
        _pairs.RemoveAt(last);
    }

    /// <summary>Same object, or one an ancestor of the other.</summary>
    private static bool Related(Transform a, Transform b)
    {
        for (Transform? p = a; p != null; p = p.ParentTransform)
            if (p == b) return true;
        for (Transform? p = b.ParentTransform; p != null; p = p.ParentTransform)
            if (p == a) return true;
        return false;
    }

    private void DeliverEvents()
    {
        // Leaves recorded since the last step come first: a collider switched off and on again leaves, then enters.
        if (_pendingExits.Count > 0)
        {
            _events.InsertRange(0, _pendingExits);
            _pendingExits.Clear();
        }
        // Callbacks may switch colliders and make new leaves; those wait in the pending list for the next step.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.A.Owner, e.B, e.Enter);
            Deliver(e.B.Owner, e.A, e.Enter);
        }
        _events.Clear();
    }

    private void Deliver(SceneObject obj, Collider other, bool enter)
    {
        if (obj.Destroyed) return;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.DestroyedFlag || (enter && !c.EffectiveEnabled)) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"{(enter ? "trigger enter" : "trigger exit")} of {c} failed: {ex}");
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Colliders whose boxes may meet <paramref name="b"/> (a superset; callers test the shapes).</summary>
    internal void Gather(in Bounds b, List<Collider> results, int layerMask = ~0, bool triggers = true)
    {
        results.Clear();
        _slotScratch.Clear();
        _grid.Query(b, _slotScratch);
        if (triggers)
        {
            if (!_triggerGridBuilt) BuildTriggerGrid();
            _triggerGrid.Query(b, _slotScratch);
        }
        // Colliders registered since the grid was built are looked at too; a slot freed and taken again since then
        // may be listed by the grid already.
        int fromGrid = _slotScratch.Count;
        for (int i = 0; i < _lateSlots.Count; i++)
        {
            int slot = _lateSlots[i];
            if (_slotScratch.IndexOf(slot, 0, fromGrid) < 0) _slotScratch.Add(slot);
        }
        for (int i = 0; i < _slotScratch.Count; i++)
        {
            int slot = _slotScratch[i];
            if (slot >= _highWater) continue;
            var c = _colliders[slot];
            if (c != null && (triggers || !c.IsTrigger) && (layerMask & (1 << c.Owner.Layer)) != 0 && c.Shape.Bounds.Intersects(b)) results.Add(c);
        }
    }

    /// <summary>The nearest collider that a ray meets within <paramref name="maxDistance"/>, among the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return false;
        direction /= len;
        Vector3 inv = new(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        float best = maxDistance;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        for (int i = 0; i < _highWater; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!c!.Shape.Bounds.IntersectsRay(origin, inv, best)) continue;
            if (!Geometry.Raycast(c.Shape, origin, direction, best, out float d, out Vector3 n)) continue;
            if (d < best || bestCollider == null)
            {
                best = d;
                bestCollider = c;
                bestNormal = n;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit(origin + direction * best, bestNormal, best, bestCollider);
        return true;
    }

    /// <summary>Every collider a ray meets, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        results.Clear();
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f)) return 0;
        direction /= len;
        Vector3 inv = new(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        for (int i = 0; i < _highWater; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (!c!.Shape.Bounds.IntersectsRay(origin, inv, maxDistance)) continue;
            if (!Geometry.Raycast(c.Shape, origin, direction, maxDistance, out float d, out Vector3 n)) continue;
            var hit = new RaycastHit(origin + direction * d, n, d, c);
            // Insertion keeps the list sorted without a comparer object.
            int at = results.Count;
            while (at > 0 && results[at - 1].Distance > d) at--;
            results.Insert(at, hit);
        }
        return results.Count;
    }

    /// <summary>Colliders that overlap a sphere, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0,
        TriggerQuery triggers = TriggerQuery.Ignore)
    {
        var probe = WorldShape.Rounded(center, center, MathF.Max(0f, radius));
        Gather(probe.Bounds, _candidates, layerMask, triggers == TriggerQuery.Collide);
        results.Clear();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (Geometry.Contact(probe, c.Shape, out _, out _)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Whether any collider overlaps a capsule from <paramref name="a"/> to <paramref name="b"/> with a radius.</summary>
    public bool CheckCapsule(Vector3 a, Vector3 b, float radius, int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        var probe = WorldShape.Rounded(a, b, MathF.Max(0f, radius));
        Gather(probe.Bounds, _candidates, layerMask, triggers == TriggerQuery.Collide);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (Accepts(c, layerMask, triggers) && Geometry.Contact(probe, c.Shape, out _, out _)) return true;
        }
        return false;
    }

    private static bool Accepts(Collider? c, int layerMask, TriggerQuery triggers) =>
        c != null && (layerMask & (1 << c.Owner.Layer)) != 0 && (!c.IsTrigger || triggers == TriggerQuery.Collide);

    /// <summary>Every collider in the world now, for tools and the navigation build.</summary>
    public void GetColliders(List<Collider> results)
    {
        for (int i = 0; i < _highWater; i++)
        {
            var c = _colliders[i];
            if (c != null) results.Add(c);
        }
    }
}
