namespace MutantSiege.Platform;

/// <summary>
/// A tween just made, to set its easing, loop and delay. It stays valid while the tween runs; once the tween
/// ends (its record goes back to the pool) every setter does nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? _record;
    private readonly int _id;

    internal TweenHandle(TweenRecord record, int id)
    {
        _record = record;
        _id = id;
    }

    public bool IsActive => _record != null && _record.Id == _id && !_record.Done;

    /// <summary>The easing curve; <see cref="TweenType.None"/> or a loop kind chooses the default easing.</summary>
    public TweenHandle SetEase(TweenType ease)
    {
        if (IsActive) _record!.Ease = ease;
        return this;
    }

    /// <summary>
    /// The loop mode. <see cref="TweenType.Restart"/> and <see cref="TweenType.BackAndForth"/> repeat forever;
    /// <see cref="TweenType.Once"/>, <see cref="TweenType.None"/> or an easing kind play once.
    /// </summary>
    public TweenHandle SetLoop(TweenType loop) => SetLoop(loop, -1);

    /// <summary>
    /// The loop mode and the number of plays (each way of a back-and-forth counts as one); -1 repeats forever.
    /// </summary>
    public TweenHandle SetLoop(TweenType loop, int count)
    {
        if (!IsActive) return this;
        var r = _record!;
        if (loop == TweenType.Restart || loop == TweenType.BackAndForth)
        {
            r.Loop = loop;
            r.LegsLeft = count < 0 ? -1 : Math.Max(count, 1);
        }
        else
        {
            r.Loop = TweenType.Once;
            r.LegsLeft = 1;
        }
        return this;
    }

    /// <summary>Seconds of game time before the tween begins (and takes its start value).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive) _record!.Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        return this;
    }

    /// <summary>Runs the tween on unscaled time, so it moves while the game is paused (a pause panel sliding in).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (IsActive) _record!.Unscaled = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (never for one that loops forever or is cancelled).</summary>
    public TweenHandle OnComplete(Action completed)
    {
        if (IsActive) _record!.Completed = completed;
        return this;
    }

    /// <summary>Stops the tween where it stands.</summary>
    public void Cancel()
    {
        if (IsActive) _record!.Done = true;
    }
}
