/*
 * Drives buttons with a simulated pointer and keyboard and checks which listeners run and which
 * state each button shows. A test builds its elements under the fixture's root, feeds input frame
 * by frame, and reads counters or an ordered list of calls. Elements made later under the same
 * parent lie in front of earlier ones, so the order of creation matters in the tests with panels.
 * Each test makes its own UiFixture, so no state carries over.
 */
using Xunit;
using System.Numerics;

namespace MutantSiege.Platform.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// Covers 540 to 740 across and 320 to 400 down around Centre. Tests that call it twice or add
    /// elements afterwards rely on the exact overlap.
    /// </summary>
    private static Button CentreButton(UiFixture f, Action onClick) =>
        Ui.Button("button", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f), null, Color.White, onClick);

    [Fact]
    public void Press_and_release_over_the_button_clicks_once()
    {
        using var f = new UiFixture();
        int clicks = 0;
        CentreButton(f, () => clicks++);

        f.Pointer(Centre, down: true);
        Assert.Equal(0, clicks);
        f.Pointer(Centre, down: false);
        // A second frame with the pointer still up must not count as another release.
        f.Pointer(Centre, down: false);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// With press or release at (50, 50), far off the button, half a click must not count.
    /// </summary>
    [Theory]
    [InlineData(true, false)]   // pressed on the button, released off it
    [InlineData(false, true)]   // pressed off it, released on it
    public void A_click_needs_press_and_release_over_the_same_button(bool pressOn, bool releaseOn)
    {
        using var f = new UiFixture();
        int clicks = 0;
        CentreButton(f, () => clicks++);
        var away = new Vector2(50f, 50f);

        f.Pointer(pressOn ? Centre : away, down: true);
        f.Pointer(releaseOn ? Centre : away, down: false);

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The panel is made after the button and so covers it. RaycastTarget alone decides whether the
    /// pointer stops there; the panel is in front in both rows.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]    // a raycast panel in front blocks the click
    [InlineData(false, 1)]   // the same panel with raycasting off lets it through
    public void Panel_in_front_blocks_clicks_to_buttons_beneath(bool panelCatchesClicks, int expected)
    {
        using var f = new UiFixture();
        int clicks = 0;
        CentreButton(f, () => clicks++);
        var panel = Ui.BlockingPanel("panel", f.Root, new Color(0f, 0f, 0f, 0.6f));
        panel.RaycastTarget = panelCatchesClicks;

        f.ClickAt(Centre);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void A_panel_in_front_keeps_the_keys_of_the_buttons_beneath_and_its_own_buttons_take_theirs()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        CentreButton(f, () => clicks.Add("beneath")).Shortcut = Key.Escape;
        var corner = Ui.Button("corner", f.Root, new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(80f, 40f), null, Color.White, () => clicks.Add("corner"));
        corner.Shortcut = Key.Enter;
        var panel = Ui.BlockingPanel("dialog", f.Root, new Color(0f, 0f, 0f, 0.6f));
        Ui.Button("ok", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(100f, 40f), null, Color.White, () => clicks.Add("ok")).Shortcut = Key.O;
        // The frame with the key up makes the next press of the same key a new press rather than a
        // held one.
        void Press(Key key)
        {
            f.Host.Frame(input => input.SetKey(key, true));
            f.Host.Frame(input => input.SetKey(key, false));
        }

        Press(Key.Escape);
        Press(Key.Enter);
        Press(Key.O);
        // While the dialog is up, Escape and Enter do nothing and O reaches its own button. Once
        // it is hidden the same two keys work again, which gives the order "ok", "beneath",
        // "corner".
        panel.Owner.SetActive(false);
        Press(Key.Escape);
        Press(Key.Enter);

        Assert.Equal(["ok", "beneath", "corner"], clicks);
    }

    [Fact]
    public void Button_on_a_panel_drawn_later_is_clicked_and_the_one_beneath_is_not()
    {
        using var f = new UiFixture();
        int below = 0, onTop = 0;
        CentreButton(f, () => below++);
        var panel = Ui.BlockingPanel("panel", f.Root, Color.Black);
        Ui.Button("ok", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f), null, Color.White, () => onTop++);

        f.ClickAt(Centre);
        // Off the top button but still on the panel: the panel takes it.
        f.ClickAt(Centre + new Vector2(80f, 0f));

        Assert.Equal(0, below);
        Assert.Equal(1, onTop);
    }

    [Fact]
    public void A_hidden_panel_no_longer_blocks()
    {
        using var f = new UiFixture();
        int clicks = 0;
        CentreButton(f, () => clicks++);
        var panel = Ui.BlockingPanel("panel", f.Root, Color.Black);

        f.ClickAt(Centre);
        panel.Owner.SetActive(false);
        f.ClickAt(Centre);

        // The first click falls on the panel and is lost; the second, after hiding it, is the one
        // counted.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Removing_all_listeners_then_adding_one_leaves_only_the_new_one()
    {
        using var f = new UiFixture();
        var calls = new List<string>();
        var button = CentreButton(f, () => calls.Add("scene"));
        button.OnClick.AddListener(() => calls.Add("second"));

        // Removes the handler given at creation along with the one added later, since both live in
        // the same OnClick.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => calls.Add("bound"));
        f.ClickAt(Centre);

        Assert.Equal(["bound"], calls);
    }

    [Fact]
    public void A_copy_of_a_button_owns_its_listeners()
    {
        using var f = new UiFixture();
        var calls = new List<string>();
        var template = CentreButton(f, () => calls.Add("template"));

        var copy = f.Engine.Clone(template.Owner, f.Root).GetComponent<Button>()!;
        // If the copy shared the template's listener list, this call would strip the template too
        // and "template" would be missing from the result. Click is called directly, so it does
        // not matter that the two buttons overlap.
        copy.OnClick.RemoveAllListeners();
        copy.OnClick.AddListener(() => calls.Add("copy"));
        template.Click();
        copy.Click();

        Assert.Equal(["template", "copy"], calls);
    }

    [Fact]
    public void Non_interactable_button_ignores_clicks_shows_disabled_and_still_blocks()
    {
        using var f = new UiFixture();
        int below = 0, clicks = 0;
        CentreButton(f, () => below++);
        // Made second at the same place, so it covers the first button. When disabled it must
        // still swallow the click rather than pass it down.
        var button = CentreButton(f, () => clicks++);
        button.Interactable = false;

        f.ClickAt(Centre);

        Assert.Equal(0, clicks);
        Assert.Equal(0, below);
        Assert.Equal(ButtonState.Disabled, button.State);
        // The tint fades towards the disabled colour over FadeDuration, so the check waits
        // slightly longer than that. The state itself has changed already.
        f.Host.RunSeconds(button.FadeDuration + 0.05f);
        Assert.Equal(button.DisabledColor, button.Look!.StateTint);

        button.Interactable = true;
        f.ClickAt(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_and_press_states_follow_the_cursor()
    {
        using var f = new UiFixture();
        var button = CentreButton(f, () => { });

        // The state is worked out from the pointer in each frame: off the button, over it, then
        // held down over it.
        f.Pointer(new Vector2(10f, 10f), down: false);
        Assert.Equal(ButtonState.Normal, button.State);
        f.Pointer(Centre, down: false);
        Assert.Equal(ButtonState.Highlighted, button.State);
        f.Pointer(Centre, down: true);
        Assert.Equal(ButtonState.Pressed, button.State);
    }

    [Fact]
    public void Locked_cursor_reaches_no_button_but_shortcuts_still_click()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var button = CentreButton(f, () => clicks++);
        button.Shortcut = Key.Escape;
        f.Engine.Input.LockCursor();

        f.ClickAt(Centre);
        Assert.Equal(0, clicks);

        f.Host.Frame(input => input.SetKey(Key.Escape, true));
        // The key is still held in this second frame and must not click again: a shortcut fires
        // when the key goes down, not while it stays down.
        f.Host.Frame(input => input.SetKey(Key.Escape, true));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Both buttons use Escape, and the one on the panel is in front, so a single press must reach
    /// that one and stop there.
    /// </summary>
    [Fact]
    public void A_shortcut_clicks_only_the_front_button_of_its_key()
    {
        using var f = new UiFixture();
        var calls = new List<string>();
        var back = CentreButton(f, () => calls.Add("behind"));
        back.Shortcut = Key.Escape;
        var panel = Ui.BlockingPanel("pause", f.Root, Color.Black);
        var resume = Ui.Button("resume", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f), null, Color.White, () => calls.Add("front"));
        resume.Shortcut = Key.Escape;

        f.Host.Frame(input => input.SetKey(Key.Escape, true));

        Assert.Equal(["front"], calls);
    }

    [Fact]
    public void Clipped_children_outside_a_mask_cannot_be_clicked()
    {
        using var f = new UiFixture();
        int clicks = 0;
        var window = Ui.Element("window", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        window.Owner.AddComponent<RectMask>();
        // The window spans 540 to 740 across, while the tile is centred at x = 1040. It lies
        // wholly outside the mask, so a click at its own centre must find nothing.
        Ui.Button("tile", window.Transform, new Vector2(0.5f, 0.5f), new Vector2(400f, 0f), new Vector2(100f, 100f), null, Color.White, () => clicks++);

        f.ClickAt(Centre + new Vector2(400f, 0f));

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The group blocks raycasts in both rows, so the difference comes from Interactable alone.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]   // a group that switches its buttons off
    [InlineData(true, true, 1)]
    public void A_group_can_switch_off_the_buttons_beneath_it(bool groupInteractable, bool blocks, int expected)
    {
        using var f = new UiFixture();
        int clicks = 0;
        var panel = Ui.Stretched("panel", f.Root);
        var group = panel.Owner.AddComponent<UiGroup>();
        group.Interactable = groupInteractable;
        group.BlocksRaycasts = blocks;
        var button = Ui.Button("b", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f), null, Color.White, () => clicks++);

        f.ClickAt(Centre);

        Assert.Equal(expected, clicks);
        // After the click the pointer still rests on the button, hence Highlighted; under a
        // switched-off group it shows Disabled although its own Interactable was not touched.
        Assert.Equal(groupInteractable ? ButtonState.Highlighted : ButtonState.Disabled, button.State);
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_unblocks_its_panel()
    {
        using var f = new UiFixture();
        int clicks = 0;
        CentreButton(f, () => clicks++);
        var fading = Ui.BlockingPanel("fading", f.Root, Color.Black);
        // The group sits on the panel's own object and overrides the panel's blocking, so the
        // click goes through to the button behind it.
        fading.Owner.AddComponent<UiGroup>().BlocksRaycasts = false;

        f.ClickAt(Centre);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Every_click_is_announced_before_its_listeners_run()
    {
        using var f = new UiFixture();
        var order = new List<string>();
        var button = CentreButton(f, () => order.Add("listener"));
        // The event belongs to the whole UI system and passes the clicked button. It has to fire
        // before the button's own listeners, whatever those go on to do.
        UiSystem.Of(f.Engine).ButtonClicked += b => order.Add("announced " + b.Name);

        f.ClickAt(Centre);

        Assert.Equal(["announced button", "listener"], order);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        using var f = new UiFixture();
        using var log = f.Engine.Log.Capture();
        int after = 0;
        var button = CentreButton(f, () => throw new InvalidOperationException("boom"));
        // Added after the throwing listener, so it runs only if the exception is caught for each
        // listener separately.
        button.OnClick.AddListener(() => after++);

        f.ClickAt(Centre);

        Assert.Equal(1, after);
        Assert.Contains(log.Texts, l => l.Contains("boom"));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.55f)]
    public void A_switched_off_buttons_caption_fades_with_it(bool interactable, float captionAlpha)
    {
        using var f = new UiFixture();
        var button = CentreButton(f, () => { });
        var caption = Ui.Caption(button.Transform, "Retry", 24, Color.White);
        button.Interactable = interactable;

        f.Host.Frame();
        var ui = UiSystem.Of(f.Engine);
        // Items is read straight after an explicit Layout, so the list reflects the current state
        // of the button.
        ui.Layout();

        // An alpha of -1 matches neither row, so the test also fails if the caption is missing
        // from the items.
        float alpha = -1f;
        foreach (var item in ui.Items)
            if (item.Graphic == caption) alpha = item.Alpha;
        Assert.Equal(captionAlpha, alpha, 3);
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_in_front_even_when_made_first()
    {
        using var f = new UiFixture();
        var calls = new List<string>();
        var overlay = Ui.Canvas("overlay");
        Ui.Button("top", overlay.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 40f), null, Color.White, () => calls.Add("overlay"));
        CentreButton(f, () => calls.Add("base"));

        // The order is changed on a live canvas and must hold for the next click. Both buttons
        // cover the centre: at 10 the overlay is in front of the base canvas, at -10 it is behind.
        overlay.SortOrder = 10;
        f.ClickAt(Centre);
        overlay.SortOrder = -10;
        f.ClickAt(Centre);

        Assert.Equal(["overlay", "base"], calls);
    }
}
