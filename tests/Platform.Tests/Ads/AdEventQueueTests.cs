/*
 * Checks when and in what order AdEventQueue runs the callbacks posted to it. Each test posts
 * reports that append to a shared list, steps frames or seconds through the headless host, and
 * compares the list with the expected order. The engine and list are fresh for each test, as xUnit
 * builds a new instance every time.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Platform.Tests.Ads;

/// <summary>How the simulated networks hand their reports to the game: between frames, in order, through an object.</summary>
public class AdEventQueueTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { LogToConsole = false, Seed = 1 });
    private readonly HeadlessHost _host;
    private readonly List<string> _got = new();

    public AdEventQueueTests() => _host = new HeadlessHost(_engine);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Reports_arrive_at_a_frame_start_after_their_delay_in_the_order_of_their_times()
    {
        var queue = AdEventQueue.Of(_engine);
        queue.Post(0.5f, () => _got.Add("late"));
        // Two reports share the time 0.1, so their order of posting must decide between them,
        // while "late" is posted first and still comes last.
        queue.Post(0.1f, () => _got.Add("early"));
        queue.Post(0.1f, () => _got.Add("early, posted second"));
        queue.Post(0f, () => _got.Add("at once"));
        Assert.Empty(_got); // never in the middle of the caller's work

        _host.Frame();
        Assert.Equal(new[] { "at once" }, _got);
        _host.RunSeconds(1f);
        Assert.Equal(new[] { "at once", "early", "early, posted second", "late" }, _got);
    }

    [Fact]
    public void A_report_posted_while_reports_are_delivered_waits_for_the_next_frame()
    {
        var queue = AdEventQueue.Of(_engine);
        queue.Post(0f, () =>
        {
            _got.Add("first");
            // This report is due at once but is posted during delivery. Leaving it for the next
            // frame means a handler that keeps posting cannot hold one frame up for ever.
            queue.Post(0f, () => _got.Add("second"));
        });
        _host.Frame();
        Assert.Equal(new[] { "first" }, _got);
        _host.Frame();
        Assert.Equal(new[] { "first", "second" }, _got);
    }

    [Fact]
    public void A_report_through_an_object_waits_while_it_is_inactive_and_is_dropped_once_it_is_destroyed()
    {
        var queue = AdEventQueue.Of(_engine);
        var holder = new SceneObject("holder");
        // The held report does not block the queue: "free" was posted after it and overtakes it.
        holder.SetActive(false);
        queue.Post(0f, () => _got.Add("held"), holder);
        queue.Post(0f, () => _got.Add("free"));
        _host.Frame();
        Assert.Equal(new[] { "free" }, _got);

        holder.SetActive(true);
        _host.Frame();
        Assert.Equal(new[] { "free", "held" }, _got);

        queue.Post(0.5f, () => _got.Add("for a destroyed object"), holder);
        // The object goes while its report still has time to run. The zero count at the end shows
        // that the entry was removed, not merely passed over.
        _engine.Destroy(holder);
        _host.RunSeconds(1f);
        Assert.Equal(2, _got.Count);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Loads_keep_going_while_play_is_paused()
    {
        var queue = AdEventQueue.Of(_engine);
        // A time scale of 0 stops scaled time, so the report can only arrive if its 0.2 second
        // delay is counted in unscaled time.
        _engine.Clock.TimeScale = 0f;
        queue.Post(0.2f, () => _got.Add("loaded"));
        _host.RunSeconds(0.5f);
        Assert.Single(_got);
    }

    [Fact]
    public void A_failing_report_is_logged_and_the_others_still_arrive()
    {
        var queue = AdEventQueue.Of(_engine);
        // The failing report is posted first, so an exception that escaped the delivery would keep
        // "after" from arriving.
        queue.Post(0f, () => throw new InvalidOperationException("broken handler"));
        queue.Post(0f, () => _got.Add("after"));
        _host.Frame();
        Assert.Equal(new[] { "after" }, _got);
        Assert.Equal(1, _engine.Log.ErrorCount);
    }
}
