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
}
