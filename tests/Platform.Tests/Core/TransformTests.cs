/*
 * Checks the scene graph through SceneObject and its Transform: how placement passes from parent
 * to child, how parents and sibling order change, how an object is aimed, and how components are
 * looked up along the tree. Expected values are worked out by hand and vectors are compared
 * through Near. The tests never name the engine in _t, but it is created before each of them and
 * disposed after.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Rotations go through sines and cosines in single precision, so results are compared by
    /// distance with a small tolerance, not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parents_position_rotation_and_scale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0) and moves by the parent's 10 to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position); // forward +Z turned by a quarter yaw is +X
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));

        // Setting a world position runs the same chain backwards: (10, 4, 0) less the parent's
        // position is (0, 4, 0), the turn about Y leaves it alone, and halving gives (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        var grand = new SceneObject("grand", child.Transform);
        // The setter has to cancel the quarter yaw inherited through child, or forward would still
        // be +X.
        grand.Transform.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, grand.Transform.Forward);
    }

    [Fact]
    public void Reparenting_can_keep_the_world_placement_and_refuses_cycles()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 1);
        b.Transform.SetParent(a.Transform, keepWorldPlacement: true);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        // Keeping the world place means a new local one: (1, 1, 1) less the parent's (5, 0, 0).
        Near(new Vector3(-4, 1, 1), b.Transform.LocalPosition);
        // Without keepWorldPlacement the local values stay and the world place follows them, so b
        // ends at (-4, 1, 1) and does not return to (1, 1, 1).
        b.Transform.SetParent(null);
        Near(new Vector3(-4, 1, 1), b.Transform.Position);
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        var p = new SceneObject("p");
        // ToArray matters: the query creates objects, and a lazy one would create four more each
        // time it was walked.
        var kids = Enumerable.Range(0, 4).Select(i => new SceneObject("k" + i, p.Transform)).ToArray();
        Assert.Equal(2, kids[2].Transform.SiblingIndex);
        kids[3].Transform.SiblingIndex = 0;
        Assert.Equal(["k3", "k0", "k1", "k2"], Enumerable.Range(0, p.Transform.ChildCount).Select(i => p.Transform.GetChild(i).Owner.Name));
        Assert.Same(kids[1].Transform, p.Transform.Find("k1"));
        Assert.Same(p.Transform, kids[1].Transform.Root);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var o = new SceneObject("o");
        o.Transform.LocalPosition = new Vector3(1, 1, 1);
        // The targets are to the side, straight behind, oblique, and almost straight overhead. The
        // last is the hard one: forward is nearly parallel to world up, which leaves little to
        // derive a right axis from.
        foreach (var target in new[] { new Vector3(5, 1, 1), new Vector3(1, 1, -9), new Vector3(3, 4, 6), new Vector3(1, 5, 1.001f) })
        {
            o.Transform.LookAt(target);
            Near(Vector3.Normalize(target - o.Transform.Position), o.Transform.Forward);
            Assert.True(o.Transform.Up.Y >= 0f);
        }
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var p = Probe.On(leaf, "leaf");
        var o = Probe.On<OtherProbe>(root, "root");
        // The search begins at the object itself and accepts a derived type: o is an OtherProbe,
        // found here as a Probe ahead of the one on leaf.
        Assert.Same(o, root.GetComponentInChildren<Probe>());
        Assert.Same(p, mid.GetComponentInChildren<Probe>());
        Assert.Same(o, leaf.GetComponentInParent<OtherProbe>());
        Assert.Same(p, leaf.GetComponentInParent<Probe>());
        mid.SetActive(false);
        // Only mid was switched off, but leaf below it is inactive with it, so its probe is
        // skipped unless inactive objects are asked for.
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(p, mid.GetComponentInChildren<Probe>(includeInactive: true));
        var all = new List<Probe>();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal([o, p], all);
        // 32 is the first layer number past the valid range.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }
}
