/*
 * Checks the navigation mesh and its agents by running small scenes on a headless engine. The
 * tests lay out boxes, have the mesh built, place agents with destinations, then step the host and
 * look at positions, path state and the mesh's counters. The order matters: the boxes must stand
 * before the mesh is built, and a destination given to an agent is planned during a later frame,
 * not in the call. Path queries put straight to the mesh answer at once, so some tests use them to
 * check the ways the agents took.
 */
using System.Numerics;
using Xunit;
using static MutantSiege.Platform.Tests.PhysicsFixture;

namespace MutantSiege.Platform.Tests;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no collider, agent or mesh
    /// counter carries over from one case to the next.
    /// </summary>
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private NavigationMesh Mesh => NavigationMesh.Of(_f.Engine);

    /// <summary>A 30 m floor around the origin with a wall across x = 0 from z = -8 to z = 8.</summary>
    private NavigationMesh ArenaWithWall()
    {
        // The boxes come before Build so that the wall is part of the mesh. It fills x from -0.5
        // to 0.5, and the floor reaches 15 m each way, which leaves a way round both ends.
        Floor(30f);
        Box("wall", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 16f));
        Mesh.Build();
        return Mesh;
    }

    private static NavigationAgent Agent(Vector3 at, string name = "agent")
    {
        var o = Object(name, at);
        return o.AddComponent<NavigationAgent>();
    }

    private static float Length(Vector3 from, List<Vector3> corners)
    {
        // The sum starts at the agent's own position, since the corner list holds only the points
        // still to be reached. An empty list gives 0.
        float sum = 0f;
        Vector3 p = from;
        foreach (var c in corners)
        {
            sum += Vector3.Distance(Flat(p), Flat(c));
            p = c;
        }
        return sum;
    }

    /// <summary>
    /// Drops the height, so that a point asked for above the ground and the corner found on it
    /// compare equal when they share X and Z.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void The_mesh_is_built_from_static_colliders_when_a_scene_becomes_active()
    {
        _f.Engine.Scenes.Register(5, "arena", Build);
        static IEnumerable<float> Build(Scene scene)
        {
            Floor(20f);
            Box("pillar", new Vector3(3f, 1f, 3f), new Vector3(2f, 2f, 2f));
            Box("kerb", new Vector3(-5f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f));
            // The crate and the zone below stand on the floor like the pillar does, so their cells
            // would be blocked if moving colliders or triggers counted.
            var moving = Box("crate", new Vector3(-5f, 1f, -5f), new Vector3(2f, 2f, 2f), isStatic: false);
            _ = moving;
            Box("zone", new Vector3(5f, 1f, -5f), new Vector3(2f, 2f, 2f), trigger: true);
            yield return 1f;
        }

        // No test code calls Build here: loading the scene alone has to leave a finished mesh
        // behind.
        _f.Engine.Scenes.LoadNow(5);

        var mesh = NavigationMesh.Of(_f.Engine);
        Assert.True(mesh.IsBuilt);
        Assert.True(mesh.IsWalkable(new Vector3(0f, 0f, 0f)));
        var corners = new List<Vector3>();
        // The end asked for is the middle of the pillar's top, which no way leads to. The path
        // still counts as complete, but ends on the floor beside the pillar, 1.2 to 2 m from its
        // centre.
        Assert.Equal(PathStatus.Complete, mesh.CalculatePath(Vector3.Zero, new Vector3(3f, 2f, 3f), corners));
        Assert.Equal(0f, corners[^1].Y, 3);
        Assert.InRange(Vector3.Distance(Flat(corners[^1]), new Vector3(3f, 0f, 3f)), 1.2f, 2f);
        // The pillar's face lies at z = 4, so 4.2 is 0.2 m away from it and still blocked, while
        // 4.9 is 0.9 m away and free.
        Assert.False(mesh.IsWalkable(new Vector3(3f, 0f, 4.2f)), "the pillar is grown by the agent radius");
        Assert.True(mesh.IsWalkable(new Vector3(3f, 0f, 4.9f)));
        Assert.True(mesh.IsWalkable(new Vector3(-5f, 0f, 0f)), "a low kerb is walked over");
        Assert.True(mesh.IsWalkable(new Vector3(-5f, 0f, -5f)), "moving colliders are no part of the mesh");
        Assert.True(mesh.IsWalkable(new Vector3(5f, 0f, -5f)), "triggers are no part of the mesh");
        Assert.False(mesh.IsWalkable(new Vector3(9.9f, 0f, 0f)), "the floor's edge is grown too");
        // The point is 2.8 m above the kerb's top although the search distance is 1, so the
        // difference in height must not rule out the ground below it.
        Assert.True(mesh.SamplePosition(new Vector3(-5f, 3f, 0f), 1f, out var ground));
        Assert.Equal(0.2f, ground.Y, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_reaches_a_waypoint_braking_or_arriving_at_speed(bool autoBraking)
    {
        Floor(30f);
        Mesh.Build();
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.Speed = 4f;
        agent.Acceleration = 8f;
        agent.AutoBraking = autoBraking;
        var waypoint = new Vector3(6f, 0f, 0f);
        agent.SetDestination(waypoint);
        // The destination is only noted so far. Until a frame has planned the way, the distance is
        // infinite, so that a check for arrival can't succeed too early.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        // Starting at -1 makes both speed checks below fail if no frame ever falls within the last
        // stretch before the waypoint.
        float speedNearEnd = -1f, topSpeed = 0f;
        bool arrived = _f.Host.RunUntil(() =>
        {
            float v = agent.Velocity.Length();
            topSpeed = MathF.Max(topSpeed, v);
            if (agent.HasPath && agent.RemainingDistance is > 0.06f and < 0.3f) speedNearEnd = v;
            // HasPath is asked as well because an agent without a way can report a distance of 0,
            // which would pass for an arrival.
            return agent.HasPath && agent.RemainingDistance <= 0.05f;
        }, 600);

        Assert.True(arrived);
        Assert.False(agent.PathPending);
        Assert.True(Vector3.Distance(agent.Transform.Position, waypoint) < 0.1f, $"at {agent.Transform.Position}");
        Assert.Equal(4f, topSpeed, 1);
        // Braking at 8 from 0.3 m away allows a speed of sqrt(2 * 8 * 0.3), about 2.19, hence the
        // limit of 2.2. Without braking the agent is still at its full 4.
        if (autoBraking) Assert.InRange(speedNearEnd, 0f, 2.2f);
        else Assert.Equal(4f, speedNearEnd, 1);
        // Even the agent that arrives at full speed has to stand still two frames later, without
        // having run past the waypoint.
        _f.Host.RunFrames(2);
        Assert.Equal(0f, agent.Velocity.Length());
        Assert.True(Vector3.Distance(agent.Transform.Position, waypoint) < 0.1f);
    }

    [Fact]
    public void A_way_around_an_obstacle_cuts_its_corners_and_the_agent_walks_it()
    {
        var mesh = ArenaWithWall();
        var from = new Vector3(-5f, 0f, 2f);
        var to = new Vector3(5f, 0f, -2f);
        var corners = new List<Vector3>();

        Assert.Equal(PathStatus.Complete, mesh.CalculatePath(from, to, corners));

        // Around the end of the wall at z = 8 (or -8) and back: two corners and the end, not a cell per step.
        Assert.InRange(corners.Count, 2, 4);
        Assert.Equal(Flat(to), Flat(corners[^1]));
        Vector3 p = from;
        foreach (var c in corners)
        {
            // Testing the legs one by one catches a corner cut too tightly, which the number of
            // corners and the total length could miss.
            Assert.True(mesh.IsLineClear(p, c), $"leg {p} -> {c} crosses the wall");
            p = c;
        }
        // The shortest way round, taken past a point 0.9 m beyond the wall's end: about 12.0 m to
        // it and 8.5 m from it, 20.5 m together. The way round the other end is just as long, so
        // either may be chosen.
        float straightAround = Vector3.Distance(Flat(from), new Vector3(0f, 0f, -8.9f)) + Vector3.Distance(new Vector3(0f, 0f, -8.9f), Flat(to));
        Assert.InRange(Length(from, corners), straightAround - 0.5f, straightAround + 1.5f);

        var agent = Agent(from);
        agent.Speed = 6f;
        agent.SetDestination(to);
        bool arrived = _f.Host.RunUntil(() =>
        {
            var q = agent.Transform.Position;
            // Checked during the run, because an agent that passed through the wall would still
            // arrive and look right at the end.
            Assert.False(MathF.Abs(q.X) < 0.5f && MathF.Abs(q.Z) < 8f, $"walked through the wall at {q}");
            return agent.HasPath && agent.RemainingDistance <= 0.05f;
        }, 900);
        Assert.True(arrived);
    }

    public static TheoryData<string> Unreachable => new() { "walled in", "off the grid", "too far to search" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void An_unreachable_destination_answers_no_path_and_the_agent_stays(string why)
    {
        Floor(30f);
        // A closed room: four walls around (10, 10).
        Box("n", new Vector3(10f, 1f, 13f), new Vector3(7f, 2f, 1f));
        Box("s", new Vector3(10f, 1f, 7f), new Vector3(7f, 2f, 1f));
        Box("e", new Vector3(13f, 1f, 10f), new Vector3(1f, 2f, 7f));
        Box("w", new Vector3(7f, 1f, 10f), new Vector3(1f, 2f, 7f));
        Mesh.Build();
        Vector3 target = why switch
        {
            "walled in" => new Vector3(10f, 0f, 10f),
            "off the grid" => new Vector3(200f, 0f, 0f),
            _ => new Vector3(-12f, 0f, -12f),
        };
        // This target lies on open floor, so the search fails here only because it may visit no
        // more than 5 nodes. The limit has to be set before the frames that plan the way.
        if (why == "too far to search") Mesh.MaxSearchNodes = 5;
        var start = new Vector3(-2f, 0f, -2f);
        var agent = Agent(start);
        Assert.True(Mesh.IsWalkable(new Vector3(10f, 0f, 10f)), "the room's floor is walkable, only shut off");

        agent.SetDestination(target);
        _f.Host.RunFrames(3);

        Assert.False(agent.PathPending);
        // Invalid is the answer of a failed search, unlike None, which an agent has when it holds
        // no way at all.
        Assert.Equal(PathStatus.Invalid, agent.Status);
        Assert.False(agent.HasPath);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(start, agent.Transform.Position);
        Assert.Equal(PathStatus.Invalid, Mesh.CalculatePath(start, target, new List<Vector3>()));
    }

    [Fact]
    public void Agents_chasing_one_target_share_one_field_and_get_the_ways_of_single_searches()
    {
        var mesh = ArenaWithWall();
        var target = new Vector3(6f, 0f, 1f);
        var agents = new List<NavigationAgent>();
        for (int i = 0; i < 20; i++)
        {
            // Puts the agents in four rows of five on the far side of the wall from the target.
            // Agent 7, for example, gets column 2 and row 1 and stands at (-7, 0, -2).
            var a = Agent(new Vector3(-10f + (i % 5) * 1.5f, 0f, -6f + (i / 5) * 4f), "agent " + i);
            a.SetDestination(target);
            agents.Add(a);
        }
        // Read after all the destinations are set but before the frame, so the one field counted
        // below is built by the frame itself.
        int fieldsBefore = mesh.FieldBuildCount;

        _f.Host.Frame();

        Assert.Equal(fieldsBefore + 1, mesh.FieldBuildCount);
        var shared = new List<Vector3>();
        var single = new List<Vector3>();
        foreach (var a in agents)
        {
            Assert.True(a.UsesSharedField, $"{a.Name} searched alone");
            var from = a.Transform.Position;
            a.GetCorners(shared);
            Assert.Equal(PathStatus.Complete, mesh.CalculatePath(from, target, single));
            Assert.Equal(Flat(single[^1]), Flat(shared[^1]));
            // The shared way may differ from a single search by 5 % of the length plus 0.3 m,
            // which is 1.3 m on a way of 20 m.
            Assert.True(MathF.Abs(Length(from, single) - Length(from, shared)) < 0.05f * Length(from, single) + 0.3f);
        }

        // The target moving inside its cell changes no field; a move to another cell makes one more.
        foreach (var a in agents) a.SetDestination(target + new Vector3(0.05f, 0f, 0.05f));
        _f.Host.Frame();
        Assert.Equal(fieldsBefore + 1, mesh.FieldBuildCount);
        foreach (var a in agents) a.SetDestination(target + new Vector3(2f, 0f, 0f));
        _f.Host.Frame();
        Assert.Equal(fieldsBefore + 2, mesh.FieldBuildCount);

        // The agents keep apart from each other, so twenty of them can't all stand on the target.
        // Being within 3 m of it counts as gathered.
        Assert.True(_f.Host.RunUntil(() => agents.TrueForAll(a => Vector3.Distance(a.Transform.Position, target + new Vector3(2f, 0f, 0f)) < 3f), 1200),
            "the crowd did not gather at the target");
    }

    [Fact]
    public void A_patrol_leg_is_searched_once_for_agents_that_walk_it_from_the_same_cell()
    {
        var mesh = ArenaWithWall();
        var a = Agent(new Vector3(-5.1f, 0f, 0.1f), "a");
        a.SetDestination(new Vector3(5f, 0f, 0f));
        _f.Host.Frame();
        int searches = mesh.SearchCount;
        var b = Agent(new Vector3(-5.15f, 0f, 0.15f), "b");
        // Start and destination differ from those of the first agent by 0.1 m at most and fall
        // into the same cells, so the way found before has to serve again without raising
        // SearchCount.
        b.SetDestination(new Vector3(5.1f, 0f, 0.1f));
        _f.Host.Frame();

        Assert.Equal(searches, mesh.SearchCount);
        Assert.True(a.HasPath && b.HasPath);
        Assert.False(a.UsesSharedField);
    }

    [Fact]
    public void Agents_keep_a_little_apart()
    {
        Floor(30f);
        Mesh.Build();
        var a = Agent(new Vector3(0f, 0f, 0f), "a");
        var b = Agent(new Vector3(0.05f, 0f, 0f), "b");
        // The radii add up to 1 m while the agents start 0.05 m apart. Neither has a destination,
        // so the keeping apart has to work for agents that aren't walking.
        a.Radius = b.Radius = 0.5f;

        _f.Host.RunSeconds(1f);

        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.9f);
    }

    [Fact]
    public void A_stopped_agent_slows_to_a_stop_and_goes_on_when_let_go()
    {
        Floor(30f);
        Mesh.Build();
        var agent = Agent(new Vector3(-10f, 0f, 0f));
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        _f.Host.RunSeconds(1f);
        Assert.True(agent.Velocity.Length() > 3f);

        agent.IsStopped = true;
        _f.Host.RunSeconds(1f);
        var held = agent.Transform.Position;
        _f.Host.RunSeconds(0.5f);
        // An exact comparison: after one second of braking the agent may not creep at all, yet it
        // keeps its way for going on later.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Assert.True(_f.Host.RunUntil(() => agent.RemainingDistance <= 0.05f, 600));
    }

    [Fact]
    public void An_agent_turns_towards_where_it_walks_and_warp_plans_again()
    {
        Floor(30f);
        Mesh.Build();
        var agent = Agent(new Vector3(0f, 0f, 0f));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        _f.Host.RunSeconds(0.5f);
        var f = agent.Transform.Forward;
        // The agent starts out facing +Z, an angle of 0 here, and has to turn to +X at 90 degrees.
        // Half a second at 90 degrees per second brings it to about 45.
        Assert.InRange(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 40f, 50f);
        _f.Host.RunSeconds(1f);
        Assert.True(agent.Transform.Forward.X > 0.99f);

        Assert.True(agent.Warp(new Vector3(0f, 0f, 8f)));
        // Warping drops the planned way but keeps the destination, so the agent plans again from
        // the new place without another SetDestination.
        Assert.True(agent.PathPending);
        Assert.True(_f.Host.RunUntil(() => agent.HasPath && agent.RemainingDistance <= 0.05f, 600));
    }

    [Fact]
    public void Disabling_an_agent_forgets_its_way_and_a_destination_set_before_enabling_is_kept()
    {
        Floor(30f);
        Mesh.Build();
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        _f.Host.Frame();
        Assert.True(agent.HasPath);

        agent.Enabled = false;
        Assert.Equal(PathStatus.None, agent.Status);
        Assert.Equal(0f, agent.RemainingDistance);
        // Set while the agent is disabled, this has to survive until it is enabled. The last
        // assertion tells the two destinations apart, as the first lies at x = 5.
        agent.SetDestination(new Vector3(-5f, 0f, 0f));
        agent.Enabled = true;
        _f.Host.Frame();

        Assert.True(agent.HasPath);
        Assert.True(_f.Host.RunUntil(() => agent.RemainingDistance <= 0.05f, 600));
        Assert.True(agent.Transform.Position.X < -4.8f);
    }

    [Fact]
    public void Agents_squeezed_against_a_wall_are_never_pushed_into_it()
    {
        ArenaWithWall();
        // The agents start 0.2 to 0.3 m from the wall's face at x = -0.5 and overlap each other
        // heavily, so pushing them apart drives the nearest one towards the wall.
        var a = Agent(new Vector3(-0.7f, 0f, 0f), "a");
        var b = Agent(new Vector3(-0.8f, 0f, 0f), "b");
        var c = Agent(new Vector3(-0.75f, 0f, 0.1f), "c");
        a.Radius = b.Radius = c.Radius = 0.6f;

        for (int i = 0; i < 120; i++)
        {
            _f.Host.Frame();
            foreach (var agent in new[] { a, b, c })
                Assert.False(agent.Transform.Position.X > -0.5f, $"{agent.Name} pushed into the wall at {agent.Transform.Position}");
        }
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.8f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_with_a_stopping_distance_stops_that_far_short(bool autoBraking)
    {
        Floor(30f);
        Mesh.Build();
        var agent = Agent(new Vector3(-8f, 0f, 0f));
        agent.StoppingDistance = 1.5f;
        agent.AutoBraking = autoBraking;
        agent.SetDestination(new Vector3(4f, 0f, 0f));

        // RemainingDistance runs to the destination itself, not to the point where the agent
        // stops, so it settles near 1.5 and doesn't reach 0.
        Assert.True(_f.Host.RunUntil(() => agent.HasPath && agent.RemainingDistance <= 1.5f, 600));
        _f.Host.RunFrames(60);

        // Stopping 1.5 m short of x = 4 means standing at 2.5, with 0.1 m allowed either way. The
        // way is kept after the stop.
        Assert.InRange(agent.Transform.Position.X, 4f - 1.6f, 4f - 1.4f);
        Assert.Equal(0f, agent.Velocity.Length());
        Assert.True(agent.HasPath);
    }
}
