namespace MutantSiege.Platform;

/// <summary>
/// One full-screen advert page as the display runs it: a static interstitial behind a countdown, or a video with a
/// progress bar. The network that shows it hears of its moments through the hooks it sets.
/// </summary>
public sealed class AdPage
{
    internal AdPage(string network, AdFormat format, AdCreative creative, bool isTest, float length, float exitAfter)
    {
        Network = network;
        Format = format;
        Creative = creative;
        IsTest = isTest;
        Length = Math.Max(0f, length);
        ExitAfter = format == AdFormat.Video ? Math.Max(0f, exitAfter) : Length;
    }

    public string Network { get; }
    public AdFormat Format { get; }
    public AdCreative Creative { get; }
    public bool IsTest { get; }

    /// <summary>Seconds until the end: the interstitial's countdown or the video's running time.</summary>
    public float Length { get; }

    /// <summary>Seconds after which the player may leave before the end; a video left early is skipped.</summary>
    public float ExitAfter { get; }

    /// <summary>Unscaled seconds on screen.</summary>
    public float Elapsed { get; internal set; }

    public bool IsOnScreen { get; internal set; }
    public bool ReachedEnd { get; internal set; }
    public bool IsVideo => Format == AdFormat.Video;

    /// <summary>The close (or skip) control is offered.</summary>
    public bool CanExit => IsOnScreen && (ReachedEnd || Elapsed >= ExitAfter);

    /// <summary>0 to 1 through the countdown or the video.</summary>
    public float Progress => Length <= 0f ? 1f : Math.Clamp(Elapsed / Length, 0f, 1f);

    /// <summary>Whole seconds left, for the countdown and the "reward in" line.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(Math.Max(0f, Length - Elapsed) - 1e-4f);

    /// <summary>The page is on screen (the network's opening, impression and start).</summary>
    internal Action? Shown;

    /// <summary>The countdown ran out or the video was watched to its end.</summary>
    internal Action? Ended;

    /// <summary>The player closed the page (after its end) or left it early; the argument says whether the end was reached.</summary>
    internal Action<bool>? Closed;

    /// <summary>The player clicked the advert's call to action.</summary>
    internal Action? Clicked;

    /// <summary>The back key left the page. When unset, back does what the close control does.</summary>
    internal Action<bool>? Dismissed;

    internal bool ExitRequested;
    internal bool BackRequested;
}

/// <summary>Where a banner sits: against the top or bottom edge, or at a vertical position in screen units from the top.</summary>
public enum BannerPlacement { Top, Bottom, Custom }

/// <summary>A banner the display shows, 50 units high.</summary>
public sealed class AdBanner
{
    public const float Height = 50f;

    internal AdBanner(string network, AdCreative creative, bool isTest, float width)
    {
        Network = network;
        Creative = creative;
        IsTest = isTest;
        Width = width;
    }

    public string Network { get; }
    public AdCreative Creative { get; }
    public bool IsTest { get; }

    /// <summary>Width in screen units; 0 spans the screen.</summary>
    public float Width { get; }

    public BannerPlacement Placement { get; internal set; }

    /// <summary>Distance of the banner's top edge from the screen's top in UI units, for <see cref="BannerPlacement.Custom"/>.</summary>
    public float Y { get; internal set; }

    public bool IsVisible { get; internal set; }

    internal Action? Clicked;
}

/// <summary>
/// Shows what the networks serve: full-screen pages one at a time, in the order shown, and any number of banners.
/// While a page is up, play is paused (time scale 0) and the cursor is free; both are given back afterwards as the
/// game last asked for them, so a scene that starts under an advert and sets its own time scale keeps it.
/// </summary>
public sealed class AdDisplay
{
    /// <summary>Adverts draw on canvases from this sort order up, above everything the game draws.</summary>
    public const int LowestSortOrder = 29000;

    private readonly Engine _engine;
    private readonly Queue<AdPage> _waiting = new();
    private readonly List<AdBanner> _banners = new();

    private bool _holding;
    private float _restoreScale = 1f;
    private int _ourScaleWrite;
    private bool _restoreCursorLocked;
    private bool _changingCursor;
    private bool _firstFrameOfPage;

    // Keys and pad buttons down while the last page was up: still withheld after it closes until they are let go,
    // so the key that closed it does not arrive in the game as a fresh press (Escape would pause the play).
    private readonly bool[] _heldKeys = new bool[(int)Key.Count];
    private readonly bool[] _heldPad = new bool[(int)GamepadButton.Count];
    private bool _anyHeld;

    private readonly AdDisplayView _view;

    private AdDisplay(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FrameSystem.AdDisplay, Pump);
        engine.Input.CursorLockChanged += OnCursorLockChanged;
        _view = new AdDisplayView(engine, this);
    }

    public static AdDisplay Of(Engine engine) => engine.GetService(static e => new AdDisplay(e));

    /// <summary>The page on screen, or null.</summary>
    public AdPage? Page { get; private set; }

    /// <summary>True while a full-screen advert is up: the game should leave the player's input to it.</summary>
    public bool IsShowingPage => Page != null;

    /// <summary>Pages waiting behind the one on screen.</summary>
    public int WaitingPages => _waiting.Count;

    public IReadOnlyList<AdBanner> Banners => _banners;

    /// <summary>How far down from the screen's top the visible banners reach, in UI units: 0 with none up there.</summary>
    public float TopCovered
    {
        get
        {
            float covered = 0f;
            for (int i = 0; i < _banners.Count; i++)
            {
                var b = _banners[i];
                if (!b.IsVisible || b.Placement == BannerPlacement.Bottom) continue;
                covered = MathF.Max(covered, b.Y + AdBanner.Height);
            }
            return covered;
        }
    }

    /// <summary>Raised when a page comes up or goes, and when a banner is shown, moved or hidden; the drawing follows it.</summary>
    public event Action? Changed;

    // ---------------------------------------------------------------- pages

    /// <summary>Puts a page up at the next frame start, or after the pages already waiting.</summary>
    internal void Show(AdPage page) => _waiting.Enqueue(page);

    /// <summary>The close or skip control: leaves the page once that is allowed, at the next frame start.</summary>
    public void Exit()
    {
        if (Page is { CanExit: true } p) p.ExitRequested = true;
    }

    /// <summary>The back key: as the close control, unless the network handles leaving its page by back itself.</summary>
    public void Back()
    {
        if (Page is { CanExit: true } p) p.BackRequested = true;
    }

    /// <summary>The call to action of the page on screen.</summary>
    public void Click()
    {
        if (Page is { IsOnScreen: true } p) p.Clicked?.Invoke();
    }

    // ---------------------------------------------------------------- banners

    internal AdBanner CreateBanner(string network, AdCreative creative, bool isTest, float width) => new(network, creative, isTest, width);

    internal void PlaceBanner(AdBanner banner, BannerPlacement placement, float y)
    {
        banner.Placement = placement;
        banner.Y = placement == BannerPlacement.Custom ? y : 0f;
        banner.IsVisible = true;
        if (!_banners.Contains(banner)) _banners.Add(banner);
        Changed?.Invoke();
    }

    internal void RemoveBanner(AdBanner banner)
    {
        banner.IsVisible = false;
        if (_banners.Remove(banner)) Changed?.Invoke();
    }

    /// <summary>A click on a banner.</summary>
    public void ClickBanner(AdBanner banner)
    {
        if (banner.IsVisible) banner.Clicked?.Invoke();
    }

    // ---------------------------------------------------------------- the frame

    private void Pump()
    {
        var page = Page;
        if (page != null)
        {
            KeepPaused();
            if (_firstFrameOfPage) _firstFrameOfPage = false;
            else page.Elapsed += _engine.Clock.UnscaledDeltaTime;
            if (!page.ReachedEnd && page.Elapsed >= page.Length - 1e-4f)
            {
                page.ReachedEnd = true;
                Raise(page.Ended);
            }
            var keys = _engine.Input;
            if (keys.WasPressed(Key.Escape) || keys.WasPressed(GamepadButton.East) || keys.WasPressed(GamepadButton.Back)) Back();
            else if (keys.WasPressed(GamepadButton.South) || keys.WasPressed(Key.Enter)) Exit();
            WithholdInput();
            if (page.BackRequested)
            {
                Leave(page, byBack: true);
            }
            else if (page.ExitRequested)
            {
                Leave(page, byBack: false);
            }
        }
        else if (_anyHeld)
        {
            WithholdHeld();
        }
        if (Page == null && _waiting.Count > 0) Open(_waiting.Dequeue());
    }

    private void Open(AdPage page)
    {
        Hold();
        Page = page;
        page.IsOnScreen = true;
        _firstFrameOfPage = true;
        Changed?.Invoke();
        Raise(page.Shown);
    }

    private void Leave(AdPage page, bool byBack)
    {
        page.IsOnScreen = false;
        Page = null;
        if (byBack && page.Dismissed != null)
        {
            Raise(page.Dismissed, page.ReachedEnd);
        }
        else
        {
            Raise(page.Closed, page.ReachedEnd);
        }
        if (_waiting.Count == 0) Release();
        Changed?.Invoke();
    }

    private void Raise(Action? hook)
    {
        if (hook == null) return;
        try
        {
            hook();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"advert page handler failed: {e}");
        }
    }

    private void Raise(Action<bool>? hook, bool value)
    {
        if (hook == null) return;
        try
        {
            hook(value);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"advert page handler failed: {e}");
        }
    }

    /// <summary>
    /// The page takes the player's input: the keys, pads and mouse movement are withheld from the game and from the
    /// shortcuts of the screens beneath. Mouse buttons stay, for the page's own controls; its blocking panel keeps
    /// them from anything behind it.
    /// </summary>
    private void WithholdInput()
    {
        var input = _engine.Input;
        for (int k = 0; k < (int)Key.Count; k++)
        {
            _heldKeys[k] = input.IsDown((Key)k);
            _anyHeld |= _heldKeys[k];
            input.SetKey((Key)k, false);
        }
        for (int b = 0; b < (int)GamepadButton.Count; b++)
        {
            _heldPad[b] = input.IsDown((GamepadButton)b);
            _anyHeld |= _heldPad[b];
            input.SetGamepadButton((GamepadButton)b, false);
        }
        for (int a = 0; a < (int)GamepadAxis.Count; a++) input.SetAxis((GamepadAxis)a, 0f);
        input.MouseDelta = System.Numerics.Vector2.Zero;
        input.MouseWheel = 0f;
    }

    private void WithholdHeld()
    {
        var input = _engine.Input;
        bool any = false;
        for (int k = 0; k < _heldKeys.Length; k++)
        {
            if (!_heldKeys[k]) continue;
            if (input.IsDown((Key)k))
            {
                input.SetKey((Key)k, false);
                any = true;
            }
            else
            {
                _heldKeys[k] = false;
            }
        }
        for (int b = 0; b < _heldPad.Length; b++)
        {
            if (!_heldPad[b]) continue;
            if (input.IsDown((GamepadButton)b))
            {
                input.SetGamepadButton((GamepadButton)b, false);
                any = true;
            }
            else
            {
                _heldPad[b] = false;
            }
        }
        _anyHeld = any;
    }

    // ---------------------------------------------------------------- pause and cursor

    private void Hold()
    {
        if (_holding) return;
        _holding = true;
        var clock = _engine.Clock;
        _restoreScale = clock.TimeScale;
        clock.TimeScale = 0f;
        _ourScaleWrite = clock.TimeScaleWrites;
        _restoreCursorLocked = _engine.Input.CursorLocked;
        SetCursor(locked: false);
    }

    /// <summary>Whatever the game set while the page was up is what it gets back; the page keeps play paused meanwhile.</summary>
    private void KeepPaused()
    {
        var clock = _engine.Clock;
        if (clock.TimeScaleWrites != _ourScaleWrite)
        {
            _restoreScale = clock.TimeScale;
            if (clock.TimeScale != 0f) clock.TimeScale = 0f;
            _ourScaleWrite = clock.TimeScaleWrites;
        }
        if (_engine.Input.CursorLocked) SetCursor(locked: false);
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        var clock = _engine.Clock;
        if (clock.TimeScaleWrites != _ourScaleWrite) _restoreScale = clock.TimeScale;
        clock.TimeScale = _restoreScale;
        SetCursor(_restoreCursorLocked);
    }

    private void SetCursor(bool locked)
    {
        if (_engine.Input.CursorLocked == locked) return;
        _changingCursor = true;
        try
        {
            if (locked) _engine.Input.LockCursor();
            else _engine.Input.UnlockCursor();
        }
        finally
        {
            _changingCursor = false;
        }
    }

    private void OnCursorLockChanged(bool locked)
    {
        // The game asked for the cursor while a page was up: that is what it gets back when the page goes.
        if (_holding && !_changingCursor) _restoreCursorLocked = locked;
    }
}
