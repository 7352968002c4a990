namespace MutantSiege.Platform;

/// <summary>What a step task waits for before its next step: game seconds or the next frame.</summary>
public readonly struct Wait
{
    internal readonly float Duration;
    internal readonly bool IsFrame;

    private Wait(float duration, bool isFrame)
    {
        Duration = duration;
        IsFrame = isFrame;
    }

    /// <summary>Waits this many seconds of scaled game time; 0 or less resumes in the next frame.</summary>
    public static Wait Seconds(float seconds) => new(seconds, false);

    public static Wait NextFrame => new(0f, true);
}
