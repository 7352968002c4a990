using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the next physics step.</summary>
    Force,
    /// <summary>An instant push in newton-seconds (a bullet's hit).</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// A simple rigid body: mass, velocity, gravity, drag and a spin, moved by the physics step and stopped by the solid
/// colliders it meets; two bodies push each other apart by their masses. Props that a shot pushes.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;

    /// <summary>Moved by its object's placement only: not by forces, gravity or contacts.</summary>
    public bool IsKinematic;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag;
    public float AngularDrag = 0.05f;

    /// <summary>Bounce of a contact, 0 (none) to 1.</summary>
    public float Bounciness = 0.1f;

    /// <summary>Sliding friction of a contact: the sliding speed lost is this times the speed stopped against the surface.</summary>
    public float Friction = 0.4f;

    public bool FreezeRotation;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _torque;
    private float _restTime;
    private readonly List<Collider> _own = new();

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>Spin in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>At rest on something: not integrated until a force or a new velocity wakes it.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>Touched a surface facing upwards during the last step.</summary>
    public bool IsGrounded { get; private set; }

    public Vector3 WorldCenterOfMass => _own.Count > 0 ? _own[0].Shape.Center : Transform.Position;

    public void WakeUp()
    {
        IsSleeping = false;
        _restTime = 0f;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * SafeMass; break;
            case ForceMode.Impulse: _velocity += force / SafeMass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>A force at a world point: it pushes the body and spins it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        AddForce(force, mode);
        if (FreezeRotation) return;
        Vector3 torque = Vector3.Cross(position - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += torque * SafeMass; break;
            case ForceMode.Impulse: _angularVelocity += torque / Inertia; break;
            case ForceMode.VelocityChange: _angularVelocity += torque * SafeMass / Inertia; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || FreezeRotation) return;
        if (mode is ForceMode.Force or ForceMode.Acceleration) _torque += mode == ForceMode.Force ? torque : torque * SafeMass;
        else _angularVelocity += mode == ForceMode.Impulse ? torque / Inertia : torque * SafeMass / Inertia;
        WakeUp();
    }

    private float SafeMass => Mass > 1e-4f ? Mass : 1e-4f;

    /// <summary>A solid ball's inertia for the size of the body's colliders: spin without a tensor.</summary>
    private float Inertia
    {
        get
        {
            float r = 0.25f;
            if (_own.Count > 0)
            {
                Vector3 size = _own[0].Shape.Bounds.Size;
                r = MathF.Max(0.1f, (size.X + size.Y + size.Z) / 6f);
            }
            return 0.4f * SafeMass * r * r;
        }
    }

    protected internal override void OnEnabled()
    {
        _own.Clear();
        Owner.GetComponentsInChildren(_own);
        for (int i = _own.Count - 1; i >= 0; i--)
        {
            var c = _own[i];
            if (c.Owner.GetComponentInParent<Rigidbody>() != this)
            {
                _own.RemoveAt(i);
                continue;
            }
            c.Body = this;
            if (c.IsTrigger) _own.RemoveAt(i);
        }
        WakeUp();
        PhysicsWorld.Of(Engine).AddBody(this);
    }

    protected internal override void OnDisabled()
    {
        PhysicsWorld.Of(Engine).RemoveBody(this);
        for (int i = 0; i < _own.Count; i++)
            if (_own[i].Body == this) _own[i].Body = null;
    }

    private void RefreshShapes()
    {
        for (int i = 0; i < _own.Count; i++) _own[i].UpdateShape();
    }

    /// <summary>
    /// The spin that tips a box lying on an edge or a corner down onto its nearest face, standing in for the torque of
    /// gravity about the contact that a single contact point cannot give.
    /// </summary>
    private static Vector3 SettleSpin(in WorldShape box, Vector3 ground)
    {
        Vector3 best = box.AxisY;
        float bestDot = Vector3.Dot(best, ground);
        float dx = Vector3.Dot(box.AxisX, ground), dz = Vector3.Dot(box.AxisZ, ground);
        if (MathF.Abs(dx) > MathF.Abs(bestDot)) { best = box.AxisX; bestDot = dx; }
        if (MathF.Abs(dz) > MathF.Abs(bestDot)) { best = box.AxisZ; bestDot = dz; }
        if (bestDot < 0f) best = -best;
        return Vector3.Cross(best, ground) * 60f;
    }

    /// <summary>One step of the body: forces and drag, the move, the contacts it ends up in, then rest and sleep.</summary>
    internal void Integrate(float dt, Vector3 gravity, PhysicsWorld world)
    {
        if (IsKinematic || IsSleeping) return;
        var (v, w) = Accelerate(dt, gravity);
        Move(v, w, dt);
        Vector3 groundNormal = ResolveContacts(world, ref v, ref w);
        if (IsGrounded && !FreezeRotation && _own.Count > 0 && _own[0].Shape.IsBox) w += SettleSpin(_own[0].Shape, groundNormal) * dt;
        _velocity = v;
        _angularVelocity = w;
        SleepWhenAtRest(v, w, dt);
    }

    /// <summary>The velocities after this step's forces, torques, gravity and drag; the forces are used up.</summary>
    private (Vector3 Linear, Vector3 Angular) Accelerate(float dt, Vector3 gravity)
    {
        float mass = SafeMass;
        Vector3 v = _velocity + (_force / mass + (UseGravity ? gravity : Vector3.Zero)) * dt;
        v *= 1f / (1f + MathF.Max(0f, Drag) * dt);
        Vector3 w = _angularVelocity;
        if (!FreezeRotation)
        {
            w += _torque / Inertia * dt;
            w *= 1f / (1f + MathF.Max(0f, AngularDrag) * dt);
        }
        else
        {
            w = Vector3.Zero;
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        return (v, w);
    }

    private void Move(Vector3 v, Vector3 w, float dt)
    {
        var t = Transform;
        t.Position += v * dt;
        if (w.LengthSquared() > 1e-10f)
        {
            var spin = new Quaternion(w * (0.5f * dt), 0f) * t.Rotation;
            t.Rotation = Quaternion.Normalize(t.Rotation + spin);
        }
        RefreshShapes();
    }

    /// <summary>
    /// Pushes the body out of every solid collider it overlaps, and takes the velocity into the contact: shared with
    /// a moving body, slid and bounced on anything else. Sets <see cref="IsGrounded"/>; returns the ground's normal.
    /// </summary>
    private Vector3 ResolveContacts(PhysicsWorld world, ref Vector3 v, ref Vector3 w)
    {
        IsGrounded = false;
        Vector3 groundNormal = Vector3.Zero;
        var candidates = world.BodyScratch;
        for (int i = 0; i < _own.Count; i++)
        {
            var own = _own[i];
            world.Gather(own.Shape.Bounds, candidates, triggers: false);
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = candidates[k];
                if (other.IsTrigger || other.Body == this) continue;
                if (!world.LayersMeet(Owner.Layer, other.Owner.Layer)) continue;
                if (!Geometry.Contact(own.Shape, other.Shape, out Vector3 n, out float depth)) continue;
                var body = other.Body;
                if (body != null && !body.IsKinematic && !(body.IsSleeping && MathF.Abs(Vector3.Dot(v - body._velocity, n)) < 1f))
                    ShareContact(body, n, depth, ref v);
                else
                    SlideOnContact(n, depth, ref v);
                RefreshShapes();
                if (n.Y > 0.7f)
                {
                    IsGrounded = true;
                    groundNormal = n;
                    w *= 0.9f;
                }
            }
        }
        return groundNormal;
    }

    /// <summary>Two moving bodies: each gives way by the other's share of the mass, and the push between them is shared the same way.</summary>
    private void ShareContact(Rigidbody body, Vector3 n, float depth, ref Vector3 v)
    {
        float m1 = SafeMass, m2 = body.SafeMass;
        Transform.Position += n * (depth * m2 / (m1 + m2));
        body.Transform.Position -= n * (depth * m1 / (m1 + m2));
        body.RefreshShapes();
        float vn = Vector3.Dot(v - body._velocity, n);
        if (vn < 0f)
        {
            float e = Math.Clamp(MathF.Min(Bounciness, body.Bounciness), 0f, 1f);
            float j = -(1f + e) * vn / (1f / m1 + 1f / m2);
            v += n * (j / m1);
            body._velocity -= n * (j / m2);
            body.WakeUp();
        }
    }

    /// <summary>Against the level, a kinematic or a resting body: out of it, sliding with friction, bouncing or landing.</summary>
    private void SlideOnContact(Vector3 n, float depth, ref Vector3 v)
    {
        Transform.Position += n * depth;
        float vn = Vector3.Dot(v, n);
        if (vn >= 0f) return;
        Vector3 tangent = v - n * vn;
        float slide = tangent.Length();
        float loss = MathF.Min(slide, MathF.Max(0f, Friction) * -vn);
        if (slide > 1e-6f) tangent *= (slide - loss) / slide;
        v = tangent - n * (vn * Math.Clamp(Bounciness, 0f, 1f));
        // A bounce too small to see is a landing.
        if (Vector3.Dot(v, n) < 0.5f) v -= n * Vector3.Dot(v, n);
    }

    /// <summary>Half a second grounded and all but still puts the body to sleep.</summary>
    private void SleepWhenAtRest(Vector3 v, Vector3 w, float dt)
    {
        if (IsGrounded && v.LengthSquared() < 0.0025f && w.LengthSquared() < 0.0025f)
        {
            _restTime += dt;
            if (_restTime > 0.5f)
            {
                IsSleeping = true;
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
        }
        else
        {
            _restTime = 0f;
        }
    }
}
