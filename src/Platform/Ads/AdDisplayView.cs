using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Draws what the advert display shows, with the engine's UI: a full-screen page in front of everything, and the
/// banners 50 units high. It lives on its own canvases, kept across scene loads, and follows the display at the end
/// of every frame.
/// </summary>
internal sealed class AdDisplayView
{
    private const int PageSortOrder = 30000;
    private const int BannerSortOrder = 29000;

    private static readonly Color Ink = Color.FromBytes(18, 20, 26);
    private static readonly Color Paper = Color.FromBytes(238, 240, 244);
    private static readonly Color Muted = Color.FromBytes(170, 176, 188);

    private readonly Engine _engine;
    private readonly AdDisplay _display;
    private bool _dirty = true;

    private SceneObject? _root;
    private Transform? _pageLayer;
    private Transform? _bannerLayer;

    private AdPage? _shownPage;
    private SceneObject? _pageObject;
    private TextLabel? _countdown;
    private Button? _close;
    private Button? _skip;
    private Image? _progress;
    private TextLabel? _progressLine;
    private int _lastSeconds = -1;

    private readonly List<(AdBanner Banner, SceneObject Object, BannerPlacement Placement, float Y)> _bannerViews = new();

    public AdDisplayView(Engine engine, AdDisplay display)
    {
        _engine = engine;
        _display = display;
        display.Changed += () => _dirty = true;
        engine.AddSystem(FramePhase.AfterLateUpdate, Follow);
    }

    private void Follow()
    {
        if (_dirty)
        {
            _dirty = false;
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
        var pageCanvasObject = new SceneObject("advert page", _root.Transform);
        var pages = pageCanvasObject.AddComponent<Canvas>();
        pages.SortOrder = PageSortOrder;
        _pageLayer = pageCanvasObject.Transform;
    }

    private void Rebuild()
    {
        var page = _display.Page;
        if (!ReferenceEquals(page, _shownPage))
        {
            if (_pageObject != null) _engine.Destroy(_pageObject);
            _pageObject = null;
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
        var panel = Ui.BlockingPanel("advert", _pageLayer!, background);
        _pageObject = panel.Owner;
        var t = panel.Transform;

        // A darker band across the lower part gives the page some depth without any picture files.
        var band = Ui.Image("band", t, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(4000f, 230f), null, Color.Lerp(background, Color.Black, 0.35f));
        band.RaycastTarget = false;

        var badge = Ui.Label("badge", t, new Vector2(0f, 1f), new Vector2(24f, -18f), new Vector2(520f, 30f),
            (page.IsTest ? "Test ad" : "Advertisement") + "  ·  " + page.Network, 18f, Muted);
        badge.Alignment = TextAlign.MiddleLeft;

        BuildPoster(t, c.Picture, accent, background);

        var headline = Ui.Label("headline", t, new Vector2(0.5f, 0.5f), new Vector2(250f, 110f), new Vector2(560f, 90f), c.Headline, 52f, accent);
        headline.Bold = true;
        headline.Alignment = TextAlign.MiddleLeft;
        headline.ShadowOffset = new Vector2(2f, -2f);
        var body = Ui.Label("body", t, new Vector2(0.5f, 0.5f), new Vector2(250f, 10f), new Vector2(560f, 110f), c.Body, 24f, Paper);
        body.Alignment = TextAlign.UpperLeft;
        var cta = Ui.Button("call to action", t, new Vector2(0.5f, 0.5f), new Vector2(120f, -100f), new Vector2(300f, 60f), null, accent, _display.Click);
        Ui.Caption(cta.Transform, c.CallToAction, 24f, Ink);

        if (page.IsVideo)
        {
            var back = Ui.Image("progress back", t, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1100f, 12f), null, Color.FromBytes(0, 0, 0, 150));
            back.RaycastTarget = false;
            _progress = Ui.Image("progress", back.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1100f, 12f), null, accent);
            _progress.FillMethod = FillMethod.Horizontal;
            _progress.FillAmount = 0f;
            _progress.RaycastTarget = false;
            _progressLine = Ui.Label("video time", t, new Vector2(0f, 0f), new Vector2(90f, 70f), new Vector2(420f, 30f), "", 20f, Paper);
            _progressLine.Alignment = TextAlign.MiddleLeft;
            _skip = Ui.Button("skip", t, new Vector2(1f, 0f), new Vector2(-90f, 70f), new Vector2(150f, 44f), null, Color.FromBytes(0, 0, 0, 170), _display.Exit);
            Ui.Caption(_skip.Transform, "Skip  >", 20f, Paper);
            _skip.Owner.SetActive(false);
        }
        else
        {
            _countdown = Ui.Label("countdown", t, new Vector2(1f, 1f), new Vector2(-24f, -18f), new Vector2(220f, 40f), "", 20f, Paper);
            _countdown.Alignment = TextAlign.MiddleRight;
        }
        _close = Ui.Button("close", t, new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(48f, 48f), null, Color.FromBytes(0, 0, 0, 180), _display.Exit);
        Ui.Caption(_close.Transform, "X", 26f, Paper);
        _close.Owner.SetActive(false);
    }

    /// <summary>A flat picture of what the advert sells: a gun's outline, or the stars and target of a mode.</summary>
    private static void BuildPoster(Transform page, string picture, Color accent, Color background)
    {
        var frame = Ui.Image("poster", page, new Vector2(0.5f, 0.5f), new Vector2(-300f, 20f), new Vector2(440f, 320f), null, accent);
        frame.RaycastTarget = false;
        var inner = Ui.Image("poster inside", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(424f, 304f), null, Color.Lerp(background, Color.Black, 0.5f));
        inner.RaycastTarget = false;
        var p = inner.Transform;
        if (picture.StartsWith("gun", StringComparison.Ordinal))
        {
            bool heavy = picture.Contains("heavy", StringComparison.Ordinal);
            Part(p, new Vector2(-10f, 20f), new Vector2(heavy ? 300f : 240f, heavy ? 54f : 40f), accent, 0f);        // body
            Part(p, new Vector2(heavy ? 175f : 150f, 28f), new Vector2(heavy ? 110f : 90f, heavy ? 26f : 16f), Paper, 0f); // barrel
            Part(p, new Vector2(-40f, -40f), new Vector2(44f, 86f), accent, -14f);                                   // grip
            Part(p, new Vector2(-175f, 12f), new Vector2(90f, 46f), Color.Lerp(accent, Color.Black, 0.3f), 6f);      // stock
            Part(p, new Vector2(40f, 58f), new Vector2(70f, 18f), Paper, 0f);                                         // sight
            if (!heavy) Part(p, new Vector2(30f, -30f), new Vector2(30f, 60f), Color.Lerp(accent, Color.Black, 0.25f), 10f); // magazine
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                float x = (i - 1) * 110f;
                float size = i == 1 ? 96f : 74f;
                Part(p, new Vector2(x, i == 1 ? 40f : 20f), new Vector2(size, size), i == 2 && picture.Contains("open", StringComparison.Ordinal) ? Muted : accent, 45f);
            }
            Part(p, new Vector2(0f, -95f), new Vector2(300f, 10f), Paper, 0f);
        }
    }

    private static void Part(Transform parent, Vector2 position, Vector2 size, Color colour, float rotation)
    {
        var image = Ui.Image("part", parent, new Vector2(0.5f, 0.5f), position, size, null, colour);
        image.RaycastTarget = false;
        image.Rect.Rotation = rotation;
    }

    private void Tick(AdPage page)
    {
        bool exit = page.CanExit;
        if (_close != null && _close.Owner.ActiveSelf != (exit && (page.ReachedEnd || !page.IsVideo))) _close.Owner.SetActive(exit && (page.ReachedEnd || !page.IsVideo));
        if (_skip != null)
        {
            bool skip = exit && !page.ReachedEnd;
            if (_skip.Owner.ActiveSelf != skip) _skip.Owner.SetActive(skip);
        }
        if (_progress != null) _progress.FillAmount = page.Progress;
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
        for (int i = _bannerViews.Count - 1; i >= 0; i--)
        {
            var v = _bannerViews[i];
            bool keep = false;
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
        bool full = b.Width <= 0f;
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
        button.OnClick.AddListener(() => _display.ClickBanner(b));

        var t = obj.Transform;
        var strip = Ui.Image("accent", t, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(8f, AdBanner.Height), null, accent);
        strip.RaycastTarget = false;
        var badge = Ui.Image("ad badge", t, new Vector2(0f, 1f), new Vector2(14f, -5f), new Vector2(28f, 16f), null, Color.FromBytes(250, 200, 40));
        badge.RaycastTarget = false;
        Ui.Caption(badge.Transform, b.IsTest ? "T" : "Ad", 11f, Ink);
        float width = full ? 620f : b.Width - 120f;
        var headline = Ui.Label("headline", t, new Vector2(0f, 0.5f), new Vector2(48f, 6f), new Vector2(width, 26f), c.Headline, 20f, accent);
        headline.Bold = true;
        headline.Alignment = TextAlign.MiddleLeft;
        headline.Wrap = false;
        var line = Ui.Label("line", t, new Vector2(0f, 0.5f), new Vector2(48f, -13f), new Vector2(width, 18f),
            b.IsTest ? "Test ad · " + b.Network : b.Network, 13f, Muted);
        line.Alignment = TextAlign.MiddleLeft;
        line.Wrap = false;
        var cta = Ui.Image("call to action", t, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(full ? 200f : 64f, 32f), null, accent);
        cta.RaycastTarget = false;
        Ui.Caption(cta.Transform, full ? c.CallToAction : "Open", full ? 16f : 14f, Ink);
        return obj;
    }

    private static Color FromRgba(uint rgba) =>
        Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
