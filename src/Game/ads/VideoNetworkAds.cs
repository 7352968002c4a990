using MutantSiege.Platform;

namespace CoustomAdsScriptsByVK;

/// <summary>
/// Network B's adapter. The network keeps its own placements loaded, so there is nothing to load here: readiness,
/// showing, and the finish report turned into the reward flag.
/// </summary>
public class VideoNetworkAds : Component, INetworkBListener
{
    /// <summary>A reward is due; raised by a finish report with the result finished, lowered only by the manager.</summary>
    public bool canGiveVideoNetworkReward;

    protected override void OnStart()
    {
        var network = NetworkB.Of(Engine);
        network.AddListener(this);
        var manager = AdManager.Instance!;
        network.Initialize(manager.videoNetworkId, manager.isTestMode);
    }

    /// <summary>The network outlives this component (a copy brought by a scene ends with it): stop hearing it.</summary>
    protected override void OnDestroyed() => NetworkB.Of(Engine).RemoveListener(this);

    public bool isVideoNetworkRewardedVideoReady() => NetworkB.Of(Engine).IsReady(AdManager.Instance!.videoNetworkRewardedPlacementName);

    public void ShowRewardedVideo()
    {
        if (isVideoNetworkRewardedVideoReady()) NetworkB.Of(Engine).Show(AdManager.Instance!.videoNetworkRewardedPlacementName);
    }

    /// <summary>The network's default placement, shown as an interstitial.</summary>
    public bool isVideoNetworkinterstitialLoaded() => NetworkB.Of(Engine).IsReady(null);

    public void ShowVideoNetworkInterStitial()
    {
        if (NetworkB.Of(Engine).IsReady(null)) NetworkB.Of(Engine).Show(null);
    }

    public void OnNetworkBReady(string placementId) { }

    public void OnNetworkBError(string message) { }

    public void OnNetworkBStart(string placementId) { }

    /// <summary>Any advert watched to its end pays, whatever its placement; skipped and failed ones do not.</summary>
    public void OnNetworkBFinish(string placementId, NetworkBShowResult result)
    {
        if (result == NetworkBShowResult.Finished) canGiveVideoNetworkReward = true;
    }
}
