using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>A box collider: a size along the object's own axes around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void UpdateShape()
    {
        var t = Transform;
        Vector3 scale = t.LossyScale;
        Shape = WorldShape.Box(t.TransformPoint(Center), t.Rotation, Size * scale * 0.5f);
    }
}
