/*
 * Checks what the ad manager logs and leaves on screen when a network call fails, and how a
 * full-screen page takes over the clock, cursor and keys. Each test builds its own AdFixture,
 * whose constructor loads the ad scene and runs a frame so that the adapters have started.
 * FailNext arms a failure on one network, and the manager call that follows runs into it. Loads
 * and shows need a frame to take effect, so Frames stands between a request and what depends on
 * it. In the priority lists, FB leads to network C and Admob to network A.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Ads;

/// <summary>The failures the manager catches, and the one line each writes.</summary>
public class AdFailureTests
{
    [Fact]
    public void A_failing_interstitial_show_is_caught_and_logged_in_one_line()
    {
        // With one network in all three places, no other can step in and put up a page, which the
        // null Page check at the end relies on.
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.FB, Sequence.FB });
        f.FbInterstitial.LoadInterstitial();
        f.Frames();
        f.C.FailNext(AdCall.Show, "activity not found");
        // Opened after the load has arrived, so the exact comparison below sees only what the show
        // call writes.
        using var log = f.Engine.Log.Capture();

        f.Manager.ShowInterstitialAd();

        Assert.Equal(new[] { "ShowInterstial _activity not found" }, log.Texts);
        Assert.Null(f.Display.Page);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_banner_request_is_caught_and_logged_in_one_line(bool bottom)
    {
        // Network A refuses the banner's load: the adapter's request throws into the manager.
        using var f = new AdFixture(m => m.bannerPriority = new[] { Sequence.Admob, Sequence.FB });
        f.A.FailNext(AdCall.Load, "not initialised");
        using var log = f.Engine.Log.Capture();

        if (bottom) f.Manager.LoadAndShowBannerAdBotom();
        else f.Manager.LoadAndShowBannerAdTop();

        // The whole list is compared, order and spelling included: the line for the position, then
        // the request, then a prefix joined to the network's own message. Only the first differs
        // between top and bottom.
        Assert.Equal(new[] { bottom ? "rezzzzqBotom" : "rezzzzq", "req", "loadAndshowBanner_not initialised" }, log.Texts);
    }

    [Fact]
    public void A_failure_in_network_Cs_banner_removal_is_logged_and_skips_network_As()
    {
        using var f = new AdFixture();
        f.Manager.bannerPriority = new[] { Sequence.FB, Sequence.Admob };
        // Both banners are requested from their adapters directly, one for each edge, so that two
        // stand at once before the removal.
        f.FbBanner.LoadBanner(NetworkCAdPosition.Top);
        f.Adapter<CoustomAdsScriptsByVK.Admob_Banner>().RequestAdmobBannerBotom();
        f.Frames();
        Assert.Equal(2, f.Display.Banners.Count);
        f.C.FailNext(AdCall.Dispose, "view already released");
        using var log = f.Engine.Log.Capture();

        f.Manager.DestroyBanner();

        Assert.Equal(new[] { "DestroyBanner_view already released" }, log.Texts);
        Assert.Equal(2, f.Display.Banners.Count); // network A's banner was not reached
        // The armed failure was used up by the first call, so this one gets through both networks:
        // the count goes 2, 2, 0.
        f.Manager.DestroyBanner();
        Assert.Empty(f.Display.Banners);
    }

    [Fact]
    public void DestroyBanner_before_any_banner_writes_nothing()
    {
        using var f = new AdFixture();
        using var log = f.Engine.Log.Capture();
        f.Manager.DestroyBanner();
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_load_the_network_refuses_does_not_leave_the_adapter_waiting_forever()
    {
        // The refusal must be armed in beforeStart, because automatic requests can begin in the
        // constructor's own frame.
        using var f = new AdFixture(m =>
        {
            m.canAutoRequest = true;
            m.canUseAdmob = false;
        }, networkBFills: false, beforeStart: x => x.C.FailNext(AdCall.Load, "not ready"));
        f.Frames(3);
        Assert.Equal(1, f.Engine.Log.ErrorCount); // the refusal, reported by the frame loop
        Assert.True(f.FbRewarded.isFbRewardedAdLoaded);
        Assert.True(f.FbInterstitial.isFbInterstitialAdLoaded);
    }
}

/// <summary>While a full-screen advert is up, play is paused and the input is the advert's.</summary>
public class AdPageTests
{
    [Fact]
    public void A_page_pauses_play_frees_the_cursor_and_gives_both_back()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.FB, Sequence.FB });
        f.FbInterstitial.LoadInterstitial();
        f.Frames();
        // A locked cursor and a scale of 0.5 differ from the state of a fresh run, so a page that
        // merely reset them to defaults would fail below.
        f.Engine.Input.LockCursor();
        f.Engine.Clock.TimeScale = 0.5f;

        f.Manager.ShowInterstitialAd();
        f.Frames();
        Assert.True(f.Display.IsShowingPage);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        Assert.False(f.Engine.Input.CursorLocked);

        f.WatchAndClose();
        Assert.Equal(0.5f, f.Engine.Clock.TimeScale);
        Assert.True(f.Engine.Input.CursorLocked);
    }

    /// <summary>
    /// For 1 the scale goes 0.25, 0 under the page, 1 as set, 0 again a frame later, and 1 after
    /// closing. For 0 the write equals the page's own pause, so comparing values alone would miss
    /// it and wrongly give back 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f)] // a scene that started under the advert and set its time scale
    [InlineData(0f)] // the game paused itself meanwhile: the advert must not unpause it
    public void What_the_game_set_while_the_page_was_up_is_what_it_gets_back(float setMeanwhile)
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.FB, Sequence.FB });
        f.FbInterstitial.LoadInterstitial();
        f.Frames();
        f.Engine.Clock.TimeScale = 0.25f;
        f.Manager.ShowInterstitialAd();
        f.Frames();

        f.Engine.Clock.TimeScale = setMeanwhile;
        f.Frames();
        Assert.Equal(0f, f.Engine.Clock.TimeScale); // still paused while the page is up
        f.WatchAndClose();

        Assert.Equal(setMeanwhile, f.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Keys_go_to_the_page_and_not_to_the_game()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.FB, Sequence.FB });
        f.FbInterstitial.LoadInterstitial();
        f.Frames();
        f.Manager.ShowInterstitialAd();
        f.Frames();
        bool seen = false;
        // Added while the page is already up and given its callback before the frame that presses
        // R, so an update that saw the key would set the flag.
        var probe = new SceneObject("probe").AddComponent<KeyProbe>();
        probe.Seen = () => seen = true;

        f.Host.Frame(i => i.SetKey(Key.R, true));
        Assert.False(seen);
    }

    [Fact]
    public void Two_full_screen_adverts_asked_for_at_once_are_shown_one_after_the_other()
    {
        using var f = new AdFixture(m => m.priority = new[] { Sequence.FB, Sequence.Admob, Sequence.FB });
        f.LoadEverything();
        f.Manager.ShowInterstitialAd();
        // No frame runs between the two calls, so the second page has to wait behind the first.
        f.Manager.ShowInterstitialAd();
        f.Frames();
        Assert.Equal("Network C", f.Display.Page!.Network);
        Assert.Equal(1, f.Display.WaitingPages);
        f.WatchAndClose();
        Assert.Equal("Network A", f.Display.Page!.Network);
        Assert.Equal(0f, f.Engine.Clock.TimeScale);
        f.WatchAndClose();
        // The scale returns only after the last page: 1, then 0 through both, then 1. Had the
        // second page taken the first one's 0 for the game's own scale, play would stay paused
        // here.
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
    }

    public sealed class KeyProbe : Component
    {
        public Action? Seen;

        protected internal override void OnUpdate()
        {
            if (Engine.Input.IsDown(Key.R)) Seen?.Invoke();
        }
    }
}
