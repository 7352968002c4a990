/*
 * Drives a small UI frame by frame with simulated keys, gamepad buttons and pointer moves, and
 * checks which button holds the focus and which clicks ran. Each test places its buttons, runs one
 * frame and only then sends input. Click handlers add their button's name to the test's list, so
 * the list shows both what was clicked and in which order. Positions are offsets from the screen's
 * centre with y up.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// Returns the button so that a test can set its shortcut or switch it off after it is placed.
    /// </summary>
    private static Button At(UiFixture f, string name, Vector2 position, List<string> clicks) =>
        Ui.Button(name, f.Root, new Vector2(0.5f, 0.5f), position, new Vector2(120f, 60f), null, Color.White, () => clicks.Add(name));

    /// <summary>
    /// The release gets a frame of its own, so that pressing the same key again counts as a new
    /// press and not as one long hold.
    /// </summary>
    private static void Press(UiFixture f, Key key)
    {
        f.Host.Frame(input => input.SetKey(key, true));
        f.Host.Frame(input => input.SetKey(key, false));
    }

    [Fact]
    public void Arrow_keys_move_the_focus_along_rows_and_columns_and_enter_clicks_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        At(f, "play", new Vector2(-200f, 100f), clicks);
        var store = At(f, "store", new Vector2(0f, 100f), clicks);
        At(f, "open", new Vector2(200f, 100f), clicks);
        var back = At(f, "back", new Vector2(0f, -150f), clicks);
        f.Host.Frame();

        Press(f, Key.Right);   // first focus: highest, then furthest left
        Assert.Equal("play", UiSystem.Of(f.Engine).Focused!.Name);
        Press(f, Key.Right);
        Assert.Same(store, UiSystem.Of(f.Engine).Focused);
        Assert.Equal(ButtonState.Highlighted, store.State);
        Press(f, Key.Down);
        Assert.Same(back, UiSystem.Of(f.Engine).Focused);
        Press(f, Key.Down);    // nothing further down: the focus stays
        Assert.Same(back, UiSystem.Of(f.Engine).Focused);
        Press(f, Key.Enter);

        Assert.Equal(["back"], clicks);
    }

    [Fact]
    public void Buttons_under_a_panel_or_switched_off_take_no_focus()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        At(f, "beneath", new Vector2(-200f, 0f), clicks);
        var off = At(f, "off", new Vector2(200f, 0f), clicks);
        off.Interactable = false;
        // The panel covers x from -350 to -50 and "beneath" spans -260 to -140, so that button is
        // wholly hidden. The "ok" button is the panel's child and stays within reach.
        var panel = Ui.Image("dialog", f.Root, new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), new Vector2(300f, 300f), null, Color.Black);
        Ui.Button("ok", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f), null, Color.White, () => clicks.Add("ok"));
        f.Host.Frame();

        Press(f, Key.Left);
        // Right points towards "off" at x = 200. If that button or the hidden one could take the
        // focus, Enter would not end on "ok".
        Press(f, Key.Right);
        Press(f, Key.Enter);

        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void One_key_press_is_one_action_between_shortcuts_and_the_focus()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var play = At(f, "play", new Vector2(-200f, 100f), clicks);
        play.Shortcut = Key.Enter;
        var store = At(f, "store", new Vector2(0f, 100f), clicks);
        var next = At(f, "next gun", new Vector2(200f, 100f), clicks);
        next.Shortcut = Key.Right;
        f.Host.Frame();

        // An arrow that is a shortcut clicks its button and leaves the focus alone.
        Press(f, Key.Right);
        Assert.Equal(["next gun"], clicks);
        Assert.Null(UiSystem.Of(f.Engine).Focused);

        // With a button focused, Enter clicks that button and not the screen's Enter shortcut.
        Press(f, Key.Down);
        // All three buttons share y = 100, so the first focus falls to the one furthest left,
        // although the key was Down.
        Assert.Same(play, UiSystem.Of(f.Engine).Focused);
        // The gamepad is used because the Right key is taken by the shortcut of "next gun" and
        // would click instead of moving the focus.
        f.Host.Frame(input => input.SetGamepadButton(GamepadButton.DpadRight, true));
        f.Host.Frame(input => input.SetGamepadButton(GamepadButton.DpadRight, false));
        Assert.Same(store, UiSystem.Of(f.Engine).Focused);
        Press(f, Key.Enter);
        Assert.Equal(["next gun", "store"], clicks);
    }

    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightAlt)]
    public void Alt_enter_belongs_to_the_window_and_clicks_neither_the_shortcut_nor_the_focus(Key alt)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        At(f, "play", new Vector2(-200f, 100f), clicks).Shortcut = Key.Enter;
        At(f, "store", new Vector2(0f, 100f), clicks);
        f.Host.Frame();

        // Alt and Enter go down in the same frame, so Alt has to count even when it was not held
        // beforehand.
        f.Host.Frame(input => { input.SetKey(alt, true); input.SetKey(Key.Enter, true); });
        f.Host.Frame(input => { input.SetKey(alt, false); input.SetKey(Key.Enter, false); });
        Assert.Empty(clicks);

        // Nothing had the focus in the first round, which tried the shortcut alone. This press
        // focuses "play", so the second round tries the focused button as well.
        Press(f, Key.Right);
        f.Host.Frame(input => { input.SetKey(alt, true); input.SetKey(Key.Enter, true); });
        f.Host.Frame(input => { input.SetKey(alt, false); input.SetKey(Key.Enter, false); });
        Assert.Empty(clicks);

        // "play" now has both the focus and the Enter shortcut, yet one plain Enter must add its
        // name just once.
        Press(f, Key.Enter);
        Assert.Equal(["play"], clicks);
    }

    [Fact]
    public void Moving_the_mouse_drops_the_keyboard_focus()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        At(f, "play", Vector2.Zero, clicks);
        f.Host.Frame();
        Press(f, Key.Down);
        Assert.NotNull(UiSystem.Of(f.Engine).Focused);

        // The pointer moves with its button up, so it is the movement and not a click that clears
        // the focus.
        f.Pointer(new Vector2(20f, 20f), down: false);

        Assert.Null(UiSystem.Of(f.Engine).Focused);
    }
}
