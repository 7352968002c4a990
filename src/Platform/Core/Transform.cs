/*
 * Stores only local position, rotation and scale, and works out world values on each read by
 * walking ParentTransform up to the root, so a moved parent shows in its descendants at the next
 * read. World setters convert back into the parent's space before storing. A link is held at both
 * ends, in ParentTransform and in the parent's Children, while an object without a parent sits in
 * its scene's Roots; the two sides must change together.
 */
using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>A scene object's placement: local position, rotation and scale under an optional parent, and its ordered children.</summary>
/// <remarks>Forward is +Z, up is +Y; a yaw of 90 degrees turns forward to +X.</remarks>
public sealed class Transform
{
    internal Transform? ParentTransform;
    internal readonly List<Transform> Children = new();

    public SceneObject Owner { get; }

    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 LocalScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public Transform? Parent => ParentTransform;
    public int ChildCount => Children.Count;
    public Transform GetChild(int index) => Children[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.ParentTransform != null) t = t.ParentTransform;
            return t;
        }
    }

    /// <summary>Position among the parent's children (or among the scene's root objects).</summary>
    public int SiblingIndex
    {
        get => ParentTransform != null ? ParentTransform.Children.IndexOf(this) : Owner.SceneOf.Roots.IndexOf(Owner);
        set
        {
            var list = ParentTransform != null ? ParentTransform.Children : null;
            if (list != null)
            {
                // Removal comes first, so the index counts positions in the final order: setting 5
                // on A in A, B, C leaves two entries, clamps to 2 and gives B, C, A.
                list.Remove(this);
                list.Insert(Math.Clamp(value, 0, list.Count), this);
            }
            else
            {
                var roots = Owner.SceneOf.Roots;
                roots.Remove(Owner);
                roots.Insert(Math.Clamp(value, 0, roots.Count), Owner);
            }
        }
    }

    /// <summary>Makes this the last child of <paramref name="parent"/> (or a root object when null).</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = false) =>
        Owner.EngineOf.Reparent(Owner, parent?.Owner, keepWorldPlacement);

    /// <summary>
    /// Vectors are rows here, so the leftmost factor applies first: scale, then rotation, then
    /// translation.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Matrix4x4 m = LocalMatrix;
            // Each ancestor multiplies on the right, nearest first: a child at x = 1 under a root
            // at x = 10 with scale 2 lands at x = 12.
            for (Transform? p = ParentTransform; p != null; p = p.ParentTransform) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (ParentTransform == null) return LocalPosition;
            return Vector3.Transform(LocalPosition, ParentTransform.LocalToWorld);
        }
        set
        {
            if (ParentTransform == null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(ParentTransform.LocalToWorld, out Matrix4x4 inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Quaternion q = LocalRotation;
            // Quaternion products apply the right-hand factor first, so parents go on the left,
            // the reverse of the matrix order.
            for (Transform? p = ParentTransform; p != null; p = p.ParentTransform) q = p.LocalRotation * q;
            return q;
        }
        set
        {
            // Solves parent * local = value for local; normalizing keeps rounding errors from
            // building up in the stored rotation.
            LocalRotation = ParentTransform == null
                ? value
                : Quaternion.Normalize(Quaternion.Inverse(ParentTransform.Rotation) * value);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = LocalScale;
            // Multiplies axis by axis and ignores rotation, so it is only approximate when a
            // rotated child sits under an unevenly scaled parent.
            for (Transform? p = ParentTransform; p != null; p = p.ParentTransform) s *= p.LocalScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>
    /// With forward +Z and up +Y in right-handed axes, right is -X.
    /// </summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>, keeping up as near +Y as it can.</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        float yaw = MathF.Atan2(d.X, d.Z);
        // Negated because a positive pitch tips +Z down: d = (0, 1, 1) gives -45 degrees, which
        // looks up.
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in Children)
            if (child.Owner.Name == name) return child;
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Applies rotation only, so unlike TransformPoint it ignores position and scale and keeps the
    /// vector's length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
}
