using MutantSiege.Platform;

namespace CoustomAdsScriptsByVK;

/// <summary>Network A's rewarded video, through the one rewarded-video object the network shares with the whole game.</summary>
public class Admob_RewardedVideo : Component
{
    /// <summary>The network's published test unit for rewarded videos, used in test mode.</summary>
    public string testRewardedVideoUnitId = NetworkA.TestRewardedVideoUnitId;

    private NetworkARewardedVideo? rewardBasedVideo;

    /// <summary>A reward is due; raised by the network's reward event, lowered only by the manager.</summary>
    public bool canGiveAdmobRewad;

    /// <summary>The player left the game from a rewarded video; never lowered.</summary>
    public bool isAdmonAdClose;

    public bool isAdRequested;

    protected override void OnStart()
    {
        rewardBasedVideo = NetworkA.Of(Engine).RewardedVideo;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted += HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        NetworkA.Of(Engine).Initialize(AdManager.Instance!.IdsAt(0).appId);
    }

    /// <summary>The shared object outlives this component (a copy brought by a scene ends with it): stop hearing it.</summary>
    protected override void OnDestroyed()
    {
        if (rewardBasedVideo == null) return;
        rewardBasedVideo.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.OnAdOpening -= HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnAdStarted -= HandleRewardBasedVideoStarted;
        rewardBasedVideo.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed -= HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
    }

    /// <summary>The shared object reports a loaded video; the adapter keeps no loaded flag of its own.</summary>
    public bool isAdmobRewadedVideoLoaded() => Shared.IsLoaded();

    /// <summary>Safe to call every frame: nothing happens while a load is outstanding or a video waits.</summary>
    public void RequestAdmobRewardedVideo()
    {
        if (Shared.IsLoaded()) return;
        RequestRewardBasedVideo();
    }

    private void RequestRewardBasedVideo()
    {
        if (isAdRequested) return;
        if (Shared.IsLoaded()) return;
        var manager = AdManager.Instance!;
        string unitId = manager.isTestMode ? testRewardedVideoUnitId : manager.IdsAt(0).rewardedVideoId;
        isAdRequested = true;
        var request = new NetworkAAdRequest.Builder().Build();
        try
        {
            Shared.LoadAd(request, unitId);
        }
        catch
        {
            isAdRequested = false;
            throw;
        }
    }

    public void ShowAdmobRewardedVideo()
    {
        if (Shared.IsLoaded()) Shared.Show();
    }

    // Before this component has started (or on an object that never runs) the network's shared object is still the one to ask.
    private NetworkARewardedVideo Shared => rewardBasedVideo ?? NetworkA.Of(Engine).RewardedVideo;

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardBasedVideoLoaded event received");
        isAdRequested = false;
    }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, NetworkAAdFailedEventArgs args)
    {
        isAdRequested = false;
        Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }

    /// <summary>The reward's type and amount are the network's; the screen pays its own amount.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, NetworkAReward args) => canGiveAdmobRewad = true;

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) => isAdmonAdClose = true;
}
