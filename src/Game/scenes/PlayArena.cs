using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// The play scene's ground: a walled 60 × 60 m yard at dusk, with containers, crate stacks and broken walls for
/// cover, a raised platform in the north-east corner reached by an edge climb, and the waypoints of the patrols.
/// </summary>
public static class PlayArena
{
    /// <summary>What the rest of the scene needs from the arena.</summary>
    public sealed class Built
    {
        public SceneObject Waypoints = null!;
        public Vector3 PlayerStart;
        public float PlayerStartYaw;
    }

    private enum Kind { Wall, Concrete, Container, Crate, Platform, Metal }

    private readonly record struct Block(string Name, Kind Kind, Vector3 Center, Vector3 Size, float Yaw = 0f, Color? Tint = null);

    public const float HalfSize = 30f;
    private const float WallHeight = 5f;

    private static readonly Color Rust = new(0.52f, 0.22f, 0.14f);
    private static readonly Color Teal = new(0.16f, 0.36f, 0.38f);
    private static readonly Color Olive = new(0.33f, 0.36f, 0.18f);
    private static readonly Color Ochre = new(0.62f, 0.44f, 0.16f);

    // Cover is laid out so that no spot of the yard sees all of it and so that the patrol lines below pass around
    // every piece: the player always has somewhere to fall back to, and the mutants come from several sides.
    private static readonly Block[] Blocks =
    {
        new("north wall", Kind.Wall, new(0f, WallHeight / 2, HalfSize + 0.5f), new(2 * HalfSize + 2f, WallHeight, 1f)),
        new("south wall", Kind.Wall, new(0f, WallHeight / 2, -HalfSize - 0.5f), new(2 * HalfSize + 2f, WallHeight, 1f)),
        new("east wall", Kind.Wall, new(HalfSize + 0.5f, WallHeight / 2, 0f), new(1f, WallHeight, 2 * HalfSize)),
        new("west wall", Kind.Wall, new(-HalfSize - 0.5f, WallHeight / 2, 0f), new(1f, WallHeight, 2 * HalfSize)),

        new("container red", Kind.Container, new(-18f, 1.3f, 12f), new(6.1f, 2.6f, 2.4f), 0f, Rust),
        new("container red top", Kind.Container, new(-18.4f, 3.9f, 12.1f), new(6.1f, 2.6f, 2.4f), 4f, Teal),
        new("container green", Kind.Container, new(11f, 1.3f, -8f), new(2.4f, 2.6f, 6.1f), 0f, Olive),
        new("container ochre", Kind.Container, new(-5f, 1.3f, 22f), new(6.1f, 2.6f, 2.4f), 12f, Ochre),
        new("container teal", Kind.Container, new(22f, 1.3f, -2f), new(2.4f, 2.6f, 6.1f), -8f, Teal),

        new("crate a1", Kind.Crate, new(-4f, 0.6f, -9f), new(1.2f, 1.2f, 1.2f)),
        new("crate a2", Kind.Crate, new(-2.7f, 0.6f, -9.2f), new(1.2f, 1.2f, 1.2f), 15f),
        new("crate a3", Kind.Crate, new(-3.4f, 1.8f, -9.1f), new(1.2f, 1.2f, 1.2f), 40f),
        new("crate b1", Kind.Crate, new(6f, 0.6f, 6f), new(1.2f, 1.2f, 1.2f), 10f),
        new("crate b2", Kind.Crate, new(7.3f, 0.6f, 6.4f), new(1.2f, 1.2f, 1.2f), -20f),
        new("crate c1", Kind.Crate, new(21f, 0.6f, -19f), new(1.2f, 1.2f, 1.2f)),
        new("crate c2", Kind.Crate, new(19.7f, 0.6f, -19.2f), new(1.2f, 1.2f, 1.2f), 30f),
        new("crate c3", Kind.Crate, new(21f, 0.6f, -17.7f), new(1.2f, 1.2f, 1.2f), 5f),
        new("crate c4", Kind.Crate, new(20.4f, 1.8f, -18.6f), new(1.2f, 1.2f, 1.2f), 22f),
        new("crate d1", Kind.Crate, new(-22f, 0.6f, -15f), new(1.2f, 1.2f, 1.2f), 8f),
        new("crate e1", Kind.Crate, new(1f, 0.6f, 13f), new(1.2f, 1.2f, 1.2f), -12f),
        new("crate e2", Kind.Crate, new(2.2f, 0.6f, 13.5f), new(1.2f, 1.2f, 1.2f), 33f),

        new("broken wall west", Kind.Concrete, new(-9f, 1.2f, 2f), new(6f, 2.4f, 0.5f)),
        new("broken wall west low", Kind.Concrete, new(-4.5f, 0.7f, 2f), new(2.5f, 1.4f, 0.5f)),
        new("broken wall east", Kind.Concrete, new(12f, 1.2f, 15f), new(0.5f, 2.4f, 7f)),
        new("broken wall east stub", Kind.Concrete, new(12f, 0.5f, 10.5f), new(0.5f, 1f, 1.6f)),
        new("broken wall south-west", Kind.Concrete, new(-24f, 1.2f, -3f), new(0.5f, 2.4f, 8f)),
        new("broken wall south", Kind.Concrete, new(13f, 0.9f, -21f), new(5f, 1.8f, 0.5f), 20f),
        new("barrier", Kind.Concrete, new(-12f, 0.5f, -20f), new(4f, 1f, 0.8f), -15f),

        // The raised platform: 3 m up in the north-east corner, its south face the climbing edge.
        new("platform", Kind.Platform, new(22f, 1.5f, 22f), new(12f, 3f, 12f)),
        new("platform rail north", Kind.Metal, new(22f, 3.5f, 27.8f), new(12f, 1f, 0.2f)),
        new("platform rail west", Kind.Metal, new(16.1f, 3.5f, 24f), new(0.2f, 1f, 8f)),
    };

    // The patrol: a loop that crosses the yard corner to corner and passes between every piece of cover. The south
    // end of the yard, where the player starts, is left out: the nearest waypoint is some 18 m off, so the first
    // mutant needs seconds to come up, and it comes from in front.
    private static readonly Vector3[] Waypoints =
    {
        new(-25f, 0f, -12f),
        new(-8f, 0f, -8f),
        new(25f, 0f, -12f),
        new(26f, 0f, 8f),
        new(5f, 0f, 1f),
        new(-15f, 0f, 6f),
        new(-25f, 0f, 25f),
        new(8f, 0f, 26f),
        new(16f, 0f, 4f),
        new(-14f, 0f, -6f),
    };

    /// <summary>The player's start: the south end of the yard, facing north across it.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -24f);

    public static Built Build()
    {
        var root = new SceneObject("arena");
        var lighting = new SceneObject("dusk").AddComponent<SceneLighting>();
        lighting.sunDirection = Vector3.Normalize(new Vector3(0.75f, -0.45f, 0.5f));
        lighting.sunColor = new Color(1f, 0.62f, 0.38f);
        lighting.sunIntensity = 0.95f;
        lighting.skyAmbient = new Color(0.36f, 0.3f, 0.4f);
        lighting.groundAmbient = new Color(0.2f, 0.14f, 0.12f);
        lighting.fog = true;
        lighting.fogColor = new Color(0.46f, 0.33f, 0.31f);
        lighting.fogStart = 12f;
        lighting.fogEnd = 75f;

        var ground = Solid("ground", root, new Vector3(0f, -0.25f, 0f), new Vector3(2 * HalfSize + 2f, 0.5f, 2 * HalfSize + 2f), 0f);
        MeshRenderer.Add(ground, Mesh.Box, Materials.Ground).castShadows = false;

        foreach (var b in Blocks)
        {
            var obj = Solid(b.Name, root, b.Center, b.Size, b.Yaw);
            var renderer = MeshRenderer.Add(obj, Mesh.Box, MaterialOf(b.Kind));
            if (b.Tint is Color tint) renderer.tint = tint;
            if (b.Kind == Kind.Container) AddContainerRibs(obj);
        }

        AddEdgeClimb(root);
        AddLamps(root);

        var waypoints = new SceneObject("wave points");
        for (int i = 0; i < Waypoints.Length; i++)
            new SceneObject("point " + i, waypoints.Transform).Transform.LocalPosition = Waypoints[i];

        return new Built { Waypoints = waypoints, PlayerStart = PlayerStart, PlayerStartYaw = 0f };
    }

    private static SceneObject Solid(string name, SceneObject parent, Vector3 center, Vector3 size, float yawDegrees)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.LocalPosition = center;
        obj.Transform.LocalScale = size;
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        obj.AddComponent<BoxCollider>().IsStatic = true;
        return obj;
    }

    private static Material MaterialOf(Kind kind) => kind switch
    {
        Kind.Wall => Materials.Wall,
        Kind.Concrete => Materials.Concrete,
        Kind.Container => Materials.Container,
        Kind.Crate => Materials.Crate,
        Kind.Platform => Materials.Concrete,
        _ => Materials.Steel,
    };

    // Vertical ribs make a plain box read as a shipping container from across the yard.
    private static void AddContainerRibs(SceneObject container)
    {
        for (int i = 0; i < 5; i++)
        {
            var rib = new SceneObject("rib", container.Transform);
            float along = -0.4f + 0.2f * i;
            bool alongX = container.Transform.LocalScale.X > container.Transform.LocalScale.Z;
            rib.Transform.LocalPosition = alongX ? new Vector3(along, 0f, 0f) : new Vector3(0f, 0f, along);
            rib.Transform.LocalScale = alongX ? new Vector3(0.02f, 1.01f, 1.03f) : new Vector3(1.03f, 1.01f, 0.02f);
            MeshRenderer.Add(rib, Mesh.Box, Materials.Steel).castShadows = false;
        }
    }

    // The platform's south face is the climbing edge: walking into the approach trigger switches the climb on.
    private static void AddEdgeClimb(SceneObject root)
    {
        var climb = new SceneObject("edge climb", root.Transform);
        climb.Transform.LocalPosition = new Vector3(22f, 1.5f, 15.6f);
        var climbTrigger = climb.AddComponent<BoxCollider>();
        climbTrigger.IsTrigger = true;
        climbTrigger.Size = new Vector3(10f, 3f, 1f);
        climbTrigger.Enabled = false;
        climb.AddComponent<EdgeClimbTrigger>();

        var approach = new SceneObject("edge climb approach", root.Transform);
        approach.Transform.LocalPosition = new Vector3(22f, 1f, 13f);
        var approachTrigger = approach.AddComponent<BoxCollider>();
        approachTrigger.IsTrigger = true;
        approachTrigger.Size = new Vector3(12f, 2f, 3f);
        approach.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = climbTrigger;

        // A painted stripe under the edge shows where to climb.
        var stripe = new SceneObject("climb marks", root.Transform);
        stripe.Transform.LocalPosition = new Vector3(22f, 0.02f, 15.3f);
        stripe.Transform.LocalScale = new Vector3(10f, 0.02f, 0.5f);
        MeshRenderer.Add(stripe, Mesh.Box, Materials.Warning).castShadows = false;
    }

    private static void AddLamps(SceneObject root)
    {
        Span<Vector3> spots = stackalloc Vector3[] { new(-29f, 0f, -29f), new(29f, 0f, -29f), new(-29f, 0f, 29f), new(0f, 0f, 29f), new(-29f, 0f, 0f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var pole = new SceneObject("lamp " + i, root.Transform);
            pole.Transform.LocalPosition = spots[i] + new Vector3(0f, 3.5f, 0f);
            pole.Transform.LocalScale = new Vector3(0.2f, 7f, 0.2f);
            MeshRenderer.Add(pole, Mesh.Cylinder, Materials.Steel);
            var head = new SceneObject("lamp head " + i, root.Transform);
            head.Transform.LocalPosition = spots[i] + new Vector3(0f, 7.1f, 0f);
            head.Transform.LocalScale = new Vector3(0.7f, 0.35f, 0.7f);
            MeshRenderer.Add(head, Mesh.Sphere, Materials.LampGlow).castShadows = false;
        }
    }
}
