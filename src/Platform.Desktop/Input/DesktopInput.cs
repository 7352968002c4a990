using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Copies the keyboard, mouse and first gamepad into the engine's input state once per frame, and applies the
/// game's cursor lock to the window. Mouse movement is passed on in raw counts; the first movement after the cursor
/// is locked or the window comes back into focus is dropped, as it holds the jump of the cursor being recentred.
/// </summary>
public sealed class DesktopInput : IDisposable
{
    private static readonly RlKey[] KeyMap = BuildKeyMap();
    private static readonly RlPad[] PadMap =
    [
        RlPad.RightFaceDown, RlPad.RightFaceRight, RlPad.RightFaceLeft, RlPad.RightFaceUp,
        RlPad.LeftTrigger1, RlPad.RightTrigger1, RlPad.MiddleLeft, RlPad.MiddleRight,
        RlPad.LeftThumb, RlPad.RightThumb,
        RlPad.LeftFaceUp, RlPad.LeftFaceDown, RlPad.LeftFaceLeft, RlPad.LeftFaceRight,
    ];

    private readonly InputState _input;
    private readonly MouseLookFilter _look = new();
    private bool _focused = true;
    private readonly PointerTaps? _taps = PointerTaps.Open();

    public DesktopInput(InputState input)
    {
        _input = input;
        _input.CursorLockChanged += ApplyCursorLock;
        if (_input.CursorLocked) ApplyCursorLock(true);
    }

    private void ApplyCursorLock(bool locked)
    {
        // Freeing the cursor puts the pointer in the middle of the window, where the window then takes it to be:
        // the first click lands where the pointer stands without a move first (a window test checks it).
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        _look.CursorLockChanged();
    }

    /// <summary>Reads the devices into the input state; call after the state's BeginFrame.</summary>
    public void Poll()
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        _input.Focused = focused;
        _input.MouseDelta = _look.Next(Raylib.GetMouseDelta(), focused);
        if (!focused)
        {
            // Keys released while away would otherwise stay held.
            if (_focused) _input.ReleaseAll();
            _focused = false;
            _input.MousePosition = Raylib.GetMousePosition();
            while (Raylib.GetKeyPressed() != 0) { }
            _taps?.Drain();
            Array.Clear(_pendingTap);
            return;
        }
        _focused = true;

        // Every press since the last frame, in the order they came, even one already released again: the window
        // keeps a queue of them beside the keys' state.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (FromRaylib(code) is var key and not Key.None) _input.Press(key);
        for (int k = 1; k < KeyMap.Length; k++) Follow((Key)k, Raylib.IsKeyDown(KeyMap[k]));

        _input.MousePosition = Raylib.GetMousePosition();
        _input.MouseWheel = Raylib.GetMouseWheelMove();
        _taps?.Drain();
        Button(MouseButton.Left, Raylib.IsMouseButtonDown(RlMouse.Left));
        Button(MouseButton.Right, Raylib.IsMouseButtonDown(RlMouse.Right));
        Button(MouseButton.Middle, Raylib.IsMouseButtonDown(RlMouse.Middle));

        bool pad = Raylib.IsGamepadAvailable(0);
        _input.GamepadConnected = pad;
        for (int b = 0; b < PadMap.Length; b++) _input.SetGamepadButton((GamepadButton)b, pad && Raylib.IsGamepadButtonDown(0, PadMap[b]));
        if (pad)
        {
            Stick(GamepadAxis.LeftX, GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftY);
            Stick(GamepadAxis.RightX, GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightY);
            // Triggers rest at -1 and reach 1 fully pulled; the game reads 0 to 1.
            _input.SetAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            _input.SetAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
        }
        else
        {
            for (var a = GamepadAxis.LeftX; a < GamepadAxis.Count; a++) _input.SetAxis(a, 0f);
        }
    }

    // A key down now is held; a key up now after a press this frame is a tap's release.
    private void Follow(Key key, bool down)
    {
        if (down) _input.SetKey(key, true);
        else _input.Release(key);
    }

    private void Follow(MouseButton button, bool down)
    {
        if (down) _input.SetMouseButton(button, true);
        else _input.Release(button);
    }

    private readonly bool[] _pendingTap = new bool[(int)MouseButton.Count];

    // The window keeps the buttons' state only, which a click shorter than a frame leaves as it found it. A press
    // the display recorded that the window never showed down, and that is up again, was such a click: a tap.
    private void Button(MouseButton button, bool down)
    {
        int b = (int)button;
        if (_taps != null && _taps.PressedSinceLast(button)) _pendingTap[b] = true;
        if (down || _input.IsDown(button)) _pendingTap[b] = false;
        else if (_pendingTap[b] && _taps != null && !_taps.IsDown(button))
        {
            _pendingTap[b] = false;
            _input.Tap(button);
            return;
        }
        Follow(button, down);
    }

    private static readonly Dictionary<int, Key> FromRaylibMap = BuildFromRaylib();

    private static Key FromRaylib(int code) => FromRaylibMap.TryGetValue(code, out var key) ? key : Key.None;

    private static Dictionary<int, Key> BuildFromRaylib()
    {
        var map = new Dictionary<int, Key>();
        for (int k = 1; k < KeyMap.Length; k++) map[(int)KeyMap[k]] = (Key)k;
        return map;
    }

    // Passed on as the stick reports it: the look and the movement take the player's own dead zone.
    private void Stick(GamepadAxis x, GamepadAxis y, Raylib_cs.GamepadAxis rx, Raylib_cs.GamepadAxis ry)
    {
        _input.SetAxis(x, Raylib.GetGamepadAxisMovement(0, rx));
        _input.SetAxis(y, Raylib.GetGamepadAxisMovement(0, ry));
    }

    private static RlKey[] BuildKeyMap()
    {
        var map = new RlKey[(int)Key.Count];
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = RlKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = RlKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = RlKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = RlKey.Space;
        map[(int)Key.Enter] = RlKey.Enter;
        map[(int)Key.Escape] = RlKey.Escape;
        map[(int)Key.Tab] = RlKey.Tab;
        map[(int)Key.Backspace] = RlKey.Backspace;
        map[(int)Key.LeftShift] = RlKey.LeftShift;
        map[(int)Key.RightShift] = RlKey.RightShift;
        map[(int)Key.LeftControl] = RlKey.LeftControl;
        map[(int)Key.RightControl] = RlKey.RightControl;
        map[(int)Key.LeftAlt] = RlKey.LeftAlt;
        map[(int)Key.RightAlt] = RlKey.RightAlt;
        map[(int)Key.Up] = RlKey.Up;
        map[(int)Key.Down] = RlKey.Down;
        map[(int)Key.Left] = RlKey.Left;
        map[(int)Key.Right] = RlKey.Right;
        return map;
    }

    public void Dispose()
    {
        _input.CursorLockChanged -= ApplyCursorLock;
        _taps?.Dispose();
    }
}
