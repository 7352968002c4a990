/*
 * Pins down the exact order of component callbacks as objects are loaded, switched on and off,
 * destroyed and quit. Most tests call LoadAB to build a small tree, run a frame to get the starts
 * over with, empty the journal with Probe.Take, make one change and compare the new entries.
 * Probes write their callbacks to the static Probe.Journal, so a Take left out would mix earlier
 * entries into the next comparison. Changes of active state are journalled at once, while
 * destruction waits for the end of a frame.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine _t = new();

    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// These fields are null until LoadAB has run, because BuildAB fills them during the load.
    /// </summary>
    private Probe _a1 = null!, _a2 = null!, _b = null!;
    private SceneObject _a = null!, _bObj = null!;

    /// <summary>Loads a scene of A (probes a1, a2) with child B (probe b) and takes the journal of the load.</summary>
    private string[] LoadAB()
    {
        _t.Scene(0, scene => BuildAB());
        _t.Engine.Scenes.LoadNow(0);
        // Taking the journal here also leaves it empty for the test that follows.
        return Probe.Take();
    }

    private IEnumerable<float> BuildAB()
    {
        // The order of creation matters, since the tests expect callbacks in the order a1, a2, b.
        _a = new SceneObject("A");
        _a1 = Probe.On(_a, "a1");
        _a2 = Probe.On(_a, "a2");
        _bObj = new SceneObject("B", _a.Transform);
        _b = Probe.On(_bObj, "b");
        yield return 1f;
    }

    [Fact]
    public void A_scene_is_created_and_enabled_first_then_started_before_the_first_updates()
    {
        // No frame has run yet, so there is no start among these entries.
        Assert.Equal(["a1 created", "a1 enabled", "a2 created", "a2 enabled", "b created", "b enabled"], LoadAB());
        _t.Frame();
        Assert.Equal(
            ["a1 start", "a2 start", "b start", "a1 update", "a2 update", "b update", "a1 late", "a2 late", "b late"],
            Probe.Take());
        _t.Frame();
        Assert.Equal(["a1 update", "a2 update", "b update", "a1 late", "a2 late", "b late"], Probe.Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_descendants_and_reactivating_does_not_start_again()
    {
        LoadAB();
        _t.Frame();
        Probe.Take();

        _a.SetActive(false);
        // The callbacks arrive inside SetActive itself, with no frame in between.
        Assert.Equal(["a1 disabled", "a2 disabled", "b disabled"], Probe.Take());
        Assert.False(_bObj.ActiveInHierarchy);
        // The child keeps its own flag; only its state in the hierarchy follows the parent.
        Assert.True(_bObj.ActiveSelf);
        Assert.False(_b.IsActiveAndEnabled);
        _t.Frame();
        Assert.Empty(Probe.Take());

        _a.SetActive(true);
        Assert.Equal(["a1 enabled", "a2 enabled", "b enabled"], Probe.Take());
        _t.Frame();
        // A start here would mean that reactivation had reset the started state.
        Assert.Equal(["a1 update", "a2 update", "b update", "a1 late", "a2 late", "b late"], Probe.Take());
    }

    [Fact]
    public void A_child_switched_off_stays_off_when_its_parent_comes_back()
    {
        LoadAB();
        _t.Frame();
        // The child is switched off on its own before the parent, so its own flag is false when
        // the parent returns.
        _bObj.SetActive(false);
        _a.SetActive(false);
        Probe.Take();
        _a.SetActive(true);
        Assert.Equal(["a1 enabled", "a2 enabled"], Probe.Take());
        Assert.False(_bObj.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_destroyed_mid_frame_finishes_the_frame_and_goes_at_the_safe_point()
    {
        LoadAB();
        _t.Frame();
        Probe.Take();
        _a1.UpdateHook = p => p.Engine.Destroy(_bObj);

        _t.Frame();
        // b is destroyed during a1's update, yet still gets its update and late calls in that
        // frame. Its disabled and destroyed calls come after the last late call.
        Assert.Equal(
            ["a1 update", "a2 update", "b update", "a1 late", "a2 late", "b late", "b disabled", "b destroyed"],
            Probe.Take());
        Assert.False(_bObj.IsAlive);
        Assert.False(_b.IsAlive);
        Assert.Equal(0, _a.Transform.ChildCount);

        // The hook has to go, or the next update would destroy the same object again.
        _a1.UpdateHook = null;
        _t.Frame();
        Assert.Equal(["a1 update", "a2 update", "a1 late", "a2 late"], Probe.Take());
    }

    [Fact]
    public void Destroying_a_parent_ends_every_component_of_the_tree_and_then_frees_them()
    {
        LoadAB();
        _t.Frame();
        Probe.Take();
        _t.Engine.Destroy(_a);
        _t.Frame();
        // The whole tree is disabled before the first component is destroyed, so no component sees
        // a destroyed neighbour while it is being disabled.
        Assert.Equal(
            ["a1 update", "a2 update", "b update", "a1 late", "a2 late", "b late",
             "a1 disabled", "a2 disabled", "b disabled", "a1 destroyed", "a2 destroyed", "b destroyed"],
            Probe.Take());
        Assert.Equal(0, _t.Engine.Scenes.ActiveScene.RootCount);
        Assert.False(_bObj.IsAlive);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_others()
    {
        LoadAB();
        _t.Frame();
        Probe.Take();
        _t.Engine.Destroy(_a2);
        Assert.True(_a2.IsAlive); // not before the safe point
        _t.Frame();
        Assert.Equal(["a1 update", "a2 update", "b update", "a1 late", "a2 late", "b late", "a2 disabled", "a2 destroyed"], Probe.Take());
        Assert.Same(_a1, _a.GetComponent<Probe>());
        Assert.Single(_a.Components);
        Assert.True(_a.IsAlive);
    }

    [Fact]
    public void An_inactive_object_destroyed_is_not_disabled_again()
    {
        LoadAB();
        _t.Frame();
        _bObj.SetActive(false);
        Probe.Take();
        _t.Engine.Destroy(_bObj);
        _t.Frame();
        // b was disabled by SetActive, and that entry was taken above, so only its destroyed call
        // is left.
        Assert.Equal(["a1 update", "a2 update", "a1 late", "a2 late", "b destroyed"], Probe.Take());
    }

    [Fact]
    public void A_component_added_mid_frame_is_created_and_enabled_at_once_and_starts_next_frame()
    {
        LoadAB();
        _t.Frame();
        Probe.Take();
        Probe? added = null;
        _a1.UpdateHook = p =>
        {
            added = Probe.On(_bObj, "c");
            // The hook removes itself, otherwise each later frame would add one more probe.
            p.UpdateHook = null;
        };

        _t.Frame();
        // c is created in the middle of the update pass, right after a1, but gets no update or
        // late call in this frame.
        Assert.Equal(["a1 update", "c created", "c enabled", "a2 update", "b update", "a1 late", "a2 late", "b late"], Probe.Take());
        _t.Frame();
        Assert.Equal(
            ["c start", "a1 update", "a2 update", "b update", "c update", "a1 late", "a2 late", "b late", "c late"],
            Probe.Take());
        // One update over two frames confirms that the frame of its creation did not count.
        Assert.Equal(1, added!.Updates);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_only_when_the_object_first_becomes_active()
    {
        LoadAB();
        _t.Frame();
        var hidden = new SceneObject("hidden");
        // The object is switched off before the probe is added, which is what postpones the
        // created call.
        hidden.SetActive(false);
        Probe.On(hidden, "h");
        Probe.Take();
        _t.Frame();
        Assert.DoesNotContain("h created", Probe.Take());

        hidden.SetActive(true);
        Assert.Equal(["h created", "h enabled"], Probe.Take());
        hidden.SetActive(false);
        hidden.SetActive(true);
        // The created call comes once only; a second activation gives just enabled.
        Assert.Equal(["h disabled", "h enabled"], Probe.Take());
        _t.Frame();
        Assert.Contains("h start", Probe.Take());
    }

    [Fact]
    public void A_disabled_component_is_created_but_starts_only_once_enabled()
    {
        LoadAB();
        _t.Frame();
        _a2.Enabled = false;
        // The journal still holds the entries of the frame before, so only the last one is
        // compared.
        Assert.Equal(["a2 disabled"], Probe.Take()[^1..]);
        var late = new SceneObject("late");
        late.SetActive(false);
        var p = Probe.On(late, "p");
        // Disabled before the object is first activated, so activation gives created without
        // enabled.
        p.Enabled = false;
        late.SetActive(true);
        Assert.Equal(["p created"], Probe.Take());
        _t.Frame();
        Assert.DoesNotContain("p start", Probe.Take());
        p.Enabled = true;
        Assert.Equal(["p enabled"], Probe.Take());
        _t.Frame();
        // Starts run ahead of the updates, so the start is the first entry of the frame.
        Assert.Equal("p start", Probe.Take()[0]);
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_once_when_enabled_again()
    {
        LoadAB();
        // No frame has run since the load, so a1 has been enabled but not started.
        _a1.Enabled = false;
        _t.Frame();
        Assert.DoesNotContain("a1 start", Probe.Take());
        _a1.Enabled = true;
        _t.Frame();
        // The second frame would show a repeated start, as Assert.Single accepts exactly one
        // match.
        _t.Frame();
        Assert.Single(Probe.Take(), "a1 start");
    }

    [Fact]
    public void Quit_tells_every_live_component_and_raises_quitting_once()
    {
        LoadAB();
        _t.Frame();
        // With its object inactive, b is expected to get no quit call.
        _bObj.SetActive(false);
        Probe.Take();
        int quitting = 0;
        _t.Engine.Quitting += () => quitting++;
        _t.Engine.RequestQuit();
        _t.Engine.RequestQuit();
        // The entries are sorted because the order of the quit calls is not being tested. Two
        // requests still give one call per component.
        Assert.Equal(["a1 quit", "a2 quit"], Probe.Take().Order().ToArray());
        Assert.Equal(1, quitting);
        Assert.True(_t.Engine.IsQuitting);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        LoadAB();
        _t.Frame();
        Probe.Take();
        using var log = _t.Engine.Log.Capture();
        _a1.UpdateHook = _ => throw new InvalidOperationException("boom");
        _t.Frame();
        // This is the last entry of a normal frame, so finding it shows that the update and late
        // passes both went on after the exception.
        Assert.Contains("b late", Probe.Take());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    [Fact]
    public void Systems_run_in_their_phases_around_the_updates()
    {
        LoadAB();
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            var name = phase.ToString();
            _t.Engine.AddSystem(phase, () => Probe.Journal.Add(name));
        }
        _t.Frame();
        // Starts fall between the FrameStart and BeforeUpdate systems, so a system in BeforeUpdate
        // already sees started components.
        Assert.Equal(
            ["FrameStart", "a1 start", "a2 start", "b start", "BeforeUpdate", "a1 update", "a2 update", "b update",
             "AfterUpdate", "a1 late", "a2 late", "b late", "AfterLateUpdate"],
            Probe.Take());
    }
}
