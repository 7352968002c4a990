/*
 * Checks the adapters between the manager and networks A, B and C: the ids they ask with, when
 * they raise and lower reward flags, the exact lines they log, and how their banners are replaced,
 * moved and removed. Tests call an adapter directly, or go through the manager with a priority
 * that puts the wanted network first. Frames then deliver the networks' answers, and the simulated
 * display clicks, closes or leaves the page. Where log texts are compared, the moment the capture
 * starts decides which lines belong to the test.
 */
using CoustomAdsScriptsByVK;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Ads;

/// <summary>The adapters of networks A, B and C: ids, rewards, log lines and banners.</summary>
public class AdNetworkAdapterTests
{
    // ---------------------------------------------------------------- ids and test mode

    [Fact]
    public void Test_mode_uses_network_As_published_test_units_with_the_app_id_unchanged()
    {
        using var f = new AdFixture(m => m.isTestMode = true);
        f.Manager.LoadInterstitialAd();
        f.Manager.LoadRewardedVideoAd();
        f.Adapter<Admob_Banner>().RequestAdmobBannerTop();

        Assert.Equal("app-a", f.A.AppId);
        // The list is in the order of the three calls above: interstitial, rewarded video, banner.
        // The configured unit ids must not appear in it at all.
        Assert.Equal(new[] { NetworkA.TestInterstitialUnitId, NetworkA.TestRewardedVideoUnitId, NetworkA.TestBannerUnitId }, f.A.LoadedUnitIds);
    }

    /// <summary>
    /// In test mode "c-inter" becomes "PLAYABLE#c-inter", and the banner gets a different prefix.
    /// The three expected values stand in the order in which the test makes its loads.
    /// </summary>
    [Theory]
    [InlineData(false, "c-banner", "c-inter", "c-video")]
    [InlineData(true, "IMG_16_9_APP_INSTALL#c-banner", "PLAYABLE#c-inter", "PLAYABLE#c-video")]
    public void Network_C_puts_a_test_ad_type_prefix_before_each_placement_in_test_mode(bool test, string banner, string inter, string video)
    {
        using var f = new AdFixture(m => m.isTestMode = test);
        f.FbBanner.LoadBanner(NetworkCAdPosition.Top);
        f.FbInterstitial.LoadInterstitial();
        f.FbRewarded.LoadRewardedVideo();
        Assert.Equal(new[] { banner, inter, video }, f.C.LoadedPlacementIds);
    }

    [Fact]
    public void Test_mode_starts_network_B_in_its_test_mode_with_the_game_id_unchanged()
    {
        using var f = new AdFixture(m => m.isTestMode = true);
        // No frame is run by the test, so the mode and game id are already handed over when the
        // fixture is ready.
        Assert.True(f.B.TestMode);
        Assert.Equal("b-game", f.B.GameId);
    }

    // ---------------------------------------------------------------- rewards

    [Fact]
    public void A_rewarded_video_shown_watched_and_closed_pays_once_on_network_As_reward_event()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.Admob, Sequence.FB, Sequence.FB });
        f.LoadEverything();
        using var log = f.Engine.Log.Capture();

        f.Manager.ShowRewardedVideoAd();
        f.Frames();
        Assert.True(f.Display.Page!.IsVideo);
        // Opening the page must not pay; the flag rises only with the reward event that comes from
        // watching to the end.
        Assert.False(f.Manager.canGiveReward()); // not before the end
        f.WatchAndClose();

        Assert.True(f.Manager.canGiveReward());
        // The flag stays up until it is acknowledged, so a caller that pays without this call
        // would pay again at its next poll.
        f.Manager.ReportRewardIsGiven();
        Assert.False(f.Manager.canGiveReward());
        Assert.Null(f.Display.Page);
    }

    [Fact]
    public void Network_A_video_left_early_grants_nothing()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.Admob, Sequence.FB, Sequence.FB });
        f.LoadEverything();
        f.Manager.ShowRewardedVideoAd();
        f.Frames();
        // Unlike network C, whose flag rises with the impression, network A sends its reward event
        // only for a video watched through, so leaving early leaves nothing to collect.
        f.SkipAsSoonAsAllowed();
        Assert.False(f.Manager.canGiveReward());
    }

    [Fact]
    public void Two_rewarded_events_before_the_acknowledgement_pay_one_reward()
    {
        using var f = new AdFixture();
        var video = f.AdmobRewarded;
        // The handler is called directly to get two events with no poll between them. The reward
        // is a flag and not a count, so the second event sets what is already set, and the loop
        // pays once.
        video.HandleRewardBasedVideoRewarded(null, new NetworkAReward("coins", 1));
        video.HandleRewardBasedVideoRewarded(null, new NetworkAReward("coins", 1));
        int paid = 0;
        for (int i = 0; i < 3; i++)
        {
            if (!f.Manager.canGiveReward()) continue;
            f.Manager.ReportRewardIsGiven();
            paid++;
        }
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Leaving_the_game_from_a_network_A_video_raises_the_flag_for_good()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.Admob, Sequence.FB, Sequence.FB });
        f.LoadEverything();
        f.Manager.ShowRewardedVideoAd();
        f.Frames();
        // The click is what leaves the game. Watching the video to its end and closing it then
        // follows as usual.
        f.Display.Click();
        f.WatchAndClose();
        Assert.True(f.AdmobRewarded.isAdmonAdClose);
        // The acknowledgement lowers the reward flags but not isAdmonAdClose, and the ten frames
        // show that nothing else lowers it either.
        f.Manager.ReportRewardIsGiven();
        f.Frames(10);
        Assert.True(f.AdmobRewarded.isAdmonAdClose);
    }

    /// <summary>
    /// A null placement selects the interstitial call and any other value the rewarded one; the
    /// string itself is not passed on. Both kinds pay only when watched, because the finish report
    /// decides and not the placement.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", true, true)]
    [InlineData("rewardedVideo", false, false)] // skipped
    [InlineData(null, true, true)]              // the default placement, shown as an interstitial, pays too
    [InlineData(null, false, false)]
    public void Network_B_pays_only_an_advert_watched_to_its_end(string? placement, bool watch, bool paid)
    {
        using var f = new AdFixture();
        // Network B's own loads have to arrive before either call has an advert to show.
        f.Frames(2);
        if (placement == null) f.VideoNetwork.ShowVideoNetworkInterStitial();
        else f.VideoNetwork.ShowRewardedVideo();
        f.Frames();
        Assert.Equal("Network B", f.Display.Page!.Network);

        if (watch) f.WatchAndClose();
        else f.SkipAsSoonAsAllowed();

        Assert.Equal(paid, f.VideoNetwork.canGiveVideoNetworkReward);
    }

    [Fact]
    public void Network_B_finish_reports_twice_before_the_acknowledgement_pay_once()
    {
        using var f = new AdFixture();
        f.VideoNetwork.OnNetworkBFinish("rewardedVideo", NetworkBShowResult.Finished);
        f.VideoNetwork.OnNetworkBFinish("video", NetworkBShowResult.Finished);
        // A failed report after a finished one must not take back a reward that is already
        // waiting.
        f.VideoNetwork.OnNetworkBFinish("video", NetworkBShowResult.Failed);
        Assert.True(f.Manager.canGiveReward());
        f.Manager.ReportRewardIsGiven();
        Assert.False(f.Manager.canGiveReward());
    }

    [Fact]
    public void Network_C_pays_from_the_impression_even_when_closed_right_away()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.Admob, Sequence.VideoNetwork });
        f.LoadEverything();
        using var log = f.Engine.Log.Capture();

        f.Manager.ShowRewardedVideoAd();
        // The first frame puts the page up and the second brings the impression, which is what
        // raises the flag. The page is still open at this point, so the close flag must be down.
        f.Frames(2); // the page comes up, then its impression arrives through the adapter's object
        Assert.True(f.FbRewarded.canGiveFbReward);
        Assert.False(f.FbRewarded.isFbRewardAdColose);
        f.SkipAsSoonAsAllowed();

        Assert.True(f.FbRewarded.isFbRewardAdColose);
        Assert.True(f.Manager.canGiveReward());
        // The load line is missing because the capture began after LoadEverything, and closing
        // adds no line for this kind of advert.
        Assert.Equal(new[] { "RewardedVideo ad logged impression." }, log.Texts.Where(t => t.StartsWith("RewardedVideo", StringComparison.Ordinal)));
    }

    [Fact]
    public void Network_C_video_page_ended_without_a_close_logs_two_lines_and_the_reward_stays()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.Admob, Sequence.VideoNetwork });
        f.LoadEverything();
        f.Manager.ShowRewardedVideoAd();
        f.Frames(2);
        // Starting the capture after the impression leaves only the lines written when the page is
        // destroyed.
        using var log = f.Engine.Log.Capture();

        // The back key can end the page only once it allows an exit, so the test waits for that,
        // with 1000 as the limit of the wait.
        f.Host.RunUntil(() => f.Display.Page is { CanExit: true }, 1000);
        f.Host.Frame(i => i.SetKey(Key.Escape, true)); // the back key ends the page
        f.Frames(3);

        Assert.Null(f.Display.Page);
        Assert.Equal(new[]
        {
            "Rewarded video activity destroyed without being closed first.",
            "Game should resume. User should not get a reward.",
        }, log.Texts);
        // The second log line speaks of no reward, yet the flag raised by the impression stays up.
        // The text is only a message; the flag decides what is paid.
        Assert.True(f.FbRewarded.canGiveFbReward);
    }

    // ---------------------------------------------------------------- log lines

    public static TheoryData<string, string[]> NetworkCFullScreenReports => new()
    {
        { "interstitial", ["Interstitial ad loaded.", "Interstitial ad logged impression.", "Interstitial ad clicked.", "Interstitial ad did close.", "Interstitial ad failed to load with error: No fill"] },
        { "rewarded video", ["RewardedVideo ad loaded.", "RewardedVideo ad logged impression.", "RewardedVideo ad clicked.", "RewardedVideo ad failed to load with error: No fill"] },
    };

    /// <summary>
    /// One run goes through load, impression, click, close and a failed second load, so the
    /// expected lists follow that order. The interstitial gives five lines and the rewarded video
    /// four, because its close writes none.
    /// </summary>
    [Theory]
    [MemberData(nameof(NetworkCFullScreenReports))]
    public void Network_C_full_screen_adverts_write_their_reports_exactly(string kind, string[] expected)
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.FB, Sequence.FB });
        using var log = f.Engine.Log.Capture();
        bool interstitial = kind == "interstitial";
        // Shared by the first load, which fills, and the second, which is made to fail, so both go
        // through the same adapter call.
        void Load()
        {
            if (interstitial) f.FbInterstitial.LoadInterstitial();
            else f.FbRewarded.LoadRewardedVideo();
        }
        Load();
        f.Frames();
        if (interstitial) f.Manager.ShowInterstitialAd();
        else f.FbRewarded.ShowRewardedVideo();
        f.Frames(2);
        f.Display.Click();
        f.WatchAndClose();

        // The rate drops to zero only after the first advert has been shown, which gives one
        // loaded line and one failed line in the same log.
        f.C.Settings.FillRate = 0f;
        f.C.Settings.FailureMessages = new[] { "No fill" };
        Load();
        f.Frames();

        Assert.Equal(expected, log.Texts);
        // A failure must lower the request flag; if it stayed up, the adapter would treat the load
        // as still outstanding and later loads would not start.
        Assert.False(interstitial ? f.FbInterstitial.isAdRequested : f.FbRewarded.isAdRequested);
    }

    [Fact]
    public void Network_A_rewarded_video_says_when_it_has_loaded()
    {
        using var f = new AdFixture();
        using var log = f.Engine.Log.Capture();
        // The capture is already running when the request is made, so the single expected line
        // also shows that the request itself logs nothing.
        f.AdmobRewarded.RequestAdmobRewardedVideo();
        f.Frames();
        Assert.Equal(new[] { "HandleRewardBasedVideoLoaded event received" }, log.Texts);
    }

    [Fact]
    public void Network_C_interstitial_page_ended_without_a_close_logs_two_lines()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.FB, Sequence.FB });
        f.FbInterstitial.LoadInterstitial();
        f.Frames();
        f.Manager.ShowInterstitialAd();
        f.Frames(2);
        // The load and impression lines are written before this point, so the two lines below come
        // from ending the page alone.
        using var log = f.Engine.Log.Capture();
        f.Host.RunUntil(() => f.Display.Page is { CanExit: true }, 1000);
        // Going back ends the page without the close report that network C would otherwise send,
        // which is what leads to the two lines.
        f.Display.Back();
        f.Frames(3);
        Assert.Equal(new[] { "Interstitial activity destroyed without being closed first.", "Game should resume." }, log.Texts);
    }

    [Fact]
    public void Network_A_banner_and_video_write_their_lines_exactly()
    {
        using var f = new AdFixture();
        using var log = f.Engine.Log.Capture();
        var banner = f.Adapter<Admob_Banner>();

        banner.RequestAdmobBannerTop();
        f.Frames();
        f.Display.ClickBanner(f.Display.Banners[0]);
        f.Frames();
        // The first banner was loaded and clicked at the normal rate; from here on the banner and
        // the video both fail, with the same message.
        f.A.Settings.FillRate = 0f;
        f.A.Settings.FailureMessages = new[] { "Network Error" };
        banner.RequestAdmobBannerBotom();
        f.AdmobRewarded.RequestAdmobRewardedVideo();
        f.Frames();

        // The texts are compared letter for letter, odd spellings included. The top request gives
        // the first three lines and the click the next three. The bottom request writes its two
        // lines at once, and the failures follow in the next frame, banner before video, in the
        // order they were requested.
        Assert.Equal(new[]
        {
            "rezzzzq", "req", "HandleAdLoaded event received",
            "HandleAdOpened event received", "HandleAdLeavingApplication event received", "HandleAdClosed event received",
            "rezzzzqBotom", "req",
            "HandleFailedToReceiveAd event received with message: Network Error",
            "HandleRewardBasedVideoFailedToLoad event received with message: Network Error",
        }, log.Texts);
    }

    // ---------------------------------------------------------------- banners

    [Fact]
    public void A_second_network_A_banner_replaces_the_first_and_destroy_removes_it()
    {
        using var f = new AdFixture();
        var banner = f.Adapter<Admob_Banner>();
        using var log = f.Engine.Log.Capture();
        banner.DestroyAdmobBanner(); // before any request: nothing, and nothing logged
        Assert.Empty(log.Lines);

        banner.RequestAdmobBannerTop();
        f.Frames();
        banner.RequestAdmobBannerBotom();
        f.Frames();
        // Only the second banner may remain: the request for the bottom has to remove the one at
        // the top, or both would be on the screen.
        Assert.Single(f.Display.Banners);
        Assert.Equal(BannerPlacement.Bottom, f.Display.Banners[0].Placement);

        banner.DestroyAdmobBanner();
        // There is no frame between the call and this check, so the banner has to be gone at once.
        Assert.Empty(f.Display.Banners);
    }

    [Fact]
    public void A_failed_network_C_banner_hands_its_place_to_network_A()
    {
        using var f = new AdFixture(m => m.bannerPriority = new[] { Sequence.FB, Sequence.Admob });
        // Network C is on and first in the order, so it is asked first and fails; only then can
        // network A get the place.
        f.C.Settings.FillRate = 0f;
        using var log = f.Engine.Log.Capture();

        f.Manager.LoadAndShowBannerAdBotom();
        // One frame brings the failure, which makes the adapter ask for the alternate, and the
        // next lets network A's banner arrive.
        f.Frames(2);

        var shown = Assert.Single(f.Display.Banners);
        Assert.Equal("Network A", shown.Network);
        Assert.Equal(BannerPlacement.Bottom, shown.Placement);
        Assert.False(f.FbBanner.isAdRequested);
        // The "Botom" line shows that the replacement was asked for at the edge of the failed
        // banner and not at a default one. Network C's banner failure adds no line.
        Assert.Equal(new[] { "rezzzzqBotom", "req", "HandleAdLoaded event received" }, log.Texts);
    }

    [Fact]
    public void A_failing_network_C_banner_never_reloads_itself_through_the_alternate()
    {
        // Only network C is on: the alternate request falls on it again while its request still counts.
        using var f = new AdFixture(m =>
        {
            m.canUseAdmob = false;
            // Network A is off and B has no banners, so the alternate can only come back to C, the
            // network that has just failed.
            m.bannerPriority = new[] { Sequence.VideoNetwork, Sequence.FB };
        });
        f.C.Settings.FillRate = 0f;
        f.FbBanner.LoadBanner(NetworkCAdPosition.Top);
        f.Frames(5);
        // The adapter ignores a load while its request flag is up, and the flag is lowered only
        // after the alternate has been tried. Were it lowered first, a failure would start a new
        // load, and the five frames would record more than one.
        Assert.Single(f.C.LoadedPlacementIds);
        Assert.False(f.FbBanner.isAdRequested);
    }

    [Fact]
    public void A_second_network_C_banner_load_while_one_is_outstanding_is_ignored()
    {
        using var f = new AdFixture(instant: false);
        // Half a second without an answer keeps the first load outstanding while the second call
        // is made.
        f.C.Settings.MinLatency = f.C.Settings.MaxLatency = 0.5f;
        f.C.Settings.FillRate = 1f;
        f.FbBanner.LoadBanner(NetworkCAdPosition.Top);
        f.FbBanner.LoadFbBannerBottom();
        f.Host.RunSeconds(1f);
        var shown = Assert.Single(f.Display.Banners);
        // The first call wins: the ignored one must not move the banner to the bottom either, and
        // the network sees a single request.
        Assert.Equal(BannerPlacement.Top, shown.Placement);
        Assert.Single(f.C.LoadedPlacementIds);
    }

    [Fact]
    public void Destroying_a_network_C_banner_while_it_loads_keeps_the_request_outstanding_until_the_network_answers()
    {
        using var f = new AdFixture(instant: false);
        f.C.Settings.MinLatency = f.C.Settings.MaxLatency = 0.5f;
        f.C.Settings.FillRate = 1f;
        f.FbBanner.LoadBanner(NetworkCAdPosition.Top);
        f.Frames();
        // Destroying the banner removes the view but does not cancel the load. The request flag is
        // lowered by the network's answer, so until then a new load would be ignored.
        f.FbBanner.DestoryFbBanner();
        Assert.True(f.FbBanner.isAdRequested);
        // One second is past the fixed latency of half a second, so the answer has arrived and
        // lowered the flag by the next line.
        f.Host.RunSeconds(1f);
        Assert.False(f.FbBanner.isAdRequested);
        Assert.Empty(f.Display.Banners); // the disposed view is not shown
    }

    [Fact]
    public void A_network_C_banner_is_placed_again_when_the_screen_turns()
    {
        using var f = new AdFixture();
        f.FbBanner.LoadBanner(NetworkCAdPosition.Top);
        f.Frames();
        var banner = Assert.Single(f.Display.Banners);
        Assert.Equal(BannerPlacement.Top, banner.Placement);

        // 1400 by 720 is still wider than high, so the orientation is the same and the banner
        // keeps the place it was loaded with.
        f.Engine.Screen.SetSize(1400, 720); // a resize that does not turn the screen changes nothing
        Assert.Equal(BannerPlacement.Top, banner.Placement);

        // Now the height is greater than the width. This counts as a turn, and the banner moves to
        // the adapter's remembered position, not to the one given to LoadBanner.
        f.Engine.Screen.SetSize(720, 1280);
        // Never moved by ChangePosition, the remembered position is the custom one: 100 units from the top.
        Assert.Equal(BannerPlacement.Custom, banner.Placement);
        Assert.Equal(100f, banner.Y);

        f.Engine.Screen.SetSize(720, 1000); // still portrait
        // The remembered position was custom, so one step moves it on to top. The turn back to
        // landscape below then places the banner at the top again, because that is now the
        // remembered position.
        f.FbBanner.ChangePosition();
        Assert.Equal(BannerPlacement.Top, banner.Placement);
        f.Engine.Screen.SetSize(1280, 720);
        Assert.Equal(BannerPlacement.Top, banner.Placement);
    }

    [Fact]
    public void ChangePosition_cycles_top_bottom_custom_top()
    {
        using var f = new AdFixture();
        f.FbBanner.LoadBanner(NetworkCAdPosition.Top);
        f.Frames();
        var banner = f.Display.Banners[0];
        var seen = new List<BannerPlacement>();
        // This step brings the remembered position in line with where the banner already is.
        // Without it the loop would record top, bottom, custom instead of bottom, custom, top.
        f.FbBanner.ChangePosition(); // from custom (its position at creation) to top
        for (int i = 0; i < 3; i++)
        {
            f.FbBanner.ChangePosition();
            seen.Add(banner.Placement);
        }
        Assert.Equal(new[] { BannerPlacement.Bottom, BannerPlacement.Custom, BannerPlacement.Top }, seen);
    }
}
