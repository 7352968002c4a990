/*
 * Carries a mesh's geometry as two flat arrays whose form is checked once, in the constructor. The
 * accessors turn a vertex number into offsets within its group of Stride floats, and Bounds visits
 * the vertices through Position. The arrays are kept by reference, not copied, so a later write to
 * them goes past the checks.
 */
using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Triangle geometry: interleaved vertices (position, normal, texture coordinate) and 16-bit indices, front faces
/// wound counter-clockwise seen from outside.
/// </summary>
public sealed class MeshData
{
    /// <summary>Floats per vertex: position xyz, normal xyz, texture uv.</summary>
    public const int Stride = 8;

    public float[] Vertices { get; }
    public ushort[] Indices { get; }

    public MeshData(float[] vertices, ushort[] indices)
    {
        if (vertices.Length % Stride != 0) throw new ArgumentException($"vertices come in groups of {Stride} floats", nameof(vertices));
        int count = vertices.Length / Stride;
        // The highest ushort index is 65535, which with index 0 makes 65536 vertices addressable.
        if (count > ushort.MaxValue + 1) throw new ArgumentException("a mesh holds at most 65536 vertices", nameof(vertices));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in triangles", nameof(indices));
        // Ensures that no triangle points past the vertex data; winding is left to whoever builds
        // the arrays.
        foreach (var i in indices)
            if (i >= count) throw new ArgumentException($"index {i} is past the {count} vertices", nameof(indices));
        Vertices = vertices;
        Indices = indices;
    }

    public int VertexCount => Vertices.Length / Stride;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 Position(int vertex) => new(Vertices[vertex * Stride], Vertices[vertex * Stride + 1], Vertices[vertex * Stride + 2]);
    public Vector3 Normal(int vertex) => new(Vertices[vertex * Stride + 3], Vertices[vertex * Stride + 4], Vertices[vertex * Stride + 5]);
    public Vector2 TexCoord(int vertex) => new(Vertices[vertex * Stride + 6], Vertices[vertex * Stride + 7]);

    /// <summary>The smallest box around every vertex.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        // Starts inside out so that the first vertex replaces both corners. With no vertices the
        // box is returned that way, its minimum above its maximum.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = 0; v < VertexCount; v++)
        {
            var p = Position(v);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
