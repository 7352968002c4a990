/*
 * Tests that the engine's find calls return the components on active objects in live scenes,
 * whatever was done to those objects before. Each test creates probes on scene objects, changes
 * them by destroying, deactivating, loading or keeping, and then compares the result of FindAll,
 * FindFirst or CountOf with the probes it expects. Deactivation shows in the next find, but
 * destruction and scene changes need a Frame call first. The constructor registers two empty
 * scenes and loads scene 0, so new objects have a live scene to land in.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class FindTests : IDisposable
{
    private readonly TestEngine _t = new();

    public FindTests()
    {
        // The journal is static and outlives a test, so it is emptied before this one adds to it.
        Probe.Journal.Clear();
        _t.Scene(0, _ => Nothing());
        _t.Scene(1, _ => Nothing());
        _t.Engine.Scenes.LoadNow(0);
    }

    private static IEnumerable<float> Nothing()
    {
        yield return 1f;
    }

    public void Dispose() => _t.Dispose();

    private List<Probe> All()
    {
        var list = new List<Probe>();
        _t.Engine.FindAll(list);
        return list;
    }

    [Fact]
    public void Find_sees_every_active_component_of_a_type_and_its_derived_types()
    {
        var a = Probe.On(new SceneObject("a"), "a");
        var b = Probe.On<OtherProbe>(new SceneObject("b"), "b");
        Assert.Equal(2, All().Count);
        Assert.Same(b, _t.Engine.FindFirst<OtherProbe>());
        Assert.Contains(_t.Engine.FindFirst<Probe>(), new Probe[] { a, b });
        // Two objects with one probe each give 2, so nothing else that an object carries is
        // counted as a Component.
        Assert.Equal(2, _t.Engine.CountOf<Component>());
    }

    [Fact]
    public void A_destroyed_component_is_found_until_the_safe_point_and_never_after()
    {
        var a = Probe.On(new SceneObject("a"), "a");
        var b = Probe.On(new SceneObject("b"), "b");
        _t.Frame();
        _t.Engine.Destroy(a.Owner);
        // Destroy only schedules the removal, so both probes are still found until the next frame
        // has run.
        Assert.Equal(2, All().Count);
        _t.Frame();
        Assert.Same(b, _t.Engine.FindFirst<Probe>());
        Assert.Equal([b], All());
        _t.Engine.Destroy(b);
        _t.Frame();
        Assert.Null(_t.Engine.FindFirst<Probe>());
        Assert.Empty(All());
    }

    [Fact]
    public void Deactivated_objects_and_their_descendants_drop_out_of_the_find_and_come_back()
    {
        var parent = new SceneObject("parent");
        var child = Probe.On(new SceneObject("child", parent.Transform), "child");
        var other = Probe.On(new SceneObject("other"), "other");
        parent.SetActive(false);
        Assert.Equal([other], All());
        other.Owner.SetActive(false);
        Assert.Null(_t.Engine.FindFirst<Probe>());
        // The other object stays off, so the child is the only probe FindFirst can return here.
        parent.SetActive(true);
        Assert.Same(child, _t.Engine.FindFirst<Probe>());
    }

    [Fact]
    public void Templates_and_scenes_still_being_built_are_not_searched()
    {
        var template = SceneObject.CreateTemplate("mutant");
        Probe.On(template, "template");
        _t.Scene(2, Building);
        var load = _t.Engine.Scenes.LoadAsync(2);
        // Holding back activation keeps the scene unfinished through three frames, so its probe
        // exists but must stay hidden.
        load.AllowSceneActivation = false;
        _t.Frames(3);
        Assert.Null(_t.Engine.FindFirst<Probe>());
        load.AllowSceneActivation = true;
        _t.Frame();
        // One probe is found, the built one; the template's probe stays out even now.
        Assert.Single(All());

        static IEnumerable<float> Building(Scene scene)
        {
            Probe.On(new SceneObject("built"), "built");
            yield return 1f;
        }
    }

    [Fact]
    public void After_a_scene_change_only_the_new_scene_and_the_survivors_are_found()
    {
        var old = Probe.On(new SceneObject("old"), "old");
        var kept = Probe.On<OtherProbe>(new SceneObject("kept"), "kept");
        _t.Engine.KeepAcrossLoads(kept.Owner);
        _t.Frame();
        // Load takes effect during the next frame, not at the call.
        _t.Engine.Scenes.Load(1);
        _t.Frame();
        Assert.Equal([kept], All());
        Assert.False(old.IsAlive);
        var fresh = Probe.On(new SceneObject("fresh"), "fresh");
        Assert.Equal(2, All().Count);
        Assert.Contains(fresh, All());
    }

    [Fact]
    public void The_index_stays_right_through_many_removals_in_any_order()
    {
        // The fixed seed makes a failing order of removals repeatable.
        var rng = new Random(5);
        var live = new List<Probe>();
        for (int i = 0; i < 200; i++) live.Add(Probe.On(i % 3 == 0 ? new SceneObject("o" + i) : new SceneObject("p" + i), "p" + i));
        for (int round = 0; round < 150; round++)
        {
            var victim = live[rng.Next(live.Count)];
            live.Remove(victim);
            // Even rounds destroy and odd rounds deactivate, so both ways of leaving the index are
            // mixed. With 200 probes at first, 150 removals and 15 late additions, 65 remain.
            if (round % 2 == 0) _t.Engine.Destroy(victim.Owner);
            else victim.Owner.SetActive(false);
            _t.Frame();
            if (round % 10 == 0) live.Add(Probe.On(new SceneObject("late" + round), "late"));
        }
        // Both sides are sorted by the same key because the order of a find is not under test.
        Assert.Equal(live.OrderBy(p => p.GetHashCode()), All().OrderBy(p => p.GetHashCode()));
        Assert.Equal(live.Count, _t.Engine.CountOf<Component>());
    }
}
