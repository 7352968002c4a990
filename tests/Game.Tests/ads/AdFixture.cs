using CoustomAdsScriptsByVK;
using MutantSiege.Platform;

namespace MutantSiege.Game.Tests.Ads;

/// <summary>Which adapters the fixture's ad object carries.</summary>
[Flags]
public enum Adapters
{
    None = 0,
    AdmobBanner = 1,
    AdmobInterstitial = 2,
    AdmobRewarded = 4,
    VideoNetwork = 8,
    FbBanner = 16,
    FbInterstitial = 32,
    FbRewarded = 64,
    All = 127,
}

/// <summary>
/// An engine with one scene holding the ad manager's object, run headless. The networks load at once and always
/// fill unless a test says otherwise; the manager's automatic loading is off unless asked for.
/// </summary>
public sealed class AdFixture : IDisposable
{
    private readonly TestEngine _t = new(prefix: "ms-ads");

    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;
    public SceneObject Object { get; private set; } = null!;
    public AdManager Manager { get; private set; } = null!;

    public AdFixture(Action<AdManager>? configure = null, Adapters adapters = Adapters.All, bool instant = true, bool networkBFills = true, Action<AdFixture>? beforeStart = null)
    {
        if (instant)
        {
            NetworkA.Of(Engine).Settings.MakeInstant();
            NetworkB.Of(Engine).Settings.MakeInstant();
            NetworkC.Of(Engine).Settings.MakeInstant();
        }
        if (!networkBFills) NetworkB.Of(Engine).Settings.FillRate = 0f;
        beforeStart?.Invoke(this);
        Engine.Scenes.Register(0, "ads", _ => BuildAdScene(configure, adapters));
        Engine.Scenes.Register(1, "elsewhere", _ => BuildElsewhere());
        Engine.Scenes.LoadNow(0);
        Host.Frame(); // the adapters start
    }

    // Builders run lazily: what they make lands in the scene being built.
    private IEnumerable<float> BuildAdScene(Action<AdManager>? configure, Adapters adapters)
    {
        Object = new SceneObject("AdManager");
        Manager = Object.AddComponent<AdManager>();
        Manager.isTestMode = false;
        Manager.canUseAdmob = Manager.canUseFacebook = Manager.canUseVideoNetworkAds = Manager.canUseRewardedVideo = true;
        Manager.adIds = new[]
        {
            new Ids { name = "A", appId = "app-a", bannerId = "a-banner", interstitialId = "a-inter", rewardedVideoId = "a-video" },
            new Ids { name = "C", appId = "app-c", bannerId = "c-banner", interstitialId = "c-inter", rewardedVideoId = "c-video" },
        };
        Manager.videoNetworkId = "b-game";
        configure?.Invoke(Manager);
        if (adapters.HasFlag(Adapters.AdmobBanner)) Object.AddComponent<Admob_Banner>();
        if (adapters.HasFlag(Adapters.AdmobInterstitial)) Object.AddComponent<Admob_Interstitial>();
        if (adapters.HasFlag(Adapters.AdmobRewarded)) Object.AddComponent<Admob_RewardedVideo>();
        if (adapters.HasFlag(Adapters.VideoNetwork)) Object.AddComponent<VideoNetworkAds>();
        if (adapters.HasFlag(Adapters.FbBanner)) Object.AddComponent<AdViewScene>();
        if (adapters.HasFlag(Adapters.FbInterstitial)) Object.AddComponent<InterstitialAdScene>();
        if (adapters.HasFlag(Adapters.FbRewarded)) Object.AddComponent<RewardedVideoAdScene>();
        yield return 1f;
    }

    private static IEnumerable<float> BuildElsewhere()
    {
        _ = new SceneObject("elsewhere");
        yield return 1f;
    }

    public NetworkA A => NetworkA.Of(Engine);
    public NetworkB B => NetworkB.Of(Engine);
    public NetworkC C => NetworkC.Of(Engine);
    public AdDisplay Display => AdDisplay.Of(Engine);

    public T Adapter<T>() where T : Component => Object.GetComponent<T>()!;

    public Admob_Interstitial AdmobInterstitial => Adapter<Admob_Interstitial>();
    public Admob_RewardedVideo AdmobRewarded => Adapter<Admob_RewardedVideo>();
    public VideoNetworkAds VideoNetwork => Adapter<VideoNetworkAds>();
    public AdViewScene FbBanner => Adapter<AdViewScene>();
    public InterstitialAdScene FbInterstitial => Adapter<InterstitialAdScene>();
    public RewardedVideoAdScene FbRewarded => Adapter<RewardedVideoAdScene>();

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Asks networks A and C for their adverts and lets the loads arrive.</summary>
    public void LoadEverything()
    {
        Manager.LoadInterstitialAd();
        Manager.LoadRewardedVideoAd();
        Frames(2);
    }

    /// <summary>Runs frames until the page on screen may be left, then leaves it and lets its reports arrive.</summary>
    public void WatchAndClose()
    {
        Host.RunUntil(() => Display.Page is { ReachedEnd: true }, 2000);
        Display.Exit();
        Frames(3);
    }

    /// <summary>Runs frames until the page on screen offers its skip control, then leaves it early.</summary>
    public void SkipAsSoonAsAllowed()
    {
        Host.RunUntil(() => Display.Page is { CanExit: true }, 2000);
        Display.Exit();
        Frames(3);
    }

    public void Dispose() => _t.Dispose();
}
