namespace MutantSiege.Platform;

/// <summary>
/// How the window shows the game: borderless full screen or a window, waiting for the display, a frame cap and
/// the frame counter. The game's settings write it; the host reads it every frame and applies what changed.
/// </summary>
public sealed class DisplaySettings
{
    private bool _borderless;
    private bool _vsync = true;
    private int _frameCap;
    private bool _showFps;

    public static DisplaySettings Of(Engine engine) => engine.GetService(static _ => new DisplaySettings());

    /// <summary>Counts the changes, so the host applies them once.</summary>
    public int Version { get; private set; }

    public bool Borderless
    {
        get => _borderless;
        set => Set(ref _borderless, value);
    }

    public bool VSync
    {
        get => _vsync;
        set => Set(ref _vsync, value);
    }

    /// <summary>Most frames per second the host draws; 0 for no cap.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set => Set(ref _frameCap, Math.Max(0, value));
    }

    public bool ShowFps
    {
        get => _showFps;
        set => Set(ref _showFps, value);
    }

    /// <summary>Raised when the player changes a setting from the host (F11, F3), so the game can keep it.</summary>
    public event Action? ChangedByHost;

    /// <summary>The host's own keys changed a setting: it is applied and reported for keeping.</summary>
    public void SetFromHost(bool borderless, bool showFps)
    {
        Borderless = borderless;
        ShowFps = showFps;
        ChangedByHost?.Invoke();
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Version++;
    }
}
