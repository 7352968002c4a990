/*
 * Checks when the navigation grid of a scene is computed and when it takes effect. Two scenes are
 * registered, the first is loaded at once and the second over several frames, while GridsComputed
 * tells how often a grid was worked out and IsWalkable tells which grid is in use. Both tests read
 * the counter after the first scene is live, so that only the work of the second load is counted.
 */
using System.Numerics;
using Xunit;
using static MutantSiege.Platform.Tests.PhysicsFixture;

namespace MutantSiege.Platform.Tests;

/// <summary>A scene loaded over several frames gets its navigation grid during the load, not as it goes live.</summary>
public sealed class PreparedGridTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    // A floor, with a wall across its middle in scene 1 only.
    private static IEnumerable<float> Yard(Scene scene, bool wall)
    {
        Box("floor", new Vector3(0f, -0.25f, 0f), new Vector3(20f, 0.5f, 20f));
        yield return 0.5f;
        // The wall runs across the whole width of the floor at z = 0, so the origin is walkable in
        // the open yard and blocked in the walled one. That tells the two grids apart.
        if (wall) Box("wall", new Vector3(0f, 1f, 0f), new Vector3(20f, 2f, 1f));
        yield return 1f;
    }

    /// <summary>Makes level geometry as it wakes, after the scene was built.</summary>
    private sealed class LateCrate : Component
    {
        protected internal override void OnEnabled()
        {
            // Enabling the object again would otherwise put a second crate in the same place.
            if (Owner.Transform.ChildCount > 0) return;
            var crate = new SceneObject("crate", Owner.Transform);
            crate.Transform.LocalPosition = new Vector3(5f, 1f, 5f);
            var box = crate.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 2f, 1f); // too narrow a top to stand on
            box.IsStatic = true;
        }
    }

    [Fact]
    public void The_grid_is_worked_out_while_the_load_is_held_and_put_in_place_at_activation()
    {
        var scenes = _f.Engine.Scenes;
        scenes.Register(0, "open yard", s => Yard(s, wall: false));
        scenes.Register(1, "walled yard", s => Yard(s, wall: true));
        var mesh = NavigationMesh.Of(_f.Engine);
        scenes.LoadNow(0);
        _f.Host.Frame();
        int computed = mesh.GridsComputed;
        Assert.True(mesh.IsWalkable(new Vector3(0f, 0f, 0f)));

        var load = scenes.LoadAsync(1);
        // Holds the load back before activation. Its progress then stays at 0.9 however many
        // frames pass.
        load.AllowSceneActivation = false;
        _f.Host.RunFrames(10);
        Assert.Equal(0.9f, load.Progress);
        // Worked out for the new scene, while the old one keeps its own grid.
        Assert.Equal(computed + 1, mesh.GridsComputed);
        Assert.True(mesh.IsWalkable(new Vector3(0f, 0f, 0f)));

        load.AllowSceneActivation = true;
        _f.Host.RunFrames(2);
        Assert.True(load.IsDone);
        // The count hasn't moved since the load was held, so activation put the prepared grid in
        // place instead of working it out again.
        Assert.Equal(computed + 1, mesh.GridsComputed);
        Assert.False(mesh.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.True(mesh.IsWalkable(new Vector3(0f, 0f, 5f)));
    }

    [Fact]
    public void Geometry_made_as_the_scene_wakes_has_the_grid_worked_out_again()
    {
        var scenes = _f.Engine.Scenes;
        scenes.Register(0, "open yard", s => Yard(s, wall: false));
        scenes.Register(1, "yard with a late crate", s => LateYard(s));
        var mesh = NavigationMesh.Of(_f.Engine);
        scenes.LoadNow(0);
        _f.Host.Frame();
        int computed = mesh.GridsComputed;

        var load = scenes.LoadAsync(1);
        Assert.True(_f.Host.RunUntil(() => load.IsDone, 20));
        // One grid is worked out during the load, before the crate exists, and a second one after
        // the crate appears on waking.
        Assert.Equal(computed + 2, mesh.GridsComputed);
        Assert.False(mesh.IsWalkable(new Vector3(5f, 0f, 5f)));
        Assert.True(mesh.IsWalkable(new Vector3(-5f, 0f, -5f)));

        static IEnumerable<float> LateYard(Scene scene)
        {
            foreach (float f in Yard(scene, wall: false)) yield return f;
            // Only the maker belongs to the scene as built. Its crate comes with OnEnabled, too
            // late for the grid prepared during the load.
            new SceneObject("crate maker").AddComponent<LateCrate>();
        }
    }
}
