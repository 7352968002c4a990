using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Keyboard, mouse and gamepad state, copied once per frame by the host (or written by a script in the headless host).
/// "Pressed this frame" is the difference between this frame's state and the last one's, or a press reported as an
/// event since the last frame (<see cref="Press(Key)"/>): a tap pressed and released between two frames still
/// counts once, as pressed and released in the same frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _previousKeys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _previousMouse = new bool[(int)MouseButton.Count];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _previousPad = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly bool[] _keyPressLatch = new bool[(int)Key.Count];
    private readonly bool[] _keyReleaseLatch = new bool[(int)Key.Count];
    private readonly bool[] _mousePressLatch = new bool[(int)MouseButton.Count];
    private readonly bool[] _mouseReleaseLatch = new bool[(int)MouseButton.Count];

    /// <summary>False while the window is in the background or minimised; the host keeps it.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>The cursor in screen pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Raw mouse movement this frame, in counts; never scaled by frame time.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel notches this frame; positive away from the player.</summary>
    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>True while the cursor is locked to the window for mouse look and hidden.</summary>
    public bool CursorLocked { get; private set; }

    /// <summary>Raised when the game locks or frees the cursor; the desktop host applies it to the window.</summary>
    public event Action<bool>? CursorLockChanged;

    /// <summary>Frees and shows the cursor (menus, panels).</summary>
    public void UnlockCursor() => SetCursorLocked(false);

    /// <summary>Locks and hides the cursor for play.</summary>
    public void LockCursor() => SetCursorLocked(true);

    private void SetCursorLocked(bool locked)
    {
        if (CursorLocked == locked) return;
        CursorLocked = locked;
        CursorLockChanged?.Invoke(locked);
    }

    /// <summary>Starts a new frame of input: this frame's state becomes the previous one, and per-frame movement is cleared.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_mouse, _previousMouse, _mouse.Length);
        Array.Copy(_pad, _previousPad, _pad.Length);
        Array.Clear(_keyPressLatch);
        Array.Clear(_keyReleaseLatch);
        Array.Clear(_mousePressLatch);
        Array.Clear(_mouseReleaseLatch);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    /// <summary>Sets a key's state now; setting it up also takes back a tap reported this frame (what withholds input from the game).</summary>
    public void SetKey(Key key, bool down)
    {
        _keys[(int)key] = down;
        if (down) return;
        _keyPressLatch[(int)key] = false;
        _keyReleaseLatch[(int)key] = false;
    }

    /// <summary>Takes a key out of this frame's input: it reads as up, and its press is not seen (a key the host keeps).</summary>
    public void Withhold(Key key)
    {
        _keys[(int)key] = false;
        _keyPressLatch[(int)key] = false;
        _keyReleaseLatch[(int)key] = false;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        _mouse[(int)button] = down;
        if (down) return;
        _mousePressLatch[(int)button] = false;
        _mouseReleaseLatch[(int)button] = false;
    }
    public void SetGamepadButton(GamepadButton button, bool down) => _pad[(int)button] = down;
    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = value;

    /// <summary>A press reported as it happened: it counts this frame even when released again before the frame.</summary>
    public void Press(Key key)
    {
        _keyPressLatch[(int)key] = true;
        _keys[(int)key] = true;
    }

    /// <summary>A release reported as it happened; after a <see cref="Press(Key)"/> in the same frame, a tap.</summary>
    public void Release(Key key)
    {
        if (_keys[(int)key]) _keyReleaseLatch[(int)key] = true;
        _keys[(int)key] = false;
    }

    public void Press(MouseButton button)
    {
        _mousePressLatch[(int)button] = true;
        _mouse[(int)button] = true;
    }

    public void Release(MouseButton button)
    {
        if (_mouse[(int)button]) _mouseReleaseLatch[(int)button] = true;
        _mouse[(int)button] = false;
    }

    /// <summary>A press and its release within one frame, as a quick tap between two frames arrives.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void Tap(MouseButton button)
    {
        Press(button);
        Release(button);
    }

    public bool IsDown(Key key) => _keys[(int)key];
    public bool WasPressed(Key key) => _keyPressLatch[(int)key] || (_keys[(int)key] && !_previousKeys[(int)key]);
    public bool WasReleased(Key key) => _keyReleaseLatch[(int)key] || (!_keys[(int)key] && _previousKeys[(int)key]);

    public bool IsDown(MouseButton button) => _mouse[(int)button];
    public bool WasPressed(MouseButton button) => _mousePressLatch[(int)button] || (_mouse[(int)button] && !_previousMouse[(int)button]);
    public bool WasReleased(MouseButton button) => _mouseReleaseLatch[(int)button] || (!_mouse[(int)button] && _previousMouse[(int)button]);

    public bool IsDown(GamepadButton button) => _pad[(int)button];
    public bool WasPressed(GamepadButton button) => _pad[(int)button] && !_previousPad[(int)button];
    public bool WasReleased(GamepadButton button) => !_pad[(int)button] && _previousPad[(int)button];

    public float Axis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>Releases everything, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_pad);
        Array.Clear(_axes);
    }
}
