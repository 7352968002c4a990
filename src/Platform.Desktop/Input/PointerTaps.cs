using System.Runtime.InteropServices;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Mouse button presses and releases as the X display records them, one by one. The window library keeps only the
/// buttons' state, which a click shorter than a frame leaves as it found it; this listens beside it on a second
/// connection for the display's raw button events, so such a click still reaches the game. Where there is no X
/// display or no input extension (another windowing system), <see cref="Open"/> gives null and the state alone is read.
/// </summary>
internal sealed unsafe class PointerTaps : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // The generic event cookie of Xlib: type, serial, send_event, display, extension, evtype, cookie, data.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public IntPtr Data;
    }

    // The head of a raw event, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    private IntPtr _display;
    private readonly int _opcode;

    private PointerTaps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the X display the window is on; null when that cannot be done here.</summary>
    public static PointerTaps? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            // Raw events are reported to every client that asks on the root window, whoever owns the window.
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new PointerTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The X library answered but its input extension's library did not: the connection already made goes.
            if (display != IntPtr.Zero) XCloseDisplay(display);
            return null;
        }
    }

    private readonly bool[] _pressed = new bool[(int)MouseButton.Count];
    private readonly bool[] _down = new bool[(int)MouseButton.Count];

    /// <summary>True when the button went down at least once since the last <see cref="Drain"/> before it.</summary>
    public bool PressedSinceLast(MouseButton button) => _pressed[(int)button];

    /// <summary>The button's state as of its last raw event.</summary>
    public bool IsDown(MouseButton button) => _down[(int)button];

    /// <summary>Reads the presses and releases that arrived since the last call.</summary>
    public void Drain()
    {
        Array.Clear(_pressed);
        if (_display == IntPtr.Zero) return;
        // An XEvent is a union of 24 longs.
        byte* ev = stackalloc byte[24 * 8];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->Data == IntPtr.Zero) continue;
                var raw = (XIRawEventHead*)cookie->Data;
                int b = raw->Detail switch
                {
                    1 => (int)MouseButton.Left,
                    2 => (int)MouseButton.Middle,
                    3 => (int)MouseButton.Right,
                    _ => -1, // the wheel's notches come as buttons 4 to 7; the window reports them itself
                };
                if (b < 0) continue;
                if (cookie->EventType == XiRawButtonPress)
                {
                    _pressed[b] = true;
                    _down[b] = true;
                }
                else if (cookie->EventType == XiRawButtonRelease)
                {
                    _down[b] = false;
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
