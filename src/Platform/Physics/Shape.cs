using System.Numerics;

namespace MutantSiege.Platform;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are a segment (a point for a sphere) with a radius;
/// a box is a centre, three unit axes and half extents. Every query reduces to these two forms.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;

    // Box
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;

    // Sphere and capsule: the core segment from A to B (A == B for a sphere) and the radius around it.
    public Vector3 A, B;
    public float Radius;

    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
            A = center,
            B = center,
        };
        Vector3 h = s.HalfExtents;
        var extent = new Vector3(
            MathF.Abs(s.AxisX.X) * h.X + MathF.Abs(s.AxisY.X) * h.Y + MathF.Abs(s.AxisZ.X) * h.Z,
            MathF.Abs(s.AxisX.Y) * h.X + MathF.Abs(s.AxisY.Y) * h.Y + MathF.Abs(s.AxisZ.Y) * h.Z,
            MathF.Abs(s.AxisX.Z) * h.X + MathF.Abs(s.AxisY.Z) * h.Y + MathF.Abs(s.AxisZ.Z) * h.Z);
        s.Bounds = new Bounds(center - extent, center + extent);
        return s;
    }

    public static WorldShape Rounded(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Bounds = new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }

    public readonly bool IsBox => Kind == ShapeKind.Box;

    public readonly Vector3 ToLocal(Vector3 world)
    {
        Vector3 d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorldDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 ToWorld(Vector3 local) => Center + ToWorldDirection(local);

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="p"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (IsBox) return ToWorld(Vector3.Clamp(ToLocal(p), -HalfExtents, HalfExtents));
        Vector3 c = Geometry.ClosestOnSegment(A, B, p);
        Vector3 d = p - c;
        float len = d.Length();
        return len <= Radius ? p : c + d * (Radius / len);
    }
}
