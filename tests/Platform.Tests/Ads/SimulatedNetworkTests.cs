/*
 * Drives the simulated advert networks A, B and C inside a headless engine and checks when their
 * answers come, how often a load fills and in what order the callbacks arrive. A test builds a
 * Run, takes a network from its engine with Of, hooks up callbacks, asks for an advert, and then
 * steps frames before it looks at what was recorded. LoadMany wraps that path for the tests on
 * latency and fill rate, turning each answer into a line of text. Chance enters through the
 * engine's seed, so a fixed seed keeps the measured counts repeatable.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Platform.Tests.Ads;

/// <summary>The simulated networks behave as an SDK does: later, by chance, repeatably under one seed.</summary>
public class SimulatedNetworkTests
{
    private sealed class Run : IDisposable
    {
        public readonly Engine Engine;
        public readonly HeadlessHost Host;

        public Run(int seed)
        {
            // A fresh engine per Run starts the chance sequence again from the seed, so two calls
            // of LoadMany with seed 11 can be compared line by line.
            Engine = new Engine(new EngineOptions { LogToConsole = false, Seed = seed });
            Host = new HeadlessHost(Engine);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>Loads network C interstitials one after another; returns the frame and outcome of each answer.</summary>
    private static List<string> LoadMany(int seed, int count, Action<AdNetworkSettings>? settings = null)
    {
        using var run = new Run(seed);
        var c = NetworkC.Of(run.Engine);
        c.Initialize();
        // Applied before the first load, so a changed fill rate governs the whole series.
        settings?.Invoke(c.Settings);
        var owner = new SceneObject("owner");
        var outcomes = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var ad = c.CreateInterstitial("placement");
            // Without an owner the advert would call nothing back, as a test below shows, and the
            // wait for a result would run to its limit.
            c.Register(ad, owner);
            string? result = null;
            ad.InterstitialAdDidLoad = () => result = "filled";
            ad.InterstitialAdDidFailWithError = e => result = "failed: " + e;
            // Taken before the request, so the difference is the latency in frames: asked at frame
            // 100 and filled at frame 172 gives "72 filled".
            long asked = run.Engine.Clock.FrameCount;
            ad.LoadAd();
            run.Host.RunUntil(() => result != null, 1000);
            outcomes.Add($"{run.Engine.Clock.FrameCount - asked} {result}");
        }
        return outcomes;
    }

    [Fact]
    public void One_seed_repeats_every_latency_and_fill_and_another_seed_does_not()
    {
        var first = LoadMany(11, 40);
        // The lists are compared item by item, and an item holds both latency and outcome, so a
        // drift in either one fails the test.
        Assert.Equal(first, LoadMany(11, 40));
        Assert.NotEqual(first, LoadMany(12, 40));
    }

    [Fact]
    public void Loads_answer_within_the_latency_and_mostly_fill_by_default()
    {
        var outcomes = LoadMany(3, 100);
        // The text before the first space is the latency: "72 failed: No fill" yields 72.
        var frames = outcomes.Select(o => int.Parse(o.Split(' ')[0])).ToList();
        // 0.6 to 1.8 s at 60 frames a second, delivered at the first frame start after the result is due.
        Assert.All(frames, f => Assert.InRange(f, 36, 110));
        int filled = outcomes.Count(o => o.EndsWith("filled", StringComparison.Ordinal));
        // The upper bound of 99 demands at least one failure among the 100 loads; the lower one
        // tolerates 30.
        Assert.InRange(filled, 70, 99);
        Assert.All(outcomes.Where(o => o.Contains("failed")), o => Assert.Contains(o.Split(": ")[1], new[] { "No fill", "Network Error", "Ad was re-loaded too frequently" }));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 20)]
    public void The_fill_rate_decides_how_many_loads_bring_an_advert(float rate, int expected)
    {
        // Rates of 0 and 1 leave nothing to chance, so exact counts can be expected whatever the
        // seed.
        var outcomes = LoadMany(5, 20, s => s.FillRate = rate);
        Assert.Equal(expected, outcomes.Count(o => o.EndsWith("filled", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The type is the text before the '#'. Digits and underscores are accepted in it, while a
    /// missing '#', an empty prefix or lower-case letters give null.
    /// </summary>
    [Theory]
    [InlineData("PLAYABLE#123_456", "PLAYABLE")]
    [InlineData("IMG_16_9_APP_INSTALL#123_456", "IMG_16_9_APP_INSTALL")]
    [InlineData("123_456", null)]
    [InlineData("#123", null)]
    [InlineData("lower#123", null)]
    public void Network_C_knows_a_test_placement_by_its_ad_type_prefix(string placement, string? type) =>
        Assert.Equal(type, NetworkC.TestTypeOf(placement));

    [Fact]
    public void Test_placements_always_fill()
    {
        using var run = new Run(1);
        var c = NetworkC.Of(run.Engine);
        c.Initialize();
        // At this rate an ordinary placement never fills, so a load here can only be owed to the
        // PLAYABLE prefix.
        c.Settings.FillRate = 0f;
        var owner = new SceneObject("owner");
        var ad = c.CreateRewardedVideo("PLAYABLE#123");
        c.Register(ad, owner);
        bool loaded = false;
        ad.RewardedVideoAdDidLoad = () => loaded = true;
        ad.LoadAd();
        // Two seconds are 120 frames at 60 a second, beyond the 110 allowed for the slowest
        // answer.
        run.Host.RunSeconds(2f);
        Assert.True(loaded);
    }

    [Fact]
    public void An_advert_never_registered_calls_nothing_back()
    {
        using var run = new Run(1);
        var c = NetworkC.Of(run.Engine);
        c.Initialize();
        // With the latency gone, silence after three frames means the callback was withheld, not
        // that it is still due.
        c.Settings.MakeInstant();
        var ad = c.CreateInterstitial("placement");
        bool called = false;
        ad.InterstitialAdDidLoad = () => called = true;
        ad.LoadAd();
        run.Host.RunFrames(3);
        Assert.False(called);
    }

    private sealed class Listener : INetworkBListener
    {
        /// <summary>
        /// One list for the four callbacks keeps their order relative to each other, which separate
        /// counters would lose.
        /// </summary>
        public readonly List<string> Reports = new();
        public void OnNetworkBReady(string placementId) => Reports.Add("ready " + placementId);
        public void OnNetworkBError(string message) => Reports.Add("error " + message);
        public void OnNetworkBStart(string placementId) => Reports.Add("start " + placementId);
        public void OnNetworkBFinish(string placementId, NetworkBShowResult result) => Reports.Add($"finish {placementId} {result}");
    }

    [Theory]
    [InlineData(true, "finish rewardedVideo Finished")]
    [InlineData(false, "finish rewardedVideo Skipped")]
    public void Network_B_reports_how_each_advert_ended(bool watched, string expected)
    {
        using var run = new Run(1);
        var b = NetworkB.Of(run.Engine);
        b.Settings.MakeInstant();
        var listener = new Listener();
        b.AddListener(listener);
        // Initializing is enough to make both placements load: no load call follows, yet both
        // report ready. The instant settings are therefore made before it.
        b.Initialize("game", testMode: false);
        run.Host.RunFrames(2);
        Assert.Equal(new[] { "ready video", "ready rewardedVideo" }, listener.Reports);

        b.Show("rewardedVideo");
        run.Host.Frame();
        var display = AdDisplay.Of(run.Engine);
        // A watched advert is left at its end, a skipped one as soon as leaving is allowed. The
        // second case relies on CanExit turning true before the end is reached.
        run.Host.RunUntil(() => watched ? display.Page!.ReachedEnd : display.Page!.CanExit, 1000);
        display.Exit();
        run.Host.RunFrames(3);

        // Skips the two ready reports of the start-up. The closing "ready" shows that the
        // placement loads again by itself once its advert has been shown.
        Assert.Equal(new[] { "start rewardedVideo", expected, "ready rewardedVideo" }, listener.Reports.Skip(2));
    }

    [Fact]
    public void Network_B_reports_a_failed_finish_for_a_placement_with_nothing_ready()
    {
        using var run = new Run(1);
        var b = NetworkB.Of(run.Engine);
        var listener = new Listener();
        b.AddListener(listener);
        b.Show("rewardedVideo"); // before the network was even started
        run.Host.Frame();
        Assert.Equal(new[] { "finish rewardedVideo Failed" }, listener.Reports);
        // A refused show leaves the screen alone: there is neither a start report nor a page.
        Assert.Null(AdDisplay.Of(run.Engine).Page);
    }

    [Fact]
    public void Network_As_rewarded_event_comes_at_the_end_of_the_video_between_its_start_and_its_close()
    {
        using var run = new Run(1);
        var a = NetworkA.Of(run.Engine);
        a.Settings.MakeInstant();
        var video = a.RewardedVideo;
        var events = new List<string>();
        video.OnAdLoaded += (_, _) => events.Add("loaded");
        video.OnAdOpening += (_, _) => events.Add("opening");
        video.OnAdStarted += (_, _) => events.Add("started");
        video.OnAdRewarded += (_, r) => events.Add($"rewarded {r.Type} {r.Amount}");
        video.OnAdClosed += (_, _) => events.Add("closed");
        video.LoadAd(new NetworkAAdRequest.Builder().Build(), "unit");
        run.Host.Frame();
        Assert.True(video.IsLoaded());

        video.Show();
        Assert.False(video.IsLoaded()); // used up at once
        run.Host.Frame();
        var display = AdDisplay.Of(run.Engine);
        Assert.Equal(new[] { "loaded", "opening", "started" }, events);
        run.Host.RunUntil(() => display.Page!.ReachedEnd, 1000);
        // The reward is the latest event while the page is still open, so it depends on reaching
        // the end and not on closing.
        Assert.Equal("rewarded coins 1", events[^1]);
        display.Exit();
        run.Host.Frame();
        Assert.Equal("closed", events[^1]);
    }
}
