using System.Numerics;

namespace MutantSiege.Platform;

// Searches on the grid: single paths (A*, cached per start and goal cell) and shared distance fields (Dijkstra from
// a goal cell), and the string pulling that turns a chain of cells into a few straight legs.
public sealed partial class NavigationMesh
{
    /// <summary>Most cells one path search may open before it gives up and answers "no path".</summary>
    public int MaxSearchNodes = 20000;

    /// <summary>Cells all searches of one frame may open together; requests beyond it wait for the next frame.</summary>
    /// <remarks>
    /// A chasing crowd asks again each time the player moves on, and most asks are overtaken by the next before they
    /// matter: a budget of a couple of milliseconds a frame serves them all within a few frames without the bursts
    /// of ten and more milliseconds a larger one let through.
    /// </remarks>
    public int SearchBudgetPerFrame = 8000;

    /// <summary>Destinations wanted by at least this many agents at once get a shared distance field.</summary>
    public int SharedFieldMinAgents = 2;

    /// <summary>Single ways kept by start and goal cell (patrol legs are walked again and again).</summary>
    public int PathCacheSize = 512;
    /// <summary>Distance fields kept at once; when all are in use, further destinations are searched one by one.</summary>
    public int FieldPoolSize = 12;

    private readonly IndexedMinHeap _heap = new();
    private float[] _g = Array.Empty<float>();
    private int[] _cameFrom = Array.Empty<int>();
    private int[] _seenStamp = Array.Empty<int>();
    private int _stamp;
    private int[] _chain = Array.Empty<int>();
    private FlowField[] _fields = Array.Empty<FlowField>();
    private int _budgetLeft = int.MaxValue;

    private sealed class CachedPath
    {
        public long Key = -1;
        public Vector3[] Corners = new Vector3[8];
        public int Count;
    }

    private CachedPath[] _cache = Array.Empty<CachedPath>();
    private readonly Dictionary<long, int> _cacheIndex = new();
    private int _cacheNext;

    /// <summary>Searches run since the engine started (fields and single paths); tests read it to see work shared.</summary>
    public int SearchCount { get; private set; }

    public int FieldBuildCount { get; private set; }

    private void PrepareSearch(int n)
    {
        _heap.EnsureCapacity(n);
        if (_g.Length < n)
        {
            _g = new float[n];
            _cameFrom = new int[n];
            _seenStamp = new int[n];
            _chain = new int[n + 1];
        }
        Array.Clear(_seenStamp);
        _stamp = 0;
        _fields = new FlowField[Math.Max(1, FieldPoolSize)];
        for (int i = 0; i < _fields.Length; i++) _fields[i] = new FlowField { Steps = new int[n], Unit = _cell / StraightCost };
        _cache = new CachedPath[Math.Max(1, PathCacheSize)];
        for (int i = 0; i < _cache.Length; i++) _cache[i] = new CachedPath();
        _cacheIndex.Clear();
        _cacheNext = 0;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seenStamp);
            _stamp = 1;
        }
        return _stamp;
    }

    private float Octile(int a, int b)
    {
        int dx = Math.Abs(a % _width - b % _width), dz = Math.Abs(a / _width - b / _width);
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * _cell;
    }

    /// <summary>A* from one cell to another; the cells from start to goal land in <see cref="_chain"/>. Returns their count, or -1.</summary>
    private int SearchChain(int start, int goal, out int opened)
    {
        opened = 0;
        SearchCount++;
        if (start == goal)
        {
            _chain[0] = start;
            return 1;
        }
        int stamp = NextStamp();
        _heap.Clear();
        _g[start] = 0f;
        _cameFrom[start] = -1;
        _seenStamp[start] = stamp;
        _heap.Push(start, Octile(start, goal));
        int limit = Math.Max(1, MaxSearchNodes);
        while (_heap.Count > 0)
        {
            int c = _heap.Pop();
            if (c == goal) return TraceBack(goal);
            if (++opened > limit)
            {
                _heap.Clear();
                return -1;
            }
            float gc = _g[c];
            for (int k = 0; k < 8; k++)
            {
                int nb = Link(c, k);
                if (nb < 0) continue;
                float g = gc + (k < 4 ? _cell : _cell * Diagonal);
                if (_seenStamp[nb] == stamp && g >= _g[nb]) continue;
                _seenStamp[nb] = stamp;
                _g[nb] = g;
                _cameFrom[nb] = c;
                _heap.Push(nb, g + Octile(nb, goal));
            }
        }
        return -1;
    }

    private int TraceBack(int goal)
    {
        int count = 0;
        for (int c = goal; c >= 0; c = _cameFrom[c]) _chain[count++] = c;
        Array.Reverse(_chain, 0, count);
        _heap.Clear();
        return count;
    }

    /// <summary>
    /// Turns a chain of cells into corners: from each corner, the farthest chain cell still in a straight clear line
    /// becomes the next. The corners run from the first leg's end to <paramref name="destination"/>.
    /// </summary>
    private void PullString(Vector3 start, int chainLength, Vector3 destination, List<Vector3> corners)
    {
        corners.Clear();
        Vector3 anchor = start;
        int lastVisible = 0;
        for (int k = 1; k < chainLength; k++)
        {
            Vector3 p = k == chainLength - 1 ? destination : CenterOf(_chain[k]);
            if (Clear(anchor, p))
            {
                lastVisible = k;
                continue;
            }
            Vector3 corner = CenterOf(_chain[lastVisible]);
            if (lastVisible == 0 || (corner - anchor).LengthSquared() < 1e-6f)
            {
                // Not even the next cell is in a clear line (an agent squeezed to an edge): go cell by cell.
                corner = CenterOf(_chain[k]);
                lastVisible = k;
            }
            corners.Add(corner);
            anchor = corner;
            if (!Clear(anchor, p)) continue;
            lastVisible = k;
        }
        corners.Add(destination);
    }

    /// <summary>
    /// The corners of a way from <paramref name="from"/> to <paramref name="to"/> (its last corner), searched now; the
    /// same answer an agent gets. Invalid when either end is off the ground or no way joins them.
    /// </summary>
    public PathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        EnsureBuilt();
        corners.Clear();
        int start = NearestWalkable(from, SnapDistance), goal = GoalCell(to, start);
        if (goal < 0) return PathStatus.Invalid;
        int length = SearchChain(start, goal, out _);
        if (length < 0) return PathStatus.Invalid;
        PullString(SnapStart(from, start), length, SnapDestination(to, goal), corners);
        return PathStatus.Complete;
    }

    /// <summary>
    /// The cell a way from <paramref name="start"/> to <paramref name="p"/> ends in: the nearest ground on the start's
    /// island, so that a target standing on a crate is met beside the crate. -1 when there is none near enough.
    /// </summary>
    internal int GoalCell(Vector3 p, int start)
    {
        if (start < 0) return -1;
        return NearestWalkable(p, SnapDistance, _region[start]);
    }

    private Vector3 SnapDestination(Vector3 p, int goal) =>
        CellOf(p) == goal ? new Vector3(p.X, _height[goal], p.Z) : CenterOf(goal);

    private Vector3 SnapStart(Vector3 p, int start) =>
        CellOf(p) == start ? new Vector3(p.X, _height[start], p.Z) : CenterOf(start);

    // ---------------------------------------------------------------- cached single paths

    /// <summary>
    /// Corners from the centre of <paramref name="start"/> to the centre of <paramref name="goal"/>, from the cache or
    /// searched now. False when there is no way; <paramref name="searched"/> says whether the budget was spent.
    /// </summary>
    private bool CachedCorners(int start, int goal, List<Vector3> corners, out int opened)
    {
        opened = 0;
        long key = ((long)start << 32) | (uint)goal;
        if (_cacheIndex.TryGetValue(key, out int slot))
        {
            var hit = _cache[slot];
            corners.Clear();
            for (int i = 0; i < hit.Count; i++) corners.Add(hit.Corners[i]);
            return true;
        }
        int length = SearchChain(start, goal, out opened);
        if (length < 0) return false;
        PullString(CenterOf(start), length, CenterOf(goal), corners);
        var entry = _cache[_cacheNext];
        if (entry.Key >= 0) _cacheIndex.Remove(entry.Key);
        _cacheIndex[key] = _cacheNext;
        _cacheNext = (_cacheNext + 1) % _cache.Length;
        entry.Key = key;
        if (entry.Corners.Length < corners.Count) entry.Corners = new Vector3[Math.Max(corners.Count, entry.Corners.Length * 2)];
        for (int i = 0; i < corners.Count; i++) entry.Corners[i] = corners[i];
        entry.Count = corners.Count;
        return true;
    }

    // ---------------------------------------------------------------- shared fields

    private FlowField? FindField(int goal)
    {
        for (int i = 0; i < _fields.Length; i++)
            if (_fields[i].GoalCell == goal) return _fields[i];
        return null;
    }

    /// <summary>A field no agent uses, the longest unused first; null when every field is in use.</summary>
    private FlowField? FreeField()
    {
        FlowField? best = null;
        for (int i = 0; i < _fields.Length; i++)
        {
            var f = _fields[i];
            if (f.Users > 0) continue;
            if (best == null || f.LastUsedFrame < best.LastUsedFrame) best = f;
        }
        return best;
    }

    // Field distances in tenths of a cell: 10 straight, 14 diagonal. Whole steps let a ring of buckets stand in for
    // the heap (each cell is settled in turn of its distance, with no sorting), which makes a field cheap enough to
    // rebuild every time a chased target steps into another cell.
    private const int StraightCost = 10, DiagonalCost = 14, BucketRing = DiagonalCost + 1;
    private readonly int[][] _buckets = new int[BucketRing][];
    private readonly int[] _bucketCount = new int[BucketRing];

    /// <summary>Distances from the goal over its island of ground; returns the cells settled.</summary>
    private int BuildField(FlowField field, int goal)
    {
        SearchCount++;
        FieldBuildCount++;
        int n = _width * _depth;
        if (_buckets[0] == null)
            for (int i = 0; i < BucketRing; i++) _buckets[i] = new int[256];
        var dist = field.Steps;
        Array.Fill(dist, FlowField.Unreached, 0, n);
        var links = _links;
        var offset = _offset;
        field.GoalCell = goal;
        dist[goal] = 0;
        Push(0, goal);
        int waiting = 1, settled = 0;
        for (int d = 0, b = 0; waiting > 0; d++, b = b == BucketRing - 1 ? 0 : b + 1)
        {
            var bucket = _buckets[b];
            // Costs are at least 10, so nothing settled here lands in this same bucket.
            int count = _bucketCount[b];
            for (int i = 0; i < count; i++)
            {
                int c = bucket[i];
                if (dist[c] != d) continue; // reached again more cheaply since it was put here
                settled++;
                uint bits = links[c];
                while (bits != 0)
                {
                    int k = System.Numerics.BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    int nb = c + offset[k];
                    int nd = d + (k < 4 ? StraightCost : DiagonalCost);
                    if (nd >= dist[nb]) continue;
                    dist[nb] = nd;
                    int target = b + (k < 4 ? StraightCost : DiagonalCost);
                    if (target >= BucketRing) target -= BucketRing;
                    Push(target, nb);
                    waiting++;
                }
            }
            waiting -= count;
            _bucketCount[b] = 0;
        }
        return settled;
    }

    private void Push(int bucket, int cell)
    {
        ref int[] items = ref _buckets[bucket];
        int count = _bucketCount[bucket];
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = cell;
        _bucketCount[bucket] = count + 1;
    }

    /// <summary>The neighbour of <paramref name="cell"/> nearest to the field's goal, or -1 at the goal or off the field.</summary>
    internal int Downhill(FlowField field, int cell)
    {
        var dist = field.Steps;
        int best = dist[cell];
        int next = -1;
        for (int k = 0; k < 8; k++)
        {
            int nb = Link(cell, k);
            if (nb < 0 || dist[nb] >= best) continue;
            best = dist[nb];
            next = nb;
        }
        return next;
    }

    /// <summary>The whole way down a field from <paramref name="start"/>, string-pulled: what a field agent walks, for tools and tests.</summary>
    internal bool FieldCorners(FlowField field, Vector3 from, Vector3 destination, List<Vector3> corners)
    {
        corners.Clear();
        int start = NearestWalkable(from, SnapDistance);
        if (start < 0 || !field.Reaches(start)) return false;
        int count = 0;
        for (int c = start; c >= 0 && count < _chain.Length; c = Downhill(field, c)) _chain[count++] = c;
        PullString(SnapStart(from, start), count, destination, corners);
        return true;
    }
}
