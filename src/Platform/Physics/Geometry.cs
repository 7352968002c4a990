/*
 * Tests pairs of placed world shapes for overlap and casts rays at single shapes, keeping no state
 * between calls. Contact rejects by bounding boxes, then picks a routine by whether each side is a
 * box; anything else is a core segment with a radius, so one path serves spheres and capsules.
 * Raycast picks by shape kind and expects a unit direction, because its distances are ray
 * parameters. The segment helpers at the top underlie the rounded contact tests and the capsule
 * ray.
 */
using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>Distance, contact and ray tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Compared with squared lengths in the segment helpers, where it makes a segment shorter than
    /// about 0.001 count as a point, but with a plain distance in RoundedRounded. Changing it moves
    /// both limits.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p) => a + (b - a) * SegmentParameter(a, b, p);

    /// <summary>
    /// Projects p on the line and clamps the fraction to the segment's ends. From (0,0,0) to
    /// (4,0,0), the point (5,1,0) gives 20 / 16 = 1.25, clamped to 1. A segment of almost no length
    /// gives 0 instead of dividing by zero, which lets a sphere pass as a segment.
    /// </summary>
    public static float SegmentParameter(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 < Epsilon ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>The closest points of two segments (either may be a point).</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // A denominator near zero means parallel segments, where many pairs are equally
                // close; s = 0 picks one of them and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Here t is not yet clamped. When it falls off the second segment it is pinned to
                // that end, and s must be worked out again for the pinned end, or the pair would
                // not be the closest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Whether two shapes overlap, and if so the direction and depth that push <paramref name="a"/> out of
    /// <paramref name="b"/> (normal points from b towards a).
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        // The box test is a cheap early exit, and relies on the bounds of both shapes being up to
        // date with their placement.
        if (!a.Bounds.Intersects(b.Bounds))
        {
            normal = default;
            depth = 0f;
            return false;
        }
        if (!a.IsBox && !b.IsBox) return RoundedRounded(a, b, out normal, out depth);
        if (!a.IsBox) return RoundedBox(a.A, a.B, a.Radius, b, out normal, out depth);
        if (!b.IsBox)
        {
            // RoundedBox gives the push that moves the rounded shape out of the box. Here the box
            // is the one to be pushed, so the normal is turned round while the depth stays.
            bool hit = RoundedBox(b.A, b.B, b.Radius, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, out normal, out depth);
    }

    private static bool RoundedRounded(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        ClosestBetweenSegments(a.A, a.B, b.A, b.B, out Vector3 ca, out Vector3 cb);
        Vector3 d = ca - cb;
        float dist2 = d.LengthSquared();
        float reach = a.Radius + b.Radius;
        // Shapes that only touch do not count as overlapping. Radii 0.4 and 0.5 reach 0.9, so
        // cores 0.7 apart overlap by 0.2.
        if (dist2 >= reach * reach)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        // Cores that cross or coincide give no direction to divide out, so straight up is used and
        // the normal still has unit length.
        normal = dist > Epsilon ? d / dist : Vector3.UnitY;
        depth = reach - dist;
        return true;
    }

    /// <summary>A segment with a radius against a box.</summary>
    public static bool RoundedBox(Vector3 a, Vector3 b, float radius, in WorldShape box, out Vector3 normal, out float depth)
    {
        // In the box's own space it is centred on zero and lined up with the axes, so clamping to
        // the half extents gives its nearest point.
        Vector3 la = box.ToLocal(a), lb = box.ToLocal(b);
        Vector3 h = box.HalfExtents;
        // Alternate between the nearest point of the segment and the nearest point of the box: for two convex sets
        // this closes in on the nearest pair, and a handful of rounds is plenty at game scale.
        float t = SegmentParameter(la, lb, Vector3.Zero);
        Vector3 onSegment = la + (lb - la) * t;
        Vector3 onBox = Vector3.Clamp(onSegment, -h, h);
        for (int i = 0; i < 4; i++)
        {
            t = SegmentParameter(la, lb, onBox);
            onSegment = la + (lb - la) * t;
            onBox = Vector3.Clamp(onSegment, -h, h);
        }
        Vector3 d = onSegment - onBox;
        float dist2 = d.LengthSquared();
        // Compares squares, so the limit is a distance of Epsilon. Below it the difference is too
        // short to give a direction, and the face search further down takes over.
        if (dist2 > Epsilon * Epsilon)
        {
            if (dist2 >= radius * radius)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            float dist = MathF.Sqrt(dist2);
            normal = box.ToWorldDirection(d / dist);
            depth = radius - dist;
            return true;
        }
        // The core is inside the box: leave through the nearest face.
        Vector3 p = onSegment;
        // Room left between the core point and the nearer face on each axis; the smallest is the
        // shortest way out. With half extents (1, 2, 3) and p = (0.9, 0, 0) these are 0.1, 2 and
        // 3, so the push goes along +X.
        float px = h.X - MathF.Abs(p.X), py = h.Y - MathF.Abs(p.Y), pz = h.Z - MathF.Abs(p.Z);
        Vector3 localNormal;
        float inside;
        if (px <= py && px <= pz)
        {
            localNormal = new Vector3(p.X >= 0 ? 1 : -1, 0, 0);
            inside = px;
        }
        else if (py <= pz)
        {
            localNormal = new Vector3(0, p.Y >= 0 ? 1 : -1, 0);
            inside = py;
        }
        else
        {
            localNormal = new Vector3(0, 0, p.Z >= 0 ? 1 : -1);
            inside = pz;
        }
        normal = box.ToWorldDirection(localNormal);
        // The core point must first reach the face and then clear it by the whole radius.
        depth = inside + radius;
        return true;
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when their shadows are apart on a face
    /// normal of either or on a cross product of their edges. That is 3 + 3 + 9 = 15 axes; one gap
    /// ends the test, otherwise the axis of least overlap becomes the push.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        Vector3 t = a.Center - b.Center;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                axes[n++] = Vector3.Cross(axes[i], axes[3 + j]);
        for (int i = 0; i < n; i++)
        {
            Vector3 axis = axes[i];
            float len2 = axis.LengthSquared();
            if (len2 < 1e-8f) continue; // parallel edges give no axis
            // Cross products are not unit length, and overlaps on different axes can be compared
            // as distances only after this scaling.
            axis /= MathF.Sqrt(len2);
            float ra = Project(a, axis), rb = Project(b, axis);
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0f)
            {
                depth = 0f;
                return false;
            }
            // Prefer face axes on near-ties: cross axes give ugly normals for resting boxes.
            if (overlap < depth - (i >= 6 ? 1e-3f : 0f))
            {
                depth = overlap;
                // t runs from b to a, so flipping the axis when dist is negative keeps the normal
                // pointing from b towards a.
                normal = dist >= 0 ? axis : -axis;
            }
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. An unrotated box with half extents (1,
    /// 2, 3) on (0.6, 0.8, 0) gives 0.6 + 1.6 = 2.2.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    /// <summary>
    /// The first point where a ray from outside enters the shape. A ray that starts inside a shape does not hit it,
    /// so a shot from inside a trigger or a body passes out of it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return RayBox(s, origin, direction, maxDistance, out distance, out normal);
            case ShapeKind.Sphere:
                return RaySphere(s.A, s.Radius, origin, direction, maxDistance, out distance, out normal);
            default:
                return RayCapsule(s.A, s.B, s.Radius, origin, direction, maxDistance, out distance, out normal);
        }
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 o, Vector3 d, float max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 oc = o - center;
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - radius * radius;
        // Solves t² + 2bt + c = 0, which holds only for a unit d. A c of zero or less puts the
        // origin in or on the sphere, which is no hit.
        if (c <= 0f) return false;
        float h = b * b - c;
        if (h < 0f) return false;
        // The smaller root is the entry point. Radius 1 centred 5 ahead gives b = -5, c = 24, h =
        // 1 and t = 4.
        float t = -b - MathF.Sqrt(h);
        if (t < 0f || t > max) return false;
        distance = t;
        normal = Vector3.Normalize(o + d * t - center);
        return true;
    }

    private static bool RayCapsule(Vector3 pa, Vector3 pb, float r, Vector3 o, Vector3 d, float max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // Starting inside: no hit, as for every shape.
        Vector3 inside = ClosestOnSegment(pa, pb, o);
        if ((o - inside).LengthSquared() <= r * r) return false;
        Vector3 ba = pb - pa, oa = o - pa;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        // Zero when the ray runs along the capsule's axis or when both ends coincide; the side
        // cannot be solved then, and the end caps decide.
        float a = baba - bard * bard;
        float b = baba * rdoa - baoa * bard;
        float c = baba * oaoa - baoa * baoa - r * r * baba;
        float h = b * b - a * c;
        if (h >= 0f && a > Epsilon)
        {
            float t = (-b - MathF.Sqrt(h)) / a;
            float y = baoa + t * bard;
            // y is the hit's place along the axis times the axis length, so 0 to baba covers the
            // straight side. Outside that range the endless cylinder was hit beyond the capsule's
            // body.
            if (y > 0f && y < baba)
            {
                if (t < 0f || t > max) return false;
                distance = t;
                Vector3 p = o + d * t;
                normal = Vector3.Normalize(p - ClosestOnSegment(pa, pb, p));
                return true;
            }
        }
        // The body was missed or passed: one of the end caps, whichever the ray meets first.
        bool hitA = RaySphere(pa, r, o, d, max, out float ta, out Vector3 na);
        bool hitB = RaySphere(pb, r, o, d, max, out float tb, out Vector3 nb);
        if (hitA && (!hitB || ta <= tb))
        {
            distance = ta;
            normal = na;
            return true;
        }
        if (hitB)
        {
            distance = tb;
            normal = nb;
            return true;
        }
        return false;
    }

    private static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float max, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 lo = s.ToLocal(o);
        // A direction has no position, so it is only projected on the box's axes.
        Vector3 ld = new(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        Vector3 h = s.HalfExtents;
        // The ray is inside the box only while it is between all three pairs of faces: tmin keeps
        // the latest entry, tmax the earliest exit.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // A ray parallel to these faces never crosses them, so it misses unless it already
            // runs between them.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // Moving towards + enters by the - face. With hi = 1, oi = -3 and di = 1, entry is at
            // 2, exit at 4, and the sign is -1.
            float entrySign = -MathF.Sign(di);
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = entrySign;
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative entry means the ray starts inside the box or has it behind, and neither is a
        // hit.
        if (axis < 0 || tmin < 0f || tmin > max) return false;
        distance = tmin;
        normal = axis == 0 ? s.AxisX * sign : axis == 1 ? s.AxisY * sign : s.AxisZ * sign;
        return true;
    }
}
