/*
 * Generates vertices and triangles for the box, plane, sphere, capsule, cylinder and cone. Each
 * public method fills a Builder of its own, adding vertices first and then triangles that use the
 * returned or computed indices, and ends with Build, where MeshData checks the result. Sphere and
 * Capsule share AddLatLong; Cylinder and Cone share Cap. Round shapes measure their angle from +Z
 * towards +X, and the winding of their triangles depends on that direction. Slice and stack counts
 * are divisors, so they must be at least 1.
 */
using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>Builds the unit primitives' geometry.</summary>
public static class MeshFactory
{
    /// <summary>
    /// Collects one mesh. Indices come from the order in which vertices are added, so code that
    /// computes them must match that order exactly.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<float> _v = new();
        private readonly List<ushort> _i = new();

        public int Count => _v.Count / MeshData.Stride;

        /// <summary>
        /// Appends the eight floats in the order MeshData reads them, and returns the new vertex's
        /// index for use in Triangle or Quad.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p.X); _v.Add(p.Y); _v.Add(p.Z);
            _v.Add(n.X); _v.Add(n.Y); _v.Add(n.Z);
            _v.Add(uv.X); _v.Add(uv.Y);
            return Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            // The casts keep an index intact only up to 65535; a mesh with more vertices than that
            // allows is refused by MeshData.
            _i.Add((ushort)a); _i.Add((ushort)b); _i.Add((ushort)c);
        }

        /// <summary>Two triangles a-b-c and a-c-d, counter-clockwise.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public MeshData Build() => new(_v.ToArray(), _i.ToArray());
    }

    public static MeshData Box()
    {
        var b = new Builder();
        // Each face: its normal and two axes spanning it, chosen so that u × v = normal (counter-clockwise from outside).
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        // Corners are not shared between faces, because each face needs its own normal and texture
        // coordinates: 6 · 4 = 24 vertices and 12 triangles.
        foreach (var (n, u, v) in faces)
        {
            Vector3 c = n * 0.5f;
            int a = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int bb = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int cc = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int d = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(a, bb, cc, d);
        }
        return b.Build();
    }

    public static MeshData Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        // The corners run counter-clockwise seen from above, so only the upper side is a front
        // face.
        int a = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        int bb = b.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int c = b.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        b.Quad(a, bb, c, d);
        return b.Build();
    }

    public static MeshData Sphere(int slices, int stacks)
    {
        var b = new Builder();
        // The whole polar range, from the top pole at 0 to the bottom pole at π. 16 slices and 12
        // stacks give 17 · 13 = 221 vertices.
        AddLatLong(b, slices, stacks, 0f, MathF.PI, 0.5f, 0f, 0f);
        return b.Build();
    }

    /// <summary>Capsule: two hemispheres of radius 0.5 joined by a cylinder, 2 high in all.</summary>
    public static MeshData Capsule(int slices, int capStacks)
    {
        var b = new Builder();
        // Top hemisphere raised by 0.5, bottom lowered by 0.5; the equator rings repeat so the sides join them.
        AddLatLong(b, slices, capStacks, 0f, MathF.PI / 2, 0.5f, 0.5f, 0f);
        // The first index of the top hemisphere's last row, its equator. It must be taken before
        // the bottom half is added, since it counts back from the end: with 16 slices and 6 cap
        // stacks, 119 - 17 = 102.
        int topRing = b.Count - (slices + 1);
        int bottomStart = b.Count;
        AddLatLong(b, slices, capStacks, MathF.PI / 2, MathF.PI, 0.5f, -0.5f, 0f);
        // Joins the two equators with the same corner order as AddLatLong, upper row first, so the
        // sides face outwards too.
        for (int s = 0; s < slices; s++)
            b.Quad(topRing + s, bottomStart + s, bottomStart + s + 1, topRing + s + 1);
        return b.Build();
    }

    /// <summary>A band of a sphere of radius <paramref name="r"/> from polar angle from..to, shifted up by <paramref name="lift"/>.</summary>
    private static void AddLatLong(Builder b, int slices, int stacks, float from, float to, float r, float lift, float vOffset)
    {
        int first = b.Count;
        for (int st = 0; st <= stacks; st++)
        {
            float theta = from + (to - from) * st / stacks;
            float y = MathF.Cos(theta), ring = MathF.Sin(theta);
            // Runs one step past the last slice: the seam has two vertices at the same place, one
            // with u = 0 and one with u = 1, so the pattern does not run backwards across the last
            // slice.
            for (int sl = 0; sl <= slices; sl++)
            {
                float phi = 2 * MathF.PI * sl / slices;
                // On a unit sphere the point is its own normal, so the radius and lift are applied
                // to the position only.
                var n = new Vector3(ring * MathF.Sin(phi), y, ring * MathF.Cos(phi));
                b.Vertex(n * r + new Vector3(0, lift, 0), n, new Vector2((float)sl / slices, vOffset + theta / MathF.PI));
            }
        }
        // Each row holds slices + 1 vertices because of the repeated seam. At a pole the row
        // shrinks to one point, so one triangle of each quad there has no area.
        int row = slices + 1;
        for (int st = 0; st < stacks; st++)
        for (int sl = 0; sl < slices; sl++)
        {
            int a = first + st * row + sl;
            int c = a + row;
            // Going down the sphere (a to c) and around it (to a + 1) is counter-clockwise from outside.
            b.Quad(a, c, c + 1, a + 1);
        }
    }

    public static MeshData Cylinder(int slices)
    {
        var b = new Builder();
        int side = b.Count;
        for (int sl = 0; sl <= slices; sl++)
        {
            float phi = 2 * MathF.PI * sl / slices;
            var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            // Top and bottom vertices alternate, so slice sl has its top at side + 2 · sl, its
            // bottom one later, and the next slice's pair two later.
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n, new Vector2((float)sl / slices, 0));
            b.Vertex(n * 0.5f - new Vector3(0, 0.5f, 0), n, new Vector2((float)sl / slices, 1));
        }
        for (int sl = 0; sl < slices; sl++)
        {
            int top = side + sl * 2, bottom = top + 1;
            b.Quad(top, bottom, bottom + 2, top + 2);
        }
        // The caps add their own rim vertices, because their normals point along Y while those of
        // the side point outwards.
        Cap(b, slices, 0.5f, Vector3.UnitY);
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    public static MeshData Cone(int slices)
    {
        var b = new Builder();
        // The side normal leans up by the cone's slope: radius 0.5 over height 1.
        float ny = 0.5f / MathF.Sqrt(1.25f), nr = 1f / MathF.Sqrt(1.25f);
        // Every slice has its own three vertices. The tip has no single normal, so each copy takes
        // the direction of its slice's middle, while the base normals follow the exact edge angles
        // and agree with the neighbouring slice, which keeps the shading smooth there.
        for (int sl = 0; sl < slices; sl++)
        {
            float phi0 = 2 * MathF.PI * sl / slices, phi1 = 2 * MathF.PI * (sl + 1) / slices, mid = (phi0 + phi1) / 2;
            var d0 = new Vector3(MathF.Sin(phi0), 0, MathF.Cos(phi0));
            var d1 = new Vector3(MathF.Sin(phi1), 0, MathF.Cos(phi1));
            var dm = new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid));
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), dm * nr + Vector3.UnitY * ny, new Vector2(0.5f, 0));
            int a = b.Vertex(d0 * 0.5f - new Vector3(0, 0.5f, 0), d0 * nr + Vector3.UnitY * ny, new Vector2((float)sl / slices, 1));
            int c = b.Vertex(d1 * 0.5f - new Vector3(0, 0.5f, 0), d1 * nr + Vector3.UnitY * ny, new Vector2((float)(sl + 1) / slices, 1));
            b.Triangle(tip, a, c);
        }
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>
    /// Adds a flat disc as a fan around a centre vertex. The normal must be +Y or -Y, since its
    /// sign also chooses the winding.
    /// </summary>
    private static void Cap(Builder b, int slices, float y, Vector3 n)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int sl = 0; sl <= slices; sl++)
        {
            float phi = 2 * MathF.PI * sl / slices;
            float x = MathF.Sin(phi), z = MathF.Cos(phi);
            // The texture coordinates lay the disc in the unit square, its centre at (0.5, 0.5)
            // and its rim touching the edges.
            b.Vertex(new Vector3(x * 0.5f, y, z * 0.5f), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int sl = 0; sl < slices; sl++)
        {
            // Increasing angle runs counter-clockwise seen from above: right for the top cap, reversed for the bottom.
            if (n.Y > 0) b.Triangle(centre, first + sl, first + sl + 1);
            else b.Triangle(centre, first + sl + 1, first + sl);
        }
    }
}
