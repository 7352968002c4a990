namespace MutantSiege.Platform;

/// <summary>Network C's banner positions: a vertical position given as a number, the top or the bottom.</summary>
public enum NetworkCAdPosition { Custom, Top, Bottom }

/// <summary>Network C's banner sizes by height; the view spans the screen's width.</summary>
public enum NetworkCAdSize { BannerHeight50 = 50, BannerHeight90 = 90 }

/// <summary>
/// Simulated ad network C: banners, interstitials and rewarded videos by placement id. Every advert object serves
/// one load. Callbacks reach the game only through the scene object the advert was registered with, between frames:
/// they wait while it is inactive and are dropped once it is destroyed. An advert never registered calls nothing back.
/// </summary>
/// <remarks>A placement id that starts with a test ad-type prefix ("PLAYABLE#", "IMG_16_9_APP_INSTALL#", ...) always brings a test advert of that type.</remarks>
public sealed class NetworkC : SimulatedAdNetwork
{
    // Weak, so that an advert the game has let go of takes its registration with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, SceneObject> _registered = new();

    private NetworkC(Engine engine) : base(engine, "Network C")
    {
        Settings.FailureMessages = new[] { "No fill", "Network Error", "Ad was re-loaded too frequently" };
    }

    public static NetworkC Of(Engine engine) => engine.GetService(static e => new NetworkC(e));

    public bool IsInitialized { get; private set; }

    /// <summary>Placement ids of every load, in order; tests read which ids were asked for.</summary>
    public List<string> LoadedPlacementIds { get; } = new();

    /// <summary>Readies the network; a repeated call does nothing.</summary>
    public void Initialize() => IsInitialized = true;

    /// <summary>Delivers the advert's callbacks through <paramref name="owner"/> from now on.</summary>
    public void Register(object advert, SceneObject owner) => _registered.AddOrUpdate(advert, owner);

    /// <summary>The ad-type prefix of a test placement id, or null.</summary>
    public static string? TestTypeOf(string placementId)
    {
        int hash = placementId.IndexOf('#');
        if (hash <= 0) return null;
        string type = placementId[..hash];
        for (int i = 0; i < type.Length; i++)
            if (!(char.IsAsciiLetterUpper(type[i]) || char.IsAsciiDigit(type[i]) || type[i] == '_')) return null;
        return type;
    }

    public NetworkCAdView CreateAdView(string placementId, NetworkCAdSize size) => new(this, placementId, size);
    public NetworkCInterstitialAd CreateInterstitial(string placementId) => new(this, placementId);
    public NetworkCRewardedVideoAd CreateRewardedVideo(string placementId) => new(this, placementId);

    /// <summary>Posts a callback of <paramref name="advert"/> through its registered object, at the next frame start or later.</summary>
    internal void Deliver(object advert, float delay, Action callback)
    {
        if (!_registered.TryGetValue(advert, out var owner)) return;
        Queue.Post(delay, callback, owner);
    }

    internal void Load(object advert, string placementId, AdFormat format, Action<AdCreative> loaded, Action<string> failed)
    {
        ThrowIfArmed(AdCall.Load);
        if (!IsInitialized) throw new InvalidOperationException("network C is not initialised");
        LoadedPlacementIds.Add(placementId);
        var (delay, filled, message) = RollLoad(TestTypeOf(placementId) != null);
        if (placementId.Length == 0 || placementId.EndsWith('#'))
        {
            filled = false;
            message = "Invalid placement id";
        }
        if (filled)
        {
            var creative = PickCreative(format);
            Deliver(advert, delay, () => loaded(creative));
        }
        else
        {
            Deliver(advert, delay, () => failed(message));
        }
    }

    internal void Check(AdCall call) => ThrowIfArmed(call);
}

/// <summary>A network C banner view, 50 units high across the screen.</summary>
public sealed class NetworkCAdView
{
    private readonly NetworkC _network;
    private AdBanner? _banner;
    private bool _loadStarted, _impressionLogged;

    internal NetworkCAdView(NetworkC network, string placementId, NetworkCAdSize size)
    {
        _network = network;
        PlacementId = placementId;
        Size = size;
    }

    public string PlacementId { get; }
    public NetworkCAdSize Size { get; }
    public bool IsDisposed { get; private set; }
    public bool IsShown => _banner is { IsVisible: true };
    public AdBanner? Banner => _banner;

    public Action? AdViewDidLoad;
    public Action<string>? AdViewDidFailWithError;
    public Action? AdViewWillLogImpression;
    public Action? AdViewDidClick;

    public void LoadAd()
    {
        if (IsDisposed || _loadStarted) return;
        _loadStarted = true;
        _network.Load(this, PlacementId, AdFormat.Banner,
            creative =>
            {
                _banner = _network.Display.CreateBanner(_network.Name, creative, NetworkC.TestTypeOf(PlacementId) != null, 0f);
                _banner.Clicked = () => _network.Deliver(this, 0f, () => AdViewDidClick?.Invoke());
                AdViewDidLoad?.Invoke();
            },
            message => AdViewDidFailWithError?.Invoke(message));
    }

    public bool Show(NetworkCAdPosition position) =>
        position == NetworkCAdPosition.Custom ? Show(0d) : Place(position == NetworkCAdPosition.Top ? BannerPlacement.Top : BannerPlacement.Bottom, 0f);

    /// <summary>Shows the banner with its top edge this many screen units below the screen's top.</summary>
    public bool Show(double y) => Place(BannerPlacement.Custom, (float)y);

    private bool Place(BannerPlacement placement, float y)
    {
        if (IsDisposed || _banner == null) return false;
        _network.Check(AdCall.Show);
        _network.Display.PlaceBanner(_banner, placement, y);
        if (!_impressionLogged)
        {
            _impressionLogged = true;
            _network.Deliver(this, 0f, () => AdViewWillLogImpression?.Invoke());
        }
        return true;
    }

    /// <summary>Removes the view; a view disposed twice is left alone.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        _network.Check(AdCall.Dispose);
        IsDisposed = true;
        if (_banner != null) _network.Display.RemoveBanner(_banner);
        // Load results still on their way arrive; only a shown banner is gone for good.
    }
}

/// <summary>
/// What network C's two full-screen formats share: one load per advert object, shown at most once, and a page whose
/// back key ends the advert's activity without closing the advert.
/// </summary>
public abstract class NetworkCFullScreenAd
{
    private protected readonly NetworkC Network;
    private readonly AdFormat _format;
    private AdCreative? _creative;
    private bool _loadStarted, _shown;

    private protected NetworkCFullScreenAd(NetworkC network, string placementId, AdFormat format)
    {
        Network = network;
        PlacementId = placementId;
        _format = format;
    }

    public string PlacementId { get; }
    public bool IsDisposed { get; private set; }

    public bool IsValid() => _creative != null && !_shown && !IsDisposed;

    public void LoadAd()
    {
        if (IsDisposed || _loadStarted) return;
        _loadStarted = true;
        Network.Load(this, PlacementId, _format,
            creative =>
            {
                _creative = creative;
                Loaded();
            },
            LoadFailed);
    }

    public bool Show()
    {
        if (!IsValid()) return false;
        Network.Check(AdCall.Show);
        _shown = true;
        var page = CreatePage(_creative!, NetworkC.TestTypeOf(PlacementId) != null);
        page.Dismissed = _ => Post(ActivityDestroyed);
        Network.Display.Show(page);
        return true;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Network.Check(AdCall.Dispose);
        IsDisposed = true;
    }

    private protected abstract void Loaded();
    private protected abstract void LoadFailed(string message);
    private protected abstract void ActivityDestroyed();

    /// <summary>The advert's page with its shown, clicked and closed reports wired; the base adds the back key.</summary>
    private protected abstract AdPage CreatePage(AdCreative creative, bool isTest);

    private protected void Post(Action callback) => Network.Deliver(this, 0f, callback);
}

/// <summary>A network C interstitial: one load, shown once.</summary>
public sealed class NetworkCInterstitialAd : NetworkCFullScreenAd
{
    internal NetworkCInterstitialAd(NetworkC network, string placementId) : base(network, placementId, AdFormat.Interstitial) { }

    public Action? InterstitialAdDidLoad;
    public Action<string>? InterstitialAdDidFailWithError;
    public Action? InterstitialAdWillLogImpression;
    public Action? InterstitialAdDidClick;
    public Action? InterstitialAdDidClose;
    public Action? InterstitialAdActivityDestroyed;

    private protected override void Loaded() => InterstitialAdDidLoad?.Invoke();
    private protected override void LoadFailed(string message) => InterstitialAdDidFailWithError?.Invoke(message);
    private protected override void ActivityDestroyed() => InterstitialAdActivityDestroyed?.Invoke();

    private protected override AdPage CreatePage(AdCreative creative, bool isTest)
    {
        float countdown = Network.Settings.InterstitialCountdown;
        return new AdPage(Network.Name, AdFormat.Interstitial, creative, isTest, countdown, countdown)
        {
            Shown = () => Post(() => InterstitialAdWillLogImpression?.Invoke()),
            Clicked = () => Post(() => InterstitialAdDidClick?.Invoke()),
            Closed = _ =>
            {
                Post(() => InterstitialAdDidClose?.Invoke());
                Post(ActivityDestroyed);
            },
        };
    }
}

/// <summary>A network C rewarded video: one load, played once. Its impression is logged as soon as it is on screen.</summary>
public sealed class NetworkCRewardedVideoAd : NetworkCFullScreenAd
{
    internal NetworkCRewardedVideoAd(NetworkC network, string placementId) : base(network, placementId, AdFormat.Video) { }

    public Action? RewardedVideoAdDidLoad;
    public Action<string>? RewardedVideoAdDidFailWithError;
    public Action? RewardedVideoAdWillLogImpression;
    public Action? RewardedVideoAdDidClick;
    public Action? RewardedVideoAdDidSucceed;
    public Action? RewardedVideoAdDidFail;
    public Action? RewardedVideoAdDidClose;
    public Action? RewardedVideoAdActivityDestroyed;

    private protected override void Loaded() => RewardedVideoAdDidLoad?.Invoke();
    private protected override void LoadFailed(string message) => RewardedVideoAdDidFailWithError?.Invoke(message);
    private protected override void ActivityDestroyed() => RewardedVideoAdActivityDestroyed?.Invoke();

    private protected override AdPage CreatePage(AdCreative creative, bool isTest)
    {
        var s = Network.Settings;
        return new AdPage(Network.Name, AdFormat.Video, creative, isTest, s.VideoLength, s.VideoExitAfter)
        {
            Shown = () => Post(() => RewardedVideoAdWillLogImpression?.Invoke()),
            Clicked = () => Post(() => RewardedVideoAdDidClick?.Invoke()),
            Closed = reachedEnd =>
            {
                Post(() => (reachedEnd ? RewardedVideoAdDidSucceed : RewardedVideoAdDidFail)?.Invoke());
                Post(() => RewardedVideoAdDidClose?.Invoke());
                Post(ActivityDestroyed);
            },
        };
    }
}
