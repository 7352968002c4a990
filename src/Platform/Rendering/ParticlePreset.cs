using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// How a particle effect looks and moves, as one named value that <see cref="ApplyTo"/> gives an emitter. A preset
/// left at its defaults is an emitter's defaults, so a preset names only what makes its effect; variants are made
/// with <c>with</c>. Whether the effect plays on activation is the caller's choice, not the look's.
/// </summary>
public sealed record ParticlePreset
{
    public bool Looping { get; init; }
    public float Duration { get; init; } = 0.5f;
    public float Rate { get; init; }
    public int Burst { get; init; } = 16;
    public float Lifetime { get; init; } = 0.6f;
    public float Jitter { get; init; } = 0.3f;
    public float Speed { get; init; } = 3f;
    public Vector3 Direction { get; init; } = Vector3.UnitY;
    public float Spread { get; init; } = 35f;
    public float Radius { get; init; }
    public float Gravity { get; init; } = 1f;
    public float Drag { get; init; }
    public Color StartColor { get; init; } = Color.White;
    public Color EndColor { get; init; } = new(1f, 1f, 1f, 0f);
    public float StartSize { get; init; } = 0.12f;
    public float EndSize { get; init; } = 0.04f;
    public float Stretch { get; init; }
    public ParticleBlend Blend { get; init; } = ParticleBlend.Alpha;
    public int MaxParticles { get; init; } = 64;
    public bool LocalSpace { get; init; }

    /// <summary>Sets every field of the look on <paramref name="emitter"/>; returns it.</summary>
    public ParticleEmitter ApplyTo(ParticleEmitter emitter)
    {
        emitter.looping = Looping;
        emitter.duration = Duration;
        emitter.rate = Rate;
        emitter.burst = Burst;
        emitter.lifetime = Lifetime;
        emitter.jitter = Jitter;
        emitter.speed = Speed;
        emitter.direction = Direction;
        emitter.spread = Spread;
        emitter.radius = Radius;
        emitter.gravity = Gravity;
        emitter.drag = Drag;
        emitter.startColor = StartColor;
        emitter.endColor = EndColor;
        emitter.startSize = StartSize;
        emitter.endSize = EndSize;
        emitter.stretch = Stretch;
        emitter.blend = Blend;
        emitter.maxParticles = MaxParticles;
        emitter.localSpace = LocalSpace;
        return emitter;
    }
}
