/*
 * Lets rigidbodies run through simulated time in a headless physics fixture and checks where they
 * end up: falling, resting, shot at, slowed by drag, stacked, tipped over and pushed. Crate builds
 * each body, the test sets its fields, the host advances the world, and position, velocity or
 * sleep state is then compared with what the sizes and speeds predict. xUnit makes a new instance
 * of the class for each test, so bodies from one test cannot disturb another.
 */
using Xunit;
using System.Numerics;
using static MutantSiege.Platform.Tests.PhysicsFixture;

namespace MutantSiege.Platform.Tests;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The cube is 0.5 on a side, so a crate lying flat on the floor has its centre at 0.25. The
    /// resting heights expected below follow from that.
    /// </summary>
    private static Rigidbody Crate(Vector3 position)
    {
        var box = Box("crate", position, new Vector3(0.5f, 0.5f, 0.5f), isStatic: false);
        return box.Owner.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_body_falls_with_gravity_and_comes_to_rest_on_the_floor()
    {
        Floor();
        var body = Crate(new Vector3(0f, 3f, 0f));

        // The underside starts 2.75 above the floor, so 0.3 s catches the crate still in the air;
        // the 3 s that follow leave time to land and fall asleep.
        _f.Host.RunSeconds(0.3f);
        Assert.True(body.Velocity.Y < -1f);
        _f.Host.RunSeconds(3f);

        Assert.InRange(body.Transform.Position.Y, 0.25f - 0.03f, 0.25f + 0.03f);
        Assert.True(body.IsGrounded);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void A_shot_pushes_the_body_it_hits_along_the_shot_and_wakes_it()
    {
        Floor();
        var body = Crate(new Vector3(0f, 0.25f, 5f));
        // The crate starts at its resting height and must be asleep first, or the check after the
        // impulse would not show that the push woke it.
        _f.Host.RunSeconds(1.5f);
        Assert.True(body.IsSleeping);

        // The ray passes 0.05 above the crate's centre and meets the near face at z = 4.75.
        Assert.True(Physics.Raycast(new Vector3(0f, 0.3f, 0f), Vector3.UnitZ, out var hit));
        hit.Rigidbody!.AddForceAtPosition(Vector3.UnitZ * 3f, hit.Point, ForceMode.Impulse);
        Assert.False(body.IsSleeping);
        _f.Host.RunSeconds(0.5f);

        Assert.True(body.Transform.Position.Z > 5.3f, $"z {body.Transform.Position.Z}");
        Assert.InRange(body.Transform.Position.Y, 0.1f, 0.6f);
    }

    [Fact]
    public void Kinematic_bodies_and_bodies_without_gravity_stay_put()
    {
        var still = Crate(new Vector3(0f, 5f, 0f));
        still.IsKinematic = true;
        var floating = Crate(new Vector3(3f, 5f, 0f));
        floating.UseGravity = false;
        // A kinematic body must ignore even a large impulse. There is no floor here, so a body
        // that felt gravity would drop away during the second.
        still.AddForce(Vector3.UnitX * 100f, ForceMode.Impulse);

        _f.Host.RunSeconds(1f);

        Assert.Equal(new Vector3(0f, 5f, 0f), still.Transform.Position);
        Assert.Equal(new Vector3(3f, 5f, 0f), floating.Transform.Position);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var fast = Crate(new Vector3(0f, 5f, 0f));
        // The bodies are 10 apart in Z and both move along X, so they cannot touch.
        var dragged = Crate(new Vector3(0f, 5f, 10f));
        fast.UseGravity = dragged.UseGravity = false;
        dragged.Drag = 2f;
        fast.Velocity = dragged.Velocity = Vector3.UnitX * 4f;

        _f.Host.RunSeconds(1f);

        Assert.Equal(4f, fast.Transform.Position.X, 1);
        // Undragged, 4 units per second for one second gives 4. With speed decaying exponentially
        // at rate 2 the distance is 4 * (1 - e^-2) / 2, about 1.73, inside the range.
        Assert.InRange(dragged.Transform.Position.X, 1f, 2.5f);
    }

    [Fact]
    public void A_body_dropped_on_another_comes_to_rest_on_top_of_it()
    {
        Floor();
        var lower = Crate(new Vector3(0f, 0.25f, 0f));
        var upper = Crate(new Vector3(0.1f, 1.5f, 0f));

        _f.Host.RunSeconds(4f);

        Assert.InRange(lower.Transform.Position.Y, 0.25f - 0.03f, 0.25f + 0.03f);
        // One whole crate (0.5) plus half of the next (0.25) puts the upper centre at 0.75.
        Assert.InRange(upper.Transform.Position.Y, 0.75f - 0.03f, 0.75f + 0.03f);
        Assert.True(upper.IsGrounded);
    }

    [Fact]
    public void A_tilted_box_tips_onto_a_face_and_two_bodies_share_a_push_by_mass()
    {
        Floor();
        var box = Crate(new Vector3(0f, 1f, 0f));
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        _f.Host.RunSeconds(4f);
        var up = box.Transform.Up;
        // The largest vertical part among the three axes is 1 when some face lies flat, whichever
        // face that is, and about 0.71 when the box balances on an edge at 45 degrees.
        float facing = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(box.Transform.Forward.Y), MathF.Abs(box.Transform.Right.Y)));
        Assert.True(facing > 0.99f, $"resting on an edge: up {up}");
        Assert.InRange(box.Transform.Position.Y, 0.25f - 0.03f, 0.25f + 0.03f);

        var light = Crate(new Vector3(3f, 3f, 0f));
        // Centres 0.6 apart leave a gap of 0.1 between the 0.5 wide crates, which the light one
        // closes in 0.05 s at speed 2.
        var heavy = Crate(new Vector3(3.6f, 3f, 0f));
        light.UseGravity = heavy.UseGravity = false;
        heavy.Mass = 4f;
        light.Velocity = Vector3.UnitX * 2f;
        _f.Host.RunSeconds(1f);
        Assert.True(heavy.Velocity.X > 0.2f, "the heavy body was not pushed");
        Assert.True(light.Velocity.X < heavy.Velocity.X, "the light body did not give way");
        // Touching crates have centres 0.5 apart, so 0.49 allows an overlap of 0.01.
        Assert.True(heavy.Transform.Position.X - light.Transform.Position.X >= 0.49f, "the bodies went through each other");
    }
}
