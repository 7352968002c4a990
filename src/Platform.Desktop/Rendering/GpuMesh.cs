using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>A mesh's vertices and indices on the graphics card, in a vertex array of their own.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int GlFloat = 0x1406;

    public uint Vao { get; }
    private readonly uint _vbo;
    private readonly uint _ebo;
    public int IndexCount { get; }

    /// <summary>A sphere around the mesh's origin that holds it, at unit scale.</summary>
    public float Radius { get; }

    public GpuMesh(MeshData data)
    {
        IndexCount = data.Indices.Length;
        var (min, max) = data.Bounds();
        Radius = System.Numerics.Vector3.Max(System.Numerics.Vector3.Abs(min), System.Numerics.Vector3.Abs(max)).Length();
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        fixed (float* v = data.Vertices) _vbo = Rlgl.LoadVertexBuffer(v, data.Vertices.Length * sizeof(float), false);
        const int stride = MeshData.Stride * sizeof(float);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        fixed (ushort* i = data.Indices) _ebo = Rlgl.LoadVertexBufferElement(i, data.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(Vao);
    }
}

/// <summary>A growable per-instance buffer on the graphics card, refilled each frame.</summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private uint _vbo;
    private int _capacityBytes;

    public uint Id => _vbo;

    /// <summary>Uploads the data, growing the buffer (to the next power of two) when it does not fit.</summary>
    public void Upload(float[] data, int floats)
    {
        int bytes = floats * sizeof(float);
        if (bytes > _capacityBytes)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacityBytes = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(bytes, 4096));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacityBytes, true);
        }
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
    }

    /// <summary>Points vec4 attributes from <paramref name="firstLocation"/> on at this buffer, one step per instance.</summary>
    public void Bind(uint firstLocation, int vec4Count)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int stride = vec4Count * 4 * sizeof(float);
        for (int k = 0; k < vec4Count; k++)
        {
            uint loc = firstLocation + (uint)k;
            Rlgl.SetVertexAttribute(loc, 4, GpuMesh.GlFloat, false, stride, k * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacityBytes = 0;
    }
}
