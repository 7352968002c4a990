/*
 * Keeps a dense list of the enabled emitters and, once a frame, simulates them and then the
 * tracers with the same clock delta. Emitters add themselves in OnEnabled and leave in OnDisabled.
 * Each one carries its own list index in SystemSlot, so removal needs no search.
 */
namespace MutantSiege.Platform;

/// <summary>The engine's particle emitters and tracer lines, advanced once per frame after the late updates on game time.</summary>
public sealed class ParticleWorld
{
    private readonly Engine _engine;
    private readonly List<ParticleEmitter> _emitters = new();

    public Tracers Tracers { get; } = new();

    private ParticleWorld(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FrameSystem.Particles, Step);
    }

    public static ParticleWorld Of(Engine engine) => engine.GetService(static e => new ParticleWorld(e));

    /// <summary>The emitters that are active now.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Register(ParticleEmitter e)
    {
        if (e.SystemSlot >= 0) return;
        e.SystemSlot = _emitters.Count;
        _emitters.Add(e);
    }

    internal void Unregister(ParticleEmitter e)
    {
        int slot = e.SystemSlot;
        if (slot < 0) return;
        int last = _emitters.Count - 1;
        // Fills the hole with the last emitter and corrects its slot: removing slot 1 of 4 moves
        // the emitter from slot 3 there, so list order is not kept.
        if (slot != last)
        {
            _emitters[slot] = _emitters[last];
            _emitters[slot].SystemSlot = slot;
        }
        _emitters.RemoveAt(last);
        e.SystemSlot = -1;
    }

    private void Step()
    {
        float dt = _engine.Clock.DeltaTime;
        for (int i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt);
        Tracers.Advance(dt);
    }
}
