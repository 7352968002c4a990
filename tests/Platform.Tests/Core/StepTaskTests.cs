/*
 * Checks the tasks and delayed calls that a component starts, measured in frames. The constructor
 * puts an owner probe below a parent and runs two frames, so a test begins with an owner that has
 * started and is updating. Routines note the frame number at each step, and the tests compare
 * those numbers with the frame of the launch. A frame advances the clock by 1/60 second, so at
 * time scale 1 a wait of one second takes 60 frames.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class StepTaskTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly Probe _owner;
    /// <summary>
    /// Stands above the owner, so that a task can also be ended by switching off or destroying an
    /// object higher in the tree.
    /// </summary>
    private readonly SceneObject _parent;

    /// <summary>Frame numbers at which the routine under test took a step.</summary>
    private readonly List<long> _steps = new();

    public StepTaskTests()
    {
        Probe.Journal.Clear();
        _parent = new SceneObject("parent");
        var obj = new SceneObject("owner", _parent.Transform);
        _owner = Probe.On(obj, "owner");
        _t.Frames(2); // started and running
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Between frames this is still the number of the last frame run, so a test can read it after a
    /// frame to learn when something in that frame took place.
    /// </summary>
    private long Frame => _t.Engine.Clock.FrameCount;

    private IEnumerator<Wait> EveryFrame()
    {
        while (true)
        {
            _steps.Add(Frame);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// Leaves one entry at the launch and a second when the wait is over, so a single entry means
    /// that it is still waiting.
    /// </summary>
    private IEnumerator<Wait> WaitThenStep(float seconds)
    {
        _steps.Add(Frame);
        yield return Wait.Seconds(seconds);
        _steps.Add(Frame);
    }

    [Fact]
    public void The_first_step_runs_in_the_launching_frame_and_then_once_a_frame()
    {
        _owner.UpdateHook = p =>
        {
            p.StartTask(EveryFrame());
            // Cleared by the hook itself; otherwise each later update would launch another task.
            p.UpdateHook = null;
        };
        _t.Frame();
        long launched = Frame;
        _t.Frames(4);
        Assert.Equal([launched, launched + 1, launched + 2, launched + 3, launched + 4], _steps);
    }

    [Fact]
    public void A_task_launched_between_frames_steps_at_once_and_then_in_each_following_frame()
    {
        _owner.StartTask(EveryFrame());
        long launched = Frame;
        _t.Frames(2);
        Assert.Equal([launched, launched + 1, launched + 2], _steps);
    }

    [Fact]
    public void A_task_launched_by_a_task_takes_its_first_step_at_once_but_only_once_that_frame()
    {
        var inner = new List<long>();
        IEnumerator<Wait> Inner()
        {
            while (true)
            {
                inner.Add(Frame);
                yield return Wait.NextFrame;
            }
        }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            // Starts the inner task while the engine is stepping tasks, where it could wrongly
            // step twice in one frame: once at the launch and once in the pass under way.
            _owner.StartTask(Inner());
        }
        _owner.StartTask(Outer());
        _t.Frame();
        long launched = Frame;
        _t.Frames(2);
        Assert.Equal([launched, launched + 1, launched + 2], inner);
    }

    /// <summary>
    /// Seconds times 60 gives the frames: 0.5 gives 30 and 2.5 gives 150. A wait of zero still
    /// gives up the current step and resumes one frame later.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(2.5f, 150)]
    [InlineData(0f, 1)]
    public void A_wait_of_game_seconds_resumes_in_the_frame_that_reaches_it(float seconds, int frames)
    {
        _owner.StartTask(WaitThenStep(seconds));
        long launched = Frame;
        _t.Frames(frames + 5);
        Assert.Equal([launched, launched + frames], _steps);
    }

    [Fact]
    public void Waits_stand_still_at_time_scale_zero_while_frame_waits_go_on()
    {
        var frameSteps = new List<long>();
        IEnumerator<Wait> Frames()
        {
            while (true)
            {
                frameSteps.Add(Frame);
                yield return Wait.NextFrame;
            }
        }
        _owner.StartTask(WaitThenStep(1f));
        _owner.StartTask(Frames());
        long launched = Frame;
        _t.Frames(30); // half the wait
        _t.Engine.Clock.TimeScale = 0f;
        float frozenAt = _t.Engine.Clock.Time;
        _t.Frames(600);
        Assert.Single(_steps);
        Assert.Equal(frozenAt, _t.Engine.Clock.Time);
        Assert.Equal(0f, _t.Engine.Clock.DeltaTime);
        // One step at the launch, 30 before the freeze and 600 during it make 631.
        Assert.Equal(631, frameSteps.Count);

        _t.Engine.Clock.TimeScale = 1f;
        // The wait keeps the 30 frames it had before the freeze and needs 30 more, so after 29 it
        // must still be waiting. It resumes at 30 + 600 + 30 = 660 frames from the launch.
        _t.Frames(29);
        Assert.Single(_steps);
        _t.Frame();
        Assert.Equal([launched, launched + 660], _steps);
    }

    [Fact]
    public void Time_scale_two_halves_the_frames_a_wait_takes()
    {
        _t.Engine.Clock.TimeScale = 2f;
        _owner.StartTask(WaitThenStep(1f));
        long launched = Frame;
        _t.Frames(40);
        // Each frame now counts for 2/60 second of game time, so one second is reached after 30.
        Assert.Equal([launched, launched + 30], _steps);
        Assert.Equal(2f / 60f, _t.Engine.Clock.DeltaTime, 5);
        Assert.Equal(1f / 60f, _t.Engine.Clock.UnscaledDeltaTime, 5);
    }

    /// <summary>
    /// Each name needs a case in End, whose switch has no default: an unknown name would end
    /// nothing.
    /// </summary>
    public static TheoryData<string> Enders => new() { "disable", "deactivate", "deactivate parent", "destroy component", "destroy object", "destroy parent", "stop all", "stop" };

    /// <summary>
    /// Ends the owner's task in the named way. The destroy cases run a frame so that the
    /// destruction has taken effect on return, while the others must end the task within the call.
    /// Only the stop case reads the task argument.
    /// </summary>
    private void End(string how, StepTask task)
    {
        var e = _t.Engine;
        switch (how)
        {
            case "disable": _owner.Enabled = false; break;
            case "deactivate": _owner.Owner.SetActive(false); break;
            case "deactivate parent": _parent.SetActive(false); break;
            case "destroy component": e.Destroy(_owner); _t.Frame(); break;
            case "destroy object": e.Destroy(_owner.Owner); _t.Frame(); break;
            case "destroy parent": e.Destroy(_parent); _t.Frame(); break;
            case "stop all": _owner.StopAllTasks(); break;
            case "stop": _owner.StopTask(task); break;
        }
    }

    [Theory]
    [MemberData(nameof(Enders))]
    public void A_task_ends_for_good_when_its_owner_is_disabled_or_destroyed(string how)
    {
        bool finallyRan = false;
        IEnumerator<Wait> Routine()
        {
            try
            {
                while (true)
                {
                    _steps.Add(Frame);
                    yield return Wait.Seconds(0.1f);
                }
            }
            finally
            {
                finallyRan = true;
            }
        }
        var task = _owner.StartTask(Routine());
        _t.Frames(10);
        End(how, task);
        // Counted after End, because the destroy cases run a frame in which the task may still
        // take a step.
        int count = _steps.Count;
        Assert.False(task.IsRunning);
        // A suspended iterator runs its finally block only when it is disposed, so this shows that
        // the routine was let go and not just left unstepped.
        Assert.True(finallyRan);

        // Switching the owner back on does not bring the task back.
        _parent.SetActive(true);
        _owner.Owner.SetActive(true);
        _owner.Enabled = true;
        // The routine steps every 0.1 second, or 6 frames, so a task brought back would add steps
        // well within 30 frames.
        _t.Frames(30);
        Assert.Equal(count, _steps.Count);
        Assert.Equal(0, _t.Engine.Tasks.RunningCount);
    }

    [Fact]
    public void A_task_that_disables_its_own_owner_ends_cleanly_in_that_step()
    {
        int finallyRuns = 0;
        IEnumerator<Wait> Routine()
        {
            try
            {
                yield return Wait.NextFrame;
                // The owner is switched off while this very step is running. The step goes on to
                // its next yield, so the frame is noted, but the -1 after that yield is not
                // reached and the finally block runs once.
                _owner.Enabled = false;
                _steps.Add(Frame);
                yield return Wait.NextFrame;
                _steps.Add(-1);
            }
            finally
            {
                finallyRuns++;
            }
        }
        using var log = _t.Engine.Log.Capture();
        var task = _owner.StartTask(Routine());
        _t.Frames(5);
        Assert.Single(_steps);
        Assert.Equal(1, finallyRuns);
        Assert.False(task.IsRunning);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_task_that_throws_is_logged_and_ended()
    {
        IEnumerator<Wait> Routine()
        {
            yield return Wait.NextFrame;
            // Thrown after a yield, so the fault comes up while the engine steps its tasks and not
            // inside StartTask.
            throw new InvalidOperationException("step failed");
        }
        using var log = _t.Engine.Log.Capture();
        var task = _owner.StartTask(Routine());
        _t.Frames(3);
        Assert.False(task.IsRunning);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("step failed"));
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_owner()
    {
        _owner.Enabled = false;
        using var log = _t.Engine.Log.Capture();
        var task = _owner.StartTask(EveryFrame());
        _t.Frames(3);
        // The refusal is a task that is not running, together with a warning. The routine is not
        // even entered, as the empty list shows.
        Assert.False(task.IsRunning);
        Assert.Empty(_steps);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_delayed_call_asked_of_an_inactive_owner_is_not_made_and_says_so()
    {
        _owner.Enabled = false;
        using var log = _t.Engine.Log.Capture();
        int calls = 0;
        _owner.Invoke(() => calls++, 0f);
        // Switched on again before the first frame, when a delay of zero could fall due, so the
        // missing call shows that it was refused when asked for and not merely put off.
        _owner.Enabled = true;
        _t.Frames(3);
        Assert.Equal(0, calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("delayed call not made"));
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void A_delayed_call_runs_once_after_its_game_seconds(float seconds, int frames)
    {
        var calls = new List<long>();
        _owner.Invoke(() => calls.Add(Frame), seconds);
        long launched = Frame;
        // The 30 spare frames would show a repeat: a call made every 0.5 second would come again
        // after 60 frames.
        _t.Frames(frames + 30);
        Assert.Equal([launched + frames], calls);
    }

    [Fact]
    public void A_delayed_call_waits_while_the_time_scale_is_zero()
    {
        int calls = 0;
        _owner.Invoke(() => calls++, 0.5f);
        _t.Engine.Clock.TimeScale = 0f;
        // At time scale 1 these frames would be five seconds, ten times the delay.
        _t.Frames(300);
        Assert.Equal(0, calls);
        _t.Engine.Clock.TimeScale = 1f;
        _t.Frames(30);
        Assert.Equal(1, calls);
    }

    [Theory]
    [MemberData(nameof(Enders))]
    public void A_delayed_call_is_dropped_when_its_owner_is_disabled_or_destroyed(string how)
    {
        int calls = 0;
        _owner.Invoke(() => calls++, 0.5f);
        // The two stop names go to CancelInvoke, since a delayed call gives the test no task to
        // stop. The null is therefore never read: End uses its task only for stop.
        if (how is "stop" or "stop all") _owner.CancelInvoke(); else End(how, null!);
        _parent.SetActive(true);
        _owner.Owner.SetActive(true);
        _owner.Enabled = true;
        // Twice the delay of 30 frames, so a call that was only put off would still show.
        _t.Frames(60);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_clock_counts_frames_and_scaled_and_unscaled_time()
    {
        var clock = _t.Engine.Clock;
        long frames = clock.FrameCount;
        float time = clock.Time, unscaled = clock.UnscaledTime;
        clock.TimeScale = 0.5f;
        _t.Frames(60);
        Assert.Equal(frames + 60, clock.FrameCount);
        // 60 frames at half scale are 0.5 second of game time and 1 second unscaled; comparing
        // four decimals allows for float rounding.
        Assert.Equal(time + 0.5f, clock.Time, 4);
        Assert.Equal(unscaled + 1f, clock.UnscaledTime, 4);
        clock.TimeScale = -3f;
        // A negative scale is held at zero, so game time can stand still but not run backwards.
        Assert.Equal(0f, clock.TimeScale);
    }
}
