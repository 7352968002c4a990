using MutantSiege.Platform;

namespace CoustomAdsScriptsByVK;

/// <summary>
/// Network C's rewarded video. Its reward is due from the moment the video logs its impression, that is once it is
/// on screen; nothing withdraws it afterwards.
/// </summary>
public class RewardedVideoAdScene : Component
{
    private const string TestPrefix = "PLAYABLE#";

    private NetworkCRewardedVideoAd? rewardedVideoAd;
    private bool didClose;

    /// <summary>A load is outstanding.</summary>
    public bool isAdRequested;

    /// <summary>A video is loaded and not yet shown.</summary>
    public bool isFbRewardedAdLoaded;

    /// <summary>A reward is due; raised at the video's impression, lowered only by the manager.</summary>
    public bool canGiveFbReward;

    /// <summary>No video of this adapter is on screen: lowered at the impression, raised at the close.</summary>
    public bool isFbRewardAdColose = true;

    protected override void OnCreated() => NetworkC.Of(Engine).Initialize();

    protected override void OnDestroyed() => rewardedVideoAd?.Dispose();

    /// <summary>Safe to call every frame: nothing happens while a load is outstanding or a video waits.</summary>
    public void LoadRewardedVideo()
    {
        if (isAdRequested) return;
        if (isFbRewardedAdLoaded) return;
        var manager = AdManager.Instance!;
        string placementId = (manager.isTestMode ? TestPrefix : "") + manager.IdsAt(1).rewardedVideoId;
        var network = NetworkC.Of(Engine);
        var ad = network.CreateRewardedVideo(placementId);
        isAdRequested = true;
        rewardedVideoAd = ad;
        network.Register(ad, Owner);
        ad.RewardedVideoAdDidLoad = () =>
        {
            Log.Info("RewardedVideo ad loaded.");
            isFbRewardedAdLoaded = true;
            didClose = false;
            isAdRequested = false;
        };
        ad.RewardedVideoAdDidFailWithError = error =>
        {
            isAdRequested = false;
            Log.Info("RewardedVideo ad failed to load with error: " + error);
        };
        ad.RewardedVideoAdWillLogImpression = () =>
        {
            canGiveFbReward = true;
            isFbRewardAdColose = false;
            Log.Info("RewardedVideo ad logged impression.");
        };
        ad.RewardedVideoAdDidClick = () => Log.Info("RewardedVideo ad clicked.");
        ad.RewardedVideoAdDidSucceed = () => { };
        ad.RewardedVideoAdDidFail = () => { };
        ad.RewardedVideoAdDidClose = () =>
        {
            didClose = true;
            isFbRewardAdColose = true;
            // The video that closed is the one to let go: while it played, the next load may already have begun.
            ad.Dispose();
        };
        ad.RewardedVideoAdActivityDestroyed = () =>
        {
            if (!didClose)
            {
                Log.Info("Rewarded video activity destroyed without being closed first.");
                Log.Info("Game should resume. User should not get a reward.");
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

    public void ShowRewardedVideo()
    {
        if (!isFbRewardedAdLoaded) return;
        rewardedVideoAd!.Show();
        isFbRewardedAdLoaded = false;
    }
}
