/*
 * Checks how the character motor falls, slides, climbs, jumps and pushes. Each test builds a small
 * course of boxes, lets Character place a motor and settle it, and then drives it with the Walk
 * helper, which pairs one motor step with one host frame. The motor moves through those Walk
 * calls, so standing, falling and jumping are also run by walking with zero velocity. The limits
 * in the assertions follow from the positions of the box faces and the motor's radius of 0.4.
 */
using Xunit;
using System.Numerics;
using static MutantSiege.Platform.Tests.PhysicsFixture;

namespace MutantSiege.Platform.Tests;

public sealed class CharacterMotorTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private CharacterMotor Character(Vector3 position)
    {
        var o = Object("player", position, tag: "Player");
        var m = o.AddComponent<CharacterMotor>();
        // Settle onto the floor first.
        for (int i = 0; i < 10; i++)
        {
            m.Walk(Vector3.Zero, _f.Host.Step);
            _f.Host.Frame();
        }
        return m;
    }

    private void Walk(CharacterMotor m, Vector3 velocity, float seconds)
    {
        // Rounds down, so a part of a step left over at the end isn't walked.
        int frames = (int)(seconds / _f.Host.Step);
        for (int i = 0; i < frames; i++)
        {
            m.Walk(velocity, _f.Host.Step);
            _f.Host.Frame();
        }
    }

    [Fact]
    public void It_falls_to_the_floor_and_stands_there()
    {
        Floor();
        var m = Character(new Vector3(0f, 2f, 0f));
        Walk(m, Vector3.Zero, 1f);

        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Transform.Position.Y, 2);
    }

    [Fact]
    public void It_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Floor();
        Box("wall", new Vector3(0f, 1.5f, 2f), new Vector3(20f, 3f, 0.2f));
        var m = Character(Vector3.Zero);

        Walk(m, Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 4f, 2f);

        var p = m.Transform.Position;
        // The wall's face is at z = 1.9 and the motor's radius 0.4, so its centre has to stay
        // below 1.5, with 0.02 allowed on top.
        Assert.True(p.Z < 2f - 0.1f - 0.4f + 0.02f, $"went into the wall: {p}");
        Assert.True(p.Z > 1.3f, $"did not reach the wall: {p}");
        // The walk would cover about 5.7 m along each axis if nothing were in the way, so the part
        // along the wall has to be largely kept.
        Assert.True(p.X > 4f, $"did not slide along: {p}");
        Assert.True(m.IsGrounded);
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.2f, false)]
    public void It_steps_up_low_kerbs_but_not_walls(float height, bool climbs)
    {
        Floor();
        // The kerb's front is at z = 2 and its top at the given height. A walk of 4.5 m is long
        // enough to end on top of it if the motor can step up.
        Box("kerb", new Vector3(0f, height / 2f, 5f), new Vector3(10f, height, 6f));
        var m = Character(Vector3.Zero);

        Walk(m, Vector3.UnitZ * 3f, 1.5f);

        var p = m.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 2.5f, $"stuck at {p}");
            Assert.Equal(height, p.Y, 2);
        }
        else
        {
            // A motor that is held back stands with its centre 0.4 m before the front at z = 2.
            // The heights tried put the step limit between 0.3 and 0.5.
            Assert.True(p.Z < 2f - 0.39f, $"passed the wall: {p}");
            Assert.Equal(0f, p.Y, 2);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    [InlineData(75f, false)]
    public void It_walks_up_ramps_within_the_slope_limit_only(float degrees, bool climbs)
    {
        Floor();
        // A long box tilted up towards +Z, its lower edge sunk into the floor at z = 2.
        float angle = degrees * MathF.PI / 180f;
        // Works back from the wanted edge to the box's centre: half the length, 3 m, up the slope
        // and half the thickness, 0.5 m, down from the surface. This puts the lower edge of the
        // top face at height 0 and z = 2 for any angle.
        var ramp = Object("ramp", new Vector3(0f, MathF.Sin(angle) * 3f - 0.5f * MathF.Cos(angle), 2f + MathF.Cos(angle) * 3f + 0.5f * MathF.Sin(angle)));
        // The angle is negative because a positive turn about X would lower the end towards +Z.
        ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var box = ramp.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 1f, 6f);
        box.IsStatic = true;
        var m = Character(Vector3.Zero);

        Walk(m, Vector3.UnitZ * 3f, 1.5f);

        // The walk is 4.5 m long and the ramp begins after 2 m, so at 25 degrees the motor can
        // rise by about 1.2 m. On the steep ramps a small rise at the foot is allowed.
        if (climbs) Assert.True(m.Transform.Position.Y > 0.8f, $"did not go up: {m.Transform.Position}");
        else Assert.True(m.Transform.Position.Y < 0.45f, $"climbed a {degrees} degree slope: {m.Transform.Position}");
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_lands_again()
    {
        Floor();
        var m = Character(Vector3.Zero);
        m.Jump();
        // Looks at the motor in mid-air, a quarter of a second after the jump. The longer walk
        // below gives it time to come down.
        Walk(m, Vector3.Zero, 0.25f);

        Assert.False(m.IsGrounded);
        Assert.True(m.Transform.Position.Y > 0.5f);
        Walk(m, Vector3.Zero, 1.5f);
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_ceiling_stops_a_jump_and_triggers_see_the_motor()
    {
        Floor();
        Box("ceiling", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 0.2f, 4f));
        var zone = Box("zone", new Vector3(0f, 1f, 4f), new Vector3(2f, 2f, 2f), trigger: true);
        var probe = zone.Owner.AddComponent<TriggerProbe>();
        var m = Character(Vector3.Zero);

        m.Jump();
        Walk(m, Vector3.Zero, 0.5f);
        // The ceiling's underside is at 2.4, and 1.8 is the height of the motor above its
        // position, so its head may not pass 2.41.
        Assert.True(m.Transform.Position.Y + 1.8f < 2.41f);

        // The zone reaches from z = 3 to z = 5 and the walk ends near 4, still inside it, so one
        // enter and no exit is expected.
        Walk(m, Vector3.UnitZ * 4f, 1f);
        Assert.Equal(new[] { "enter player" }, probe.Events);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(500f, false)]
    public void Walking_into_a_loose_body_pushes_it_by_its_weight(float mass, bool givesWay)
    {
        Floor();
        var crate = Box("crate", new Vector3(0f, 0.5f, 2f), Vector3.One, isStatic: false);
        var body = crate.Owner.AddComponent<Rigidbody>();
        body.Mass = mass;
        var m = Character(Vector3.Zero);

        Walk(m, Vector3.UnitZ * 3f, 1.5f);

        float moved = crate.Transform.Position.Z - 2f;
        if (givesWay) Assert.True(moved > 1.5f, $"the crate moved {moved}");
        else Assert.True(moved < 0.5f, $"the crate moved {moved}");
        // The crate's half size is 0.5 and the motor's radius 0.4, less 0.01 for tolerance. This
        // has to hold whether the crate gives way or not.
        Assert.True(m.Transform.Position.Z < crate.Transform.Position.Z - 0.5f - 0.39f, "walked into the crate");
    }
}
