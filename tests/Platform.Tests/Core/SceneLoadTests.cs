/*
 * Drives the engine's scene service frame by frame and checks when a load builds, when its scene
 * goes live and what becomes of the scene before it. The constructor registers two small scenes,
 * Home with one probe and Arena with four built in steps, and the tests load them at once, at the
 * end of a frame or over several frames. Probes write their lifecycle calls to the static
 * Probe.Journal. Take returns and empties it, so a test calls Take just before the stretch it
 * wants to judge.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class SceneLoadTests : IDisposable
{
    private readonly TestEngine _t = new();

    /// <summary>Objects the builder of scene 1 has made so far.</summary>
    private int _built;

    /// <summary>
    /// Registers the builders without running them: until a test loads something, the active scene
    /// is the engine's first one, with build index -1. The journal is static and would otherwise
    /// still hold lines from an earlier test.
    /// </summary>
    public SceneLoadTests()
    {
        Probe.Journal.Clear();
        _t.Scene(0, Home);
        _t.Scene(1, Arena);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The scene argument goes unused, because an object made while a builder runs belongs to the
    /// scene being built.
    /// </summary>
    private static IEnumerable<float> Home(Scene scene)
    {
        Probe.On(new SceneObject("home screen"), "home");
        yield return 1f;
    }

    /// <summary>Four steps, each making one object and reporting the fraction built.</summary>
    private IEnumerable<float> Arena(Scene scene)
    {
        for (int i = 1; i <= 4; i++)
        {
            Probe.On(new SceneObject("part " + i), "part" + i);
            // Set after the object is made and before the yield, so it counts finished steps.
            _built = i;
            yield return i / 4f;
        }
    }

    [Fact]
    public void A_held_load_builds_over_several_frames_stops_at_point_nine_and_completes_once_allowed()
    {
        _t.Engine.Scenes.LoadNow(0);
        _t.Frame();
        var home = _t.Engine.FindFirst<Probe>()!;
        var homeTask = home.StartTask(Forever());
        // Drops the lines of home's own start, so that the journal holds only what happens during
        // the load.
        Probe.Take();

        var load = _t.Engine.Scenes.LoadAsync(1);
        // Must be set before the next frames run, or the scene would go live by itself once it is
        // built.
        load.AllowSceneActivation = false;
        Assert.Equal(0f, load.Progress);
        var progress = new List<float>();
        var built = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            _t.Frame();
            progress.Add(load.Progress);
            built.Add(_built);
            Assert.False(load.IsDone);
        }
        Assert.Equal([1, 2, 3, 4, 4, 4, 4, 4, 4, 4], built);
        // One builder step runs in each frame, and progress is the fraction built times 0.9:
        // 0.225, 0.45, 0.675, then 0.9, where a held load stays.
        Assert.Equal([Built(1), Built(2), Built(3), 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        // Loading routines test for this very limit, so a float a hair below 0.9 would keep them
        // waiting for ever.
        Assert.True(load.Progress >= 0.9f);
        // The old scene runs on untouched; nothing of the new one has come to life.
        Assert.Equal(0, _t.Engine.Scenes.ActiveBuildIndex);
        Assert.True(homeTask.IsRunning);
        Assert.All(Probe.Take(), line => Assert.StartsWith("home ", line));
        // Four parts with probes have been built by now, yet a find still sees the active scene
        // only.
        Assert.Same(home, _t.Engine.FindFirst<Probe>());

        load.AllowSceneActivation = true;
        _t.Frame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(1, _t.Engine.Scenes.ActiveBuildIndex);
        Assert.False(homeTask.IsRunning);
        Assert.False(home.IsAlive);
        var lines = Probe.Take();
        // The old scene gets its whole last frame, update and late update, before it is disabled
        // and destroyed. Only then do the new objects come to life, in the order they were built.
        // Their start calls are missing here because they wait for the next frame.
        Assert.Equal(
            ["home update", "home late", "home disabled", "home destroyed",
             "part1 created", "part1 enabled", "part2 created", "part2 enabled",
             "part3 created", "part3 enabled", "part4 created", "part4 enabled"],
            lines);
        _t.Frame();
        // All four starts come before the first update, so the first four lines are enough to show
        // it.
        Assert.Equal(["part1 start", "part2 start", "part3 start", "part4 start"], Probe.Take()[..4]);
    }

    /// <summary>The progress reported after <paramref name="steps"/> of the four steps: the fraction built, scaled to 0.9.</summary>
    private static float Built(int steps) => steps / 4f * 0.9f;

    /// <summary>
    /// Does not end by itself, so when its task has stopped, the end of its owner is the cause.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    /// <summary>The menus' loading routine: wait a second, load held, poll each frame, allow at 0.9.</summary>
    private sealed class Loader : Component
    {
        public readonly List<float> Seen = new();
        /// <summary>
        /// Becomes true only if the routine lives to see IsDone; it stays false when the scene
        /// change ends the owner first.
        /// </summary>
        public bool AllowedAtDone;

        public IEnumerator<Wait> LoadAsinc(int i)
        {
            yield return Wait.Seconds(1f);
            var load = Engine.Scenes.LoadAsync(i);
            load.AllowSceneActivation = false;
            while (true)
            {
                if (load.IsDone)
                {
                    AllowedAtDone = true;
                    load.AllowSceneActivation = true;
                    yield break;
                }
                // Noted before the test below, so the list begins with the 0 of the step that
                // started the load and includes the 0.9 that allows activation.
                Seen.Add(load.Progress);
                if (load.Progress >= 0.9f) load.AllowSceneActivation = true;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void The_menus_loading_routine_sees_progress_rise_to_point_nine_and_ends_with_its_scene()
    {
        _t.Engine.Scenes.LoadNow(0);
        // Made after home is loaded, so it belongs to that scene and goes when the scene goes.
        var loader = new SceneObject("loader").AddComponent<Loader>();
        _t.Frame();
        var task = loader.StartTask(loader.LoadAsinc(1));
        // The limit of 200 frames leaves ample room: the one-second wait takes 60 frames and the
        // load a handful more.
        Assert.True(_t.Host.RunUntil(() => _t.Engine.Scenes.ActiveBuildIndex == 1, 200));
        // The builder's last step reaches 0.9; one frame more prepares what services make of the scene, then it goes live.
        Assert.Equal([0f, Built(1), Built(2), Built(3), 0.9f, 0.9f], loader.Seen);
        Assert.False(loader.AllowedAtDone); // the scene replaced it before it could look again
        Assert.False(task.IsRunning);
        Assert.False(loader.IsAlive);
        // Just the four parts: neither the loader nor the home object is carried over.
        Assert.Equal(4, _t.Engine.Scenes.ActiveScene.RootCount);
    }

    [Fact]
    public void An_immediate_load_waits_for_the_end_of_the_frame()
    {
        _t.Engine.Scenes.LoadNow(0);
        _t.Frame();
        var home = _t.Engine.FindFirst<Probe>()!;
        Probe.Take();
        // Asked for in the middle of home's update. The frame still finishes, as the home late
        // line before the disabled one shows.
        home.UpdateHook = p => p.Engine.Scenes.Load(1);
        _t.Frame();
        var lines = Probe.Take();
        Assert.Equal(["home update", "home late", "home disabled", "home destroyed", "part1 created"], lines[..5]);
        Assert.Equal(1, _t.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(4, _t.Engine.CountOf<Probe>());
    }

    [Fact]
    public void Load_now_during_a_frame_is_put_off_to_the_frames_end()
    {
        _t.Engine.Scenes.LoadNow(0);
        _t.Frame();
        var home = _t.Engine.FindFirst<Probe>()!;
        bool sawOwnSceneAfter = false;
        home.UpdateHook = p =>
        {
            // Called from inside an update, LoadNow must not take the scene away from under the
            // running code: it returns with scene 0 still active and this probe alive.
            p.Engine.Scenes.LoadNow(1);
            sawOwnSceneAfter = p.Engine.Scenes.ActiveBuildIndex == 0 && p.IsAlive;
        };
        _t.Frame();
        Assert.True(sawOwnSceneAfter);
        Assert.Equal(1, _t.Engine.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Survivors_outlive_the_load_and_stay_findable_while_the_rest_ends()
    {
        _t.Engine.Scenes.LoadNow(0);
        var keptObj = new SceneObject("ads");
        // The second probe type lets FindFirst pick out this probe among those of the parts.
        var kept = Probe.On<OtherProbe>(keptObj, "kept");
        var child = new SceneObject("adapter", keptObj.Transform);
        Probe.On(child, "adapter");
        _t.Frame();
        _t.Engine.KeepAcrossLoads(child); // marks the whole tree, from its root
        Assert.True(_t.Engine.IsKeptAcrossLoads(keptObj));
        Probe.Take();

        _t.Engine.Scenes.Load(1);
        _t.Frame();
        var lines = Probe.Take();
        // The survivor may do nothing but update: another line for it, such as disabled or a
        // second created, would mean that the load had touched it.
        Assert.DoesNotContain(lines, l => l.StartsWith("kept ") && !l.EndsWith("update") && !l.EndsWith("late"));
        // The letter d covers both disabled and destroyed.
        Assert.DoesNotContain(lines, l => l.StartsWith("adapter d"));
        Assert.Contains("home destroyed", lines);
        Assert.Same(kept, _t.Engine.FindFirst<OtherProbe>());
        Assert.Equal(6, _t.Engine.CountOf<Probe>()); // four parts, the kept probe and its adapter
        // A second load shows that the mark is not used up by the first.
        _t.Engine.Scenes.Load(0);
        _t.Frame();
        Assert.Same(kept, _t.Engine.FindFirst<OtherProbe>());
        Assert.True(kept.IsActiveAndEnabled);
        int before = kept.Updates;
        _t.Frame();
        // Exactly one more update: after two loads the survivor is neither dropped from the frame
        // nor run twice in it.
        Assert.Equal(before + 1, kept.Updates);
    }

    [Fact]
    public void A_survivor_taken_out_of_its_parent_stays_a_survivor()
    {
        _t.Engine.Scenes.LoadNow(0);
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        Probe.On(child, "child");
        _t.Engine.KeepAcrossLoads(root);
        // The child was marked as part of its root's tree; now that it is a root itself, it must
        // still carry the mark.
        child.Transform.SetParent(null);
        _t.Engine.Scenes.Load(1);
        _t.Frame();
        Assert.True(child.IsAlive);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_builder_that_fails_is_logged_and_what_it_made_becomes_the_scene()
    {
        static IEnumerable<float> Broken(Scene scene)
        {
            _ = new SceneObject("made before the fault");
            yield return 0.5f;
            throw new InvalidOperationException("no such model");
        }
        _t.Scene(2, Broken);
        _t.Engine.Scenes.LoadNow(0);
        using var log = _t.Engine.Log.Capture();
        var load = _t.Engine.Scenes.LoadAsync(2);
        _t.Frames(3);
        // The exception ends the building but not the load, which completes with the one object
        // made before the throw as its scene.
        Assert.True(load.IsDone);
        Assert.Equal(2, _t.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(1, _t.Engine.Scenes.ActiveScene.RootCount);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no such model"));
    }

    [Fact]
    public void An_immediate_load_overrides_a_held_load_whose_scene_never_comes_to_life()
    {
        _t.Engine.Scenes.LoadNow(0);
        var held = _t.Engine.Scenes.LoadAsync(1);
        held.AllowSceneActivation = false;
        // Two frames let the held load build two of its four parts, so there is something to
        // discard.
        _t.Frames(2);
        _t.Engine.Scenes.Load(0);
        _t.Frames(6);
        // The overridden load is not reported as done just because another scene went live in its
        // place.
        Assert.False(held.IsDone);
        Assert.Equal(0, _t.Engine.Scenes.ActiveBuildIndex);
        Assert.DoesNotContain(Probe.Take(), l => l.StartsWith("part"));
        Assert.Equal(1, _t.Engine.CountOf<Probe>());
    }

    [Fact]
    public void A_second_load_over_several_frames_replaces_the_first_whose_builder_is_let_go()
    {
        var ended = new List<string>();
        IEnumerable<float> Slow(Scene scene, string name)
        {
            try
            {
                for (int i = 1; i <= 4; i++)
                {
                    new SceneObject(name + " " + i);
                    yield return i / 4f;
                }
            }
            finally
            {
                // A finally block in an iterator runs when the enumerator is disposed as well as
                // when it finishes, so this records when the builder is let go.
                ended.Add(name);
            }
        }
        _t.Engine.Scenes.Register(5, "first", s => Slow(s, "first"));
        _t.Engine.Scenes.Register(6, "second", s => Slow(s, "second"));
        _t.Engine.Scenes.LoadNow(0);
        using var log = _t.Engine.Log.Capture();

        var first = _t.Engine.Scenes.LoadAsync(5);
        _t.Frames(2);
        var second = _t.Engine.Scenes.LoadAsync(6);
        // No frame runs between the call and this check, so LoadAsync itself must dispose the
        // builder it replaces.
        Assert.Equal(["first"], ended);
        _t.Frames(8);

        Assert.True(second.IsDone);
        Assert.False(first.IsDone);
        Assert.Equal(6, _t.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(["first", "second"], ended);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("first"));
    }

    [Fact]
    public void An_unknown_build_index_is_refused()
    {
        // Only 0 and 1 are registered. The refusal comes from the call itself, not at the end of a
        // later frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Engine.Scenes.Load(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Engine.Scenes.LoadAsync(-1));
    }

    [Fact]
    public void Scene_events_tell_of_the_old_scene_going_and_the_new_one_coming()
    {
        var events = new List<string>();
        _t.Engine.SceneUnloading += s => events.Add("unloading " + s.BuildIndex);
        _t.Engine.SceneActivated += s => events.Add("activated " + s.BuildIndex);
        _t.Engine.Scenes.LoadNow(0);
        _t.Engine.Scenes.Load(1);
        _t.Frame();
        // The scene the engine begins with has index -1 and is announced as unloading too.
        // LoadNow, called between frames, goes through at once, and Load follows at the end of the
        // frame.
        Assert.Equal(["unloading -1", "activated 0", "unloading 0", "activated 1"], events);
        Assert.Equal(2, _t.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void A_failing_scene_listener_is_logged_and_the_others_and_the_load_go_on()
    {
        int heard = 0;
        // Subscribed first on purpose: a plain event call would stop at this exception and not
        // reach the second listener.
        _t.Engine.SceneActivated += _ => throw new InvalidOperationException("listener broke");
        _t.Engine.SceneActivated += _ => heard++;
        using var log = _t.Engine.Log.Capture();
        _t.Engine.Scenes.LoadNow(0);
        _t.Engine.Scenes.Load(1);
        _t.Frame();
        Assert.Equal(2, heard);
        Assert.Equal(1, _t.Engine.Scenes.ActiveBuildIndex);
        // Two scenes are activated, so the broken listener is called twice and logged each time.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("listener broke")));
    }
}
