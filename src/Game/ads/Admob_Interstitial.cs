using MutantSiege.Platform;

namespace CoustomAdsScriptsByVK;

/// <summary>Network A's interstitial: loads when the manager asks, shows only a loaded one.</summary>
public class Admob_Interstitial : Component
{
    /// <summary>The network's published test unit for interstitials, used in test mode.</summary>
    public string testInterstitialUnitId = NetworkA.TestInterstitialUnitId;

    private NetworkAInterstitial? interstitial;

    public bool isAdmobInterstitialLoaded;
    public bool isAdrequested;

    protected override void OnStart() => NetworkA.Of(Engine).Initialize(AdManager.Instance!.IdsAt(0).appId);

    /// <summary>Safe to call every frame: nothing happens while a load is outstanding or an interstitial waits.</summary>
    public void RequestAdmobInterstital()
    {
        if (isAdmobInterstitialLoaded) return;
        RequestInterstitial();
    }

    private void RequestInterstitial()
    {
        if (isAdrequested || isAdmobInterstitialLoaded) return;
        var manager = AdManager.Instance!;
        string unitId = manager.isTestMode ? testInterstitialUnitId : manager.IdsAt(0).interstitialId;
        isAdrequested = true;
        interstitial = NetworkA.Of(Engine).CreateInterstitial(unitId);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += HandleOnAdClosed;
        interstitial.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        var request = new NetworkAAdRequest.Builder().Build();
        try
        {
            interstitial.LoadAd(request);
        }
        catch
        {
            // A load the network refused is not outstanding; the next frame's request tries again.
            isAdrequested = false;
            throw;
        }
    }

    public void ShowAdmobInterstitial()
    {
        if (!isAdmobInterstitialLoaded) return;
        interstitial!.Show();
        isAdmobInterstitialLoaded = false;
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        isAdmobInterstitialLoaded = true;
        isAdrequested = false;
    }

    public void HandleOnAdFailedToLoad(object? sender, NetworkAAdFailedEventArgs args) => isAdrequested = false;

    public void HandleOnAdOpened(object? sender, EventArgs args) { }

    public void HandleOnAdClosed(object? sender, EventArgs args) { }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) { }
}
