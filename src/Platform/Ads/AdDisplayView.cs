/*
 * Turns the state of the advert display into UI objects and sends the player's clicks back to it.
 * A change in the display only sets a flag; the per-frame step reads it, builds the canvases on
 * first need, replaces the page object when the page is a different one, and matches the banner
 * objects to the display's list. The page's moving parts are then refreshed every frame, since the
 * passing of time raises no change. Closing, skipping and clicking are requests to the display,
 * which decides when a page leaves, so nothing here removes a page by itself.
 */
using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Draws what the advert display shows, with the engine's UI: a full-screen page in front of everything, and the
/// banners 50 units high. It lives on its own canvases, kept across scene loads, and follows the display at the end
/// of every frame.
/// </summary>
internal sealed class AdDisplayView
{
    /// <summary>
    /// Works out at 30000 against 29000 for banners, so a page covers the banners that stay up
    /// behind it.
    /// </summary>
    private const int PageSortOrder = AdDisplay.LowestSortOrder + 1000;
    private const int BannerSortOrder = AdDisplay.LowestSortOrder;

    private static readonly Color Ink = Color.FromBytes(18, 20, 26);
    private static readonly Color Paper = Color.FromBytes(238, 240, 244);
    private static readonly Color Muted = Color.FromBytes(170, 176, 188);

    private readonly Engine _engine;
    private readonly AdDisplay _display;
    /// <summary>
    /// Starts true so the first frame looks at the display even if no change has been raised since
    /// this view subscribed.
    /// </summary>
    private bool _dirty = true;

    private SceneObject? _root;
    private Transform? _pageLayer;
    private Transform? _bannerLayer;

    /// <summary>
    /// The page that _pageObject was built for. It must change together with that object and the
    /// widget fields below, because Tick reads the page's state and writes it into those widgets.
    /// </summary>
    private AdPage? _shownPage;
    private SceneObject? _pageObject;
    private TextLabel? _countdown;
    private Button? _close;
    private Button? _skip;
    private Image? _progress;
    private TextLabel? _progressLine;
    /// <summary>
    /// SecondsLeft does not go below 0, so -1 matches no real value and the first Tick of a page is
    /// sure to write its texts.
    /// </summary>
    private int _lastSeconds = -1;

    /// <summary>
    /// Placement and Y are copies taken when the object was built. The banner itself is mutable, so
    /// comparing it with these copies is how a move is noticed.
    /// </summary>
    private readonly List<(AdBanner Banner, SceneObject Object, BannerPlacement Placement, float Y)> _bannerViews = new();

    public AdDisplayView(Engine engine, AdDisplay display)
    {
        _engine = engine;
        _display = display;
        // Several changes within one frame collapse into one rebuild. When a page leaves with
        // another waiting, the display raises this twice in one step, and the view goes straight
        // from the old page to the new one.
        display.Changed += () => _dirty = true;
        engine.AddSystem(FrameSystem.AdView, Follow);
    }

    private void Follow()
    {
        if (_dirty)
        {
            // Cleared before the work, so a change raised during the rebuild sets it again and is
            // handled next frame instead of being lost.
            _dirty = false;
            // With no canvases yet and nothing to show there is nothing to draw or take down, so a
            // game without adverts gets no objects from here.
            if (_root == null && (_display.Page != null || _display.Banners.Count > 0)) Create();
            if (_root != null) Rebuild();
        }
        if (_shownPage != null) Tick(_shownPage);
    }

    private void Create()
    {
        // Made between frames' work, in the running scene, and kept from there on like the networks themselves.
        _root = new SceneObject("advert display");
        _engine.KeepAcrossLoads(_root);
        var banners = _root.AddComponent<Canvas>();
        banners.SortOrder = BannerSortOrder;
        _bannerLayer = _root.Transform;
        // A root of its own: a canvas nested in another is drawn in its parent's child order, so under the banner
        // canvas the banners placed later would lie over the page and take its clicks.
        var pageCanvasObject = new SceneObject("advert page");
        // This object is not a child of the first root, so keeping that one across loads would not
        // keep this one.
        _engine.KeepAcrossLoads(pageCanvasObject);
        var pages = pageCanvasObject.AddComponent<Canvas>();
        pages.SortOrder = PageSortOrder;
        _pageLayer = pageCanvasObject.Transform;
    }

    private void Rebuild()
    {
        var page = _display.Page;
        // Compared by reference because banner changes raise the same event: a page that is still
        // up must keep its widgets when a banner comes or goes.
        if (!ReferenceEquals(page, _shownPage))
        {
            if (_pageObject != null) _engine.Destroy(_pageObject);
            _pageObject = null;
            // These widgets go with the page object. A video fills the skip and progress fields
            // and an interstitial the countdown, so a field left set from the last page would have
            // Tick write to a destroyed widget.
            _close = _skip = null;
            _countdown = _progressLine = null;
            _progress = null;
            _shownPage = page;
            _lastSeconds = -1;
            if (page != null) BuildPage(page);
        }
        SyncBanners();
    }

    // ---------------------------------------------------------------- page

    private void BuildPage(AdPage page)
    {
        var c = page.Creative;
        var background = FromRgba(c.Colour);
        var accent = FromRgba(c.Accent);
        var rounded = SpriteLibrary.RoundedPanel;
        var panel = Ui.BlockingPanel("advert", _pageLayer!, background);
        // The parent of everything built below; destroying this one object takes the whole page
        // down.
        _pageObject = panel.Owner;
        var t = panel.Transform;

        // A soft light behind the picture gives the page depth without any picture files.
        var glow = Ui.Image("glow", t, new Vector2(0.5f, 0.5f), new Vector2(-300f, 30f), new Vector2(760f, 760f), SpriteLibrary.Glow, accent.WithAlpha(0.22f));
        glow.RaycastTarget = false;

        var pill = Ui.Image("badge", t, new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(page.IsTest ? 96f : 44f, 28f), rounded, Color.FromBytes(250, 200, 40));
        pill.RaycastTarget = false;
        Ui.Caption(pill.Transform, page.IsTest ? "TEST AD" : "AD", 14f, Ink);
        // The label starts 12 units after the badge: 24 + 96 + 12 = 132 for the test badge, 24 +
        // 44 + 12 = 80 for the short one. Change the badge widths and these offsets together.
        var network = Ui.Label("network", t, new Vector2(0f, 1f), new Vector2(page.IsTest ? 132f : 80f, -20f), new Vector2(400f, 28f), page.Network, 18f, Muted);
        network.Alignment = TextAlign.MiddleLeft;

        BuildPoster(t, c, accent, background);

        var headline = Ui.Label("headline", t, new Vector2(0.5f, 0.5f), new Vector2(250f, 100f), new Vector2(560f, 80f), c.Headline, 50f, accent);
        headline.Bold = true;
        headline.Alignment = TextAlign.MiddleLeft;
        headline.ShadowOffset = new Vector2(2f, -3f);
        var body = Ui.Label("body", t, new Vector2(0.5f, 0.5f), new Vector2(250f, 0f), new Vector2(560f, 100f), c.Body, 24f, Paper);
        body.Alignment = TextAlign.UpperLeft;
        body.LineSpacing = 1.15f;
        // An empty text means no button, which leaves the page without a control that reaches the
        // display's Click.
        if (c.CallToAction.Length > 0)
        {
            var cta = Ui.Button("call to action", t, new Vector2(0.5f, 0.5f), new Vector2(120f, -110f), new Vector2(300f, 62f), rounded, accent, _display.Click);
            Ui.Caption(cta.Transform, c.CallToAction, 24f, Ink);
        }

        if (page.IsVideo)
        {
            var back = Ui.Image("progress back", t, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1100f, 14f), rounded, Color.FromBytes(0, 0, 0, 140));
            back.RaycastTarget = false;
            _progress = Ui.Image("progress", back.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1100f, 14f), rounded, accent);
            _progress.FillMethod = FillMethod.Horizontal;
            _progress.FillAmount = 0f;
            _progress.RaycastTarget = false;
            var play = Ui.Image("playing", t, new Vector2(0f, 0f), new Vector2(90f, 72f), new Vector2(22f, 22f), SpriteLibrary.Play, Paper);
            play.RaycastTarget = false;
            _progressLine = Ui.Label("video time", t, new Vector2(0f, 0f), new Vector2(122f, 72f), new Vector2(420f, 30f), "", 20f, Paper);
            _progressLine.Alignment = TextAlign.MiddleLeft;
            // Skip and close both call Exit, which only marks the page; the display takes it down
            // in its own frame step and reports whether the end was reached.
            _skip = Ui.Button("skip", t, new Vector2(1f, 0f), new Vector2(-90f, 72f), new Vector2(150f, 46f), rounded, Color.FromBytes(0, 0, 0, 170), _display.Exit);
            Ui.Caption(_skip.Transform, "Skip  >", 20f, Paper);
            _skip.Owner.SetActive(false);
        }
        else
        {
            _countdown = Ui.Label("countdown", t, new Vector2(1f, 1f), new Vector2(-28f, -20f), new Vector2(220f, 44f), "", 20f, Paper);
            _countdown.Alignment = TextAlign.MiddleRight;
        }
        // Shares the top right corner with the countdown. An interstitial may be left only at its
        // end, which is also when the countdown text becomes empty, so the two do not show over
        // each other.
        _close = Ui.Button("close", t, new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(52f, 52f), SpriteLibrary.Circle, Color.FromBytes(0, 0, 0, 190), _display.Exit);
        var cross = Ui.Image("cross", _close.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f), SpriteLibrary.Cross, Paper);
        cross.RaycastTarget = false;
        cross.Rect.Rotation = 45f;
        _close.Owner.SetActive(false);
    }

    /// <summary>A picture of what the advert sells: its own poster, the stars of the levels, or the endless mode's sign.</summary>
    private static void BuildPoster(Transform page, AdCreative creative, Color accent, Color background)
    {
        string picture = creative.Picture;
        var rounded = SpriteLibrary.RoundedPanel;
        var frame = Ui.Image("poster", page, new Vector2(0.5f, 0.5f), new Vector2(-300f, 20f), new Vector2(440f, 320f), rounded, accent);
        frame.RaycastTarget = false;
        // 12 units smaller than the frame both ways, which leaves a 6 unit border of the accent
        // colour on each side.
        var inner = Ui.Image("poster inside", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(428f, 308f), rounded, Color.Lerp(background, Color.Black, 0.55f));
        inner.RaycastTarget = false;
        var p = inner.Transform;
        if (creative.Poster != null)
        {
            var poster = Ui.Image("poster picture", p, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(380f, 200f), creative.Poster, accent);
            poster.PreserveAspect = true;
            poster.RaycastTarget = false;
        }
        else if (picture.Contains("open", StringComparison.Ordinal))
        {
            // The endless mode's sign: two rings that run into each other.
            var hollow = Color.Lerp(background, Color.Black, 0.55f);
            // Centres 136 apart with discs 160 wide make the rings overlap by 24. The holes, 104
            // wide in the colour of the panel behind, come after the discs so they draw on top and
            // leave a band 28 wide.
            for (int side = -1; side <= 1; side += 2)
            {
                var ring = Ui.Image("ring", p, new Vector2(0.5f, 0.5f), new Vector2(side * 68f, 14f), new Vector2(160f, 160f), SpriteLibrary.Circle, accent);
                ring.RaycastTarget = false;
            }
            for (int side = -1; side <= 1; side += 2)
            {
                var hole = Ui.Image("hole", p, new Vector2(0.5f, 0.5f), new Vector2(side * 68f, 14f), new Vector2(104f, 104f), SpriteLibrary.Circle, hollow);
                hole.RaycastTarget = false;
            }
            var line = Ui.Label("endless", p, new Vector2(0.5f, 0.5f), new Vector2(0f, -112f), new Vector2(380f, 40f), "NO TARGET  ·  NO END", 24f, Paper);
            line.Bold = true;
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                // The middle star is larger and higher; the three sit at x = -120, 0 and 120.
                float size = i == 1 ? 140f : 104f;
                var star = Ui.Image("star", p, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 120f, i == 1 ? 34f : 6f), new Vector2(size, size), SpriteLibrary.StarFilled, Color.White);
                star.RaycastTarget = false;
            }
            var line = Ui.Label("levels", p, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(380f, 40f), "LEVEL 1  ·  2  ·  3  ...", 24f, Paper);
            line.Bold = true;
        }
    }

    private void Tick(AdPage page)
    {
        bool exit = page.CanExit;
        // Close and skip are never offered together. A 30 second video with ExitAfter 5 shows skip
        // from 5 seconds on, then swaps it for close at the end; an interstitial only ever gets
        // close. SetActive is called only when the state differs.
        if (_close != null && _close.Owner.ActiveSelf != (exit && (page.ReachedEnd || !page.IsVideo))) _close.Owner.SetActive(exit && (page.ReachedEnd || !page.IsVideo));
        if (_skip != null)
        {
            bool skip = exit && !page.ReachedEnd;
            if (_skip.Owner.ActiveSelf != skip) _skip.Owner.SetActive(skip);
        }
        if (_progress != null) _progress.FillAmount = page.Progress;
        // Rounded up, so 4.2 seconds left reads 5, and 0 appears only at the end. The early return
        // below must stay after the buttons and the bar, which need updating every frame.
        int seconds = page.SecondsLeft;
        if (seconds == _lastSeconds) return;
        _lastSeconds = seconds;
        // Texts change once a second, so their strings are made only then.
        if (_countdown != null) _countdown.Text = seconds > 0 ? "Close in " + seconds : "";
        if (_progressLine != null) _progressLine.Text = seconds > 0 ? "Video ends in " + seconds + " s" : "Thanks for watching";
    }

    // ---------------------------------------------------------------- banners

    private void SyncBanners()
    {
        var banners = _display.Banners;
        // Runs backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop pass one over.
        for (int i = _bannerViews.Count - 1; i >= 0; i--)
        {
            var v = _bannerViews[i];
            bool keep = false;
            // A view stays only if its banner is still listed at the same place. One moved from Y
            // 100 to 150 fails the match, loses its object here and gets a new one in the second
            // loop; a removed banner is no longer listed, so it just goes.
            for (int k = 0; k < banners.Count; k++)
                if (ReferenceEquals(banners[k], v.Banner) && banners[k].Placement == v.Placement && banners[k].Y == v.Y) keep = true;
            if (keep) continue;
            _engine.Destroy(v.Object);
            _bannerViews.RemoveAt(i);
        }
        for (int k = 0; k < banners.Count; k++)
        {
            var b = banners[k];
            if (!b.IsVisible) continue;
            bool has = false;
            for (int i = 0; i < _bannerViews.Count; i++)
                if (ReferenceEquals(_bannerViews[i].Banner, b)) has = true;
            if (!has) _bannerViews.Add((b, BuildBanner(b), b.Placement, b.Y));
        }
    }

    private SceneObject BuildBanner(AdBanner b)
    {
        var c = b.Creative;
        var accent = FromRgba(c.Accent);
        var obj = new SceneObject("banner " + b.Network, _bannerLayer);
        var rect = obj.AddComponent<UiRect>();
        // A width of 0 stretches the anchors from 0 to 1 with no extra size; otherwise both
        // anchors sit at the centre and the size is the width itself.
        bool full = b.Width <= 0f;
        // Custom counts as a top placement: Y is measured down from the top edge while positions
        // grow upwards, so 100 becomes -100. The pivot takes the same edge, which keeps the strip
        // on the screen's side of it.
        float edge = b.Placement == BannerPlacement.Bottom ? 0f : 1f;
        rect.AnchorMin = new Vector2(full ? 0f : 0.5f, edge);
        rect.AnchorMax = new Vector2(full ? 1f : 0.5f, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.SizeDelta = new Vector2(full ? 0f : b.Width, AdBanner.Height);
        rect.AnchoredPosition = new Vector2(0f, b.Placement == BannerPlacement.Custom ? -b.Y : 0f);
        var image = obj.AddComponent<Image>();
        image.Color = FromRgba(c.Colour);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        // The menus' arrow keys pass the banner by: an Enter would otherwise open an advert.
        button.Navigable = false;
        // The object outlives a removed banner until the next Follow; ClickBanner checks
        // visibility, so a click in between does nothing.
        button.OnClick.AddListener(() => _display.ClickBanner(b));

        var t = obj.Transform;
        var strip = Ui.Image("accent", t, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(8f, AdBanner.Height), null, accent);
        strip.RaycastTarget = false;
        var badge = Ui.Image("ad badge", t, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(b.IsTest ? 64f : 30f, 18f), SpriteLibrary.RoundedPanel, Color.FromBytes(250, 200, 40));
        badge.RaycastTarget = false;
        Ui.Caption(badge.Transform, b.IsTest ? "TEST AD" : "AD", 11f, Ink);
        float left = b.IsTest ? 88f : 60f;
        // The 80 kept free on the right holds the 64 wide call to action, its 10 margin and a gap
        // of 6. A 320 wide test banner leaves 320 - 88 - 80 = 152 for text.
        float width = full ? 620f : b.Width - left - 80f;
        var headline = Ui.Label("headline", t, new Vector2(0f, 0.5f), new Vector2(left, 8f), new Vector2(width, 24f), c.Headline, full ? 20f : 16f, accent);
        headline.Bold = true;
        headline.Alignment = TextAlign.MiddleLeft;
        headline.Wrap = false;
        var line = Ui.Label("line", t, new Vector2(0f, 0.5f), new Vector2(left, -12f), new Vector2(width, 16f), full ? c.Body : b.Network, 13f, Muted);
        line.Alignment = TextAlign.MiddleLeft;
        line.Wrap = false;
        if (c.CallToAction.Length > 0)
        {
            // An image and not a button: it lets clicks through to the banner's background, so the
            // strip acts as one control.
            var cta = Ui.Image("call to action", t, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(full ? 200f : 64f, 32f), SpriteLibrary.RoundedPanel, accent);
            cta.RaycastTarget = false;
            Ui.Caption(cta.Transform, full ? c.CallToAction : "Open", full ? 16f : 14f, Ink);
        }
        return obj;
    }

    /// <summary>
    /// Red is the top byte and alpha the lowest: 0xFF8000FF gives 255, 128, 0, 255. The alpha byte
    /// has to be there, as 0xFF8000 would read as 0, 255, 128 with alpha 0.
    /// </summary>
    private static Color FromRgba(uint rgba) =>
        Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
