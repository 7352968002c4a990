using System.Runtime.InteropServices;

namespace MutantSiege.Platform.Desktop;

/// <summary>The window could not be opened: there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException()
        : base("no display could be opened; run the game in a desktop session, under xvfb-run, or with --headless")
    {
    }

    /// <summary>
    /// True when no display can be reached. The windowing library, failing to reach one, carries on as if it had and
    /// the first drawing call crashes the process, so the display is tried here first: a name in the environment, and
    /// under X a connection that really opens.
    /// </summary>
    public static bool DisplayMissing()
    {
        if (!OperatingSystem.IsLinux()) return false;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x)) return string.IsNullOrEmpty(wayland);
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library)) return false; // cannot tell: let the window try
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)) return false;
        _probe = OpenDisplay(open);
        return _probe == IntPtr.Zero && string.IsNullOrEmpty(wayland);
    }

    // The probe's connection stays open for the life of the process: a server whose last client leaves resets itself
    // (a virtual one started for a single run does), and the window opened a moment later would find it gone.
    private static IntPtr _probe;

    private static unsafe IntPtr OpenDisplay(IntPtr open) => ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
}
