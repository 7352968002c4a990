namespace MutantSiege.Platform;

/// <summary>The engine's clocks: scaled game time for everything the game does, unscaled time for the host.</summary>
public sealed class GameClock
{
    // Game time accumulates in double so that an hour of 1/60 s frames does not drift;
    // the game reads it in single precision as its timings are specified.
    internal double GameTimeExact;
    internal double UnscaledTimeExact;
    private float _timeScale = 1f;

    /// <summary>Seconds of scaled game time since the engine started; stands still at time scale 0.</summary>
    public float Time => (float)GameTimeExact;

    /// <summary>Scaled seconds that this frame added to <see cref="Time"/>.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeExact;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames completed before this one; 0 during the first frame.</summary>
    public long FrameCount { get; private set; } = -1;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
            TimeScaleWrites++;
        }
    }

    /// <summary>Counts writes of <see cref="TimeScale"/>, so a pause held on the game's behalf can tell whether the game set its own meanwhile.</summary>
    public int TimeScaleWrites { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeExact += unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        GameTimeExact += DeltaTime;
    }
}
