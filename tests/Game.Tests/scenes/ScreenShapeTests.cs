/*
 * Opens the game's screens by name in a headless engine and judges them from the UI's own draw
 * list, so a layout fault comes out as a line of text. The tests drive ScreenRun, which starts a
 * scene and runs simulated time until the named state stands, and then change the window or the UI
 * scale. Frames must run between such a change and the reading, because parts of the layout follow
 * the size in their updates. ScreenCheck lays the UI out again, turns the draw items into pixel
 * boxes, marks what is covered, and checks the buttons before the texts, since the text checks
 * need the list of buttons. Draw order is what ties it together: an item with a higher index lies
 * over one with a lower index.
 */
using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Scenes;

/// <summary>
/// Every screen of the game, built headless and laid out at window shapes from 4:3 to 32:9 and a tall one: each
/// visible button on screen and reached by a click at its centre, no text off the screen, over a control or over
/// another text that it does not belong to, none under the size floor, and each readable against what is behind it.
/// </summary>
public sealed class ScreenShapeTests
{
    /// <summary>
    /// Nine shapes at three UI scales make 27 layouts for one screen; the store test walks the same
    /// list at the run's starting scale.
    /// </summary>
    private static readonly (int W, int H)[] Sizes =
    [
        (800, 600), (1024, 768), (1280, 1024), (1280, 800), (1920, 1080), (2560, 1080), (3440, 1440), (5120, 1440), (1080, 1920),
    ];

    /// <summary>The player's UI scales: the layouts' own, the smallest and the largest.</summary>
    private static readonly float[] Scales = [1f, UiSystem.MinScale, UiSystem.MaxScale];

    /// <summary>
    /// These names are the keys of the switch in ScreenRun.Open, which throws on one it does not
    /// know, so a new screen needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Screens => new()
    {
        "home", "home loading", "settings look", "settings sound", "settings display", "settings keys", "settings keys clash", "settings in play", "level selection", "store", "store owned gun", "store not enough coins",
        "play", "play with a 16:9 HUD", "pause", "game over", "level cleared", "interstitial", "rewarded video", "rewarded video end",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Holds_at_every_window_shape(string screen)
    {
        using var run = new ScreenRun();
        run.Open(screen);
        var faults = new List<string>();
        // The screen is opened once and then reshaped in place, so a layout starts from the state
        // the one before it left. With three frames for each of the 27 layouts, 81 frames pass,
        // and a screen has to stay in its state that long.
        foreach (float scale in Scales)
        foreach (var (w, h) in Sizes)
        {
            UiSystem.Of(run.Engine).Scale = scale;
            run.Engine.Screen.SetSize(w, h);
            // Whatever follows the size in an update (the banner's clearance, the stage's framing) catches up.
            run.Host.RunFrames(3);
            // Faults are gathered instead of asserted one by one, so a failure shows at which
            // shapes and scales a screen breaks. The sequence is lazy and has to be read to its
            // end here, before the next size is set.
            foreach (var fault in ScreenCheck.Faults(run.Engine)) faults.Add($"{w}x{h} at {scale:P0}: {fault}");
        }
        // The size and scale are part of the line, so Distinct drops repeats within one layout,
        // such as two buttons with the same path; Take keeps a badly broken screen from flooding
        // the report.
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join("\n", faults.Distinct().Take(60)));
    }

    [Fact]
    public void The_crosshair_stands_on_a_dark_outline_that_shows_on_any_ground()
    {
        using var run = new ScreenRun();
        run.Open("play");
        var ui = UiSystem.Of(run.Engine);
        ui.Layout();
        var items = ui.Items.ToArray();
        // The index is taken before the filter, so it stays the item's place in the whole draw
        // list and can tell which of two items is drawn first.
        var cross = items.Select((item, i) => (item, i)).Where(x => x.item.Graphic.Owner.Transform.Parent?.Owner.Name == "crosshair").ToList();
        var bright = cross.Where(x => Luminance(x.item.Graphic.DrawColor) > 0.5f).ToList();
        // Without this an absent or renamed crosshair would leave the loop nothing to check, and
        // the test would pass.
        Assert.NotEmpty(bright);
        foreach (var (item, index) in bright)
        {
            // One dark item has to enclose the mark by itself: for a mark from x 638 to 642 it
            // must reach from 637.1 or less to 642.9 or more, and likewise in y. The 0.9 asks for
            // about a pixel while leaving room for rounding.
            var mark = ScreenCheck.Bounds(item);
            // Something dark drawn before the mark reaches past it on every side: its outline.
            bool outlined = cross.Any(o => o.i < index && Luminance(o.item.Graphic.DrawColor) < 0.1f && o.item.Graphic.DrawColor.A >= 0.6f &&
                                           ScreenCheck.Bounds(o.item) is var r && r.X <= mark.X - 0.9f && r.Y <= mark.Y - 0.9f &&
                                           r.XMax >= mark.XMax + 0.9f && r.YMax >= mark.YMax + 0.9f);
            Assert.True(outlined, $"the crosshair's {item.Graphic.Owner.Name} has no dark outline around it");
        }
    }

    [Fact]
    public void The_store_shows_its_gun_in_the_middle_of_the_stage_at_one_size_against_the_ui_at_every_shape()
    {
        using var run = new ScreenRun();
        run.Open("store");
        // The framing, its camera and the canvas are looked up once, before the loop, and stay the
        // same objects through the resizes.
        var framing = Objects.FindFirst<StageFraming>()!;
        var camera = framing.Owner.GetComponent<Camera>()!;
        var canvas = framing.stage!.Owner.GetComponentInParent<Canvas>()!;
        var spans = new List<float>();
        foreach (var (w, h) in Sizes)
        {
            run.Engine.Screen.SetSize(w, h);
            run.Host.RunFrames(2);
            var stage = framing.stage.ScreenRect;
            var at = camera.WorldToScreen(framing.displayPoint, w, h)!.Value;
            // The tolerance grows with the window: 2% of the height is 12 pixels at 800x600 and
            // 21.6 at 1920x1080.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), stage.Center) < 0.02f * h,
                $"{w}x{h}: the gun stands at ({at.X:0}, {at.Y:0}), the stage's middle at ({stage.Center.X:0}, {stage.Center.Y:0})");
            // A metre across the plinth, in canvas units.
            var a = camera.WorldToScreen(framing.displayPoint - new Vector3(0.5f, 0f, 0f), w, h)!.Value;
            var b = camera.WorldToScreen(framing.displayPoint + new Vector3(0.5f, 0f, 0f), w, h)!.Value;
            // Dividing the pixels by the canvas scale makes the spans comparable between windows:
            // 300 pixels at a scale of 1.5 and 400 at 2 are both 200 units.
            spans.Add(Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) / canvas.ScaleFactor);
        }
        // The widest span may exceed the narrowest by less than 5%: with 200 units as the least,
        // 210 already fails.
        Assert.True(spans.Max() < spans.Min() * 1.05f, "a metre spans " + string.Join(", ", spans.Select(x => x.ToString("0"))) + " canvas units");
    }

    // The option, the window, and where the health bar's left edge stands (pixels): 24 units in from the HUD's edge.
    [Theory]
    [InlineData(false, 1920, 1080, 36f)]
    [InlineData(true, 1920, 1080, 36f)]
    [InlineData(false, 5120, 1440, 48f)]
    [InlineData(true, 5120, 1440, 1328f)]
    [InlineData(true, 1080, 1920, 20.25f)]
    public void The_hud_keeps_to_a_16_by_9_middle_of_a_wide_window_when_asked(bool option, int w, int h, float left)
    {
        // At 5120x1440 a unit is 2 pixels, so 24 units are 48. With the option on, the 16:9 middle
        // is 2560 wide and starts at (5120 - 2560) / 2 = 1280, which gives 1328. At 1920x1080 the
        // window is itself 16:9 and the option changes nothing. In the tall window the width sets
        // the scale: 1080 / 1280 x 24 = 20.25.
        using var run = new ScreenRun();
        run.Open("play");
        run.Engine.Screen.SetSize(w, h);
        // The option is switched while the level is already running, so the HUD has to follow it
        // without a restart; the frames after it let that happen.
        ScreenLayout.SetHudSixteenByNine(run.Engine, option);
        run.Host.RunFrames(2);
        var images = new List<Image>();
        run.Engine.FindAll(images);
        var health = images.First(i => i.Owner.Name == "health frame");
        Assert.Equal(left, health.Rect.ScreenRect.X, 1);
    }

    [Fact]
    public void The_kept_ui_scale_is_in_play_from_the_start_and_kept_sound()
    {
        using var run = new ScreenRun();
        ScreenLayout.SetUiScale(run.Engine, 0.8f);
        // The fallback of 0 differs from the expected value, so a key that was not written fails
        // here.
        Assert.Equal(0.8f, run.Engine.Prefs.GetFloat(ScreenLayout.UiScaleKey, 0f));
        // The live scale is put back to 1 so that the next call can reach 0.8 only by reading the
        // stored preference.
        UiSystem.Of(run.Engine).Scale = 1f;
        ScreenLayout.ApplyPreferences(run.Engine);
        Assert.Equal(0.8f, UiSystem.Of(run.Engine).Scale);
        // A scale of 7 lies above the largest one allowed, and what reaches the preferences must
        // already be cut down to that limit.
        ScreenLayout.SetUiScale(run.Engine, 7f);
        Assert.Equal(UiSystem.MaxScale, run.Engine.Prefs.GetFloat(ScreenLayout.UiScaleKey, 0f));
    }

    private static float Luminance(Color c) => ScreenCheck.Luminance(c);
}

/// <summary>One screen of the game in a headless engine whose advert networks answer at once.</summary>
public sealed class ScreenRun : IDisposable
{
    /// <summary>
    /// The fixture owns the engine and the host; the two properties pass them on, so they are good
    /// for use until Dispose.
    /// </summary>
    private readonly GameFixture _game = new(seed: 5, instantNetworks: true, prefix: "ms-shape");
    public Engine Engine => _game.Engine;
    public HeadlessHost Host => _game.Host;

    /// <summary>
    /// The shape is set before a scene starts, so screens are first built at the size where one
    /// canvas unit is one pixel.
    /// </summary>
    public ScreenRun() => Engine.Screen.SetSize(1280, 720);

    /// <summary>
    /// Brings the engine to the named state by the calls the player's clicks would lead to, then
    /// runs time so that panels and effects settle. The arms start a scene themselves, so nothing
    /// has to run before this call. A name without an arm throws, which fails the test that asked
    /// for it.
    /// </summary>
    public void Open(string screen)
    {
        switch (screen)
        {
            case "home": Start(SceneIndex.Home); break;
            case "settings look":
            case "settings sound":
            case "settings display":
            case "settings keys":
                Start(SceneIndex.Home);
                // The last arm stands for the keys page: the case labels above let no other name
                // reach it.
                OpenSettings(screen switch { "settings look" => SettingsPage.LookAndPad, "settings sound" => SettingsPage.Sound, "settings display" => SettingsPage.Display, _ => SettingsPage.Keys });
                break;
            case "settings in play":
                Play();
                LevelManager.Instance!.Pause_btn_click();
                OpenSettings(SettingsPage.Display);
                break;
            case "home loading":
                Start(SceneIndex.Home);
                // Held at the loading panel: the load waits a second before it starts.
                Objects.FindFirst<HomeScreen>()!.Store_btn_click();
                Host.RunSeconds(0.5f);
                break;
            case "level selection": Start(SceneIndex.LevelSelection); break;
            case "store": Start(SceneIndex.Store); break;
            case "store owned gun":
                Start(SceneIndex.Store);
                Objects.FindFirst<VkCustomization.WeaponBaughtedSystem>()!.PreviousBtnClick();
                Host.RunSeconds(1.5f);
                break;
            case "store not enough coins":
                Start(SceneIndex.Store);
                Objects.FindFirst<VkCustomization.WeaponBaughtedSystem>()!.buyGunBtn!.Click();
                Host.RunSeconds(0.5f);
                break;
            case "play": Play(); break;
            case "play with a 16:9 HUD":
                // Here the option is set before the level starts, so the HUD is built under it;
                // the HUD test sets it afterwards, and the two orders are thus both tried.
                ScreenLayout.SetHudSixteenByNine(Engine, true);
                Play();
                break;
            case "settings keys clash":
                Start(SceneIndex.Home);
                OpenSettings(SettingsPage.Keys);
                var keys = Objects.FindFirst<SettingsScreen>()!;
                // R taken for moving forward from the reload, which takes W: the notice and the marked slot.
                keys.BeginBinding(keys.slots.First(x => x.Action == PlayAction.MoveForward && x.Index == 0));
                // A frame passes between the start of the binding and the tap, so R arrives in a
                // later frame than the call that began to wait for a key.
                Host.Frame();
                Host.Frame(i => i.Tap(Key.R));
                Host.RunSeconds(1f);
                break;
            case "pause":
                Play();
                LevelManager.Instance!.Pause_btn_click();
                Host.RunSeconds(0.5f);
                break;
            case "game over":
                Play();
                // The damage has to exceed the player's health, or the run stays in play and a
                // different screen is checked under this name.
                LevelManager.Instance!.FpsPlayer!.GetComponent<FpsPlayer>()!.ApplyDamage(1000f, null, false);
                Host.RunSeconds(1f);
                break;
            case "level cleared":
                Play();
                var mutent = Objects.FindFirst<Mutent>()!;
                // One mutant loses exactly the health it has left. The cleared screen follows only
                // if level 0 ends with that kill, so a change to the level's enemies can break
                // this arm.
                mutent.TakeDamage(mutent.CurrentHealth, mutent.Owner.Transform.Position);
                Host.RunSeconds(4f);
                break;
            case "interstitial":
                Start(SceneIndex.Home);
                AdManager.Instance!.ShowInterstitialAd();
                // The limit turns an advert that does not become closable into a failed assertion
                // instead of an endless wait.
                Assert.True(Host.RunUntil(() => AdDisplay.Of(Engine).Page is { CanExit: true }, 3000));
                break;
            case "rewarded video":
            case "rewarded video end":
                Start(SceneIndex.Home);
                AdManager.Instance!.ShowRewardedVideoAd();
                // The two names share this arm and differ in how long they wait: until the video
                // may be left, or until it has run to its end.
                bool end = screen.EndsWith("end", StringComparison.Ordinal);
                Assert.True(Host.RunUntil(() => AdDisplay.Of(Engine).Page is { IsVideo: true } p && (end ? p.ReachedEnd : p.CanExit), 6000));
                break;
            default: throw new ArgumentException(screen);
        }
    }

    /// <summary>
    /// Needs a running scene that holds a SettingsScreen, so it is called after Start or Play. The
    /// screen is opened before the page is chosen, and the second that follows lets the change
    /// settle before the checks.
    /// </summary>
    private void OpenSettings(SettingsPage page)
    {
        var settings = Objects.FindFirst<SettingsScreen>()!;
        settings.Open();
        settings.ShowPage((int)page);
        Host.RunSeconds(1f);
    }

    private void Start(int scene)
    {
        GameSetup.Start(Engine, LaunchOptions.Parse(new[] { "--scene", scene.ToString() }));
        // Entrance effects end, the networks load and a rewarded video's offer shows.
        Host.RunSeconds(3f);
    }

    /// <summary>
    /// Goes in by the level option and not by a scene number, so level 0 is the one that is set up.
    /// </summary>
    private void Play()
    {
        GameSetup.Start(Engine, LaunchOptions.Parse(new[] { "--level", "0" }));
        Host.RunSeconds(3f);
    }

    public void Dispose() => _game.Dispose();
}

/// <summary>Reads the laid-out UI of an engine and lists what a player would find wrong with it.</summary>
public static class ScreenCheck
{
    /// <summary>No text is drawn smaller than this many canvas units, which are pixels at 1280×720.</summary>
    public const float TextFloor = 11f;

    /// <summary>The least contrast of a text against what is drawn behind it.</summary>
    public const float ContrastFloor = 4.5f;

    /// <summary>
    /// One draw item with what the checks work out about it. The objects are shared by the passes
    /// in Faults: the covering passes set Hidden, and the button and text passes then skip the
    /// item.
    /// </summary>
    private sealed class Drawn
    {
        /// <summary>
        /// The place in the UI's whole draw list, not in the filtered list: other kinds of canvas
        /// are left out there, so the two numbers can differ.
        /// </summary>
        public required int Index;
        public required UiDrawItem Item;
        public required Canvas Canvas;
        /// <summary>
        /// The bounds of the item's whole rectangle in screen pixels, before any clipping.
        /// </summary>
        public RectF Box;
        public bool Hidden;
    }

    public static RectF Bounds(UiDrawItem item) => Bounds(item.Matrix, item.Rect);

    /// <summary>
    /// The four corners are needed once an item is turned: a unit square at 45 degrees has its
    /// lower left and upper right corners at (0, 0) and (0, 1.41), which alone would give a box of
    /// no width.
    /// </summary>
    private static RectF Bounds(Matrix3x2 m, RectF r)
    {
        Span<Vector2> c =
        [
            Vector2.Transform(r.Min, m), Vector2.Transform(r.Max, m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
        ];
        return RectF.Bounding(c);
    }

    /// <summary>
    /// Runs lazily, as an iterator: the layout and the checks happen while the caller reads, so the
    /// engine must not change until the reading ends. The passes build on one another: collect,
    /// mark what is covered, check buttons, then check texts against those buttons.
    /// </summary>
    public static IEnumerable<string> Faults(Engine engine)
    {
        var ui = UiSystem.Of(engine);
        ui.Layout();
        float sw = engine.Screen.Width, sh = engine.Screen.Height;
        var screen = new RectF(0f, 0f, sw, sh);
        var drawn = new List<Drawn>();
        var items = ui.Items;
        foreach (var range in ui.Canvases)
        {
            // The boxes are compared with the window in pixels, so canvases of another mode are
            // left out.
            if (range.Canvas.Mode != CanvasMode.ScreenSpace) continue;
            for (int i = range.Start; i < range.Start + range.Count; i++)
                drawn.Add(new Drawn { Index = i, Item = items[i], Canvas = range.Canvas, Box = Bounds(items[i]) });
        }
        // A full-screen panel that takes the pointer hides from the player what lies beneath it, as a modal does.
        for (int i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            if (d.Item.Graphic is not Image { RaycastTarget: true } || !d.Item.BlocksRaycasts || d.Item.Alpha <= 0f) continue;
            // A pixel is forgiven at each edge: in a 1920 wide window a panel from 0.5 to 1919.2
            // still counts as full-screen.
            if (d.Box.X > 1f || d.Box.Y > 1f || d.Box.XMax < sw - 1f || d.Box.YMax < sh - 1f) continue;
            // Items drawn before the panel are hidden unless they are the panel itself or its
            // descendants. The panel's colour plays no part, so a see-through one hides them as
            // well.
            for (int k = 0; k < i; k++)
                if (!IsUnder(drawn[k].Item.Graphic.Transform, d.Item.Graphic.Transform)) drawn[k].Hidden = true;
        }

        // A text wholly under an opaque image drawn after it (the owned badge under the buy panel) is not seen.
        for (int i = 0; i < drawn.Count; i++)
        {
            var d = drawn[i];
            if (d.Hidden || d.Item.Graphic is not TextGraphic) continue;
            // Only what is drawn later can cover the text. The two alphas multiply, so 0.95 x 0.9
            // = 0.855 is not opaque enough. Partly filled images and model pictures do not count
            // as covers, because they need not paint their whole rectangle.
            for (int k = i + 1; k < drawn.Count && !d.Hidden; k++)
            {
                var over = drawn[k];
                if (over.Item.Graphic is Image image && image.FillMethod == FillMethod.None && image.DrawColor.A * over.Item.Alpha >= 0.9f &&
                    image.DisplaySprite?.Model == null && Contains(over.Box, d.Box))
                    d.Hidden = true;
            }
        }

        var buttons = new List<(Button Button, Drawn Look, RectF Box)>();
        foreach (var d in drawn)
        {
            if (d.Hidden || d.Item.Alpha <= 0.01f) continue;
            var button = ButtonOf(d.Item.Graphic);
            // A button is counted once, at the graphic that is its look; captions and icons below
            // it lead to the same button and are passed over.
            if (button == null || button.Look != d.Item.Graphic || !button.IsInteractable) continue;
            RectF box = d.Box;
            if (d.Item.Clipped)
            {
                // Slid out of its window (another page of levels, a gun tile waiting): not on show.
                var seen = RectF.Intersect(box, d.Item.Clip);
                if (seen.Width <= 0.5f || seen.Height <= 0.5f) continue;
                // A partly cut button is reported and still checked further: a tile 100 pixels
                // wide with 60 on show comes here, one with 0.4 on show was skipped above.
                if (seen.Width < box.Width - 1f || seen.Height < box.Height - 1f) yield return $"button '{Path(button)}' is cut by its window";
            }
            buttons.Add((button, d, box));
            if (!Inside(box, screen)) yield return $"button '{Path(button)}' at {Show(box)} leaves the screen";
            var centre = box.Center;
            // The UI itself says which button a point reaches, so something laid over the centre
            // is found even where the boxes look right.
            var hit = ui.ButtonAt(centre);
            if (hit != button) yield return $"a click at the centre of '{Path(button)}' reaches {(hit == null ? "nothing" : $"'{Path(hit)}'")}";
            if (button.Shortcut != Key.None && button.ShowShortcut)
            {
                // The matrix scale over the canvas scale is the item's own scaling: 3 over 2 gives
                // 1.5. The same factor then turns the cap's text size into canvas units, so 10
                // becomes 15.
                var cap = KeyCapBox(d.Item, button.Shortcut, PixelScale(d.Item.Matrix) / d.Canvas.ScaleFactor, out float capText);
                float floor = capText * PixelScale(d.Item.Matrix) / d.Canvas.ScaleFactor;
                if (floor < TextFloor - 0.01f) yield return $"the key cap of '{Path(button)}' is {floor:0.#} units high";
                if (!Inside(cap, screen)) yield return $"the key cap of '{Path(button)}' at {Show(cap)} leaves the screen";
                // The cap joins the list as a second box of the same button, so later passes also
                // keep other buttons and texts off it.
                buttons.Add((button, d, cap));
            }
        }
        for (int a = 0; a < buttons.Count; a++)
        for (int b = a + 1; b < buttons.Count; b++)
        {
            var (ba, bb) = (buttons[a].Button, buttons[b].Button);
            // A button's own key cap and buttons nested in one another may share space.
            if (ba == bb || IsUnder(ba.Transform, bb.Transform) || IsUnder(bb.Transform, ba.Transform)) continue;
            if (Overlap(buttons[a].Box, buttons[b].Box)) yield return $"buttons '{Path(ba)}' and '{Path(bb)}' overlap";
        }

        var texts = new List<(Drawn Text, RectF Box)>();
        foreach (var d in drawn)
        {
            if (d.Hidden || d.Item.Graphic is not TextGraphic text || string.IsNullOrWhiteSpace(text.Text)) continue;
            if (text.DrawColor.A * d.Item.Alpha <= 0.05f) continue;
            // The words are measured, not the text's rectangle, which may be far larger than what
            // is written in it.
            var box = GlyphBox(text, d.Item, ui.TextScale, out float size);
            if (d.Item.Clipped)
            {
                var seen = RectF.Intersect(box, d.Item.Clip);
                if (seen.Width <= 0.5f || seen.Height <= 0.5f) continue;
                // A text cut by its window is judged by the part on show, so what is scrolled away
                // cannot collide with anything.
                box = seen;
            }
            texts.Add((d, box));
            string name = $"text '{Short(text.Text)}'";
            // A size of 20 under a matrix scale of 0.75 on a canvas scale of 1.5 is seen as 10
            // units, below the floor of 11.
            float units = size * PixelScale(d.Item.Matrix) / d.Canvas.ScaleFactor;
            if (units < TextFloor - 0.01f) yield return $"{name} is {units:0.#} units high";
            if (!Inside(box, screen)) yield return $"{name} at {Show(box)} leaves the screen";
            foreach (var (button, _, bbox) in buttons)
                if (!BelongsTo(text, box, button, bbox) && Overlap(box, bbox)) yield return $"{name} stands over '{Path(button)}'";
            float contrast = Contrast(engine, drawn, d, text, box, out Color behind);
            if (contrast < ContrastFloor) yield return $"{name} ({text.DrawColor}) stands at {contrast:0.00}:1 against what is behind it ({behind})";
        }
        for (int a = 0; a < texts.Count; a++)
        for (int b = a + 1; b < texts.Count; b++)
        {
            var (ta, tb) = (texts[a].Text.Item.Graphic, texts[b].Text.Item.Graphic);
            if (Overlap(texts[a].Box, texts[b].Box))
                yield return $"texts '{Short(((TextGraphic)ta).Text)}' and '{Short(((TextGraphic)tb).Text)}' run into each other";
        }
    }

    // ---------------------------------------------------------------- geometry

    private static bool Inside(RectF r, RectF screen) =>
        r.X >= screen.X - 1f && r.Y >= screen.Y - 1f && r.XMax <= screen.XMax + 1f && r.YMax <= screen.YMax + 1f;

    /// <summary>
    /// No slack here, unlike the check against the screen: a box that sticks out by a fraction of a
    /// pixel is not contained, while shared edges are.
    /// </summary>
    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    // Rectangles that share more than a pixel's sliver.
    private static bool Overlap(RectF a, RectF b)
    {
        var i = RectF.Intersect(a, b);
        return i.Width > 1f && i.Height > 1f;
    }

    /// <summary>
    /// The root of the factor by which areas grow, so turning and mirroring do not change it; a
    /// stretch of 2 by 8 counts as 4.
    /// </summary>
    private static float PixelScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    // A button's caption is its child, or a sibling laid wholly over it (a level's number over its button).
    private static bool BelongsTo(TextGraphic text, RectF box, Button button, RectF buttonBox) =>
        IsUnder(text.Transform, button.Transform) || (text.Transform.Parent == button.Transform.Parent && Contains(buttonBox, box));

    /// <summary>
    /// The walk begins at the transform itself, so an item counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Finds the nearest enabled button at or above the graphic, passing over disabled ones. The
    /// walk stops at the first canvas, after that object's own button has been looked at, so a
    /// button outside the canvas is not taken.
    /// </summary>
    private static Button? ButtonOf(Graphic g)
    {
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
            if (t.Owner.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private static string Path(Button b) => b.Transform.Parent is { } p ? $"{p.Owner.Name}/{b.Owner.Name}" : b.Owner.Name;

    private static string Short(string s) => s.Length <= 32 ? s : s[..30] + "…";

    private static string Show(RectF r) => $"({r.X:0},{r.Y:0})-({r.XMax:0},{r.YMax:0})";

    /// <summary>
    /// The height follows the look's rectangle, the text size follows the height, and the width
    /// follows the measured key name. The size handed out is in the item's own units, before its
    /// matrix, so the caller has to scale it.
    /// </summary>
    private static RectF KeyCapBox(UiDrawItem look, Key key, float shrink, out float textSize)
    {
        float h = KeyCap.Height(look.Rect.Height, shrink);
        textSize = KeyCap.TextSize(h);
        float width = FontAdvances.Bold.Measure(KeyNames.Short(key), textSize, 0f, false, 0f).Widest;
        return Bounds(look.Matrix, KeyCap.Place(look.Rect, h, width));
    }

    /// <summary>Where the glyphs of a text are drawn, in screen pixels, and the size they are drawn at.</summary>
    private static RectF GlyphBox(TextGraphic t, UiDrawItem item, float textScale, out float size)
    {
        var label = t as TextLabel;
        float spacing = label?.CharacterSpacing ?? 0f;
        bool upper = label?.UpperCase ?? false;
        var r = item.Rect;
        var face = FontAdvances.Of(t.Bold);
        size = t.FontSize;
        // A label that fits itself is searched for its size and is not grown as well; the UI's
        // text scale matters to the other texts, and only above 1.
        if (label is { AutoSize: true }) size = Fitted(label, r, face);
        else if (textScale > 1f) size = Grown(t, r, face, spacing, upper, textScale);
        var (lines, widest) = face.Measure(t.Text, size, spacing, upper, t.Wrap ? r.Width : 0f);
        // The last line adds its bare size, the others their spacing: three lines of size 20 at a
        // spacing of 1 take 2 x 23 + 20 = 66.
        float block = (lines - 1) * size * 1.15f * t.LineSpacing + size;
        // In this space y grows upwards. With 100 units of height, a block of 40 and an alignment
        // of 0.5, the top lies 30 below the upper edge. A block taller than its rectangle makes
        // the difference negative and sticks out, which is how overflow reaches the checks.
        float top = r.YMax - (r.Height - block) * t.AlignYFromTop;
        float x = r.X + (r.Width - widest) * t.AlignX;
        return Bounds(item.Matrix, new RectF(x, top - block, widest, block));
    }

    // The renderer's growth of a text under a UI scale above 1: as far as its rectangle holds it.
    private static float Grown(TextGraphic t, RectF r, FontAdvances face, float spacing, bool upper, float textScale)
    {
        // Tells whether a size still fits in both directions; the hundredth of a unit absorbs
        // rounding. TextFit is handed this test and decides the size.
        bool Fits(float s)
        {
            var (lines, widest) = face.Measure(t.Text, s, spacing, upper, t.Wrap ? r.Width : 0f);
            return widest <= r.Width + 0.01f && (lines - 1) * s * 1.15f * t.LineSpacing + s <= r.Height + 0.01f;
        }
        return TextFit.Grown(t, textScale, Fits);
    }

    // The renderer's search for the largest size that fits.
    private static float Fitted(TextLabel label, RectF r, FontAdvances face)
    {
        bool Fits(float s)
        {
            var (lines, widest) = face.Measure(label.Text, s, label.CharacterSpacing, label.UpperCase, label.Wrap ? r.Width : 0f);
            return widest <= r.Width + 0.01f && (lines - 1) * s * 1.15f * label.LineSpacing + s <= r.Height + 0.01f;
        }
        // The limits are put in order first: at least 1, and the upper one not below the lower.
        float lo = MathF.Max(1f, label.MinFontSize), hi = MathF.Max(lo, label.MaxFontSize);
        // Halves the range until it is half a unit or less: from 10 to 42 that takes six steps, 32
        // down to 0.5.
        for (int step = 0; step < 12 && hi - lo > 0.5f; step++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid)) lo = mid;
            else hi = mid;
        }
        // When the largest size fits, the upper limit has not moved and is returned exactly. When
        // nothing fits, the lower limit is returned although the text overflows, and the screen
        // and overlap checks see that.
        return Fits(hi) ? hi : lo;
    }

    // ---------------------------------------------------------------- contrast

    public static float Luminance(Color c)
    {
        // Turns a stored colour value into linear light, clamped first because the curve is meant
        // for 0 to 1. A grey of 0.5 comes out at about 0.21, so the crosshair test does not count
        // it as bright.
        static float Channel(float v)
        {
            v = Math.Clamp(v, 0f, 1f);
            return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
    }

    /// <summary>
    /// The order of the two colours does not matter. White on black gives 1.05 / 0.05 = 21, and
    /// equal colours give 1.
    /// </summary>
    private static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Alpha 0 leaves the lower colour and 1 gives the upper one; 0.8 over 0.2 at one half gives
    /// 0.5.
    /// </summary>
    private static Color Over(Color under, Color top, float alpha) =>
        new(under.R + (top.R - under.R) * alpha, under.G + (top.G - under.G) * alpha, under.B + (top.B - under.B) * alpha);

    /// <summary>
    /// The text's colour against what the images drawn before it leave at the middle of its glyphs, over the
    /// scene's sky colour (the backdrops are dark, foggy yards). A dark outline of its own is ground enough.
    /// </summary>
    private static float Contrast(Engine engine, List<Drawn> drawn, Drawn d, TextGraphic text, RectF box, out Color behind)
    {
        // With no main camera the ground is black. The next line drops the colour's alpha, as the
        // ground has to be solid before images are laid on it.
        var ground = Camera.Main(engine)?.clearColor ?? Color.Black;
        ground = new Color(ground.R, ground.G, ground.B);
        var point = box.Center;
        foreach (var under in drawn)
        {
            // The list runs in draw order, so the first item at or after the text ends the search.
            // Items marked hidden still count: they may shine through a panel that lies over them.
            if (under.Index >= d.Index) break;
            if (under.Item.Graphic is not Image image || under.Item.Alpha <= 0f) continue;
            if (under.Item.Clipped && !under.Item.Clip.Contains(point)) continue;
            // An item scaled to nothing has no inverse and covers no point.
            if (!Matrix3x2.Invert(under.Item.Matrix, out var inverse)) continue;
            var local = Vector2.Transform(point, inverse);
            var r = under.Item.Rect;
            if (!r.Contains(local)) continue;
            float u = (local.X - r.X) / r.Width, v = (local.Y - r.Y) / r.Height;
            // Leaves out the empty part of a bar: at a fill of 0.3 from origin 0, a point at 0.5
            // is unfilled and shows what lies beneath. From the other end, a point at 0.8 is
            // filled, as 1 - 0.8 = 0.2.
            if (image.FillMethod == FillMethod.Horizontal && (image.FillOrigin == 0 ? u > image.FillAmount : 1f - u > image.FillAmount)) continue;
            if (image.FillMethod == FillMethod.Vertical && (image.FillOrigin == 0 ? v > image.FillAmount : 1f - v > image.FillAmount)) continue;
            var sprite = image.DisplaySprite;
            var texel = Color.White;
            if (sprite != null && sprite.Model == null)
            {
                // A sprite with borders is stretched unevenly, so its middle pixel stands for the
                // whole. Otherwise the point is mapped straight, with rows counted from the top: v
                // of 0.75 in 64 rows reads row 16. The clamp catches a point on the far edge.
                texel = sprite.HasBorder
                    ? sprite.GetPixel(sprite.Width / 2, sprite.Height / 2)
                    : sprite.GetPixel(Math.Clamp((int)(u * sprite.Width), 0, sprite.Width - 1), Math.Clamp((int)((1f - v) * sprite.Height), 0, sprite.Height - 1));
            }
            var c = image.DrawColor * texel;
            ground = Over(ground, c, c.A * under.Item.Alpha);
        }
        behind = ground;
        var ink = text.DrawColor;
        // The ink is blended with the ground first, so a half-faded text is judged as faintly as
        // it is seen.
        var seen = Over(ground, ink, ink.A * d.Item.Alpha);
        float ratio = Ratio(seen, ground);
        // With an outline the better of the two ratios counts, so white text on a white ground
        // passes if its outline is dark enough.
        if (text is TextLabel { OutlineWidth: >= 1f } label)
            ratio = MathF.Max(ratio, Ratio(seen, Over(ground, label.OutlineColor, label.OutlineColor.A * d.Item.Alpha)));
        return ratio;
    }
}
