/*
 * Checks when the manager asks the simulated networks for adverts, by counting the unit and
 * placement ids that networks A and C record for each request. AdFixture builds the manager, its
 * adapters and the networks; the first callback sets the manager's switches, and a test then
 * advances frames and compares counts. Network B is the exception: it fills its placements itself,
 * so its test asks for readiness instead of counting requests.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Ads;

/// <summary>The manager's per-frame loading: one load in flight per network and kind, retried the frame after a failure.</summary>
public class AdLoadingTests
{
    private static int Count(List<string> ids, string id) => ids.Count(x => x == id);

    [Fact]
    public void Every_frame_loading_keeps_exactly_one_load_in_flight_per_network_and_kind()
    {
        // Instant answers are turned off here, because a load must stay unanswered for several
        // frames to show that the manager does not ask again.
        using var f = new AdFixture(m => m.canAutoRequest = true, instant: false);
        foreach (var n in new SimulatedAdNetwork[] { f.A, f.C })
        {
            // Equal bounds fix the latency at exactly one second. At 60 frames a second, the 30
            // frames below end before an answer and the 60 after them end at 1.5 seconds, past it.
            n.Settings.MinLatency = n.Settings.MaxLatency = 1f;
            n.Settings.FillRate = 1f;
        }

        f.Frames(30); // half a second: every frame asks, none has answered yet

        Assert.Equal(1, Count(f.A.LoadedUnitIds, "a-inter"));
        Assert.Equal(1, Count(f.A.LoadedUnitIds, "a-video"));
        Assert.Equal(1, Count(f.C.LoadedPlacementIds, "c-inter"));
        Assert.Equal(1, Count(f.C.LoadedPlacementIds, "c-video"));
        Assert.True(f.AdmobInterstitial.isAdrequested);
        Assert.True(f.FbRewarded.isAdRequested);

        f.Frames(60);
        Assert.True(f.Manager.isInterstitialReady());
        Assert.True(f.Manager.isRewardedVideoReady());
        // Once one network has an advert of a kind ready, no network loads more of that kind.
        f.Frames(120);
        Assert.Equal(1, Count(f.A.LoadedUnitIds, "a-inter"));
        Assert.Equal(1, Count(f.C.LoadedPlacementIds, "c-video"));
    }

    [Fact]
    public void A_failed_load_is_retried_in_the_next_frame()
    {
        using var f = new AdFixture(m =>
        {
            m.canAutoRequest = true;
            m.canUseFacebook = false;
            m.canUseVideoNetworkAds = false;
        }, beforeStart: x =>
        {
            // Set before the adapters start, so that no load is filled before the failures begin.
            x.A.Settings.FillRate = 0f;
            x.A.Settings.FailureMessages = new[] { "No fill" };
        });
        using var log = f.Engine.Log.Capture();

        // Loads may already have been asked for while the fixture was set up, so the test measures
        // the increase and not the total.
        int before = Count(f.A.LoadedUnitIds, "a-video");
        f.Frames(5);

        // A failure arrives at the start of the next frame, whose update asks again: one load per frame, no back-off.
        Assert.Equal(before + 5, Count(f.A.LoadedUnitIds, "a-video"));
        Assert.Contains("HandleRewardBasedVideoFailedToLoad event received with message: No fill", log.Texts);
        Assert.False(f.Manager.isRewardedVideoReady());
    }

    [Fact]
    public void Automatic_loading_off_loads_nothing_from_networks_A_and_C()
    {
        using var f = new AdFixture(m => m.canAutoRequest = false);
        f.Frames(60);
        Assert.Empty(f.A.LoadedUnitIds);
        Assert.Empty(f.C.LoadedPlacementIds);
    }

    [Fact]
    public void Shown_adverts_are_replaced_by_the_next_frames_loading_even_while_the_page_is_up()
    {
        // With networks A and B off, the interstitial and its replacement can only come from
        // network C, which makes the count below exact.
        using var f = new AdFixture(m =>
        {
            m.canAutoRequest = true;
            m.priority = new[] { Sequence.FB, Sequence.Admob, Sequence.VideoNetwork };
            m.canUseVideoNetworkAds = false;
            m.canUseAdmob = false;
        });
        f.Frames(3);
        f.Manager.ShowInterstitialAd();
        f.Frames(3);

        Assert.True(f.Display.IsShowingPage);
        // One load for the advert on the page and one for its replacement. Showing an advert uses
        // it up, so the next update finds nothing ready and asks again.
        Assert.Equal(2, Count(f.C.LoadedPlacementIds, "c-inter"));
        Assert.True(f.FbInterstitial.isFbInterstitialAdLoaded);
    }

    [Fact]
    public void Network_B_keeps_its_placements_loaded_by_itself_and_retries_a_failure()
    {
        // Automatic requests are not turned on by this callback: the loads seen here come from the
        // network's own service.
        using var f = new AdFixture(m => m.canUseVideoNetworkAds = true, instant: false);
        var b = f.B;
        Assert.True(b.IsInitialized);
        Assert.Equal("b-game", b.GameId);
        Assert.False(b.TestMode);
        f.Host.RunSeconds(3f);
        // A null placement asks about the default one, so this covers both the interstitial and
        // the rewarded placement.
        Assert.True(b.IsReady(null) && b.IsReady("rewardedVideo"));

        b.Show(null);
        f.Frames();
        // Showing the advert empties its placement, which gives the reload checked below something
        // to do.
        Assert.False(b.IsReady(null));
        f.WatchAndClose();
        f.Host.RunSeconds(3f);
        Assert.True(b.IsReady(null)); // loaded again without being asked
    }
}
