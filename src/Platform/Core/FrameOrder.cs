namespace MutantSiege.Platform;

/// <summary>
/// The engine's per-frame systems, in the order they run: within its phase, a system declared earlier here runs
/// first, whoever made it first. <see cref="FrameOrder.PhaseOf"/> gives each its phase.
/// </summary>
public enum FrameSystem
{
    // ---- FrameStart: what comes from outside the frame, before anything starts.
    /// <summary>Advert network events delivered between frames.</summary>
    AdEvents,
    /// <summary>The advert display's clock: pages counting down, the keys held while one closes.</summary>
    AdDisplay,
    /// <summary>Scripted input (autoplay): it sees the advert display as this frame has it.</summary>
    Autoplay,

    // ---- BeforeUpdate
    /// <summary>Clicks and keys to the UI: a click is handled before the physics step and the updates see it.</summary>
    UiInput,
    /// <summary>The physics step and its trigger reports.</summary>
    Physics,

    // ---- AfterUpdate: after the updates and step tasks.
    /// <summary>Paths and agents, towards where the updates sent them.</summary>
    Navigation,
    /// <summary>Animators, after navigation has moved their objects.</summary>
    Animation,
    /// <summary>Tweens of transforms and UI rects.</summary>
    Tweens,

    // ---- AfterLateUpdate: after the final placements of the late updates.
    /// <summary>Particles and tracers.</summary>
    Particles,
    /// <summary>Button looks (hover, pressed, colours).</summary>
    UiLooks,
    /// <summary>The advert display's view, rebuilt when the display changed.</summary>
    AdView,
    /// <summary>The audio mixer: every sound started this frame is mixed with the listener where it ends up.</summary>
    Audio,
}

/// <summary>Where each frame system runs, and the core services the engine makes for every frame from the start.</summary>
public static class FrameOrder
{
    public static FramePhase PhaseOf(FrameSystem system) => system switch
    {
        <= FrameSystem.Autoplay => FramePhase.FrameStart,
        <= FrameSystem.Physics => FramePhase.BeforeUpdate,
        <= FrameSystem.Tweens => FramePhase.AfterUpdate,
        _ => FramePhase.AfterLateUpdate,
    };

    /// <summary>Number of frame systems.</summary>
    public const int Count = (int)FrameSystem.Audio + 1;

    /// <summary>
    /// Makes the engine's core services, so that every engine has them from its first frame and none waits for its
    /// first use: the navigation grid hears the first scene's build, and no order depends on who came first.
    /// The advert services are made by the game's networks when they are used; their place in the frame is above.
    /// </summary>
    internal static void MakeCoreServices(Engine engine)
    {
        UiSystem.Of(engine);
        PhysicsWorld.Of(engine);
        NavigationMesh.Of(engine);
        AnimationSystem.Of(engine);
        TweenService.Of(engine);
        ParticleWorld.Of(engine);
        AudioMixer.Of(engine);
    }
}
