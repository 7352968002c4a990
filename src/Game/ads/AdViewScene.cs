using MutantSiege.Platform;

namespace CoustomAdsScriptsByVK;

/// <summary>
/// Network C's banner: at the top, the bottom or a custom height; re-placed when the screen turns, and handing its
/// place to another network when it fails to load.
/// </summary>
public class AdViewScene : Component
{
    private const string TestPrefix = "IMG_16_9_APP_INSTALL#";

    /// <summary>The custom position: the banner's top edge this many screen units below the screen's top.</summary>
    public const double CustomY = 100;

    private NetworkCAdView? adView;
    private NetworkCAdPosition currentAdViewPosition = NetworkCAdPosition.Custom;

    // Null stands for no real orientation: nothing has been loaded or placed yet.
    private ScreenOrientation? currentScreenOrientation;

    /// <summary>A loaded banner waits to be shown; true only inside the did-load callback.</summary>
    public bool isFbBannerAdLoaded;

    /// <summary>A banner load is outstanding.</summary>
    public bool isAdRequested;

    protected override void OnCreated() => NetworkC.Of(Engine).Initialize();

    protected override void OnEnabled() => Engine.Screen.Resized += OnScreenRectChanged;

    protected override void OnDisabled() => Engine.Screen.Resized -= OnScreenRectChanged;

    protected override void OnDestroyed() => adView?.Dispose();

    public void LoadBanner(NetworkCAdPosition ap)
    {
        if (isFbBannerAdLoaded) return;
        if (isAdRequested) return;
        adView?.Dispose();
        isAdRequested = true;
        var manager = AdManager.Instance!;
        string placementId = (manager.isTestMode ? TestPrefix : "") + manager.IdsAt(1).bannerId;
        var network = NetworkC.Of(Engine);
        var view = network.CreateAdView(placementId, NetworkCAdSize.BannerHeight50);
        adView = view;
        network.Register(view, Owner);
        view.AdViewDidLoad = () =>
        {
            isAdRequested = false;
            isFbBannerAdLoaded = true;
            currentScreenOrientation = Engine.Screen.Orientation;
            ShowFbBannerAd(ap);
        };
        view.AdViewDidFailWithError = _ =>
        {
            // The manager is asked while the request still counts as outstanding, so a choice that falls on this
            // network again is refused: a failing banner of this network never reloads itself.
            try
            {
                AdManager.Instance?.ShowBannerAlternate(ap == NetworkCAdPosition.Bottom);
            }
            finally
            {
                isAdRequested = false;
            }
        };
        view.AdViewWillLogImpression = () => { };
        view.AdViewDidClick = () => { };
        try
        {
            view.LoadAd();
        }
        catch
        {
            isAdRequested = false;
            throw;
        }
    }

    public void LoadFbBannerBottom() => LoadBanner(NetworkCAdPosition.Bottom);

    public void DestoryFbBanner() => adView?.Dispose();

    public void ShowFbBannerAd(NetworkCAdPosition ap)
    {
        if (!isFbBannerAdLoaded) return;
        adView!.Show(ap);
        isFbBannerAdLoaded = false;
    }

    /// <summary>Moves the banner to the next position: top, bottom, custom, top.</summary>
    public void ChangePosition()
    {
        var next = currentAdViewPosition switch
        {
            NetworkCAdPosition.Top => NetworkCAdPosition.Bottom,
            NetworkCAdPosition.Bottom => NetworkCAdPosition.Custom,
            _ => NetworkCAdPosition.Top,
        };
        SetAdViewPosition(next);
    }

    /// <summary>Shows the banner at the position and remembers it; with no banner yet, only remembers it.</summary>
    private void SetAdViewPosition(NetworkCAdPosition adPosition)
    {
        switch (adPosition)
        {
            case NetworkCAdPosition.Custom: adView?.Show(CustomY); break;
            case NetworkCAdPosition.Top: adView?.Show(NetworkCAdPosition.Top); break;
            case NetworkCAdPosition.Bottom: adView?.Show(NetworkCAdPosition.Bottom); break;
            default: return;
        }
        currentAdViewPosition = adPosition;
    }

    /// <summary>The screen rectangle changed its size: when that turned the screen, the banner is placed again.</summary>
    private void OnScreenRectChanged()
    {
        if (adView == null) return;
        var now = Engine.Screen.Orientation;
        if (now == currentScreenOrientation) return;
        SetAdViewPosition(currentAdViewPosition);
        currentScreenOrientation = now;
    }
}
