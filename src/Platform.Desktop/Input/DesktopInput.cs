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

    private const float StickDeadZone = 0.15f;

    private readonly InputState _input;
    private readonly MouseLookFilter _look = new();
    private bool _focused = true;

    public DesktopInput(InputState input)
    {
        _input = input;
        _input.CursorLockChanged += ApplyCursorLock;
        if (_input.CursorLocked) ApplyCursorLock(true);
    }

    private void ApplyCursorLock(bool locked)
    {
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        _look.CursorLockChanged();
    }

    /// <summary>Reads the devices into the input state; call after the state's BeginFrame.</summary>
    public void Poll()
    {
        bool focused = Raylib.IsWindowFocused();
        _input.MouseDelta = _look.Next(Raylib.GetMouseDelta(), focused);
        if (!focused)
        {
            // Keys released while away would otherwise stay held.
            if (_focused) _input.ReleaseAll();
            _focused = false;
            _input.MousePosition = Raylib.GetMousePosition();
            return;
        }
        _focused = true;

        for (int k = 1; k < KeyMap.Length; k++) _input.SetKey((Key)k, Raylib.IsKeyDown(KeyMap[k]));

        _input.MousePosition = Raylib.GetMousePosition();
        _input.MouseWheel = Raylib.GetMouseWheelMove();
        _input.SetMouseButton(MouseButton.Left, Raylib.IsMouseButtonDown(RlMouse.Left));
        _input.SetMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(RlMouse.Right));
        _input.SetMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(RlMouse.Middle));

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

    private void Stick(GamepadAxis x, GamepadAxis y, Raylib_cs.GamepadAxis rx, Raylib_cs.GamepadAxis ry)
    {
        float vx = Raylib.GetGamepadAxisMovement(0, rx), vy = Raylib.GetGamepadAxisMovement(0, ry);
        float length = MathF.Sqrt(vx * vx + vy * vy);
        // A round dead zone, rescaled so the stick still reaches full deflection.
        float k = length < StickDeadZone ? 0f : MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone)) / length;
        _input.SetAxis(x, vx * k);
        _input.SetAxis(y, vy * k);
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

    public void Dispose() => _input.CursorLockChanged -= ApplyCursorLock;
}
