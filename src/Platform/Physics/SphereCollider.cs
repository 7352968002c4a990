using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>A sphere collider; the object's largest scale stretches its radius.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override void UpdateShape()
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        float scale = MaxAbs(MaxAbs(s.X, s.Y), s.Z);
        Vector3 c = t.TransformPoint(Center);
        Shape = WorldShape.Rounded(c, c, MathF.Abs(Radius) * scale);
    }
}
