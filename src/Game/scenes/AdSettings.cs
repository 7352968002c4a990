using CoustomAdsScriptsByVK;
using MutantSiege.Platform;

/// <summary>
/// Every advertising setting of the game in one place: the networks and features switched on, the ids, the order in
/// which networks are tried, and the house adverts the networks serve.
/// </summary>
/// <remarks>The three networks are simulated here, so test mode stays on: test adverts always fill and say so.</remarks>
public static class AdSettings
{
    public const bool IsTestMode = true;
    public const bool CanAutoRequest = true;
    public const bool CanUseAdmob = true;
    public const bool CanUseFacebook = true;
    public const bool CanUseRewardedVideo = true;
    public const bool CanUseVideoNetworkAds = true;

    /// <summary>Ad network A's ids (entry 0 of the manager's ids).</summary>
    public static Ids NetworkAIds() => new()
    {
        name = "Network A",
        appId = "na-app-7215903846~1042779315",
        bannerId = "na-app-7215903846/3198841720",
        interstitialId = "na-app-7215903846/5620377149",
        rewardedVideoId = "na-app-7215903846/8843016652",
    };

    /// <summary>Ad network C's ids (entry 1 of the manager's ids).</summary>
    public static Ids NetworkCIds() => new()
    {
        name = "Network C",
        appId = "483920175566213",
        bannerId = "483920175566213_901274466213550",
        interstitialId = "483920175566213_901275062880157",
        rewardedVideoId = "483920175566213_901275586213438",
    };

    /// <summary>Ad network B's game id.</summary>
    public const string VideoNetworkId = "3719254";

    public const string VideoNetworkRewardedPlacementName = "rewardedVideo";

    /// <summary>Network A's published test units, used while test mode is on.</summary>
    public const string TestBannerUnitId = NetworkA.TestBannerUnitId;
    public const string TestInterstitialUnitId = NetworkA.TestInterstitialUnitId;
    public const string TestRewardedVideoUnitId = NetworkA.TestRewardedVideoUnitId;

    /// <summary>Interstitials and rewarded videos: network C first, then A, then B.</summary>
    public static Sequence[] Priority() => new[] { Sequence.FB, Sequence.Admob, Sequence.VideoNetwork };

    /// <summary>Banners: network C first; when its banner fails it hands the place to network A.</summary>
    public static Sequence[] BannerPriority() => new[] { Sequence.FB, Sequence.Admob };

    /// <summary>The game's own adverts: its guns and its modes.</summary>
    public static readonly AdCreative[] HouseAdverts =
    {
        new()
        {
            Headline = "OPEN MODE",
            Body = "No target, no mercy. Every kill makes them stronger. How long can you last?",
            CallToAction = "Play open mode",
            Colour = 0x3A1518FF,
            Accent = 0xFF5A3CFF,
            Picture = "mode-open",
        },
        new()
        {
            Headline = "THE HEAVY CANNON",
            Body = "Twice the damage of the rifle. Upgrade its clip and fire rate in the store.",
            CallToAction = "Visit the store",
            Colour = 0x16283AFF,
            Accent = 0x3CC8FFFF,
            Poster = GunModels.Silhouette(GunShape.Sniper),
        },
        new()
        {
            Headline = "THREE STARS?",
            Body = "Clear a level fast to earn all three stars. The next level is waiting.",
            CallToAction = "Pick a level",
            Colour = 0x1E2A16FF,
            Accent = 0xF2C230FF,
            Picture = "mode-levels",
        },
        new()
        {
            Headline = "THE SCATTER GUN",
            Body = "Close range, wide spread. Built for the mutants that get too close.",
            CallToAction = "See it in the store",
            Colour = 0x2A1E34FF,
            Accent = 0xC38BFFFF,
            Poster = GunModels.Silhouette(GunShape.Shotgun),
        },
    };
}

/// <summary>Builds the scene object of the ad manager and its seven network adapters, from <see cref="AdSettings"/>.</summary>
public static class AdManagerObject
{
    public const string Name = "AdManager";

    /// <summary>Creates the object in the scene being built. The home scene holds it; it survives scene loads from its second use.</summary>
    public static SceneObject Create()
    {
        var creatives = AdCreatives.Of(Engine.Current);
        foreach (var advert in AdSettings.HouseAdverts) creatives.Add(advert);

        var obj = new SceneObject(Name);
        var manager = obj.AddComponent<AdManager>();
        manager.isTestMode = AdSettings.IsTestMode;
        manager.canAutoRequest = AdSettings.CanAutoRequest;
        manager.canUseAdmob = AdSettings.CanUseAdmob;
        manager.canUseFacebook = AdSettings.CanUseFacebook;
        manager.canUseRewardedVideo = AdSettings.CanUseRewardedVideo;
        manager.canUseVideoNetworkAds = AdSettings.CanUseVideoNetworkAds;
        manager.adIds = new[] { AdSettings.NetworkAIds(), AdSettings.NetworkCIds() };
        manager.videoNetworkId = AdSettings.VideoNetworkId;
        manager.videoNetworkRewardedPlacementName = AdSettings.VideoNetworkRewardedPlacementName;
        manager.priority = AdSettings.Priority();
        manager.bannerPriority = AdSettings.BannerPriority();

        obj.AddComponent<Admob_Banner>().testBannerUnitId = AdSettings.TestBannerUnitId;
        obj.AddComponent<Admob_Interstitial>().testInterstitialUnitId = AdSettings.TestInterstitialUnitId;
        obj.AddComponent<Admob_RewardedVideo>().testRewardedVideoUnitId = AdSettings.TestRewardedVideoUnitId;
        obj.AddComponent<VideoNetworkAds>();
        obj.AddComponent<AdViewScene>();
        obj.AddComponent<InterstitialAdScene>();
        obj.AddComponent<RewardedVideoAdScene>();
        return obj;
    }

    /// <summary>
    /// For a run that starts in another scene as if the player came from the home screen: once the home scene is
    /// loaded, the facade's first two uses there keep its object across the loads that follow, as the home screen's
    /// start does. Returns false when the home scene holds no ad manager.
    /// </summary>
    public static bool KeepFromHome()
    {
        _ = AdManager.Instance;
        return AdManager.Instance != null && Engine.Current.IsKeptAcrossLoads(AdManager.Instance.Owner);
    }
}
