namespace MutantSiege.Platform;

/// <summary>
/// A uniform grid over the ground plane, rebuilt every physics step: each collider is listed in the cells its box
/// covers, so a query looks at its neighbourhood only. Colliders that would cover very many cells (floors, arena
/// walls) are kept aside and looked at by every query.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int BucketCount = 4096; // a power of two
    private const int MaxCellsPerCollider = 64;

    private readonly int[] _heads = new int[BucketCount];
    private int[] _next = new int[1024];
    private int[] _item = new int[1024];
    private int[] _cellX = new int[1024];
    private int[] _cellZ = new int[1024];
    private int _entryCount;
    private int[] _large = new int[64];
    private int _largeCount;
    private int[] _stamps = new int[256];
    private int _stamp;
    private int _itemCount;

    public float CellSize { get; }

    public BroadPhaseGrid(float cellSize)
    {
        CellSize = cellSize;
        Array.Fill(_heads, -1);
    }

    public void Clear(int itemCapacity)
    {
        Array.Fill(_heads, -1);
        _entryCount = 0;
        _largeCount = 0;
        _itemCount = itemCapacity;
        if (_stamps.Length < itemCapacity) Array.Resize(ref _stamps, Math.Max(itemCapacity, _stamps.Length * 2));
    }

    public void Insert(int item, in Bounds b)
    {
        Cells(b, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
            _large[_largeCount++] = item;
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                Add(item, x, z);
    }

    private void Add(int item, int x, int z)
    {
        if (_entryCount == _next.Length)
        {
            int size = _next.Length * 2;
            Array.Resize(ref _next, size);
            Array.Resize(ref _item, size);
            Array.Resize(ref _cellX, size);
            Array.Resize(ref _cellZ, size);
        }
        int bucket = Hash(x, z);
        int e = _entryCount++;
        _item[e] = item;
        _cellX[e] = x;
        _cellZ[e] = z;
        _next[e] = _heads[bucket];
        _heads[bucket] = e;
    }

    /// <summary>Adds every item whose cells meet <paramref name="b"/> to <paramref name="results"/>, each once.</summary>
    public void Query(in Bounds b, List<int> results)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        int stamp = _stamp;
        for (int i = 0; i < _largeCount; i++)
        {
            int item = _large[i];
            if (_stamps[item] == stamp) continue;
            _stamps[item] = stamp;
            results.Add(item);
        }
        Cells(b, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 1024)
        {
            // A query wider than the grid is made for (a huge overlap sphere) looks at everything instead of at cells.
            for (int item = 0; item < _itemCount; item++)
            {
                if (_stamps[item] == stamp) continue;
                _stamps[item] = stamp;
                results.Add(item);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int e = _heads[Hash(x, z)]; e >= 0; e = _next[e])
                {
                    if (_cellX[e] != x || _cellZ[e] != z) continue;
                    int item = _item[e];
                    if (_stamps[item] == stamp) continue;
                    _stamps[item] = stamp;
                    results.Add(item);
                }
            }
        }
    }

    private void Cells(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        float inv = 1f / CellSize;
        x0 = Cell(b.Min.X * inv);
        z0 = Cell(b.Min.Z * inv);
        x1 = Cell(b.Max.X * inv);
        z1 = Cell(b.Max.Z * inv);
        if (x1 < x0) x1 = x0;
        if (z1 < z0) z1 = z0;
    }

    private static int Cell(float v) => v < -1e6f ? -1_000_000 : v > 1e6f ? 1_000_000 : (int)MathF.Floor(v);

    private static int Hash(int x, int z) => (int)(((uint)x * 73856093u ^ (uint)z * 19349663u) & (BucketCount - 1));
}
