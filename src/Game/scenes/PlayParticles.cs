using MutantSiege.Platform;

/// <summary>The play scene's own particle effects, by name: the blood of a hit mutant and the spores of a live one.</summary>
public static class PlayParticles
{
    /// <summary>The spray of drops every hit on a mutant restarts; the colours of the engine's flesh hit.</summary>
    public static readonly ParticlePreset BloodDrops = new()
    {
        Burst = 18,
        Lifetime = 0.55f,
        Speed = 3.2f,
        Spread = 70f,
        Gravity = 1.4f,
        StartColor = ParticlePresets.BloodStart,
        EndColor = ParticlePresets.BloodEnd,
        StartSize = 0.06f,
        EndSize = 0.03f,
        Stretch = 0.4f,
    };

    /// <summary>The puff of mist that goes with the drops.</summary>
    public static readonly ParticlePreset BloodMist = new()
    {
        Burst = 6,
        Lifetime = 0.4f,
        Speed = 0.8f,
        Spread = 180f,
        Gravity = 0.1f,
        StartColor = new Color(0.45f, 0.03f, 0.03f, 0.6f),
        EndColor = new Color(0.3f, 0.02f, 0.02f, 0f),
        StartSize = 0.18f,
        EndSize = 0.4f,
    };

    /// <summary>Spores drifting up from a live mutant, so it gives itself away in the dusk.</summary>
    private static readonly ParticlePreset SporesLook = new()
    {
        Looping = true,
        Rate = 6f,
        Burst = 0,
        Lifetime = 1.6f,
        Speed = 0.35f,
        Spread = 180f,
        Gravity = -0.05f,
        StartColor = new Color(0.6f, 1f, 0.35f, 0.5f),
        EndColor = new Color(0.3f, 0.5f, 0.2f, 0f),
        StartSize = 0.07f,
        EndSize = 0.02f,
        Blend = ParticleBlend.Additive,
        MaxParticles = 16,
    };

    private static readonly Color SpikedSpores = new(1f, 0.35f, 0.2f, 0.55f);

    /// <summary>The spores of a mutant this wide; a spiked one's glow orange instead of green.</summary>
    public static ParticlePreset Spores(float bodyWidth, bool spiked) => SporesLook with
    {
        Radius = 0.35f * bodyWidth,
        StartColor = spiked ? SpikedSpores : SporesLook.StartColor,
    };
}
