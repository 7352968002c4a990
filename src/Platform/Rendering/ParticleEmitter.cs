using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>A fixed random number of this particle, 0 to 1, for variety in size and colour.</summary>
    public float Seed;

    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

public enum ParticleBlend
{
    /// <summary>See-through by the colour's alpha (blood, smoke, dust).</summary>
    Alpha,
    /// <summary>Adds light (muzzle flashes, sparks, glows).</summary>
    Additive,
}

/// <summary>
/// Billboard particles: a burst at start and/or a steady stream, each particle flying out in a cone from the object
/// with speed, gravity and drag, changing colour and size over its life. The simulation runs in the headless engine;
/// the desktop renderer only draws the particles. Activating the object again restarts the effect, which is how the
/// blood splash is replayed at every hit.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Starts emitting each time the component becomes active.</summary>
    public bool playOnEnable = true;

    /// <summary>Keeps emitting (a fire, a fountain) instead of stopping after <see cref="duration"/>.</summary>
    public bool looping;

    /// <summary>Seconds of the stream of <see cref="rate"/> particles per second, when not looping.</summary>
    public float duration = 0.5f;

    /// <summary>Particles per second of the stream; 0 for bursts only.</summary>
    public float rate;

    /// <summary>Particles thrown out at once when the effect plays.</summary>
    public int burst = 16;

    public float lifetime = 0.6f;

    /// <summary>How much a particle's lifetime and speed vary, as a fraction (0.3 gives ±30%).</summary>
    public float jitter = 0.3f;

    public float speed = 3f;

    /// <summary>The middle of the cone of directions, in the object's own axes.</summary>
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Half-angle of the cone in degrees; 180 throws particles every way.</summary>
    public float spread = 35f;

    /// <summary>Particles start anywhere in a sphere of this radius around the object.</summary>
    public float radius;

    /// <summary>Multiplies the pull of gravity (9.81 m/s² down); 0 floats, negative rises like smoke.</summary>
    public float gravity = 1f;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Diameter in metres at birth and at death.</summary>
    public float startSize = 0.12f;
    public float endSize = 0.04f;

    /// <summary>Stretches each particle along its motion by this many seconds of travel (sparks, tracers); 0 keeps them round.</summary>
    public float stretch;

    public ParticleBlend blend = ParticleBlend.Alpha;

    /// <summary>Particles this emitter holds at most; more are not made until some die.</summary>
    public int maxParticles = 64;

    /// <summary>Particles keep moving with the object instead of staying where they were born.</summary>
    public bool localSpace;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _elapsed;
    private float _streamCarry;
    private bool _emitting;
    private bool _playPending;
    private uint _random;
    private Vector3 _lastOrigin;
    internal int SystemSlot = -1;

    /// <summary>The live particles, in world space (in the object's space when <see cref="localSpace"/>).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public int ParticleCount => _count;

    /// <summary>True while it emits or any particle lives.</summary>
    public bool IsPlaying => _playPending || _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    protected internal override void OnEnabled()
    {
        ParticleWorld.Of(Engine).Register(this);
        Clear();
        // The burst goes out at the end of this frame, so settings and a placement made after activation count.
        _playPending = playOnEnable;
    }

    protected internal override void OnDisabled()
    {
        ParticleWorld.Of(Engine).Unregister(this);
        Clear();
        _emitting = false;
        _playPending = false;
    }

    /// <summary>Starts the effect from the beginning: the old particles vanish, the burst goes out now.</summary>
    public void Play()
    {
        _playPending = false;
        Clear();
        EnsureCapacity();
        _elapsed = 0f;
        _streamCarry = 0f;
        _emitting = true;
        if (_random == 0) _random = (uint)(Owner.GetHashCode() | 1);
        Emit(burst);
    }

    /// <summary>Stops making new particles; the live ones finish their lives.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _count = 0;

    /// <summary>Throws out <paramref name="count"/> particles at once, whether or not the effect is playing.</summary>
    public void Emit(int count)
    {
        if (!IsActiveAndEnabled) return;
        EnsureCapacity();
        Matrix4x4 world = localSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        Vector3 axis = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitY;
        if (!localSpace)
        {
            Vector3 turned = Vector3.TransformNormal(axis, world);
            axis = turned.LengthSquared() > 1e-12f ? Vector3.Normalize(turned) : Vector3.UnitY;
        }
        Vector3 origin = Vector3.Transform(Vector3.Zero, world);
        _lastOrigin = origin;
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            ref var p = ref _particles[_count++];
            Vector3 dir = RandomInCone(axis, spread * MathF.PI / 180f);
            p.Position = origin + (radius > 0f ? RandomInSphere() * radius : Vector3.Zero);
            p.Velocity = dir * speed * (1f + jitter * (Next() * 2f - 1f));
            p.Lifetime = MathF.Max(0.01f, lifetime * (1f + jitter * (Next() * 2f - 1f)));
            p.Age = 0f;
            p.Seed = Next();
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds: the stream, motion, and deaths.</summary>
    internal void Simulate(float dt)
    {
        if (_playPending)
        {
            // Born now: they start moving next frame.
            Play();
            return;
        }
        if (dt <= 0f) return;
        if (_emitting)
        {
            _elapsed += dt;
            if (rate > 0f)
            {
                _streamCarry += rate * dt;
                int whole = (int)_streamCarry;
                _streamCarry -= whole;
                if (whole > 0) Emit(whole);
            }
            if (!looping && _elapsed >= duration) _emitting = false;
        }
        Vector3 fall = new(0f, -9.81f * gravity * dt, 0f);
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to billboards: fill the hole with the last one.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + fall) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>Colour of a particle at this point of its life.</summary>
    public Color ColorAt(float lifeFraction) => Color.Lerp(startColor, endColor, lifeFraction);

    public float SizeAt(float lifeFraction) => startSize + (endSize - startSize) * lifeFraction;

    private void EnsureCapacity()
    {
        int want = Math.Max(1, maxParticles);
        if (_particles.Length != want)
        {
            Array.Resize(ref _particles, want);
            _count = Math.Min(_count, want);
        }
    }

    private float Next()
    {
        // xorshift32: the effect's own random numbers, so effects never change the game's random sequence.
        uint x = _random == 0 ? 0x9E3779B9u : _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngle)
    {
        if (halfAngle <= 0f) return axis;
        // Uniform over the cap of the unit sphere within the half-angle.
        float cosMax = MathF.Cos(MathF.Min(halfAngle, MathF.PI));
        float z = 1f - Next() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = Next() * 2f * MathF.PI;
        Vector3 helper = MathF.Abs(axis.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(helper, axis));
        Vector3 v = Vector3.Cross(axis, u);
        return u * (r * MathF.Cos(phi)) + v * (r * MathF.Sin(phi)) + axis * z;
    }

    internal Vector3 LastOrigin => _lastOrigin;
}
