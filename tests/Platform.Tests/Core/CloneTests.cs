/*
 * Checks what Engine.Clone copies, remaps or leaves alone. MakeTemplate builds a small tree whose
 * Wiring component refers to objects inside the tree and to a player object outside it, so one
 * clone exposes both outcomes: inner references must lead to the copied objects, outer ones must
 * stay as they were. Other tests cover placement, lifecycle and destroyed objects. Lifecycle is
 * observed through Probe's journal, which is shared through the type and therefore cleared before
 * each test; several checks need a frame to run first.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

/// <summary>A component whose settings point around its own tree and outside it.</summary>
public sealed class Wiring : Component
{
    public SceneObject? self;
    public SceneObject? child;
    public Transform? childTransform;
    public Probe? childProbe;
    public SceneObject? outside;
    public Probe? outsideProbe;
    public List<SceneObject> waypoints = new();
    public Probe?[] probes = [];
    public int[] numbers = [];
    public float speed;
    public string title = "";

    /// <summary>
    /// The attribute makes this private field part of a clone: Hidden arrives as 7, while the
    /// unmarked _runtime goes from 9 back to 0.
    /// </summary>
    [Setting] private int _hidden;
    private int _runtime;

    public int Hidden { get => _hidden; set => _hidden = value; }
    public int Runtime { get => _runtime; set => _runtime = value; }
}

public sealed class CloneTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly SceneObject _outside;
    private readonly Probe _outsideProbe;

    public CloneTests()
    {
        // Cleared before the player probe is created, so that probe may still add entries; the
        // lifecycle test therefore looks only at lines starting with "blood".
        Probe.Journal.Clear();
        _outside = new SceneObject("player");
        _outsideProbe = Probe.On(_outside, "player");
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A template "mutant" with a child "blood" carrying a probe, wired inside and out.</summary>
    private (SceneObject Root, Wiring Wiring) MakeTemplate(bool asTemplate = true)
    {
        var root = asTemplate ? SceneObject.CreateTemplate("mutant") : new SceneObject("mutant");
        root.Tag = "Enemy";
        root.Layer = 8;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("blood", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The child starts inactive, which lets a test check that the copy keeps this state; the
        // lifecycle test switches it on itself.
        child.SetActive(false);
        var probe = Probe.On(child, "blood");
        var w = root.AddComponent<Wiring>();
        w.self = root;
        w.child = child;
        w.childTransform = child.Transform;
        w.childProbe = probe;
        w.outside = _outside;
        w.outsideProbe = _outsideProbe;
        // List and array each mix an inner and an outer reference, so remapping is tested element
        // by element.
        w.waypoints = [child, _outside];
        w.probes = [probe, _outsideProbe];
        w.numbers = [4, 5];
        w.speed = 3.5f;
        w.title = "grunt";
        w.Hidden = 7;
        w.Runtime = 9;
        return (root, w);
    }

    [Fact]
    public void References_inside_the_tree_point_to_the_copies_and_those_outside_stay()
    {
        var (template, w) = MakeTemplate();
        var copy = _t.Engine.Clone(template);
        var cw = copy.GetComponent<Wiring>()!;
        var copyChild = copy.Transform.GetChild(0).Owner;

        Assert.NotSame(w, cw);
        Assert.Same(copy, cw.self);
        Assert.Same(copyChild, cw.child);
        Assert.Same(copyChild.Transform, cw.childTransform);
        Assert.Same(copyChild.GetComponent<Probe>(), cw.childProbe);
        Assert.NotSame(w.childProbe, cw.childProbe);
        Assert.Same(_outside, cw.outside);
        Assert.Same(_outsideProbe, cw.outsideProbe);
        Assert.Equal(3.5f, cw.speed);
        Assert.Equal("grunt", cw.title);
        Assert.Equal(7, cw.Hidden);
        // The template holds 9 here, so zero proves that the unmarked private field was not
        // carried over.
        Assert.Equal(0, cw.Runtime);
    }

    [Fact]
    public void Lists_and_arrays_are_copied_with_their_references_remapped()
    {
        var (template, w) = MakeTemplate();
        var cw = _t.Engine.Clone(template).GetComponent<Wiring>()!;
        Assert.NotSame(w.waypoints, cw.waypoints);
        Assert.Equal([cw.child!, _outside], cw.waypoints);
        Assert.NotSame(w.probes, cw.probes);
        Assert.Equal([cw.childProbe, _outsideProbe], cw.probes);
        Assert.NotSame(w.numbers, cw.numbers);
        // Changing the copy's collections must leave the template's at [4, 5] and two waypoints; a
        // shared array or list would show up here.
        cw.numbers[0] = 99;
        cw.waypoints.Clear();
        Assert.Equal([4, 5], w.numbers);
        Assert.Equal(2, w.waypoints.Count);
    }

    [Fact]
    public void The_copy_keeps_name_tag_layer_activity_and_placement()
    {
        var (template, _) = MakeTemplate();
        var copy = _t.Engine.Clone(template);
        Assert.Equal(("mutant", "Enemy", 8), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(template.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
        var child = copy.Transform.GetChild(0);
        Assert.Equal(new Vector3(0, 1, 0), child.LocalPosition);
        Assert.False(child.Owner.ActiveSelf);
        // The source is a template, yet its copy is active and belongs to the active scene.
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(_t.Engine.Scenes.ActiveScene, copy.Scene);
    }

    /// <summary>
    /// The holder already has one child at index 0, so the copy gets index 1. Its local (1, 2, 3)
    /// is kept, and the holder's offset of 10 on x makes the world position (11, 2, 3).
    /// </summary>
    [Fact]
    public void A_clone_under_a_parent_becomes_its_last_child_with_its_local_placement()
    {
        var (template, _) = MakeTemplate();
        var holder = new SceneObject("holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        _ = new SceneObject("first", holder.Transform);
        var copy = _t.Engine.Clone(template, holder.Transform);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(1, copy.Transform.SiblingIndex);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
    }

    /// <summary>
    /// The child's world position is (1, 4, 3): its local (0, 1, 0) is doubled by the root's scale
    /// and added to (1, 2, 3), and the yaw leaves a vector on the Y axis unchanged. Without a
    /// parent, the copy must carry that position itself rather than the child's local one.
    /// </summary>
    [Fact]
    public void A_part_of_a_live_tree_copied_to_the_top_keeps_its_world_placement()
    {
        var (root, _) = MakeTemplate(asTemplate: false);
        var child = root.Transform.GetChild(0);
        var copy = _t.Engine.Clone(child.Owner);
        Assert.Null(copy.Transform.Parent);
        AssertNear(child.Position, copy.Transform.Position);
    }

    [Fact]
    public void A_template_never_comes_to_life_and_each_copy_is_created_enabled_and_started()
    {
        var (template, _) = MakeTemplate();
        // Activated so that the missing journal lines can only come from the object being part of
        // a template, not from an inactive child.
        template.Transform.GetChild(0).Owner.SetActive(true);
        _t.Frame();
        Assert.DoesNotContain(Probe.Take(), l => l.StartsWith("blood"));

        _t.Engine.Clone(template);
        // Creation and enabling are logged during Clone itself; the start line is absent until the
        // next frame has run.
        Assert.Equal(["blood created", "blood enabled"], Probe.Take().Where(l => l.StartsWith("blood")));
        _t.Frame();
        Assert.Contains("blood start", Probe.Take());
        // Just the copy is counted; the Wiring on the template is not.
        Assert.Equal(1, _t.Engine.CountOf<Wiring>());
    }

    [Fact]
    public void A_live_tree_can_be_cloned_and_its_copy_is_independent()
    {
        var (root, w) = MakeTemplate(asTemplate: false);
        var copy = _t.Engine.Clone(root);
        // Unlike a template, a live source is counted too, hence two.
        Assert.Equal(2, _t.Engine.CountOf<Wiring>());
        _t.Engine.Destroy(root);
        _t.Frame();
        Assert.True(copy.IsAlive);
        // Once the frame after Destroy has run, the search must find the copy's component and no
        // longer the destroyed one.
        Assert.Same(copy.GetComponent<Wiring>(), _t.Engine.FindFirst<Wiring>());
        Assert.False(w.IsAlive);
    }

    [Fact]
    public void A_disabled_component_stays_disabled_on_the_copy()
    {
        var (template, w) = MakeTemplate();
        w.Enabled = false;
        var copy = _t.Engine.Clone(template);
        Assert.False(copy.GetComponent<Wiring>()!.Enabled);
    }

    /// <summary>
    /// The source is a live object despite its variable name. The holder is destroyed first, while
    /// the source is still alive, so the first exception can only be due to the parent; the last
    /// one is due to the source.
    /// </summary>
    [Fact]
    public void Nothing_is_cloned_from_or_under_a_destroyed_object()
    {
        var (template, _) = MakeTemplate(asTemplate: false);
        var holder = new SceneObject("holder");
        _t.Engine.Destroy(holder);
        _t.Frame();
        Assert.Throws<InvalidOperationException>(() => _t.Engine.Clone(template, holder.Transform));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("orphan", holder.Transform));
        _t.Engine.Destroy(template);
        _t.Frame();
        Assert.Throws<InvalidOperationException>(() => _t.Engine.Clone(template));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, since rotation and scale arithmetic can leave small rounding
        // differences.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
