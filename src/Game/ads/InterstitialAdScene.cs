using MutantSiege.Platform;

namespace CoustomAdsScriptsByVK;

/// <summary>Network C's interstitial: loads when the manager asks, shows only a loaded one, and logs the network's reports.</summary>
public class InterstitialAdScene : Component
{
    private const string TestPrefix = "PLAYABLE#";

    private NetworkCInterstitialAd? interstitialAd;
    private bool isLoaded;
    private bool didClose;

    /// <summary>A load is outstanding.</summary>
    public bool isAdRequested;

    /// <summary>An interstitial is loaded and not yet shown.</summary>
    public bool isFbInterstitialAdLoaded;

    protected override void OnCreated() => NetworkC.Of(Engine).Initialize();

    protected override void OnDestroyed() => interstitialAd?.Dispose();

    /// <summary>Safe to call every frame: nothing happens while a load is outstanding or an interstitial waits.</summary>
    public void LoadInterstitial()
    {
        if (isAdRequested) return;
        if (isFbInterstitialAdLoaded) return;
        isAdRequested = true;
        var manager = AdManager.Instance!;
        string placementId = (manager.isTestMode ? TestPrefix : "") + manager.IdsAt(1).interstitialId;
        var network = NetworkC.Of(Engine);
        var ad = network.CreateInterstitial(placementId);
        interstitialAd = ad;
        network.Register(ad, Owner);
        ad.InterstitialAdDidLoad = () =>
        {
            Log.Info("Interstitial ad loaded.");
            isLoaded = true;
            didClose = false;
            isAdRequested = false;
            isFbInterstitialAdLoaded = true;
        };
        ad.InterstitialAdDidFailWithError = error =>
        {
            isAdRequested = false;
            Log.Info("Interstitial ad failed to load with error: " + error);
        };
        ad.InterstitialAdWillLogImpression = () => Log.Info("Interstitial ad logged impression.");
        ad.InterstitialAdDidClick = () => Log.Info("Interstitial ad clicked.");
        ad.InterstitialAdDidClose = () =>
        {
            Log.Info("Interstitial ad did close.");
            didClose = true;
            // The advert that closed is the one to let go: while it was up, the next load may already have begun.
            ad.Dispose();
        };
        ad.InterstitialAdActivityDestroyed = () =>
        {
            if (!didClose)
            {
                Log.Info("Interstitial activity destroyed without being closed first.");
                Log.Info("Game should resume.");
            }
        };
        try
        {
            ad.LoadAd();
        }
        catch
        {
            isAdRequested = false;
            throw;
        }
    }

    public void ShowInterstitial()
    {
        if (!isLoaded) return;
        interstitialAd!.Show();
        isLoaded = false;
        isFbInterstitialAdLoaded = false;
    }
}
