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
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
                return false;
            IntPtr display = OpenDisplay(open);
            if (display == IntPtr.Zero) return string.IsNullOrEmpty(wayland);
            CloseDisplay(close, display);
            return false;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }

    private static unsafe IntPtr OpenDisplay(IntPtr open) => ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);

    private static unsafe void CloseDisplay(IntPtr close, IntPtr display) => ((delegate* unmanaged<IntPtr, int>)close)(display);
}
