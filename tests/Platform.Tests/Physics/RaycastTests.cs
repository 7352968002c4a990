/*
 * Checks rays and sphere queries against colliders placed at known distances, mostly along the +Z
 * axis. The expected values follow from the positions of the surfaces, not of the centres. The Box
 * and Sphere helpers bring a collider's shape up to date themselves, so queries can follow at
 * once, while colliders added by hand or moved later get a host frame first. Most tests go through
 * the static Physics calls, which work on the engine made by the fixture.
 */
using Xunit;
using System.Numerics;
using static MutantSiege.Platform.Tests.PhysicsFixture;

namespace MutantSiege.Platform.Tests;

public sealed class RaycastTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, float, Vector3> Shapes => new()
    {
        // shape, distance from the origin (0,1,0) looking along +Z, normal
        { "box", 4f, -Vector3.UnitZ },
        { "sphere", 4.5f, -Vector3.UnitZ },
        { "capsule", 4.5f, -Vector3.UnitZ },
        { "lying capsule", 4.5f, -Vector3.UnitZ },
        { "turned box", 5f - 1f / MathF.Cos(MathF.PI / 6f), new Vector3(-0.5f, 0f, -MathF.Cos(MathF.PI / 6f)) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_ray_meets_each_shape_at_its_surface(string shape, float distance, Vector3 normal)
    {
        var o = Object(shape, new Vector3(0f, 1f, 5f));
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f); break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 3f;
                break;
            case "lying capsule":
                var l = o.AddComponent<CapsuleCollider>();
                l.Radius = 0.5f;
                l.Height = 4f;
                // Laid across the ray, the capsule is met in the middle of its side, so the radius
                // alone decides the distance, as with the upright one.
                l.Direction = CapsuleAxis.X;
                break;
            case "turned box":
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
                o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
                break;
        }

        // These colliders are sized after being added and without a call to UpdateShape, so a
        // frame has to run before the ray can meet them at their real size.
        _f.Host.Frame();
        Assert.True(_f.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 100f));

        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, distance), hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(shape, hit.Collider.Name);
    }

    [Fact]
    public void The_nearest_hit_wins_within_the_distance_and_mask()
    {
        Box("far", new Vector3(0f, 0f, 10f), Vector3.One, layer: 0);
        Box("near", new Vector3(0f, 0f, 5f), Vector3.One, layer: 13);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.Collider.Name);
        // The inverted mask takes in all layers but 13, so the ray passes through the near box and
        // meets the far one.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, layerMask: ~Physics.Mask(13)));
        Assert.Equal("far", hit.Collider.Name);
        // The near box's face is at 4.5, just beyond the distance of 4 allowed here.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, layerMask: Physics.Mask(5)));
    }

    [Fact]
    public void Triggers_are_passed_through_unless_asked_for()
    {
        Box("zone", new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 2f), trigger: true);
        Box("wall", new Vector3(0f, 0f, 8f), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        // The zone's front at z = 2 comes before the wall's at 7.5, so the trigger is the nearest
        // hit as soon as triggers count.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQuery.Collide));
        Assert.Equal("zone", hit.Collider.Name);
    }

    [Fact]
    public void Disabled_colliders_and_rays_from_inside_a_shape_do_not_hit()
    {
        var wall = Box("wall", new Vector3(0f, 0f, 5f), Vector3.One);
        // The room encloses the start of the ray, which leaves through its far side at z = 1.5
        // without a hit being reported.
        Box("room", Vector3.Zero, new Vector3(3f, 3f, 3f));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        // No frame runs in between, so disabling a collider has to take effect for the very next
        // query.
        wall.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_hit_names_the_rigid_body_of_the_collider()
    {
        var crate = Box("crate", new Vector3(0f, 0f, 5f), Vector3.One, isStatic: false);
        var body = crate.Owner.AddComponent<Rigidbody>();
        Box("wall", new Vector3(0f, 0f, 9f), Vector3.One);

        Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit);
        Assert.Same(body, hit.Rigidbody);
        // Starts behind the crate, whose far side is at z = 5.5, so that the ray meets the wall,
        // which has no body.
        Physics.Raycast(new Vector3(0f, 0f, 7f), Vector3.UnitZ, out hit);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_OverlapSphere_finds_neighbours()
    {
        // Placed out of order on purpose, so the order of the hits can only come from their
        // distances.
        Box("c", new Vector3(0f, 0f, 9f), Vector3.One);
        Box("a", new Vector3(0f, 0f, 3f), Vector3.One);
        Box("b", new Vector3(0f, 0f, 6f), Vector3.One);
        Sphere("zone", new Vector3(0f, 0f, 6f), 2f, trigger: true);
        var hits = new List<RaycastHit>();

        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.Collider.Name));

        var near = new List<Collider>();
        // The sphere reaches from z = 3.3 to 5.7 and so touches the back of a at 3.5 and the front
        // of b at 5.5. The box c begins at 8.5, well outside.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(0f, 0f, 4.5f), 1.2f, near));
        // Sorted by name first, as the test doesn't rely on the order in which neighbours are
        // listed.
        Assert.Equal(new[] { "a", "b" }, near.Select(c => c.Name).Order());
        Assert.Equal(3, Physics.OverlapSphere(new Vector3(0f, 0f, 4.5f), 1.2f, near, triggers: TriggerQuery.Collide));
    }

    [Fact]
    public void A_query_for_triggers_finds_them_where_they_stand_in_each_step()
    {
        var zone = Sphere("zone", new Vector3(0f, 0f, 6f), 1f, trigger: true);
        var near = new List<Collider>();
        _f.Host.Frame();
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0f, 0f, 6f), 0.5f, near, triggers: TriggerQuery.Collide));

        zone.Transform.Position = new Vector3(20f, 0f, -10f);
        // The zone was moved without a call to UpdateShape. The frame has to carry its shape
        // along, so it is found at the new place and no longer at the old one.
        _f.Host.Frame();
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0f, 0f, 6f), 0.5f, near, triggers: TriggerQuery.Collide));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(20f, 0f, -10f), 0.5f, near, triggers: TriggerQuery.Collide));
        // The same place asked without TriggerQuery.Collide gives nothing, as triggers are left
        // out unless asked for.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(20f, 0f, -10f), 0.5f, near));
    }
}
