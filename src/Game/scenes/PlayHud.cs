/*
 * Assembles the play scene's HUD in code and returns the widgets that change during play in one
 * Built object. Build makes two canvases: the HUD, whose upper row sits in a container that gives
 * way to a banner, and the panels in front of it. The private builders run in a set order, each
 * parenting its widgets and storing the live ones in the shared Built. Pause and video clicks go
 * straight to LevelManager methods, so the manager must exist before Build is called. The three
 * panels, the two video buttons, the reload prompt and the filled stars start switched off.
 */
using System.Numerics;
using MutantSiege.Platform;
using VkCustomization;

/// <summary>
/// The play scene's screen: health bar, money, ammunition, kills, the weapon carousel, the pause and video buttons,
/// a crosshair, and the pause, game-over and success panels with their buttons bound to the level manager.
/// </summary>
public static class PlayHud
{
    /// <summary>
    /// The handles the scene wires up after Build. The null! initialisers only quiet the compiler:
    /// each field is filled by one of the builders before Build returns, and a new field that no
    /// builder sets would stay null without a warning.
    /// </summary>
    public sealed class Built
    {
        public Image HealthTop = null!;
        public Image HealthBottom = null!;
        public TextLabel Money = null!;
        public TextLabel Bonus = null!;
        public SceneObject Stars = null!;
        public SceneObject PausePanel = null!;
        public SceneObject GameOverPanel = null!;
        public SceneObject SuccessPanel = null!;
        public SceneObject HealthVideo = null!;
        public SceneObject MoneyVideo = null!;
        public Button Pause = null!;
        public SelectWeapon Carousel = null!;
        public HudReadouts Readouts = null!;
        public TextLabel GameOverKills = null!;
        public SettingsScreen Settings = null!;
        public TextLabel ReloadPrompt = null!;
    }

    private static readonly Color Ink = new(0.95f, 0.93f, 0.88f);
    private static readonly Color Dim = new(0.75f, 0.72f, 0.66f);
    private static readonly Color PanelTint = new(0.07f, 0.06f, 0.06f, 0.82f);
    /// <summary>
    /// Marks the one main choice on each panel (RESUME, RETRY, NEXT); the other panel buttons take
    /// ButtonTintCalm.
    /// </summary>
    private static readonly Color ButtonTint = new(0.36f, 0.14f, 0.1f, 0.95f);
    private static readonly Color ButtonTintCalm = new(0.2f, 0.22f, 0.24f, 0.95f);
    private static readonly Color Gold = new(1f, 0.8f, 0.25f);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The health bar's colours from full (position 0) to empty (position 1).</summary>
    public static Gradient HealthGradient() => new(new Color(0.3f, 0.85f, 0.35f), new Color(0.95f, 0.8f, 0.2f), new Color(0.9f, 0.15f, 0.1f));

    /// <summary>
    /// Creates everything in one pass. The manager is used here only as the target of button
    /// clicks; its own fields may still be empty, since the caller fills them from the result.
    /// </summary>
    public static Built Build(LevelManager manager)
    {
        var b = new Built();
        var canvas = Ui.Canvas("hud", sortOrder: 10);
        // The whole width of the window, or its 16:9 middle when the player asks for it.
        var root = Ui.SafeArea(canvas.Transform, 0f, 0f).Transform;
        root.Owner.AddComponent<HudWidth>();
        // What stands along the top edge moves down out of the way of a top banner.
        var top = Ui.Stretched("top row", root);
        top.Owner.AddComponent<BannerClearance>();

        // The builders given the top row move with it when a banner shows. BuildCounters takes
        // both parents because the kills go in the top row, while the ammunition and reload prompt
        // stay on the root.
        BuildHealth(top.Transform, b);
        BuildMoney(top.Transform, b);
        BuildCounters(root, top.Transform, b);
        BuildCrosshair(root);
        BuildCarousel(root, b);
        BuildButtons(top.Transform, b, manager);

        // A canvas of its own keeps the panels over the HUD (20 against 10) and outside the root,
        // so neither HudWidth nor BannerClearance touches them.
        var panels = Ui.Canvas("panels", sortOrder: 20).Transform;
        // Comes before the pause panel, whose SETTINGS button takes this screen's Open method as
        // its click.
        b.Settings = SettingsContent.Build("play");
        b.PausePanel = BuildPausePanel(panels, manager, b.Settings);
        b.GameOverPanel = BuildGameOverPanel(panels, manager, b);
        b.SuccessPanel = BuildSuccessPanel(panels, manager, b);
        // Joins two builders' results: BuildCounters made the readouts and BuildGameOverPanel the
        // label, so this has to wait for both.
        b.Readouts.summaryTxt = b.GameOverKills;
        return b;
    }

    // Two parts painted alike: the thick bar and a thin glowing edge under it.
    private static void BuildHealth(Transform root, Built b)
    {
        var frame = Ui.Image("health frame", root, V(0f, 1f), V(24f, -24f), V(340f, 42f), SpriteLibrary.RoundedPanel, new Color(0f, 0f, 0f, 0.55f));
        Ui.Image("heart", frame.Transform, V(0f, 0.5f), V(8f, 0f), V(30f, 30f), SpriteLibrary.Heart, new Color(0.9f, 0.2f, 0.2f));
        // Bar and edge share the left offset of 46, past the heart (8 + 30 = 38), and the width of
        // 284, so equal fill amounts end at the same place. 46 + 284 = 330 leaves 10 units of the
        // 340-wide frame on the right.
        b.HealthTop = Ui.Image("health", frame.Transform, V(0f, 0.5f), V(46f, 3f), V(284f, 20f), null, new Color(0.3f, 0.85f, 0.35f));
        b.HealthTop.FillMethod = FillMethod.Horizontal;
        b.HealthBottom = Ui.Image("health edge", frame.Transform, V(0f, 0.5f), V(46f, -11f), V(284f, 5f), null, new Color(0.3f, 0.85f, 0.35f));
        b.HealthBottom.FillMethod = FillMethod.Horizontal;
    }

    private static void BuildMoney(Transform root, Built b)
    {
        // The offset of -96 leaves room for the pause button in the corner: its margin of 24, its
        // width of 48 and a gap of 24. Widening that button means moving this frame too.
        var frame = Ui.Image("money frame", root, V(1f, 1f), V(-96f, -24f), V(200f, 42f), SpriteLibrary.RoundedPanel, new Color(0f, 0f, 0f, 0.55f));
        Ui.Image("coin", frame.Transform, V(0f, 0.5f), V(8f, 0f), V(30f, 30f), SpriteLibrary.Coin, Color.White);
        b.Money = Ui.Label("money", frame.Transform, V(1f, 0.5f), V(-12f, 0f), V(140f, 36f), "00", 26f, Gold);
        b.Money.Alignment = TextAlign.MiddleRight;
        b.Money.Bold = true;
    }

    private static void BuildCounters(Transform root, Transform top, Built b)
    {
        var kills = Ui.Image("kills frame", top, V(0.5f, 1f), V(0f, -20f), V(220f, 46f), SpriteLibrary.RoundedPanel, new Color(0f, 0f, 0f, 0.55f));
        var caption = Ui.Label("kills caption", kills.Transform, V(0f, 0.5f), V(14f, 0f), V(90f, 30f), "KILLS", 18f, Dim);
        caption.Alignment = TextAlign.MiddleLeft;
        var count = Ui.Label("kills", kills.Transform, V(1f, 0.5f), V(-14f, 0f), V(110f, 36f), "0", 28f, Ink);
        count.Alignment = TextAlign.MiddleRight;
        count.Bold = true;

        var ammo = Ui.Image("ammo frame", root, V(1f, 0f), V(-24f, 24f), V(230f, 86f), SpriteLibrary.RoundedPanel, new Color(0f, 0f, 0f, 0.55f));
        var weaponName = Ui.Label("weapon name", ammo.Transform, V(0.5f, 1f), V(0f, -6f), V(210f, 24f), "", 18f, Dim);
        var clip = Ui.Label("clip", ammo.Transform, V(0f, 0f), V(14f, 8f), V(100f, 50f), "0", 40f, Ink);
        clip.Alignment = TextAlign.MiddleLeft;
        clip.Bold = true;
        var reserve = Ui.Label("reserve", ammo.Transform, V(1f, 0f), V(-14f, 12f), V(100f, 36f), "0", 24f, Dim);
        reserve.Alignment = TextAlign.MiddleRight;

        // Under the crosshair, where the eye already is when the gun goes quiet.
        b.ReloadPrompt = Ui.Label("reload prompt", root, V(0.5f, 0.5f), V(0f, -64f), V(260f, 40f), "R: reload", 26f, Gold);
        b.ReloadPrompt.Bold = true;
        b.ReloadPrompt.OutlineWidth = 2f;
        b.ReloadPrompt.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        // Starts hidden. The readouts component sits on the root rather than on this label, and
        // holds a reference to it.
        b.ReloadPrompt.Owner.SetActive(false);

        // Only the labels are wired here. The component's weapons are assigned by the scene after
        // Build returns, and its summary label at the end of Build.
        b.Readouts = root.Owner.AddComponent<HudReadouts>();
        b.Readouts.reloadPrompt = b.ReloadPrompt;
        b.Readouts.clipTxt = clip;
        b.Readouts.reserveTxt = reserve;
        b.Readouts.weaponNameTxt = weaponName;
        b.Readouts.killsTxt = count;
    }

    private static void BuildCrosshair(Transform root)
    {
        var cross = Ui.Element("crosshair", root, V(0.5f, 0.5f), Vector2.Zero, V(40f, 40f));
        cross.Pivot = V(0.5f, 0.5f);
        var c = new Color(1f, 1f, 1f, 0.85f);
        // Each mark stands on a dark one a unit wider all round, so the crosshair shows on the gold stars and the
        // pale sky alike.
        var outline = new Color(0.04f, 0.04f, 0.05f, 0.75f);
        // Adds one mark and its backing around the same centre, which is why both pivots are set
        // to the middle. The 2 extra units split evenly: a 2 by 10 arm gets a 4 by 12 outline,
        // showing 1 unit on each side.
        void Mark(string name, Vector2 at, Vector2 size, Sprite? sprite, Color color)
        {
            Ui.Image(name + " outline", cross.Transform, V(0.5f, 0.5f), at, size + V(2f, 2f), sprite, outline).Rect.Pivot = V(0.5f, 0.5f);
            Ui.Image(name, cross.Transform, V(0.5f, 0.5f), at, size, sprite, color).Rect.Pivot = V(0.5f, 0.5f);
        }
        // An arm centred 11 out and 10 long runs from 6 to 16 units, so the middle stays open
        // around the 3-unit dot, and even the outline, ending at 17, fits in the 40-unit element.
        Mark("up", V(0f, 11f), V(2f, 10f), null, c);
        Mark("down", V(0f, -11f), V(2f, 10f), null, c);
        Mark("left", V(-11f, 0f), V(10f, 2f), null, c);
        Mark("right", V(11f, 0f), V(10f, 2f), null, c);
        Mark("dot", Vector2.Zero, V(3f, 3f), SpriteLibrary.Circle, new Color(1f, 0.3f, 0.2f));
    }

    // The carousel: a masked window in which the gun tiles slide, between its left (Q) and right (E) buttons.
    private static void BuildCarousel(Transform root, Built b)
    {
        var frame = Ui.Image("weapon carousel", root, V(0.5f, 0f), V(0f, 20f), V(360f, 96f), SpriteLibrary.RoundedPanel, new Color(0f, 0f, 0f, 0.5f));
        // The window has to fit between the two arrow buttons. Each takes 8 + 56 = 64 units of the
        // 360-wide frame, leaving 232, so 220 keeps 6 units free on either side. The mask cuts off
        // tiles that slide beyond it.
        var window = Ui.Element("tiles window", frame.Transform, V(0.5f, 0.5f), Vector2.Zero, V(220f, 88f));
        window.Pivot = V(0.5f, 0.5f);
        window.Owner.AddComponent<RectMask>();
        // Until the first press no tile stands in the middle; the window says how to bring one in.
        var hint = Ui.Label("switch hint", window.Transform, V(0.5f, 0.5f), Vector2.Zero, V(210f, 40f), "", 17f, Dim);
        hint.Rect.Pivot = V(0.5f, 0.5f);
        // Keeps the hint from taking pointer hits meant for what shares its place.
        hint.RaycastTarget = false;
        var tiles = Ui.Element("tiles", window.Transform, V(0.5f, 0.5f), Vector2.Zero, V(220f, 88f));
        tiles.Pivot = V(0.5f, 0.5f);
        var hintText = hint.Owner.AddComponent<BoundText>();
        // The order matters: the first action fills {0} in the pattern and the second {1}. The
        // label itself starts empty because its text comes from here.
        hintText.actions = [PlayAction.PreviousGun, PlayAction.NextGun];
        hintText.pattern = "{0} / {1}: your guns";
        var hintSwitch = hint.Owner.AddComponent<CarouselHint>();
        hintSwitch.tiles = tiles.Transform;

        var left = Ui.Button("previous gun", frame.Transform, V(0f, 0.5f), V(8f, 0f), V(56f, 64f), SpriteLibrary.ArrowLeft, Ink);
        Bind(left, PlayAction.PreviousGun);
        var right = Ui.Button("next gun", frame.Transform, V(1f, 0.5f), V(-8f, 0f), V(56f, 64f), SpriteLibrary.ArrowRight, Ink);
        Bind(right, PlayAction.NextGun);

        // A template for SelectWeapon to make its tiles from, not a tile on show. At 180 by 72 it
        // is smaller than the 220 by 88 window, so a centred tile is not clipped.
        var tile = SceneObject.CreateTemplate("gun tile");
        var rect = tile.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = V(0.5f, 0.5f);
        rect.SizeDelta = V(180f, 72f);
        var icon = tile.AddComponent<Image>();
        icon.PreserveAspect = true;
        // Tiles are pictures only; choosing a gun goes through the arrow buttons and their bound
        // actions.
        icon.RaycastTarget = false;

        b.Carousel = frame.Owner.AddComponent<SelectWeapon>();
        // The arrows were made without a click action; the carousel receives the buttons
        // themselves.
        b.Carousel.leftWeaponBtb = left;
        b.Carousel.rightWeaponBtn = right;
        b.Carousel.WeaponParent = tiles.Owner;
        b.Carousel.weaponPrefab = tile;
    }

    private static void BuildButtons(Transform root, Built b, LevelManager manager)
    {
        b.Pause = Ui.Button("pause", root, V(1f, 1f), V(-24f, -24f), V(48f, 42f), SpriteLibrary.Pause, Ink, manager.Pause_btn_click);
        Bind(b.Pause, PlayAction.Pause);

        // The left column stacks downward from the top: the health frame ends at 24 + 42 = 66,
        // this button runs from 80 to 126, and the money button starts at 132. A change of height
        // here shifts the one below.
        var health = Ui.Button("video for health", root, V(0f, 1f), V(24f, -80f), V(170f, 46f), SpriteLibrary.RoundedPanel, new Color(0.55f, 0.12f, 0.12f, 0.9f), manager.ViewVideoAdBtnClick);
        Bind(health, PlayAction.HealthVideo);
        // Fixed text, not read from the manager, so a change to the amount there needs the same
        // change here. The "+150 COINS" caption works the same way.
        Ui.Caption(health.Transform, "+20 HEALTH", 17f, Ink);
        b.HealthVideo = health.Owner;
        // Hidden until the manager, which is handed this object, turns it on.
        b.HealthVideo.SetActive(false);

        var money = Ui.Button("video for money", root, V(0f, 1f), V(24f, -132f), V(170f, 46f), SpriteLibrary.RoundedPanel, new Color(0.42f, 0.3f, 0.05f, 0.92f), manager.ViewVideoMoneyBtnClick);
        Bind(money, PlayAction.MoneyVideo);
        Ui.Caption(money.Transform, "+150 COINS", 17f, Ink);
        b.MoneyVideo = money.Owner;
        b.MoneyVideo.SetActive(false);
    }

    // The button's keys follow the action's bindings.
    private static void Bind(Button button, PlayAction action) => button.Owner.AddComponent<BoundShortcut>().action = action;

    /// <summary>
    /// Builds the shell the three panels share. The returned object is the full-screen blocker that
    /// gets shown and hidden; the contents belong on the card handed out, whose centre is the
    /// screen's. It comes back switched off, and callers fill it in that state.
    /// </summary>
    private static SceneObject Panel(Transform parent, string name, string title, Color titleColor, float height, out Transform card)
    {
        var panel = Ui.BlockingPanel(name, parent, new Color(0f, 0f, 0f, 0.45f)).Owner;
        var box = Ui.Image("card", panel.Transform, V(0.5f, 0.5f), Vector2.Zero, V(520f, height), SpriteLibrary.RoundedPanel, PanelTint);
        box.Rect.Pivot = V(0.5f, 0.5f);
        card = box.Transform;
        var heading = Ui.Label("title", card, V(0.5f, 1f), V(0f, -26f), V(480f, 60f), title, 46f, titleColor);
        heading.Bold = true;
        heading.OutlineWidth = 2f;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Places a 150 by 54 button by its bottom centre, so x is measured from the card's middle line
    /// and y from its lower edge. Three in a row at -170, 0 and 170 leave gaps of 20 and span 490
    /// of the card's 520.
    /// </summary>
    private static Button PanelButton(Transform card, string name, string caption, float x, float y, Key key, Color tint, Action click)
    {
        var button = Ui.Button(name, card, V(0.5f, 0f), V(x, y), V(150f, 54f), SpriteLibrary.RoundedPanel, tint, click);
        button.Owner.GetComponent<UiRect>()!.Pivot = V(0.5f, 0f);
        // A fixed key, so keys must differ within one panel; R and H may recur because each panel
        // has its own buttons.
        button.Shortcut = key;
        Ui.Caption(button.Transform, caption, 22f, Ink);
        return button;
    }

    private static SceneObject BuildPausePanel(Transform parent, LevelManager manager, SettingsScreen settings)
    {
        // The height of 372 is tied to the SETTINGS button: its middle is at 159 + 54 / 2 = 186,
        // exactly half the card. Changing either number alone moves the button off the screen's
        // centre.
        var panel = Panel(parent, "pause panel", "PAUSED", Ink, 372f, out var card);
        Ui.Label("hint", card, V(0.5f, 1f), V(0f, -96f), V(460f, 40f), "Catch your breath. They are still out there.", 20f, Dim);
        // In the middle of the screen, where a freed cursor stands: one click without a move opens it.
        var open = PanelButton(card, "settings", "SETTINGS", 0f, 159f, Key.Tab, ButtonTintCalm, settings.Open);
        // Widened to 490 to match the row of three buttons below, from -245 to 245.
        open.Owner.GetComponent<UiRect>()!.SizeDelta = V(490f, 54f);
        var resume = PanelButton(card, "resume", "RESUME", -170f, 36f, Key.Escape, ButtonTint, manager.Resume_btn_click);
        // Resuming follows the pause action's bindings, so the key that pauses also closes the
        // panel, even after the player rebinds it.
        Bind(resume, PlayAction.Pause);
        PanelButton(card, "restart", "RESTART", 0f, 36f, Key.R, ButtonTintCalm, manager.Restart_btn_click);
        PanelButton(card, "home", "HOME", 170f, 36f, Key.H, ButtonTintCalm, manager.Home_btn_click);
        return panel;
    }

    private static SceneObject BuildGameOverPanel(Transform parent, LevelManager manager, Built b)
    {
        var panel = Panel(parent, "game over panel", "YOU DIED", new Color(0.9f, 0.2f, 0.15f), 300f, out var card);
        // Kept in Built so that Build can pass it to the readouts as their summary label; the text
        // here is what it says until then.
        b.GameOverKills = Ui.Label("summary", card, V(0.5f, 0.5f), V(0f, 10f), V(460f, 40f), "The horde got you.", 22f, Dim);
        PanelButton(card, "restart", "RETRY", -90f, 36f, Key.R, ButtonTint, manager.Restart_btn_click);
        PanelButton(card, "home", "HOME", 90f, 36f, Key.H, ButtonTintCalm, manager.Home_btn_click);
        return panel;
    }

    private static SceneObject BuildSuccessPanel(Transform parent, LevelManager manager, Built b)
    {
        var panel = Panel(parent, "success panel", "LEVEL CLEARED", Gold, 380f, out var card);
        // Holds only the filled stars, since the manager is given this object as its stars parent.
        // The empty places go on the card instead, so they are not among its children.
        var stars = Ui.Element("stars", card, V(0.5f, 0.5f), V(0f, 40f), V(360f, 100f));
        stars.Pivot = V(0.5f, 0.5f);
        for (int i = 0; i < 3; i++)
        {
            // An empty star marks each place; the earned ones grow in over it.
            var place = Ui.Image("star place " + i, card, V(0.5f, 0.5f), V(-110f + 110f * i, 40f), V(92f, 92f), SpriteLibrary.StarEmpty, new Color(1f, 1f, 1f, 0.35f));
            place.Rect.Pivot = V(0.5f, 0.5f);
        }
        b.Stars = stars.Owner;
        for (int i = 0; i < 3; i++)
        {
            // Lines up with its empty place: the parent already sits 40 above the card's centre,
            // so y is 0 here, and both loops use the x values -110, 0 and 110.
            var star = Ui.Image("star " + i, stars.Transform, V(0.5f, 0.5f), V(-110f + 110f * i, 0f), V(92f, 92f), SpriteLibrary.StarFilled, Gold);
            star.Rect.Pivot = V(0.5f, 0.5f);
            // Starts at a fifth of full size, about 18 of 92 units, and hidden, ready to grow.
            star.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            star.Owner.SetActive(false);
        }
        var coin = Ui.Image("bonus coin", card, V(0.5f, 0.5f), V(-50f, -40f), V(34f, 34f), SpriteLibrary.Coin, Color.White);
        coin.Rect.Pivot = V(0.5f, 0.5f);
        b.Bonus = Ui.Label("bonus", card, V(0.5f, 0.5f), V(30f, -40f), V(140f, 40f), "+0", 30f, Gold);
        b.Bonus.Rect.Pivot = V(0.5f, 0.5f);
        b.Bonus.Bold = true;
        PanelButton(card, "next", "NEXT", -170f, 30f, Key.Enter, ButtonTint, manager.NextBtnclick);
        PanelButton(card, "restart", "REPLAY", 0f, 30f, Key.R, ButtonTintCalm, manager.Restart_btn_click);
        PanelButton(card, "home", "HOME", 170f, 30f, Key.H, ButtonTintCalm, manager.Home_btn_click);
        return panel;
    }
}
