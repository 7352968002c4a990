using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

/// <summary>Where mutants come to life in the real arena, wherever the player stands.</summary>
public class SpawnPlacementTests
{
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void No_mutant_comes_to_life_within_twelve_metres_of_the_player()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "3", "--seed", "11");
        run.Host.Frame();
        var m = run.Manager;
        var player = m.FpsPlayer!.Transform;
        var waypoints = m.wavePointParent!.Transform;
        // The start, and every waypoint itself: the worst place to stand, where the first draw lands on the player.
        var spots = new List<Vector3> { player.Position };
        for (int i = 0; i < waypoints.ChildCount; i++) spots.Add(waypoints.GetChild(i).Position);
        var used = new HashSet<int>();
        foreach (var spot in spots)
        {
            player.Position = spot;
            for (int n = 0; n < 150; n++)
            {
                var clone = run.Engine.Clone(m.mutentsPrefabs[n % m.mutentsPrefabs.Length]);
                var mutent = clone.GetComponent<Mutent>()!;
                Assert.True(Flat(mutent.Transform.Position, spot) >= Mutent.SpawnClearance,
                    $"a mutant came to life {Flat(mutent.Transform.Position, spot):0.0} m from a player at {spot}");
                used.Add((mutent.destPoint - 1 + waypoints.ChildCount) % waypoints.ChildCount);
                run.Engine.Destroy(clone);
            }
            run.Host.Frame();
        }
        // The redraw is among all the waypoints clear of the player, not one fixed fallback.
        Assert.Equal(waypoints.ChildCount, used.Count);
    }

    [Fact]
    public void The_player_starts_facing_the_yard_with_every_waypoint_seconds_away()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "0");
        run.Host.Frame();
        var m = run.Manager;
        var start = m.FpsPlayer!.Transform;
        var toCentre = Vector3.Normalize(new Vector3(-start.Position.X, 0f, -start.Position.Z));
        Assert.True(Vector3.Dot(start.Forward, toCentre) > 0.9f);
        var waypoints = m.wavePointParent!.Transform;
        float nearest = float.MaxValue;
        for (int i = 0; i < waypoints.ChildCount; i++) nearest = MathF.Min(nearest, Flat(waypoints.GetChild(i).Position, start.Position));
        // The first mutant walks at the starting speed of 2 m/s: the nearest waypoint is more than 7 s away.
        Assert.True(nearest / m.zombieSpeed > 7f, $"nearest waypoint {nearest:0.0} m");
    }
}
