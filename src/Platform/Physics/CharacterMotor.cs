using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>What a character's move touched.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// A walking capsule: moves by a wanted displacement, slides along what it meets, steps up low kerbs, falls with
/// gravity and jumps. It is itself a solid capsule collider (standing on the object's origin by default), so
/// triggers see it; it never pushes through the solid colliders of its mask.
/// </summary>
public sealed class CharacterMotor : CapsuleCollider
{
    /// <summary>Highest kerb stepped up without a jump.</summary>
    public float StepOffset = 0.35f;

    /// <summary>Steepest ground, in degrees, that counts as floor; steeper faces are walls.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Downward acceleration of <see cref="Walk"/>, metres per second squared.</summary>
    public float Gravity = 20f;

    public float JumpHeight = 1.1f;

    /// <summary>Layers whose solid colliders block the motor (and the layer collision table must let them meet).</summary>
    public int CollisionMask = ~0;

    /// <summary>Block on moving solid colliders (other characters, bodies) as well as on the level's static ones.</summary>
    public bool CollideWithMoving = true;

    /// <summary>Share of the walking speed given to a loose rigid body walked into; bodies heavier than <see cref="PushableMass"/> give way less.</summary>
    public float PushPower = 1f;

    public float PushableMass = 20f;

    private float _verticalSpeed;
    private float _moveDt = 1f / 60f;
    private bool _jumpRequested;

    public CharacterMotor()
    {
        Radius = 0.4f;
        Height = 1.8f;
        Center = new Vector3(0f, 0.9f, 0f);
    }

    public bool IsGrounded { get; private set; }

    /// <summary>Metres per second actually moved by the last move.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Upward speed kept by <see cref="Walk"/> between frames (negative while falling).</summary>
    public float VerticalSpeed
    {
        get => _verticalSpeed;
        set => _verticalSpeed = value;
    }

    public CollisionFlags LastFlags { get; private set; }

    /// <summary>Asks for a jump at the next <see cref="Walk"/>; it happens if the motor stands on ground then.</summary>
    public void Jump() => _jumpRequested = true;

    /// <summary>
    /// One frame of walking: <paramref name="planarVelocity"/> across the ground (metres per second, its height is
    /// ignored), plus gravity and any requested jump.
    /// </summary>
    public CollisionFlags Walk(Vector3 planarVelocity, float dt)
    {
        if (dt <= 0f) return LastFlags;
        if (_jumpRequested && IsGrounded) _verticalSpeed = MathF.Sqrt(2f * Gravity * MathF.Max(0f, JumpHeight));
        _jumpRequested = false;
        _verticalSpeed = MathF.Max(_verticalSpeed - Gravity * dt, -50f);
        var flags = Move(new Vector3(planarVelocity.X * dt, _verticalSpeed * dt, planarVelocity.Z * dt), dt);
        if ((flags & CollisionFlags.Below) != 0 && _verticalSpeed < 0f) _verticalSpeed = 0f;
        if ((flags & CollisionFlags.Above) != 0 && _verticalSpeed > 0f) _verticalSpeed = 0f;
        return flags;
    }

    /// <summary>Puts the motor at a position without sweeping there (spawns, respawns).</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        _verticalSpeed = 0f;
        Velocity = Vector3.Zero;
        UpdateShape();
    }

    /// <summary>Moves by <paramref name="displacement"/> as far as the level allows, sliding along walls and stepping up kerbs.</summary>
    public CollisionFlags Move(Vector3 displacement, float dt = 0f)
    {
        if (!IsActiveAndEnabled || World == null) return CollisionFlags.None;
        var t = Transform;
        UpdateShape();
        _moveDt = dt > 0f ? dt : 1f / 60f;
        Vector3 start = t.Position;
        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        float vertical = displacement.Y;

        // Across first, then up or down, so that walking is not slowed by the floor and a kerb is met while walking.
        CollisionFlags flags = CollisionFlags.None;
        float liftBudget = IsGrounded && vertical <= 0f ? MathF.Min(StepOffset, Shape.Radius * 0.95f) : 0f;
        Vector3 end = Slide(start, horizontal, ref flags, ref liftBudget);
        float noLift = 0f;
        end = Slide(end, new Vector3(0f, vertical, 0f), ref flags, ref noLift);

        if ((flags & CollisionFlags.Below) == 0 && vertical <= 0f && Probe(end))
            flags |= CollisionFlags.Below;

        t.Position = end;
        UpdateShape();
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        LastFlags = flags;
        if (dt > 0f) Velocity = (end - start) / dt;
        return flags;
    }

    private float MinGroundNormalY => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * (MathF.PI / 180f));

    /// <summary>Moves the capsule from <paramref name="from"/> by <paramref name="motion"/> in steps short enough not to pass through thin walls.</summary>
    private Vector3 Slide(Vector3 from, Vector3 motion, ref CollisionFlags flags, ref float liftBudget)
    {
        float len = motion.Length();
        if (len < 1e-7f) return from;
        GetCore(from, out _, out _, out float radius);
        float maxStep = MathF.Max(0.02f, radius * 0.25f);
        int steps = Math.Min(64, (int)MathF.Ceiling(len / maxStep));
        Vector3 step = motion / steps;
        Vector3 pos = from;
        float groundY = MinGroundNormalY;
        for (int s = 0; s < steps; s++)
        {
            pos += step;
            for (int iteration = 0; iteration < 4; iteration++)
            {
                if (!Resolve(ref pos, ref step, groundY, ref flags, ref liftBudget)) break;
            }
        }
        return pos;
    }

    /// <summary>Pushes the capsule at <paramref name="pos"/> out of everything it overlaps; true when it moved.</summary>
    /// <remarks>
    /// A side contact lower than the remaining lift budget above the feet is a kerb: the capsule is lifted over it
    /// instead of stopped. A wall meets the capsule at its lower sphere's centre height or above, which is more than
    /// the budget (kept under the radius), so walls stop it.
    /// </remarks>
    private bool Resolve(ref Vector3 pos, ref Vector3 step, float groundY, ref CollisionFlags flags, ref float liftBudget)
    {
        GetCore(pos, out Vector3 a, out Vector3 b, out float radius);
        var shape = WorldShape.Rounded(a, b, radius);
        var world = World!;
        var candidates = world.MotorScratch;
        world.Gather(shape.Bounds, candidates, triggers: false);
        bool moved = false;
        int layer = Owner.Layer;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Blocks(c, world, layer)) continue;
            if (!Geometry.Contact(shape, c.Shape, out Vector3 n, out float depth)) continue;
            if (depth < 1e-5f) continue;
            if (n.Y < groundY && n.Y > -0.01f && liftBudget > 0f)
            {
                float rise = n.Y * depth - n.Y * radius + radius; // contact height above the feet
                if (rise > 0f && rise <= liftBudget && HasTreadAbove(c, a.Y <= b.Y ? a : b, n, radius, depth, rise, groundY))
                {
                    pos.Y += rise + 0.001f;
                    liftBudget -= rise;
                    GetCore(pos, out a, out b, out radius);
                    shape = WorldShape.Rounded(a, b, radius);
                    moved = true;
                    continue;
                }
            }
            if (n.Y < groundY && c.Body is { IsKinematic: false } body) Push(body, n, depth);
            if (n.Y >= groundY)
            {
                flags |= CollisionFlags.Below;
                // Standing on a slope: take the push straight up so the character does not creep downhill.
                pos.Y += depth / n.Y;
            }
            else
            {
                if (n.Y <= -0.7f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                pos += n * depth;
            }
            // Do not keep pushing into the surface for the rest of this move.
            float into = Vector3.Dot(step, n);
            if (into < 0f) step -= n * into;
            GetCore(pos, out a, out b, out radius);
            shape = WorldShape.Rounded(a, b, radius);
            moved = true;
        }
        return moved;
    }

    /// <summary>Gives a body walked into the speed the character pressed into it with, along the ground.</summary>
    private void Push(Rigidbody body, Vector3 n, float depth)
    {
        var along = new Vector3(-n.X, 0f, -n.Z);
        float len = along.Length();
        if (len < 1e-4f || PushPower <= 0f) return;
        along /= len;
        float want = MathF.Min(depth / _moveDt, 20f) * PushPower * MathF.Min(1f, PushableMass / MathF.Max(body.Mass, 1e-3f));
        float have = Vector3.Dot(body.Velocity, along);
        if (have < want) body.AddForce(along * (want - have), ForceMode.VelocityChange);
    }

    /// <summary>
    /// A kerb has a flat top just past the point the capsule touches; a steep slope has more slope there. Looking down
    /// just beyond the contact tells them apart, so the step offset does not carry the character up steep ramps.
    /// </summary>
    private static bool HasTreadAbove(Collider c, Vector3 lowCenter, Vector3 n, float radius, float depth, float rise, float groundY)
    {
        Vector3 contact = lowCenter - n * (radius - depth);
        var across = new Vector3(-n.X, 0f, -n.Z);
        float len = across.Length();
        if (len < 1e-4f) return false;
        Vector3 from = contact + across * (0.05f / len) + new Vector3(0f, rise + 0.05f, 0f);
        if (!Geometry.Raycast(c.Shape, from, -Vector3.UnitY, rise + 0.1f, out _, out Vector3 top)) return false;
        return top.Y >= groundY;
    }

    private bool Blocks(Collider c, PhysicsWorld world, int layer)
    {
        if (c.IsTrigger || c == this || c.Owner == Owner) return false;
        if ((CollisionMask & (1 << c.Owner.Layer)) == 0 || !world.LayersMeet(layer, c.Owner.Layer)) return false;
        if (!c.IsStatic && !CollideWithMoving) return false;
        // Things carried by the character (its camera's props, its weapons) never block it.
        for (Transform? p = c.Transform.ParentTransform; p != null; p = p.ParentTransform)
            if (p == Transform) return false;
        return true;
    }

    /// <summary>Ground just below the capsule at <paramref name="pos"/>.</summary>
    private bool Probe(Vector3 pos)
    {
        GetCore(pos - new Vector3(0f, 0.06f, 0f), out Vector3 a, out Vector3 b, out float radius);
        var shape = WorldShape.Rounded(a, b, radius);
        var world = World!;
        var candidates = world.MotorScratch;
        world.Gather(shape.Bounds, candidates, triggers: false);
        float groundY = MinGroundNormalY;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Blocks(c, world, Owner.Layer)) continue;
            if (Geometry.Contact(shape, c.Shape, out Vector3 n, out _) && n.Y >= groundY) return true;
        }
        return false;
    }

    /// <summary>The capsule's core segment and radius if its object stood at <paramref name="position"/>.</summary>
    private void GetCore(Vector3 position, out Vector3 a, out Vector3 b, out float radius)
    {
        Vector3 offset = position - Transform.Position;
        a = Shape.A + offset;
        b = Shape.B + offset;
        radius = Shape.Radius;
    }
}
