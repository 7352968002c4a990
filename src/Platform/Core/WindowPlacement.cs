namespace MutantSiege.Platform;

/// <summary>A monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window opens and how: its size, its place on the desktop, and a window or borderless full screen.
/// The first start takes the largest 16:9 size within about 80 % of the monitor, centred; later starts the size,
/// place and mode kept in prefs.json from the last run; <c>--window</c> and <c>--fullscreen</c> overrule both. A
/// kept size larger than the monitor (the monitor changed) is cut to it, and a place off it is centred again.
/// </summary>
public sealed class WindowPlacement
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string XKey = "windowX";
    public const string YKey = "windowY";

    /// <summary>"windowed" or "borderless", as the settings screen keeps the display mode.</summary>
    public const string ModeKey = "displayMode";
    public const string Windowed = "windowed";
    public const string Borderless = "borderless";

    /// <summary>The share of the monitor a first window takes at most, each way.</summary>
    public const float FirstShare = 0.8f;

    public int Width { get; private init; }
    public int Height { get; private init; }
    public int X { get; private init; }
    public int Y { get; private init; }
    public bool FullScreen { get; private init; }

    /// <summary>The largest 16:9 size, in whole steps of 16 by 9, within <see cref="FirstShare"/> of the monitor.</summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight)
    {
        float width = MathF.Min(monitorWidth * FirstShare, monitorHeight * FirstShare * 16f / 9f);
        int steps = Math.Max(1, (int)(width / 16f));
        return (Math.Max(LaunchOptions.MinWindowWidth, steps * 16), Math.Max(LaunchOptions.MinWindowHeight, steps * 9));
    }

    /// <summary>Works out the window for this start from the command line, the kept placement and the monitor.</summary>
    public static WindowPlacement Choose(Preferences prefs, LaunchOptions options, MonitorArea monitor)
    {
        // A monitor that reports no size (a display server that cannot tell) is taken as one 1600×900 wide,
        // so that the first window is the familiar 1280×720.
        if (monitor.Width <= 0 || monitor.Height <= 0) monitor = new MonitorArea(monitor.X, monitor.Y, 1600, 900);
        int width, height;
        bool kept = false;
        if (options.Window is (int w, int h))
        {
            (width, height) = (w, h);
        }
        else if (prefs.GetInt(WidthKey, 0) >= LaunchOptions.MinWindowWidth && prefs.GetInt(HeightKey, 0) >= LaunchOptions.MinWindowHeight)
        {
            (width, height) = (prefs.GetInt(WidthKey, 0), prefs.GetInt(HeightKey, 0));
            kept = true;
        }
        else
        {
            (width, height) = FirstSize(monitor.Width, monitor.Height);
        }
        width = Math.Clamp(width, LaunchOptions.MinWindowWidth, Math.Max(LaunchOptions.MinWindowWidth, monitor.Width));
        height = Math.Clamp(height, LaunchOptions.MinWindowHeight, Math.Max(LaunchOptions.MinWindowHeight, monitor.Height));

        int x = monitor.X + (monitor.Width - width) / 2, y = monitor.Y + (monitor.Height - height) / 2;
        if (kept && prefs.HasKey(XKey) && prefs.HasKey(YKey))
        {
            int kx = prefs.GetInt(XKey, 0), ky = prefs.GetInt(YKey, 0);
            // The whole window on the monitor, or it is put back in the middle.
            if (kx >= monitor.X && ky >= monitor.Y && kx + width <= monitor.X + monitor.Width && ky + height <= monitor.Y + monitor.Height)
                (x, y) = (kx, ky);
        }
        // A size asked for on the command line opens a window, unless full screen is asked for as well.
        bool full = options.FullScreen || (options.Window == null && prefs.GetString(ModeKey, Windowed) == Borderless);
        return new WindowPlacement { Width = width, Height = height, X = x, Y = y, FullScreen = full };
    }

    /// <summary>Common window sizes of the usual shapes, smallest first; the settings keep a choice as its place here.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> CommonSizes =
    [
        (800, 600), (1024, 576), (1024, 768), (1152, 648), (1280, 720), (1280, 800), (1280, 1024), (1366, 768),
        (1440, 900), (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440),
        (3440, 1440), (3840, 1600), (3840, 2160), (5120, 1440), (5120, 2160),
    ];

    /// <summary>The place of a size in <see cref="CommonSizes"/>, or -1.</summary>
    public static int IndexOfSize((int Width, int Height) size)
    {
        for (int i = 0; i < CommonSizes.Count; i++)
            if (CommonSizes[i] == size) return i;
        return -1;
    }

    /// <summary>The common window sizes that fit within the monitor, smallest first; with no monitor known, all of them.</summary>
    public static IReadOnlyList<(int Width, int Height)> SizesFor(MonitorArea monitor)
    {
        var list = new List<(int Width, int Height)>();
        foreach (var s in CommonSizes)
            if (monitor.Width <= 0 || (s.Width <= monitor.Width && s.Height <= monitor.Height)) list.Add(s);
        return list;
    }

    /// <summary>Keeps the window's size and place for the next start (while windowed: full screen has the monitor's).</summary>
    public static void KeepWindow(Preferences prefs, int width, int height, int x, int y)
    {
        if (width < LaunchOptions.MinWindowWidth || height < LaunchOptions.MinWindowHeight) return;
        prefs.SetInt(WidthKey, width);
        prefs.SetInt(HeightKey, height);
        prefs.SetInt(XKey, x);
        prefs.SetInt(YKey, y);
    }

    public static void KeepMode(Preferences prefs, bool fullScreen) => prefs.SetString(ModeKey, fullScreen ? Borderless : Windowed);

    public override string ToString() => $"{Width}x{Height} at ({X}, {Y}){(FullScreen ? ", borderless full screen" : "")}";
}
