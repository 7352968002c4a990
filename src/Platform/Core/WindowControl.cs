namespace MutantSiege.Platform;

/// <summary>
/// The window as the game sees it: the monitor it stands on (the desktop host fills it in when the window opens) and
/// a size the game asks for, such as the settings' window size, which the host applies at the next frame and keeps
/// for the next start. Without a window (headless) nothing applies it.
/// </summary>
public sealed class WindowControl
{
    private (int Width, int Height)? _requested;

    public static WindowControl Of(Engine engine) => engine.GetService(static _ => new WindowControl());

    /// <summary>The monitor the window opened on; empty without a window.</summary>
    public MonitorArea Monitor { get; set; }

    /// <summary>The window sizes that fit the monitor, smallest first, for the player to choose from.</summary>
    public IReadOnlyList<(int Width, int Height)> SizeChoices => WindowPlacement.SizesFor(Monitor);

    /// <summary>Asks for a window of this size (cut to the monitor); it leaves full screen.</summary>
    public void RequestSize(int width, int height)
    {
        width = Math.Max(LaunchOptions.MinWindowWidth, width);
        height = Math.Max(LaunchOptions.MinWindowHeight, height);
        if (Monitor.Width > 0) width = Math.Min(width, Monitor.Width);
        if (Monitor.Height > 0) height = Math.Min(height, Monitor.Height);
        _requested = (width, height);
    }

    /// <summary>The size asked for since the last call, once; the host calls it every frame.</summary>
    public (int Width, int Height)? TakeRequest()
    {
        var r = _requested;
        _requested = null;
        return r;
    }
}
