using System.Globalization;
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

    /// <summary>
    /// The game's own adverts: its modes, and guns of the gun table with their own words and prices. None has a
    /// button: clicking an advert leads nowhere in this game, and a button would promise that it does.
    /// </summary>
    public static readonly AdCreative[] HouseAdverts =
    {
        new()
        {
            Headline = "OPEN MODE",
            Body = "No target, no mercy. Every kill makes them stronger. How long can you last?",
            Colour = 0x3A1518FF,
            Accent = 0xFF5A3CFF,
            Picture = "mode-open",
        },
        GunAdvert(GunKind.HeavyMachineGun, 0x16283AFF, 0x3CC8FFFF),
        new()
        {
            Headline = "THREE STARS?",
            Body = "Clear a level fast to earn all three stars. The next level is waiting.",
            Colour = 0x1E2A16FF,
            Accent = 0xF2C230FF,
            Picture = "mode-levels",
        },
        GunAdvert(GunKind.Shotgun, 0x2A1E34FF, 0xC38BFFFF),
    };

    /// <summary>An advert for a gun of the table: its name, its own description and its price in the store.</summary>
    public static AdCreative GunAdvert(GunKind kind, uint colour, uint accent)
    {
        var gun = GunCatalog.Of(kind);
        int price = int.Parse(gun.Record.gunPrice, CultureInfo.InvariantCulture);
        return new AdCreative
        {
            Headline = gun.Record.name.ToUpperInvariant(),
            Body = $"{gun.Record.gunDiscription} {MoneyFormat.Format(price)} coins in the weapon store.",
            Colour = colour,
            Accent = accent,
            Poster = GunModels.Silhouette(gun.Shape),
        };
    }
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
