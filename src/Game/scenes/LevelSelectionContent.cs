/*
 * Builds the level selection UI in stages and wires its parts to a LevelSelectionScreen component.
 * Build creates that component before the header, board, dots, arrows and loading panel, because
 * their builders bind clicks to its methods or fill its fields. Header, board, dots and arrows go
 * under the menu area, while the backdrop and the loading panel hang from the canvas root. One
 * page and one page dot are made here. The order of the children inside a level button is a
 * contract with the screen, so new decoration belongs inside one of them, not between them.
 */
using System.Numerics;
using LevelSelection;
using MutantSiege.Platform;
using static MutantSiege.Platform.SpritePainter;
using LevelSelectionScreen = LevelSelection.LevelSelection;

/// <summary>
/// Scene 1: the level selection screen. One page of fourteen level buttons in rows of 5, 4 and 5 on a board that
/// clips the pages sliding past; arrows on either side, a dot per page below, a back button and a loading panel.
/// </summary>
public static class LevelSelectionContent
{
    private static readonly Color Ink = Color.FromHex("#0E1116");
    /// <summary>
    /// The last two digits are the alpha: F0 is 240 of 255, about 0.94, so a little of the backdrop
    /// shows through the board.
    /// </summary>
    private static readonly Color Board = Color.FromHex("#161C25F0");
    /// <summary>
    /// Outlines both the board and the locked buttons.
    /// </summary>
    private static readonly Color BoardEdge = Color.FromHex("#2E3A4A");
    private static readonly Color Accent = Color.FromHex("#E2452B");
    /// <summary>
    /// Marks what is current: the next level's button and highlight, the lit page dot and its ring,
    /// and the loading bar. One backdrop glow uses it too, so a change here recolours them
    /// together.
    /// </summary>
    private static readonly Color Toxic = Color.FromHex("#8BD62F");
    private static readonly Color Steel = Color.FromHex("#3A4656");
    private static readonly Color Paper = Color.FromHex("#F2EEE6");
    private static readonly Color Cleared = Color.FromHex("#2D5E7A");
    private static readonly Color ClearedRim = Color.FromHex("#5A9CC0");
    private static readonly Color Locked = Color.FromHex("#222A35");

    // The page: three rows, of 5, 4 and 5 buttons; the screen counts levels with rows starting at 0, 5 and 9.
    private static readonly int[] RowSizes = [5, 4, 5];
    /// <summary>
    /// Also sets the row height and, with a margin added, the size of the highlight and its halo,
    /// so those follow a change made here.
    /// </summary>
    private static readonly Vector2 ItemSize = new(160f, 124f);
    /// <summary>
    /// Distance between button centres, not the gap: 187.5 less the 160 width leaves 27.5 between
    /// neighbours. A row of five spans 4 × 187.5 + 160 = 910, which must stay within the board's
    /// width.
    /// </summary>
    private const float ItemPitch = 187.5f;
    /// <summary>
    /// Centre to centre as well: 150 less the 124 height leaves 26 between rows, and three rows
    /// take 2 × 150 + 124 = 424 of the board's 480.
    /// </summary>
    private const float RowPitch = 150f;
    private static readonly Vector2 BoardSize = new(1030f, 480f);

    /// <summary>Where the screen rests a page; the page of the scene must stand there too.</summary>
    private const float PageRest = 60f;

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates it, and each step runs only when
    /// the next value is asked for. The values rise from 0.2 to 1 as the build proceeds, and
    /// stopping early leaves the screen partly wired.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var canvas = Ui.Canvas("level selection canvas");
        var root = canvas.Transform;
        BuildBackdrop(root);
        yield return 0.2f;

        var screenObject = new SceneObject("level selection", root);
        // Fills the canvas, so the component's own object has the same extent as the root.
        screenObject.AddComponent<UiRect>().Stretch();
        var screen = screenObject.AddComponent<LevelSelectionScreen>();
        screenObject.AddComponent<SceneMusic>();
        // Index 0 holds the one-star row, so a result of n stars is found at n - 1. The row
        // without stars is not in the array; BuildItem puts it on a new button.
        screen.starsSprites = [SpriteLibrary.StarRow(1), SpriteLibrary.StarRow(2), SpriteLibrary.StarRow(3)];
        screen.pageAudio = Sound(screenObject.Transform, "page sound", SoundId.PageSlide, 0.8f);
        screen.clickLvl = Sound(screenObject.Transform, "level sound", SoundId.UiClick, 1f);

        var area = ScreenLayout.MenuArea(root);
        BuildHeader(area, screen);
        yield return 0.4f;

        BuildBoard(area, screen);
        yield return 0.7f;

        BuildIndicators(area, screen);
        BuildArrows(area, screen);
        BuildLoadingPanel(root, screen);
        yield return 1f;
    }

    /// <summary>
    /// Gives each sound a child object with a source of its own, so the volumes stay independent
    /// and the screen can hold each source in a separate field.
    /// </summary>
    private static AudioSource Sound(Transform parent, string name, SoundId sound, float volume)
    {
        var source = new SceneObject(name, parent).AddComponent<AudioSource>();
        source.sound = sound;
        source.volume = volume;
        return source;
    }

    private static void BuildBackdrop(Transform root)
    {
        var sky = Ui.Stretched("backdrop", root).Owner.AddComponent<Image>();
        // The colour changes only from top to bottom, so a strip four pixels wide is enough to be
        // stretched over the whole canvas.
        sky.Sprite = new SpritePainter(4, 256).FillVertical(Box(0f, 0f, 4f, 256f), Color.FromHex("#1E2A38"), Color.FromHex("#0B0E13"))
            .ToSprite("level selection backdrop");
        sky.RaycastTarget = false;
        // The anchors are fractions of the root, so the two glows keep to the upper left and lower
        // right at any canvas size, while their own sizes stay fixed.
        Glow(root, new Vector2(0.12f, 0.85f), new Vector2(760f, 760f), Toxic.WithAlpha(0.10f));
        Glow(root, new Vector2(0.92f, 0.1f), new Vector2(900f, 900f), Accent.WithAlpha(0.10f));
        // A hazard stripe along the top edge, as on the yard's containers.
        var stripe = Ui.Image("stripe", root, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 8f), null, Accent.WithAlpha(0.85f));
        // Spreads the anchors from the left to the right edge. The width of 0 given above then
        // counts as a difference from the parent's width, so the stripe spans the whole top and
        // keeps its height of 8.
        stripe.Rect.AnchorMin = new Vector2(0f, 1f);
        stripe.Rect.AnchorMax = new Vector2(1f, 1f);
        stripe.RaycastTarget = false;
    }

    private static void Glow(Transform root, Vector2 anchor, Vector2 size, Color color)
    {
        var glow = Ui.Image("glow", root, anchor, Vector2.Zero, size, SpriteLibrary.Glow, color);
        // Centres the glow on its anchor point; with the pivot elsewhere the light would sit to
        // one side of it.
        glow.Rect.Pivot = new Vector2(0.5f, 0.5f);
        glow.RaycastTarget = false;
    }

    private static void BuildHeader(Transform root, LevelSelectionScreen screen)
    {
        var title = Ui.Label("title", root, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(700f, 64f), "SELECT LEVEL", 50f, Paper);
        title.Bold = true;
        title.CharacterSpacing = 4f;
        title.OutlineWidth = 2f;
        title.OutlineColor = Ink;
        title.ShadowOffset = new Vector2(3f, -3f);
        title.RaycastTarget = false;
        var subtitle = Ui.Label("subtitle", root, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(700f, 28f),
            "Clear a level to open the next. Faster wins earn more stars.", 19f, Paper.WithAlpha(0.65f));
        subtitle.RaycastTarget = false;

        // Takes the click handler from the screen, which therefore has to exist before the header
        // is built.
        var back = Ui.Button("back", root, new Vector2(0f, 1f), new Vector2(36f, -30f), new Vector2(176f, 60f),
            SpriteLibrary.RoundedPanel, Steel, screen.BackBtnClick);
        back.Shortcut = Key.Escape;
        // The icon covers 14 to 44 across the button and the caption 54 to 154, which fits the
        // width of 176. Neither takes the pointer, so a click on them reaches the button.
        Ui.Image("back icon", back.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(30f, 30f), SpriteLibrary.ArrowLeft, Paper)
            .RaycastTarget = false;
        var caption = Ui.Label("caption", back.Transform, new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(100f, 40f), "BACK", 26f, Paper);
        caption.Bold = true;
        caption.Alignment = TextAlign.MiddleLeft;
        caption.RaycastTarget = false;
    }

    private static void BuildBoard(Transform root, LevelSelectionScreen screen)
    {
        var board = Ui.Image("board", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), BoardSize, SpriteLibrary.RoundedPanel, Board);
        Ui.Stretched("board edge", board.Transform).Owner.AddComponent<Image>().Sprite = SpriteLibrary.RoundedFrame;
        // The edge is the only child so far, hence index 0. Anything added to the board before it
        // would be coloured in its place.
        board.Transform.GetChild(0).Owner.GetComponent<Image>()!.Color = BoardEdge;
        board.Transform.GetChild(0).Owner.GetComponent<Image>()!.RaycastTarget = false;

        // Pages slide through the board and vanish at its edges.
        var pages = Ui.Stretched("pages", board.Transform, 6f);
        pages.Owner.AddComponent<RectMask>();
        screen.pageParent = pages.Owner;

        var page = new SceneObject("page", pages.Transform).AddComponent<UiRect>();
        // With anchor and pivot both at the left edge, the anchored x is simply the page's left
        // margin, which is what PageRest measures.
        page.AnchorMin = page.AnchorMax = new Vector2(0f, 0.5f);
        page.Pivot = new Vector2(0f, 0.5f);
        page.AnchoredPosition = new Vector2(PageRest, 0f);
        // Leaves the same margin on the right as on the left: 1030 - 12 - 120 = 898 wide, so the
        // resting page is centred in the 1018 of the mask. A row of five is 910 wide and reaches 6
        // past the page on each side, still inside the mask.
        page.SizeDelta = new Vector2(BoardSize.X - 12f - 2f * PageRest, BoardSize.Y - 12f);
        page.Owner.AddComponent<Page>();

        // Height of the first row above the page's centre. Three rows give 0.5 × 2 × 150 = 150, so
        // the rows stand at 150, 0 and -150.
        float top = 0.5f * (RowSizes.Length - 1) * RowPitch;
        for (int r = 0; r < RowSizes.Length; r++)
        {
            var row = Ui.Element("row " + (r + 1), page.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, top - r * RowPitch),
                new Vector2(page.SizeDelta.X, ItemSize.Y));
            row.Owner.AddComponent<Row>();
            int n = RowSizes[r];
            // Centres the row whatever its count: five buttons stand at -375, -187.5, 0, 187.5 and
            // 375, four at -281.25, -93.75, 93.75 and 281.25, which staggers the middle row by
            // half a pitch.
            for (int i = 0; i < n; i++) BuildItem(row.Transform, new Vector2((i - 0.5f * (n - 1)) * ItemPitch, 0f));
        }

        // The highlight waits at the board's centre and glides onto the next level's button when the screen starts.
        var effect = Ui.Image("next level highlight", board.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero,
            ItemSize + new Vector2(22f, 22f), SpriteLibrary.RoundedFrame, Toxic);
        // The frame is meant to lie around a button, so it must let the pointer through or the
        // level under it could not be clicked. The same goes for the halo.
        effect.RaycastTarget = false;
        var halo = Ui.Image("halo", effect.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize + new Vector2(90f, 90f),
            SpriteLibrary.Glow, Toxic.WithAlpha(0.22f));
        halo.RaycastTarget = false;
        // It breathes for as long as the screen is up, so the eye finds the level to play next.
        var pulse = effect.Owner.AddComponent<ScaleEffect>();
        // The frame reaches 11 past the button on each side; at this scale it reaches about 15,
        // still short of the neighbour 27.5 away.
        pulse.coordinates = new Vector2(1.045f, 1.045f);
        pulse.time = 0.7f;
        pulse.delyTime = 0.3f;
        pulse.easeType = TweenType.EaseInOutSine;
        pulse.loopType = TweenType.BackAndForth;
        screen.btnEffect = effect.Transform;
    }

    /// <summary>A level button: its six children in the order the screen expects.</summary>
    private static void BuildItem(Transform row, Vector2 position)
    {
        // The item starts in its cleared look: children 0, 3 and 5 are active, while the next,
        // locked and lock children are switched off until a state calls for them.
        var item = Ui.Element("level", row, new Vector2(0.5f, 0.5f), position, ItemSize);
        item.Owner.AddComponent<Item>();

        // 0: cleared.
        var clearedBg = Ui.Button("cleared", item.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize, SpriteLibrary.RoundedPanel, Cleared);
        var rim = Ui.Stretched("rim", clearedBg.Transform).Owner.AddComponent<Image>();
        rim.Sprite = SpriteLibrary.RoundedFrame;
        rim.Color = ClearedRim;
        rim.RaycastTarget = false;

        // 1: the next level to play; Enter plays it from the keyboard.
        var activeBg = Ui.Button("next", item.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize, SpriteLibrary.RoundedPanel, Toxic);
        activeBg.Shortcut = Key.Enter;
        var play = Ui.Label("play", activeBg.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(ItemSize.X, 26f), "PLAY", 20f, Ink);
        play.Bold = true;
        play.CharacterSpacing = 3f;
        play.RaycastTarget = false;
        activeBg.Owner.SetActive(false);

        // 2: locked.
        var lockedBg = Ui.Image("locked", item.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ItemSize, SpriteLibrary.RoundedPanel, Locked);
        Ui.Stretched("edge", lockedBg.Transform).Owner.AddComponent<Image>().Sprite = SpriteLibrary.RoundedFrame;
        // Fetches the edge just added, the first child of the locked background.
        var edge = lockedBg.Transform.GetChild(0).Owner.GetComponent<Image>()!;
        edge.Color = BoardEdge;
        edge.RaycastTarget = false;
        lockedBg.Owner.SetActive(false);

        // 3: the number; cleared levels show it above their stars.
        var number = Ui.Label("number", item.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(ItemSize.X, 64f), "1", 48f, Paper);
        number.Bold = true;
        number.ShadowOffset = new Vector2(2f, -2f);
        number.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        number.RaycastTarget = false;

        // 4: the lock.
        var lockIcon = Ui.Image("lock", item.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58f, 58f), SpriteLibrary.Lock, Color.White.WithAlpha(0.55f));
        lockIcon.RaycastTarget = false;
        lockIcon.Owner.SetActive(false);

        // 5: the stars.
        var stars = Ui.Image("stars", item.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -32f), new Vector2(114f, 38f), SpriteLibrary.StarRow(0), Color.White);
        // Keeps the stars' proportions when a sprite does not match the 114 × 38 box.
        stars.PreserveAspect = true;
        stars.RaycastTarget = false;
    }

    private static void BuildIndicators(Transform root, LevelSelectionScreen screen)
    {
        // The unlit dot fills less of its 64 pixel picture than the lit one, radius 26 against 30,
        // so the current page's dot looks larger although the button keeps its size.
        var dotOff = new SpritePainter(64, 64).Fill(Circle(new Vector2(32f), 26f), Color.FromHex("#4C5868"))
            .ToSprite("page dot", default, 2f);
        var dotOn = new SpritePainter(64, 64).Fill(Circle(new Vector2(32f), 30f), Toxic).Fill(Circle(new Vector2(32f), 14f), Color.FromHex("#D8F5A8"))
            .ToSprite("page dot on", default, 2f);
        var ring = new SpritePainter(96, 96).Stroke(Circle(new Vector2(48f), 40f), 6f, Toxic).ToSprite("page ring", default, 2f);
        screen.offBtnSprite = dotOff;
        screen.onBtnSprite = dotOn;

        var strip = Ui.Element("page indicators", root, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(900f, 40f));
        strip.Owner.AddComponent<IndicatorLayout>();
        screen.PageIndicators = strip.Transform;
        // White leaves the sprite's own colours unchanged, so swapping the sprite is enough to
        // show a dot as lit or unlit.
        var dot = Ui.Button("page", strip.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f), dotOff, Color.White);
        dot.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);

        // The ring waits beside the strip (not among the indicators, which the screen copies) until the first page shows.
        // Centred anchors: once under an indicator, anchored (0, 0) is the indicator's centre.
        var effect = Ui.Image("page highlight", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 82f - 360f), new Vector2(44f, 44f), ring, Color.White);
        // The 82 above is the strip's offset of 62 plus half its height of 40. Taking 360 away
        // turns that height above the bottom edge into an offset from the centre, which lines up
        // with the strip when the area is 720 high.
        effect.RaycastTarget = false;
        screen.indicatorEffect = effect.Owner;
    }

    private static void BuildArrows(Transform root, LevelSelectionScreen screen)
    {
        // The left arrow of the screen pushes the pages leftward: the next page comes in from the right, so its
        // button stands on the right and answers the Right key. The other one shows the previous page.
        screen.leftBtn = Arrow(root, "next page", new Vector2(1f, 0.5f), new Vector2(-22f, -8f), SpriteLibrary.ArrowRight, Key.Right, screen.LeftBtnClick);
        screen.RightBtn = Arrow(root, "previous page", new Vector2(0f, 0.5f), new Vector2(22f, -8f), SpriteLibrary.ArrowLeft, Key.Left, screen.RightBtnclick);
    }

    /// <summary>
    /// The key and the click lead to the same handler, and the button is returned so that the
    /// screen can hold on to it.
    /// </summary>
    private static Button Arrow(Transform root, string name, Vector2 anchor, Vector2 position, Sprite chevron, Key key, Action onClick)
    {
        var button = Ui.Button(name, root, anchor, position, new Vector2(78f, 132f), SpriteLibrary.RoundedPanel, Steel, onClick);
        button.Shortcut = key;
        Ui.Image("chevron", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(46f, 46f), chevron, Paper).RaycastTarget = false;
        return button;
    }

    private static void BuildLoadingPanel(Transform root, LevelSelectionScreen screen)
    {
        // Hangs from the root rather than the menu area, so that it covers the whole canvas.
        var panel = Ui.BlockingPanel("loading panel", root, Ink.WithAlpha(0.94f));
        var caption = Ui.Label("loading", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(600f, 60f), "LOADING", 44f, Paper);
        caption.Bold = true;
        caption.CharacterSpacing = 6f;
        caption.RaycastTarget = false;
        var tip = Ui.Label("tip", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -62f), new Vector2(800f, 30f),
            "Reach the kill target to win. The faster you win, the more stars you earn.", 20f, Paper.WithAlpha(0.6f));
        tip.RaycastTarget = false;
        Ui.Image("bar frame", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(640f, 30f), SpriteLibrary.RoundedPanel, Steel)
            .RaycastTarget = false;
        // Smaller than the frame by 10 each way and centred on the same point, which leaves a rim
        // of 5 around the bar.
        var fill = Ui.Image("bar fill", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(630f, 20f), SpriteLibrary.RoundedPanel, Toxic);
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; the screen receives this image as its loading bar.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        screen.loadingBarFill = fill;
        screen.loadingPanel = panel.Owner;
        // Hidden only after the children are in place and the screen holds both references, so the
        // screen can show it without searching for it.
        panel.Owner.SetActive(false);
    }
}
