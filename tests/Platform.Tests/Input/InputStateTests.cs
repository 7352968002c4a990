using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, Seed = 1 });
    private readonly HeadlessHost _host;

    public InputStateTests() => _host = new HeadlessHost(_engine);

    public void Dispose() => _engine.Dispose();

    [Theory]
    // Frames of "is the key held", and what the game reads in each: pressed, down, released.
    [InlineData("_X__", "_P__", "_D__", "__R_")]
    [InlineData("XXX_", "P___", "DDD_", "___R")]
    [InlineData("X_X_", "P_P_", "D_D_", "_R_R")]
    [InlineData("____", "____", "____", "____")]
    public void Presses_and_releases_are_the_changes_between_frames(string held, string pressed, string down, string released)
    {
        var sawPressed = new char[held.Length];
        var sawDown = new char[held.Length];
        var sawReleased = new char[held.Length];
        for (int f = 0; f < held.Length; f++)
        {
            bool hold = held[f] == 'X';
            _host.Frame(input =>
            {
                input.SetKey(Key.Space, hold);
                input.SetMouseButton(MouseButton.Left, hold);
                input.SetGamepadButton(GamepadButton.South, hold);
            });
            var i = _engine.Input;
            Assert.Equal(i.WasPressed(Key.Space), i.WasPressed(MouseButton.Left));
            Assert.Equal(i.WasPressed(Key.Space), i.WasPressed(GamepadButton.South));
            Assert.Equal(i.WasReleased(Key.Space), i.WasReleased(MouseButton.Left));
            Assert.Equal(i.WasReleased(Key.Space), i.WasReleased(GamepadButton.South));
            sawPressed[f] = i.WasPressed(Key.Space) ? 'P' : '_';
            sawDown[f] = i.IsDown(Key.Space) ? 'D' : '_';
            sawReleased[f] = i.WasReleased(Key.Space) ? 'R' : '_';
        }
        Assert.Equal(pressed, new string(sawPressed));
        Assert.Equal(down, new string(sawDown));
        Assert.Equal(released, new string(sawReleased));
    }

    [Fact]
    public void Movement_of_the_mouse_lasts_one_frame_and_held_state_stays_until_changed()
    {
        _host.Frame(i =>
        {
            i.MouseDelta = new Vector2(5, -3);
            i.MouseWheel = 1;
            i.SetKey(Key.W, true);
            i.SetAxis(GamepadAxis.LeftY, -1f);
        });
        Assert.Equal(new Vector2(5, -3), _engine.Input.MouseDelta);
        _host.Frame();
        Assert.Equal(Vector2.Zero, _engine.Input.MouseDelta);
        Assert.Equal(0f, _engine.Input.MouseWheel);
        Assert.True(_engine.Input.IsDown(Key.W));
        Assert.False(_engine.Input.WasPressed(Key.W));
        Assert.Equal(-1f, _engine.Input.Axis(GamepadAxis.LeftY));
        _engine.Input.ReleaseAll();
        Assert.False(_engine.Input.IsDown(Key.W));
        Assert.Equal(0f, _engine.Input.Axis(GamepadAxis.LeftY));
    }

    [Fact]
    public void Locking_the_cursor_tells_the_host_once_per_change()
    {
        var told = new List<bool>();
        _engine.Input.CursorLockChanged += told.Add;
        _engine.Input.LockCursor();
        _engine.Input.LockCursor();
        _engine.Input.UnlockCursor();
        Assert.Equal([true, false], told);
        Assert.False(_engine.Input.CursorLocked);
    }

    // Events as the host reports them within one frame ("+" a press, "-" a release), on top of the state the key
    // was left in the frame before; and what the game reads in that frame: pressed, down, released.
    [Theory]
    [InlineData(false, "+-", true, false, true)]    // a tap shorter than a frame
    [InlineData(false, "+", true, true, false)]     // a press that holds
    [InlineData(true, "-+", true, true, true)]      // let go and pressed again between two frames: a new press
    [InlineData(true, "-", false, false, true)]
    [InlineData(false, "-", false, false, false)]   // a release of what was never down is nothing
    [InlineData(false, "+-+-", true, false, true)]  // two taps in one frame still read as one press
    public void Presses_reported_as_they_come_count_even_when_released_before_the_frame(bool heldBefore, string events, bool pressed, bool down, bool released)
    {
        _host.Frame(i =>
        {
            i.SetKey(Key.R, heldBefore);
            i.SetMouseButton(MouseButton.Left, heldBefore);
        });
        _host.Frame(i =>
        {
            foreach (char e in events)
            {
                if (e == '+') { i.Press(Key.R); i.Press(MouseButton.Left); }
                else { i.Release(Key.R); i.Release(MouseButton.Left); }
            }
        });
        var input = _engine.Input;
        Assert.Equal((pressed, down, released), (input.WasPressed(Key.R), input.IsDown(Key.R), input.WasReleased(Key.R)));
        Assert.Equal((pressed, down, released), (input.WasPressed(MouseButton.Left), input.IsDown(MouseButton.Left), input.WasReleased(MouseButton.Left)));

        // Gone by the next frame, and a key the host withholds is never seen pressed.
        _host.Frame(i =>
        {
            i.Tap(Key.F3);
            i.Withhold(Key.F3);
        });
        Assert.False(_engine.Input.WasPressed(Key.R));
        Assert.False(_engine.Input.WasPressed(Key.F3) || _engine.Input.WasReleased(Key.F3));
    }
}
