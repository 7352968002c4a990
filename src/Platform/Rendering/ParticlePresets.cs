namespace MutantSiege.Platform;

/// <summary>The engine's own effects, by name: what a shot shows at the muzzle and where it lands.</summary>
public static class ParticlePresets
{
    /// <summary>Fresh blood and the dark it fades to: the flesh hit here and any blood a game sprays share them.</summary>
    public static readonly Color BloodStart = new(0.55f, 0.02f, 0.02f, 0.95f);
    public static readonly Color BloodEnd = new(0.3f, 0f, 0f, 0f);

    /// <summary>A short hot cone out of the barrel.</summary>
    public static readonly ParticlePreset MuzzleFlash = new()
    {
        Burst = 14,
        Lifetime = 0.06f,
        Jitter = 0.4f,
        Speed = 5f,
        Spread = 22f,
        Gravity = 0f,
        StartColor = new Color(1f, 0.85f, 0.45f, 1f),
        EndColor = new Color(1f, 0.4f, 0.1f, 0f),
        StartSize = 0.09f,
        EndSize = 0.02f,
        Stretch = 0.6f,
        Blend = ParticleBlend.Additive,
        MaxParticles = 16,
    };

    /// <summary>Where a shot strikes something hard: falling streaks of light.</summary>
    public static readonly ParticlePreset Sparks = new()
    {
        Burst = 12,
        Lifetime = 0.35f,
        Jitter = 0.5f,
        Speed = 4.5f,
        Spread = 55f,
        Gravity = 1.5f,
        StartColor = new Color(1f, 0.9f, 0.6f, 1f),
        EndColor = new Color(0.9f, 0.45f, 0.15f, 0f),
        StartSize = 0.035f,
        EndSize = 0.01f,
        Stretch = 0.4f,
        Blend = ParticleBlend.Additive,
        MaxParticles = 16,
    };

    /// <summary>Where a shot strikes a body: a heavy spray of blood.</summary>
    public static readonly ParticlePreset FleshHit = new()
    {
        Burst = 16,
        Lifetime = 0.5f,
        Jitter = 0.4f,
        Speed = 2.5f,
        Spread = 50f,
        Gravity = 2.5f,
        StartColor = BloodStart,
        EndColor = BloodEnd,
        StartSize = 0.08f,
        EndSize = 0.03f,
        Blend = ParticleBlend.Alpha,
        MaxParticles = 20,
    };
}
