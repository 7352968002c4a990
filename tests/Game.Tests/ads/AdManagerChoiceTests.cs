/*
 * Checks how the manager picks a network for interstitials, rewarded videos and banners, and that
 * missing adapters or ids do not stop it. Tables give an order array, the networks switched on or
 * ready, and the expected network as a letter. A test brings the adapters into that state with
 * MakeReady or MakeVideosReady, makes one request through the manager, runs a frame or two, and
 * reads the result from the simulated display. Networks A and C load only when asked in these
 * set-ups, while network B loads by itself, so its readiness is set through the fixture's
 * networkBFills.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Ads;

/// <summary>Which network shows an advert: the order arrays, the use flags and the adapters' readiness.</summary>
public class AdManagerChoiceTests
{
    /// <summary>
    /// The aliases follow the letters of the case tables except for FB, which is the entry of
    /// network C. So { A, FB, B } reads as A, then C, then B.
    /// </summary>
    private const Sequence FB = Sequence.FB, A = Sequence.Admob, B = Sequence.VideoNetwork;

    /// <summary>Networks by letter: "A", "B", "C"; "-" for nothing.</summary>
    public static TheoryData<string, Sequence[], string, string, string> InterstitialCases => new()
    {
        // case, priority, networks on, networks with an interstitial ready, network expected to show
        { "constructor order uses only C, though A and B are ready", new[] { FB, FB, FB }, "ABC", "AB", "-" },
        { "constructor order, C ready", new[] { FB, FB, FB }, "ABC", "ABC", "C" },
        { "A first but only C ready", new[] { A, FB, B }, "ABC", "C", "C" },
        { "A first and ready", new[] { A, FB, B }, "ABC", "ABC", "A" },
        { "first entry off passes to the next", new[] { A, FB, B }, "BC", "ABC", "C" },
        { "B last and the only one ready", new[] { A, FB, B }, "ABC", "B", "B" },
        { "all networks off", new[] { A, FB, B }, "", "ABC", "-" },
        { "a network named in no entry is never used", new[] { A, A, FB }, "ABC", "B", "-" },
        { "entries beyond the third are not read", new[] { FB, FB, FB, A }, "ABC", "A", "-" },
        { "a short order counts its missing entries as never ready", new[] { A }, "ABC", "C", "-" },
        { "an empty order shows nothing", System.Array.Empty<Sequence>(), "ABC", "ABC", "-" },
    };

    /// <summary>
    /// For "first entry off passes to the next", the order is A, C, B with adverts ready in all
    /// three. A is switched off, so the walk goes on to C, finds it on and ready, and shows it; B
    /// is not reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(InterstitialCases))]
    public void ShowInterstitialAd_takes_the_first_entry_that_is_on_and_ready(string @case, Sequence[] priority, string on, string ready, string expected)
    {
        // Network B cannot be asked to load one advert for a case, so a case without B stops it
        // from filling from the start.
        using var f = new AdFixture(m => m.priority = priority, networkBFills: ready.Contains('B'));
        MakeReady(f, ready);
        // The switches are set only after the adverts are ready, so a network that is off still
        // holds an advert. That proves the switch itself keeps it from being shown.
        f.Manager.canUseAdmob = on.Contains('A');
        f.Manager.canUseVideoNetworkAds = on.Contains('B');
        f.Manager.canUseFacebook = on.Contains('C');
        using var log = f.Engine.Log.Capture();

        f.Manager.ShowInterstitialAd();
        f.Frames();

        // The case text is passed as the message, so a failing row names itself.
        Assert.True(expected == ShownNetwork(f), @case);
        // Orders that are too short, empty or without a ready network are ordinary input: they
        // must not produce a warning or an error.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// In the last row the order names only network C, which has nothing ready. Videos from A and B
    /// are therefore not considered, and the interstitial tried instead walks the same order and
    /// finds nothing either.
    /// </summary>
    public static TheoryData<string, Sequence[], string, string> RewardedCases => new()
    {
        // case, priority, networks with a rewarded video ready, network expected to show a video
        { "C first", new[] { FB, A, B }, "ABC", "C" },
        { "A first", new[] { A, FB, B }, "ABC", "A" },
        { "B first", new[] { B, A, FB }, "ABC", "B" },
        { "walks past entries not ready", new[] { FB, A, B }, "B", "B" },
        { "constructor order, only A and B ready", new[] { FB, FB, FB }, "AB", "-" },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void ShowRewardedVideoAd_takes_the_first_entry_with_a_video(string @case, Sequence[] priority, string ready, string expected)
    {
        using var f = new AdFixture(m => m.priority = priority, networkBFills: ready.Contains('B'));
        MakeVideosReady(f, ready);

        f.Manager.ShowRewardedVideoAd();
        f.Frames();

        // Only a video page counts. An interstitial put up in its place gives "-", so the fallback
        // cannot pass for a rewarded video.
        Assert.True(expected == (f.Display.Page is { IsVideo: true } p ? Letter(p.Network) : "-"), @case);
    }

    [Fact]
    public void ShowRewardedVideoAd_with_no_video_ready_shows_an_interstitial_instead()
    {
        // With network B unable to fill and only A's interstitial loaded, the search for a video
        // passes C, A and B in vain. The second search, for an interstitial, passes C and stops at
        // A.
        using var f = new AdFixture(m => m.priority = new[] { FB, A, B }, networkBFills: false);
        MakeReady(f, "A");

        f.Manager.ShowRewardedVideoAd();
        f.Frames();

        var page = f.Display.Page!;
        Assert.Equal("A", Letter(page.Network));
        Assert.Equal(AdFormat.Interstitial, page.Format);
        f.WatchAndClose();
        Assert.False(f.Manager.canGiveReward()); // an interstitial of network A brings no reward
    }

    [Fact]
    public void A_network_B_interstitial_shown_for_a_missing_video_and_watched_to_its_end_pays()
    {
        // Network B's default placement stands in for the video; its finish report raises the reward flag.
        using var f = new AdFixture(m => m.priority = new[] { B, A, FB });
        f.Frames(2);
        Assert.True(f.VideoNetwork.isVideoNetworkinterstitialLoaded());
        // An unknown name makes the rewarded placement count as not ready, while the default
        // placement stays loaded. This forces the fallback without switching anything off.
        f.Manager.videoNetworkRewardedPlacementName = "no such placement";

        f.Manager.ShowRewardedVideoAd();
        f.Frames();
        // Pins the id of the placement that serves as the interstitial, which the changed rewarded
        // name above does not touch.
        Assert.Equal(NetworkB.DefaultPlacementId, "video");
        Assert.Equal("B", Letter(f.Display.Page!.Network));
        f.WatchAndClose();

        Assert.True(f.Manager.canGiveReward());
    }

    [Fact]
    public void All_networks_off_shows_nothing_for_either_request_and_logs_nothing()
    {
        using var f = new AdFixture();
        // Adverts of both kinds are made ready in all three networks first, so an empty display
        // can only come from the switches.
        MakeReady(f, "ABC");
        MakeVideosReady(f, "ABC");
        f.Manager.canUseAdmob = f.Manager.canUseFacebook = f.Manager.canUseVideoNetworkAds = false;
        // Capturing starts after the loads, whose own report lines would otherwise break the check
        // for an empty log.
        using var log = f.Engine.Log.Capture();

        f.Manager.ShowInterstitialAd();
        f.Manager.ShowRewardedVideoAd();
        f.Frames();

        Assert.Null(f.Display.Page);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Rewarded_videos_off_shows_nothing_loads_nothing_yet_reports_network_Bs_video_ready()
    {
        // Network B stands first and automatic requests are on, so a video would be both loaded
        // and shown if canUseRewardedVideo did not hold it back.
        using var f = new AdFixture(m =>
        {
            m.canUseRewardedVideo = false;
            m.canAutoRequest = true;
            m.priority = new[] { B, A, FB };
        });
        f.Frames(5);

        Assert.True(f.Manager.isRewardedVideoReady()); // network B's service loads its own
        // Only the video ids are ruled out; interstitials may still be requested, since
        // canAutoRequest stays on.
        Assert.DoesNotContain("a-video", f.A.LoadedUnitIds);
        Assert.DoesNotContain("c-video", f.C.LoadedPlacementIds);

        f.Manager.ShowRewardedVideoAd();
        f.Frames();
        Assert.Null(f.Display.Page); // not even an interstitial
    }

    [Fact]
    public void With_automatic_requests_off_only_network_B_has_anything_to_show()
    {
        using var f = new AdFixture(m => m.priority = new[] { FB, A, B });
        f.Frames(30);

        Assert.Empty(f.A.LoadedUnitIds);
        Assert.Empty(f.C.LoadedPlacementIds);
        // Network C and A come first in the order but have never been asked to load, so readiness
        // comes from the last entry, network B.
        Assert.True(f.Manager.isInterstitialReady());
        f.Manager.ShowInterstitialAd();
        f.Frames();
        Assert.Equal("B", Letter(f.Display.Page!.Network));
    }

    /// <summary>
    /// The alternate is not simply the second entry. With { FB, FB } and both networks on, the
    /// first request gives C and the alternate gives A; with only A on, the first request gives
    /// nothing and the alternate still gives A. Network B has no banners, so an order of B twice
    /// leaves the first request empty.
    /// </summary>
    public static TheoryData<string, Sequence[], string, string, string> BannerCases => new()
    {
        // case, bannerPriority, networks on, network of the top and bottom banners, network of the alternate banner
        { "C then A, both on", new[] { FB, A }, "AC", "C", "A" },
        { "A then C, both on: the alternate skips A's entry and takes C", new[] { A, FB }, "AC", "A", "C" },
        { "B twice names no banner network; the alternate takes A first", new[] { B, B }, "AC", "-", "A" },
        { "B twice, only C on", new[] { B, B }, "C", "-", "C" },
        { "C twice, only A on", new[] { FB, FB }, "A", "-", "A" },
        { "A first but off", new[] { A, FB }, "C", "C", "C" },
        { "constructor order", new[] { FB, FB }, "AC", "C", "A" },
        { "a short order", new[] { FB }, "AC", "C", "A" },
        { "nothing on", new[] { FB, A }, "", "-", "-" },
    };

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void Banner_operations_follow_the_banner_order(string @case, Sequence[] order, string on, string expected, string alternate)
    {
        // Top and bottom are separate calls on the manager, so both run for each row, with a fresh
        // fixture so that no banner is carried over.
        foreach (bool bottom in new[] { false, true })
        {
            using var f = new AdFixture(m =>
            {
                m.bannerPriority = order;
                m.canUseAdmob = on.Contains('A');
                m.canUseFacebook = on.Contains('C');
            });
            if (bottom) f.Manager.LoadAndShowBannerAdBotom();
            else f.Manager.LoadAndShowBannerAdTop();
            f.Frames(2);
            Assert.True(expected == BannerNetwork(f, bottom), $"{@case}, {(bottom ? "bottom" : "top")}");

            // The first banner must be gone before the alternate is asked for, because
            // BannerNetwork accepts only one visible banner.
            f.Manager.DestroyBanner();
            f.Frames();
            f.Manager.ShowBannerAlternate(bottom);
            f.Frames(2);
            Assert.True(alternate == BannerNetwork(f, bottom), $"{@case}, alternate {(bottom ? "bottom" : "top")}");
        }
    }

    [Fact]
    public void Two_reward_flags_up_at_one_poll_pay_once_and_are_both_down_afterwards()
    {
        using var f = new AdFixture();
        f.FbRewarded.canGiveFbReward = true;
        f.AdmobRewarded.canGiveAdmobRewad = true;
        int paid = 0;

        // No frames run here; a pass is one poll. The first finds a reward, pays and acknowledges
        // it, and the acknowledgement lowers both flags, so the other two passes find nothing.
        for (int frame = 0; frame < 3; frame++)
        {
            if (f.Manager.canGiveReward())
            {
                f.Manager.ReportRewardIsGiven();
                paid++;
            }
        }

        Assert.Equal(1, paid);
        Assert.False(f.FbRewarded.canGiveFbReward);
        Assert.False(f.AdmobRewarded.canGiveAdmobRewad);
        Assert.False(f.VideoNetwork.canGiveVideoNetworkReward);
    }

    /// <summary>
    /// The rows leave out all adapters, or keep only some of them, so that a network may have a
    /// banner adapter but no video adapter, or the reverse.
    /// </summary>
    [Theory]
    [InlineData(Adapters.None)]
    [InlineData(Adapters.AdmobBanner | Adapters.VideoNetwork)]
    [InlineData(Adapters.FbBanner | Adapters.FbInterstitial)]
    public void Missing_adapters_count_as_networks_never_ready_and_no_operation_fails(Adapters present)
    {
        using var f = new AdFixture(m =>
        {
            m.canAutoRequest = true;
            m.priority = new[] { FB, A, B };
            m.bannerPriority = new[] { A, FB };
        }, present);
        using var log = f.Engine.Log.Capture();

        f.Frames(10);
        // Only network B's adapter appears in any row with a rewarded video to offer, so readiness
        // must follow its presence exactly.
        Assert.Equal(present.HasFlag(Adapters.VideoNetwork), f.Manager.isRewardedVideoReady());
        f.Manager.ShowRewardedVideoAd();
        f.Manager.ShowInterstitialAd();
        f.Manager.LoadAndShowBannerAdTop();
        f.Manager.LoadAndShowBannerAdBotom();
        f.Manager.ShowBannerAlternate(true);
        f.Manager.DestroyBanner();
        Assert.False(f.Manager.canGiveReward());
        // Acknowledging without a reward waiting, and with adapters missing, must do nothing and
        // must not fail.
        f.Manager.ReportRewardIsGiven();
        f.Frames(3);

        // Info lines are allowed because a banner adapter that is present writes its own, such as
        // "req". Higher levels, and texts with an underscore, are refused.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info || l.Text.Contains('_'));
        Assert.Equal(0, f.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// All three rows leave index 1 without usable ids: no entries at all, one entry only, or two
    /// entries with a null in second place.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_short_or_holed_ids_array_leaves_the_frames_running(int entries, bool holed)
    {
        using var f = new AdFixture(m =>
        {
            m.canAutoRequest = true;
            m.canUseAdmob = m.canUseFacebook = m.canUseVideoNetworkAds = m.canUseRewardedVideo = true;
            m.priority = new[] { FB, A, B };
            m.adIds = new Ids[entries];
            for (int i = 0; i < entries; i++) m.adIds[i] = holed && i == 1 ? null! : new Ids();
        });

        // Automatic requests are on, so these frames run the loading code against the incomplete
        // array again and again, before the explicit requests below.
        f.Frames(10);
        f.Manager.ShowInterstitialAd();
        f.Manager.LoadAndShowBannerAdTop();
        f.Manager.ShowBannerAlternate(false);
        f.Frames(3);

        Assert.Equal(0, f.Engine.Log.ErrorCount);
        // Network C has no ids left to ask with: its placements never fill.
        Assert.False(f.FbInterstitial.isFbInterstitialAdLoaded);
    }

    // ---------------------------------------------------------------- helpers

    private static void MakeReady(AdFixture f, string networks)
    {
        f.Frames(2); // network B's own loads arrive
        if (networks.Contains('A')) f.AdmobInterstitial.RequestAdmobInterstital();
        if (networks.Contains('C')) f.FbInterstitial.LoadInterstitial();
        f.Frames(2);
        // These checks cover the networks left out as well as those named, so a case stops here if
        // its starting state is wrong. For B, the fixture's networkBFills must agree with the
        // letters passed in.
        Assert.Equal(networks.Contains('A'), f.AdmobInterstitial.isAdmobInterstitialLoaded);
        Assert.Equal(networks.Contains('B'), f.VideoNetwork.isVideoNetworkinterstitialLoaded());
        Assert.Equal(networks.Contains('C'), f.FbInterstitial.isFbInterstitialAdLoaded);
    }

    /// <summary>
    /// Works like MakeReady but for rewarded videos, and leaves the interstitials of A and C
    /// unrequested. The frames before the requests let network B's loads arrive; those after them
    /// let A and C answer.
    /// </summary>
    private static void MakeVideosReady(AdFixture f, string networks)
    {
        f.Frames(2);
        if (networks.Contains('A')) f.AdmobRewarded.RequestAdmobRewardedVideo();
        if (networks.Contains('C')) f.FbRewarded.LoadRewardedVideo();
        f.Frames(2);
        Assert.Equal(networks.Contains('A'), f.AdmobRewarded.isAdmobRewadedVideoLoaded());
        Assert.Equal(networks.Contains('B'), f.VideoNetwork.isVideoNetworkRewardedVideoReady());
        Assert.Equal(networks.Contains('C'), f.FbRewarded.isFbRewardedAdLoaded);
    }

    /// <summary>The network of the full-screen page a test asked for; pages of network B put up by the helpers are not counted.</summary>
    private static string ShownNetwork(AdFixture f)
    {
        var page = f.Display.Page;
        if (page == null) return "-";
        return Letter(page.Network);
    }

    /// <summary>
    /// Returns "-" when nothing is visible, and otherwise insists on a single banner at the
    /// requested edge. A banner at the wrong edge, or a second one left behind, therefore fails
    /// here, before its network is compared.
    /// </summary>
    private static string BannerNetwork(AdFixture f, bool bottom)
    {
        var shown = f.Display.Banners.Where(b => b.IsVisible).ToList();
        if (shown.Count == 0) return "-";
        Assert.Single(shown);
        Assert.Equal(bottom ? BannerPlacement.Bottom : BannerPlacement.Top, shown[0].Placement);
        return Letter(shown[0].Network);
    }

    /// <summary>
    /// Takes the last character, so "Network C" gives "C". It relies on the name ending in the
    /// letter and not being empty.
    /// </summary>
    internal static string Letter(string network) => network[^1..];
}
