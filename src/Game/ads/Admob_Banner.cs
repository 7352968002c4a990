using MutantSiege.Platform;

namespace CoustomAdsScriptsByVK;

/// <summary>Network A's banner, at the top or the bottom of the screen.</summary>
public class Admob_Banner : Component
{
    /// <summary>The network's published test unit for banners, used in test mode.</summary>
    public string testBannerUnitId = NetworkA.TestBannerUnitId;

    private NetworkABannerView? bannerView;

    protected override void OnStart() => NetworkA.Of(Engine).Initialize(AdManager.Instance!.IdsAt(0).appId);

    public void RequestAdmobBannerTop()
    {
        Log.Info("rezzzzq");
        RequestBanner(NetworkAAdPosition.Top);
    }

    public void RequestAdmobBannerBotom()
    {
        Log.Info("rezzzzqBotom");
        RequestBanner(NetworkAAdPosition.Bottom);
    }

    private void RequestBanner(NetworkAAdPosition ap)
    {
        var manager = AdManager.Instance!;
        string unitId = manager.isTestMode ? testBannerUnitId : manager.IdsAt(0).bannerId;
        // The view being replaced goes first: once forgotten, nothing could take it off the screen again.
        bannerView?.Destroy();
        bannerView = NetworkA.Of(Engine).CreateBanner(unitId, NetworkAAdSize.Banner, ap);
        var request = new NetworkAAdRequest.Builder().Build();
        bannerView.OnAdLoaded += HandleOnAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.OnAdOpening += HandleOnAdOpened;
        bannerView.OnAdClosed += HandleOnAdClosed;
        bannerView.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        Log.Info("req");
        bannerView.LoadAd(request);
    }

    public void ShowAdmobBanner() => bannerView?.Show();

    /// <summary>Removes the current banner; the reference stays.</summary>
    public void DestroyAdmobBanner() => bannerView?.Destroy();

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        ShowAdmobBanner();
        Log.Info("HandleAdLoaded event received");
    }

    public void HandleOnAdFailedToLoad(object? sender, NetworkAAdFailedEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeavingApplication event received");
}
