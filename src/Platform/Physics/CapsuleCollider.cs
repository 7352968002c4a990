/*
 * Turns a capsule's size, axis and transform into a world-space segment with a radius; changed
 * fields reach Shape only when UpdateShape runs again, as the navigation build does before reading
 * it.
 */
using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>The object axis along which a capsule stands.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>A capsule collider: a cylinder with round ends, <see cref="Height"/> from end to end along <see cref="Direction"/>.</summary>
public class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;

    internal override void UpdateShape()
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        Vector3 axis;
        float along, across;
        switch (Direction)
        {
            case CapsuleAxis.X:
                axis = Vector3.UnitX;
                along = MathF.Abs(s.X);
                across = MaxAbs(s.Y, s.Z);
                break;
            case CapsuleAxis.Z:
                axis = Vector3.UnitZ;
                along = MathF.Abs(s.Z);
                across = MaxAbs(s.X, s.Y);
                break;
            default:
                axis = Vector3.UnitY;
                along = MathF.Abs(s.Y);
                across = MaxAbs(s.X, s.Z);
                break;
        }
        // One factor serves both cross axes, so the section stays round under uneven scale.
        float radius = MathF.Abs(Radius) * across;
        // Half the segment between the end centres: height 2 and radius 0.5 at scale 1 give 0.5.
        // At zero the capsule is a sphere, which may exceed Height.
        float half = MathF.Max(0f, MathF.Abs(Height) * along * 0.5f - radius);
        Vector3 c = t.TransformPoint(Center);
        // Only rotated, because half already includes the scale.
        Vector3 w = Vector3.Transform(axis, t.Rotation) * half;
        Shape = WorldShape.Rounded(c - w, c + w, radius);
    }
}
