using CoustomAdsScriptsByVK;
using MutantSiege.Platform;

/// <summary>
/// The one facade through which every screen reaches adverts: holds the advertising settings, keeps an interstitial
/// and a rewarded video loading, chooses the network of each advert by the order arrays, and hands rewards on.
/// </summary>
/// <remarks>
/// Every choice is made afresh from the settings and the adapters' flags at the moment of the call; the manager
/// keeps no state of its own. An adapter missing from the object, or an order entry missing from a short array,
/// counts as a network that is never ready and never holds a reward, so no screen can fail on it.
/// </remarks>
public class AdManager : Single<AdManager>
{
    public bool isTestMode;
    public bool canAutoRequest;
    public bool canUseAdmob;
    public bool canUseFacebook;
    public bool canUseRewardedVideo;
    public bool canUseVideoNetworkAds;

    /// <summary>Entry 0: ad network A; entry 1: ad network C.</summary>
    public Ids[] adIds = { new(), new() };

    private static readonly Ids NoIds = new();

    /// <summary>
    /// The ids of entry <paramref name="entry"/> of <see cref="adIds"/>; empty ids when the array is too short, so
    /// that network's loads fail as for an unknown unit instead of throwing inside the frame.
    /// </summary>
    public Ids IdsAt(int entry) => adIds != null && entry < adIds.Length ? adIds[entry] ?? NoIds : NoIds;

    /// <summary>Ad network B's game id.</summary>
    public string videoNetworkId = "";

    /// <summary>Ad network B's placement for rewarded videos.</summary>
    public string videoNetworkRewardedPlacementName = "rewardedVideo";

    /// <summary>The order in which networks are tried for interstitials and rewarded videos, entry 0 first.</summary>
    public Sequence[] priority = { Sequence.FB, Sequence.FB, Sequence.FB };

    /// <summary>The order in which networks are tried for banners, entry 0 first.</summary>
    public Sequence[] bannerPriority = { Sequence.FB, Sequence.FB };

    private Admob_Banner? admob_Banner;
    private Admob_Interstitial? admob_Interstitial;
    private Admob_RewardedVideo? admob_RewardedVideo;
    private AdViewScene? fb_Banner;
    private InterstitialAdScene? fb_Interstitial;
    private RewardedVideoAdScene? fb_RewardedVideo;
    private VideoNetworkAds? videoNetworkAds;

    private enum Kind { Interstitial, RewardedVideo }

    protected override void OnEnabled()
    {
        var owner = Owner;
        admob_Banner = owner.GetComponent<Admob_Banner>();
        admob_Interstitial = owner.GetComponent<Admob_Interstitial>();
        admob_RewardedVideo = owner.GetComponent<Admob_RewardedVideo>();
        fb_Banner = owner.GetComponent<AdViewScene>();
        fb_Interstitial = owner.GetComponent<InterstitialAdScene>();
        fb_RewardedVideo = owner.GetComponent<RewardedVideoAdScene>();
        videoNetworkAds = owner.GetComponent<VideoNetworkAds>();
    }

    /// <summary>Keeps one interstitial and one rewarded video loading while none is ready; a failed load is retried next frame.</summary>
    protected override void OnUpdate()
    {
        if (!canAutoRequest) return;
        if (canUseRewardedVideo && !isRewardedVideoReady()) LoadRewardedVideoAd();
        if (!isInterstitialReady()) LoadInterstitialAd();
    }

    // ---------------------------------------------------------------- readiness

    /// <summary>A rewarded video of an enabled network can be shown now. Does not consult <see cref="canUseRewardedVideo"/>.</summary>
    public bool isRewardedVideoReady() =>
        (canUseFacebook && FbRewardedReady)
        || (canUseAdmob && AdmobRewardedReady)
        || (canUseVideoNetworkAds && VideoNetworkRewardedReady);

    public bool isInterstitialReady() =>
        (canUseFacebook && FbInterstitialReady)
        || (canUseAdmob && AdmobInterstitialReady)
        || (canUseVideoNetworkAds && VideoNetworkInterstitialReady);

    private bool FbRewardedReady => fb_RewardedVideo is { isFbRewardedAdLoaded: true };
    private bool AdmobRewardedReady => admob_RewardedVideo != null && admob_RewardedVideo.isAdmobRewadedVideoLoaded();
    private bool VideoNetworkRewardedReady => videoNetworkAds != null && videoNetworkAds.isVideoNetworkRewardedVideoReady();
    private bool FbInterstitialReady => fb_Interstitial is { isFbInterstitialAdLoaded: true };
    private bool AdmobInterstitialReady => admob_Interstitial is { isAdmobInterstitialLoaded: true };
    private bool VideoNetworkInterstitialReady => videoNetworkAds != null && videoNetworkAds.isVideoNetworkinterstitialLoaded();

    // ---------------------------------------------------------------- loading

    /// <summary>Networks A and C load at the same time; network B keeps its own adverts loaded.</summary>
    public void LoadRewardedVideoAd()
    {
        if (!canUseRewardedVideo) return;
        if (canUseAdmob) admob_RewardedVideo?.RequestAdmobRewardedVideo();
        if (canUseFacebook) fb_RewardedVideo?.LoadRewardedVideo();
    }

    public void LoadInterstitialAd()
    {
        if (canUseAdmob) admob_Interstitial?.RequestAdmobInterstital();
        if (canUseFacebook) fb_Interstitial?.LoadInterstitial();
    }

    // ---------------------------------------------------------------- full-screen adverts

    public void ShowInterstitialAd()
    {
        try
        {
            switch (Choose(priority, Kind.Interstitial))
            {
                case Sequence.FB: fb_Interstitial!.ShowInterstitial(); break;
                case Sequence.Admob: admob_Interstitial!.ShowAdmobInterstitial(); break;
                case Sequence.VideoNetwork: videoNetworkAds!.ShowVideoNetworkInterStitial(); break;
            }
        }
        catch (Exception e)
        {
            Log.Warning("ShowInterstial _" + e.Message);
        }
    }

    /// <summary>Shows a rewarded video from the first network in the order that has one; with none ready, an interstitial instead.</summary>
    public void ShowRewardedVideoAd()
    {
        if (!canUseRewardedVideo) return;
        switch (Choose(priority, Kind.RewardedVideo))
        {
            case Sequence.FB: fb_RewardedVideo!.ShowRewardedVideo(); break;
            case Sequence.Admob: admob_RewardedVideo!.ShowAdmobRewardedVideo(); break;
            case Sequence.VideoNetwork: videoNetworkAds!.ShowRewardedVideo(); break;
            default: ShowInterstitialAd(); break;
        }
    }

    /// <summary>The first of entries 0 to 2 whose network is on and has an advert of the kind ready; null when none has.</summary>
    private Sequence? Choose(Sequence[]? order, Kind kind)
    {
        for (int i = 0; i < 3; i++)
        {
            if (order == null || i >= order.Length) return null;
            var entry = order[i];
            if (IsOnAndReady(entry, kind)) return entry;
        }
        return null;
    }

    private bool IsOnAndReady(Sequence entry, Kind kind) => entry switch
    {
        Sequence.FB => canUseFacebook && (kind == Kind.Interstitial ? FbInterstitialReady : FbRewardedReady),
        Sequence.Admob => canUseAdmob && (kind == Kind.Interstitial ? AdmobInterstitialReady : AdmobRewardedReady),
        Sequence.VideoNetwork => canUseVideoNetworkAds && (kind == Kind.Interstitial ? VideoNetworkInterstitialReady : VideoNetworkRewardedReady),
        _ => false,
    };

    // ---------------------------------------------------------------- banners

    public void LoadAndShowBannerAdTop() => LoadAndShowBanner(bottom: false);

    public void LoadAndShowBannerAdBotom() => LoadAndShowBanner(bottom: true);

    /// <summary>Banners are chosen without a readiness test: the chosen adapter loads one and shows it when it arrives.</summary>
    private void LoadAndShowBanner(bool bottom)
    {
        try
        {
            for (int i = 0; i < 2; i++)
            {
                if (bannerPriority == null || i >= bannerPriority.Length) return;
                var entry = bannerPriority[i];
                if (entry == Sequence.Admob && AdmobBannerOn)
                {
                    if (bottom) admob_Banner!.RequestAdmobBannerBotom();
                    else admob_Banner!.RequestAdmobBannerTop();
                    return;
                }
                if (entry == Sequence.FB && FbBannerOn)
                {
                    if (bottom) fb_Banner!.LoadFbBannerBottom();
                    else fb_Banner!.LoadBanner(NetworkCAdPosition.Top);
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning("loadAndshowBanner_" + e.Message);
        }
    }

    /// <summary>
    /// A banner from a network other than the one the order names: network C's banner adapter asks for it when its
    /// banner fails. Network A is tried before network C in each entry.
    /// </summary>
    public void ShowBannerAlternate(bool isBotom)
    {
        for (int i = 0; i < 2; i++)
        {
            if (bannerPriority == null || i >= bannerPriority.Length) return;
            var entry = bannerPriority[i];
            if (AdmobBannerOn && entry != Sequence.Admob)
            {
                if (isBotom) admob_Banner!.RequestAdmobBannerBotom();
                else admob_Banner!.RequestAdmobBannerTop();
                return;
            }
            if (FbBannerOn && entry != Sequence.FB)
            {
                if (isBotom) fb_Banner!.LoadFbBannerBottom();
                else fb_Banner!.LoadBanner(NetworkCAdPosition.Top);
                return;
            }
        }
    }

    private bool AdmobBannerOn => canUseAdmob && admob_Banner != null;
    private bool FbBannerOn => canUseFacebook && fb_Banner != null;

    /// <summary>Removes the banners of networks C and A, whatever the use flags say.</summary>
    public void DestroyBanner()
    {
        try
        {
            fb_Banner?.DestoryFbBanner();
            admob_Banner?.DestroyAdmobBanner();
        }
        catch (Exception e)
        {
            Log.Warning("DestroyBanner_" + e.Message);
        }
    }

    // ---------------------------------------------------------------- rewards

    /// <summary>A reward is due from any network. Screens ask once per frame, after all updates.</summary>
    public bool canGiveReward() =>
        (fb_RewardedVideo != null && fb_RewardedVideo.canGiveFbReward)
        || (videoNetworkAds != null && videoNetworkAds.canGiveVideoNetworkReward)
        || (admob_RewardedVideo != null && admob_RewardedVideo.canGiveAdmobRewad);

    /// <summary>Lowers every reward flag: called right before a screen pays, so two flags up at once pay once.</summary>
    public void ReportRewardIsGiven()
    {
        if (fb_RewardedVideo != null) fb_RewardedVideo.canGiveFbReward = false;
        if (videoNetworkAds != null) videoNetworkAds.canGiveVideoNetworkReward = false;
        if (admob_RewardedVideo != null) admob_RewardedVideo.canGiveAdmobRewad = false;
    }
}
