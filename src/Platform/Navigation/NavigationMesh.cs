using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The walkable ground of the level, as a grid of cells over the static colliders: each cell knows the height of
/// the ground at its centre and whether an agent fits there (obstacles grown by the agent radius). Built when a scene
/// becomes active; one per engine (<see cref="Of"/>). Its step, after the frame's updates, answers the agents' path
/// requests and moves them.
/// </summary>
/// <remarks>
/// The ground is read from above, one height per cell, so a level is one storey: the tops of walls and crates are
/// cut off from the floor unless a step of at most <see cref="StepHeight"/> leads there.
/// </remarks>
public sealed partial class NavigationMesh
{
    private readonly Engine _engine;
    private readonly List<Collider> _statics = new();

    private float _originX, _originZ;
    private int _width, _depth;
    private float _cell = 0.5f;
    private float[] _height = Array.Empty<float>();
    private bool[] _walkable = Array.Empty<bool>();
    private bool[] _ground = Array.Empty<bool>(); // walkable ground before obstacles were grown
    private int[] _region = Array.Empty<int>();
    private byte[] _links = Array.Empty<byte>(); // bit k: the neighbour in direction k can be walked to
    private readonly int[] _offset = new int[8];

    /// <summary>Side of one cell in metres.</summary>
    public float CellSize = 0.5f;

    /// <summary>How far agents keep from obstacles: the radius obstacles are grown by.</summary>
    public float AgentRadius = 0.4f;

    /// <summary>Highest step between neighbouring cells that an agent walks up or down.</summary>
    public float StepHeight = 0.35f;

    /// <summary>Steepest ground an agent walks on, in degrees.</summary>
    public float MaxSlope = 45f;

    /// <summary>How far from the walkable ground a destination or an agent may be and still be taken to its nearest cell.</summary>
    public float SnapDistance = 2f;

    /// <summary>Widest level the grid covers, in cells per side; a larger level is cut to its middle.</summary>
    public int MaxCellsPerSide = 1024;

    public static NavigationMesh Of(Engine engine) => engine.GetService(static e => new NavigationMesh(e));

    private NavigationMesh(Engine engine)
    {
        _engine = engine;
        engine.SceneBuilt += Prepare;
        engine.SceneActivated += OnSceneActivated;
        engine.AddSystem(FrameSystem.Navigation, Step);
    }

    /// <summary>True once the grid has been built from the colliders of the level.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Bumped by every build: paths and fields of an older build are dropped.</summary>
    public int Version { get; private set; }

    public int Width => _width;
    public int Depth => _depth;
    public int CellCount => _width * _depth;

    // ---------------------------------------------------------------- build

    // The grid made for a scene while it was still being loaded, with the colliders it was made from.
    private Scene? _preparedFor;
    private Grid? _prepared;
    private Collider[] _preparedFrom = Array.Empty<Collider>();

    /// <summary>Grids worked out from colliders so far (a prepared grid put in place at activation is not counted again).</summary>
    public int GridsComputed { get; private set; }

    /// <summary>Reads the static solid colliders of the live scenes into the grid. Runs by itself when a scene becomes active.</summary>
    public void Build()
    {
        _statics.Clear();
        LiveStatics(_statics);
        foreach (var c in _statics) c.UpdateShape();
        Compute();
        Finish();
    }

    /// <summary>
    /// Works out the grid of a scene that is built but not live yet, from its static colliders and those kept across
    /// loads, so that its activation only puts the grid in place. The build runs in the grid's own fields, which
    /// are set back before the call returns: within this one call nothing else reads them.
    /// </summary>
    private void Prepare(Scene scene)
    {
        var statics = new List<Collider>();
        var live = new List<Collider>();
        LiveStatics(live);
        foreach (var c in live)
            if (_engine.IsKeptAcrossLoads(c.Owner)) statics.Add(c);
        for (int i = 0; i < scene.RootCount; i++) StaticsOf(scene.GetRoot(i), statics);

        var current = Capture();
        _statics.Clear();
        _statics.AddRange(statics);
        foreach (var c in _statics) c.UpdateShape();
        Compute();
        _prepared = Capture();
        _preparedFor = scene;
        _preparedFrom = statics.ToArray();
        Restore(current);
    }

    private void OnSceneActivated(Scene scene)
    {
        var prepared = _prepared;
        bool matches = prepared != null && _preparedFor == scene && SameColliders(_preparedFrom);
        _prepared = null;
        _preparedFor = null;
        _preparedFrom = Array.Empty<Collider>();
        if (!matches)
        {
            // Something came or went between the build and the activation (a component made level geometry as it
            // woke): work the grid out again from what is live.
            Build();
            return;
        }
        Restore(prepared!);
        Finish();
    }

    private void LiveStatics(List<Collider> results)
    {
        var all = new List<Collider>();
        PhysicsWorld.Of(_engine).GetColliders(all);
        foreach (var c in all)
            if (c.IsStatic && !c.IsTrigger) results.Add(c);
    }

    // The static solid colliders that will be live once the scene is: on active objects, themselves enabled.
    private static void StaticsOf(SceneObject obj, List<Collider> results)
    {
        if (!obj.ActiveSelf) return;
        var own = new List<Collider>();
        obj.GetComponents(own);
        foreach (var c in own)
            if (c.Enabled && c.IsStatic && !c.IsTrigger) results.Add(c);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) StaticsOf(t.GetChild(i).Owner, results);
    }

    private bool SameColliders(Collider[] prepared)
    {
        var live = new List<Collider>();
        LiveStatics(live);
        if (live.Count != prepared.Length) return false;
        var set = new HashSet<Collider>(prepared);
        foreach (var c in live)
            if (!set.Contains(c)) return false;
        return true;
    }

    /// <summary>The grid proper: everything a build computes, kept apart so that a grid can be prepared beside the live one.</summary>
    private sealed record Grid(
        float OriginX, float OriginZ, int Width, int Depth, float Cell,
        float[] Height, bool[] Walkable, bool[] Ground, int[] Region, byte[] Links, int[] Offset);

    private Grid Capture() =>
        new(_originX, _originZ, _width, _depth, _cell, _height, _walkable, _ground, _region, _links, (int[])_offset.Clone());

    private void Restore(Grid g)
    {
        (_originX, _originZ, _width, _depth, _cell) = (g.OriginX, g.OriginZ, g.Width, g.Depth, g.Cell);
        (_height, _walkable, _ground, _region, _links) = (g.Height, g.Walkable, g.Ground, g.Region, g.Links);
        g.Offset.CopyTo(_offset, 0);
    }

    // Works the grid out from the colliders in _statics (their shapes placed) into the grid fields; the search
    // state is left for Finish.
    private void Compute()
    {
        GridsComputed++;
        float cs = MathF.Max(0.05f, CellSize);
        if (_statics.Count == 0)
        {
            _width = _depth = 0;
        }
        else
        {
            Bounds b = _statics[0].Shape.Bounds;
            for (int i = 1; i < _statics.Count; i++) b = Bounds.Union(b, _statics[i].Shape.Bounds);
            _originX = MathF.Floor(b.Min.X / cs) * cs;
            _originZ = MathF.Floor(b.Min.Z / cs) * cs;
            _width = Math.Clamp((int)MathF.Ceiling((b.Max.X - _originX) / cs), 1, MaxCellsPerSide);
            _depth = Math.Clamp((int)MathF.Ceiling((b.Max.Z - _originZ) / cs), 1, MaxCellsPerSide);
            if ((b.Max.X - _originX) / cs > MaxCellsPerSide) _originX = b.Center.X - MaxCellsPerSide * cs * 0.5f;
            if ((b.Max.Z - _originZ) / cs > MaxCellsPerSide) _originZ = b.Center.Z - MaxCellsPerSide * cs * 0.5f;
        }
        _cell = cs;
        int n = _width * _depth;
        _height = new float[n];
        _walkable = new bool[n];
        _region = new int[n];
        SampleGround(n);
        GrowObstacles();
        LinkCells(n);
        LabelRegions(n);
    }

    // Puts the grid in the fields to use: fresh search state, and the agents told that their paths are stale.
    private void Finish()
    {
        PrepareSearch(CellCount);
        IsBuilt = true;
        Version++;
        OnRebuilt();
    }

    private void SampleGround(int n)
    {
        float top = float.NegativeInfinity;
        foreach (var c in _statics) top = MathF.Max(top, c.Shape.Bounds.Max.Y);
        top += 1f;
        float minUp = MathF.Cos(Math.Clamp(MaxSlope, 0f, 89f) * (MathF.PI / 180f));
        var down = -Vector3.UnitY;
        for (int z = 0; z < _depth; z++)
        {
            for (int x = 0; x < _width; x++)
            {
                int i = z * _width + x;
                var from = new Vector3(_originX + (x + 0.5f) * _cell, top, _originZ + (z + 0.5f) * _cell);
                float best = float.PositiveInfinity;
                Vector3 bestNormal = default;
                foreach (var c in _statics)
                {
                    ref readonly Bounds cb = ref c.Shape.Bounds;
                    if (from.X < cb.Min.X || from.X > cb.Max.X || from.Z < cb.Min.Z || from.Z > cb.Max.Z) continue;
                    if (!Geometry.Raycast(c.Shape, from, down, best, out float d, out Vector3 normal)) continue;
                    best = d;
                    bestNormal = normal;
                }
                if (float.IsPositiveInfinity(best))
                {
                    _height[i] = float.NegativeInfinity;
                    _walkable[i] = false;
                }
                else
                {
                    _height[i] = top - best;
                    _walkable[i] = bestNormal.Y >= minUp;
                }
            }
        }
    }

    /// <summary>Takes away every cell within the agent radius of a hole, an edge or a rise too high to step.</summary>
    private void GrowObstacles()
    {
        var raw = (bool[])_walkable.Clone();
        _ground = raw;
        int reach = (int)MathF.Ceiling(AgentRadius / _cell);
        for (int z = 0; z < _depth; z++)
        {
            for (int x = 0; x < _width; x++)
            {
                int i = z * _width + x;
                if (!raw[i]) continue;
                float h = _height[i];
                bool blocked = false;
                for (int dz = -reach; dz <= reach && !blocked; dz++)
                {
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        float ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f) * _cell, ez = MathF.Max(0f, MathF.Abs(dz) - 0.5f) * _cell;
                        if (ex * ex + ez * ez > AgentRadius * AgentRadius) continue;
                        int nx = x + dx, nz = z + dz;
                        if (nx < 0 || nz < 0 || nx >= _width || nz >= _depth)
                        {
                            blocked = true;
                            break;
                        }
                        int j = nz * _width + nx;
                        if (!raw[j] || _height[j] > h + StepHeight || _height[j] < h - StepHeight * 4f)
                        {
                            blocked = true;
                            break;
                        }
                    }
                }
                _walkable[i] = !blocked;
            }
        }
    }

    private void LinkCells(int n)
    {
        _links = new byte[n];
        for (int k = 0; k < 8; k++) _offset[k] = Dx[k] + Dz[k] * _width;
        for (int z = 0; z < _depth; z++)
        {
            for (int x = 0; x < _width; x++)
            {
                int i = z * _width + x;
                if (!_walkable[i]) continue;
                int bits = 0;
                for (int k = 0; k < 8; k++)
                    if (Neighbour(x, z, k) >= 0) bits |= 1 << k;
                _links[i] = (byte)bits;
            }
        }
    }

    /// <summary>The neighbour of <paramref name="cell"/> in direction k when it can be walked to, else -1.</summary>
    private int Link(int cell, int k) => (_links[cell] >> k & 1) != 0 ? cell + _offset[k] : -1;

    /// <summary>Numbers the islands of walkable ground, so that a way between two islands is known to be missing at once.</summary>
    private void LabelRegions(int n)
    {
        Array.Fill(_region, -1);
        var queue = new int[Math.Max(1, n)];
        int label = 0;
        for (int s = 0; s < n; s++)
        {
            if (!_walkable[s] || _region[s] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = s;
            _region[s] = label;
            while (head < tail)
            {
                int c = queue[head++];
                for (int k = 0; k < 8; k++)
                {
                    int nb = Link(c, k);
                    if (nb < 0 || _region[nb] >= 0) continue;
                    _region[nb] = label;
                    queue[tail++] = nb;
                }
            }
            label++;
        }
    }

    // ---------------------------------------------------------------- cells

    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private const float Diagonal = 1.41421356f;

    /// <summary>The neighbour of (x, z) in direction k (four straight, then four diagonal) that can be walked to, or -1.</summary>
    private int Neighbour(int x, int z, int k)
    {
        int nx = x + Dx[k], nz = z + Dz[k];
        if (nx < 0 || nz < 0 || nx >= _width || nz >= _depth) return -1;
        int from = z * _width + x, to = nz * _width + nx;
        if (!Step(from, to)) return -1;
        // A diagonal needs both straight cells beside it: no squeezing between two corners.
        if (k >= 4 && (!Step(from, z * _width + nx) || !Step(from, nz * _width + x))) return -1;
        return to;
    }

    private bool Step(int from, int to) =>
        _walkable[to] && MathF.Abs(_height[to] - _height[from]) <= StepHeight;

    internal int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - _originX) / _cell), z = (int)MathF.Floor((p.Z - _originZ) / _cell);
        return x < 0 || z < 0 || x >= _width || z >= _depth ? -1 : z * _width + x;
    }

    internal Vector3 CenterOf(int cell)
    {
        int x = cell % _width, z = cell / _width;
        return new Vector3(_originX + (x + 0.5f) * _cell, _height[cell], _originZ + (z + 0.5f) * _cell);
    }

    internal bool IsWalkableCell(int cell) => cell >= 0 && _walkable[cell];

    internal float HeightOf(int cell) => _height[cell];

    internal int RegionOf(int cell) => cell >= 0 ? _region[cell] : -1;

    /// <summary>Whether an agent may stand at <paramref name="position"/>.</summary>
    public bool IsWalkable(Vector3 position) => IsWalkableCell(CellOf(position));

    /// <summary>The walkable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (on one island when given), or -1.</summary>
    internal int NearestWalkable(Vector3 p, float maxDistance, int region = -1)
    {
        if (_width == 0) return -1;
        int cell = CellOf(p);
        if (cell >= 0 && _walkable[cell] && (region < 0 || _region[cell] == region)) return cell;
        int cx = (int)MathF.Floor((p.X - _originX) / _cell), cz = (int)MathF.Floor((p.Z - _originZ) / _cell);
        int reach = (int)MathF.Ceiling(maxDistance / _cell);
        int best = -1;
        float bestD = maxDistance * maxDistance;
        for (int r = 1; r <= reach; r++)
        {
            // Rings outwards; a hit in ring r can only be beaten within the next ring.
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= _width || z >= _depth) continue;
                    int i = z * _width + x;
                    if (!_walkable[i] || (region >= 0 && _region[i] != region)) continue;
                    Vector3 c = CenterOf(i);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d <= bestD)
                    {
                        bestD = d;
                        best = i;
                    }
                }
            }
            if (best >= 0 && r * _cell > MathF.Sqrt(bestD) + _cell) break;
        }
        return best;
    }

    /// <summary>The nearest point of the walkable ground within <paramref name="maxDistance"/>, at ground height.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onGround)
    {
        EnsureBuilt();
        int cell = NearestWalkable(position, maxDistance);
        if (cell < 0)
        {
            onGround = position;
            return false;
        }
        onGround = CellOf(position) == cell ? new Vector3(position.X, _height[cell], position.Z) : CenterOf(cell);
        return true;
    }

    internal void EnsureBuilt()
    {
        if (!IsBuilt) Build();
    }

    // ---------------------------------------------------------------- line of sight

    /// <summary>Whether an agent can walk straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool IsLineClear(Vector3 from, Vector3 to)
    {
        EnsureBuilt();
        return Clear(from, to);
    }

    /// <summary>
    /// Walks the cells the segment crosses, in order. The start cell is not judged (an agent pushed to the edge of its
    /// ground must still see the way back); a corner crossed exactly needs both cells beside it.
    /// </summary>
    internal bool Clear(Vector3 a, Vector3 b)
    {
        float ax = (a.X - _originX) / _cell, az = (a.Z - _originZ) / _cell;
        float bx = (b.X - _originX) / _cell, bz = (b.Z - _originZ) / _cell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (x < 0 || z < 0 || x >= _width || z >= _depth) return false;
        if (ex < 0 || ez < 0 || ex >= _width || ez >= _depth) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = dx != 0 ? (sx > 0 ? (x + 1 - ax) : (ax - x)) * tdx : float.PositiveInfinity;
        float tz = dz != 0 ? (sz > 0 ? (z + 1 - az) : (az - z)) * tdz : float.PositiveInfinity;
        int cur = z * _width + x;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            int next;
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                int side1 = z * _width + (x + sx), side2 = (z + sz) * _width + x;
                if (x + sx < 0 || x + sx >= _width || z + sz < 0 || z + sz >= _depth) return false;
                if (!Step(cur, side1) || !Step(cur, side2)) return false;
                x += sx;
                z += sz;
                tx += tdx;
                tz += tdz;
            }
            else if (tx < tz)
            {
                x += sx;
                tx += tdx;
            }
            else
            {
                z += sz;
                tz += tdz;
            }
            if (x < 0 || z < 0 || x >= _width || z >= _depth) return false;
            next = z * _width + x;
            if (!Step(cur, next)) return false;
            cur = next;
        }
        return true;
    }
}
