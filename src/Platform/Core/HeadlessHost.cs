namespace MutantSiege.Platform;

/// <summary>
/// Runs the engine's real frame loop with no window, no input devices and no sound, at a fixed step, as fast as
/// the machine allows. Tests and benchmarks drive it frame by frame and write input into <see cref="Input"/>.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The line a headless run writes to the log once, so that no one hunts for a missing sound device.</summary>
    public const string SilentMessage = "headless run: no sound device is opened, the game runs silently";

    public Engine Engine { get; }

    /// <summary>Seconds of unscaled time per frame.</summary>
    public float Step { get; set; }

    public HeadlessHost(Engine engine, float step = 1f / 60f)
    {
        Engine = engine;
        Step = step;
    }

    public InputState Input => Engine.Input;

    /// <summary>
    /// A headless frame ends with its writes on disk, so that what a test or a tool finds after a frame is what the
    /// frame saved. Off, writes finish on the writer's thread as they do behind a window.
    /// </summary>
    public bool AwaitWrites { get; set; } = true;

    /// <summary>The frame cap the game's display settings ask of the host (0: none); a headless run never waits for it.</summary>
    public int FrameCap => DisplaySettings.Of(Engine).FrameCap;

    /// <summary>Runs one frame; <paramref name="script"/> (if any) writes this frame's input first.</summary>
    public void Frame(Action<InputState>? script = null)
    {
        Engine.Input.BeginFrame();
        script?.Invoke(Engine.Input);
        Engine.Frame(Step);
        if (AwaitWrites) Engine.Writer.WaitForWrites();
    }

    public void RunFrames(int count, Action<InputState>? script = null)
    {
        for (int i = 0; i < count; i++) Frame(script);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Runs frames covering this many seconds of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step - 1e-4f));
}
