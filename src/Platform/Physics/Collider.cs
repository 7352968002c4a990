using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// A collision shape on a scene object: solid, or a trigger volume that reports enter and leave. It takes the layer
/// and tag of its object and follows the object's placement, read at every physics step.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps instead of blocking movement and rays.</summary>
    public bool IsTrigger;

    /// <summary>Level geometry that never moves: placed once when enabled, and what the navigation mesh is built from.</summary>
    public bool IsStatic;

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center;

    internal WorldShape Shape;
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal int Serial;
    internal Rigidbody? Body;
    internal int PairCount;

    /// <summary>The rigid body that moves this collider (on its object or a parent), if any.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The world box around the shape at its last placement.</summary>
    public Bounds Bounds => Shape.Bounds;

    public int Layer => Owner.Layer;
    public string Tag => Owner.Tag;

    public bool CompareTag(string tag) => Owner.Tag == tag;

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => Shape.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !IsActiveAndEnabled) return false;
        direction /= len;
        if (!Geometry.Raycast(Shape, origin, direction, maxDistance, out float d, out Vector3 n)) return false;
        hit = new RaycastHit(origin + direction * d, n, d, this);
        return true;
    }

    /// <summary>Reads the object's placement and the shape's settings again now (a static collider moved or resized on purpose).</summary>
    public void SyncTransform() => UpdateShape();

    /// <summary>Reads the object's placement into the world shape.</summary>
    internal abstract void UpdateShape();

    protected internal override void OnEnabled()
    {
        Body = Owner.GetComponentInParent<Rigidbody>();
        UpdateShape();
        PhysicsWorld.Of(Engine).Register(this);
    }

    protected internal override void OnDisabled() => World?.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
