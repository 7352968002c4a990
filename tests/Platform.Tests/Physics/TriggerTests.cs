/*
 * Places trigger and ordinary colliders in a physics world, runs frames and checks which enter and
 * leave events each side hears. Probes attached to the colliders' objects record the events as
 * text such as "enter ball", naming the other object, so a whole history can be compared in order.
 * The cases cover passing through, staying inside, layers, switching off or destroying either
 * side, parent and child, two triggers, and a callback that throws. Overlaps are found while
 * frames run, so a test has to advance the host between a change and its check.
 */
using Xunit;
using System.Numerics;
using static MutantSiege.Platform.Tests.PhysicsFixture;

namespace MutantSiege.Platform.Tests;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_collider_passing_through_a_trigger_enters_and_leaves_once_on_both_objects()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneProbe = zone.Owner.AddComponent<TriggerProbe>();
        var ball = Sphere("ball", new Vector3(-5f, 0f, 0f), 0.25f);
        var ballProbe = ball.Owner.AddComponent<TriggerProbe>();

        // The ball goes from x = -5 to 5 in steps of 0.1. The zone reaches from -1 to 1 and the
        // radius is 0.25, so they overlap while x lies between about -1.25 and 1.25, which is many
        // frames but must give one enter and one exit.
        for (int i = 0; i < 100; i++)
        {
            ball.Transform.LocalPosition += new Vector3(0.1f, 0f, 0f);
            _f.Host.Frame();
        }

        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneProbe.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, ballProbe.Events);
    }

    [Fact]
    public void Staying_inside_reports_nothing_more_and_the_tag_of_the_other_is_readable()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var seen = new List<string>();
        zone.Owner.AddComponent<TagProbe>().Seen = seen;
        Sphere("player", Vector3.Zero, 0.3f, tag: "Player");
        // The crate is inside the zone as well, but its tag does not match, so it must leave no
        // entry in the list.
        Sphere("crate", new Vector3(1f, 0f, 0f), 0.3f);

        // Thirty frames with nothing moving: an enter repeated on each frame would add "Player"
        // again.
        _f.Host.RunFrames(30);

        Assert.Equal(new[] { "Player" }, seen);
    }

    private sealed class TagProbe : Component
    {
        /// <summary>
        /// Has to be assigned before the first frame that finds an overlap, because the callback
        /// uses it without a null check.
        /// </summary>
        public List<string>? Seen;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag("Player")) Seen!.Add(other.Tag);
        }
    }

    /// <summary>
    /// The rows cover a pair that meets, the same pair switched off, a layer switched off against
    /// itself, and a pair that includes layer 0.
    /// </summary>
    [Theory]
    [InlineData(8, 9, true, 1)]
    [InlineData(8, 9, false, 0)]
    [InlineData(8, 8, false, 0)]
    [InlineData(13, 0, false, 0)]
    public void The_layer_collision_table_decides_which_layers_meet(int triggerLayer, int otherLayer, bool meet, int enters)
    {
        _f.World.SetLayerCollision(triggerLayer, otherLayer, meet);
        var zone = Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, layer: triggerLayer);
        var probe = zone.Owner.AddComponent<TriggerProbe>();
        Sphere("ball", Vector3.Zero, 0.5f, layer: otherLayer);

        _f.Host.RunFrames(3);

        Assert.Equal(enters, probe.Events.Count);
        // The layers are passed in the opposite order to the call that set them, so the table has
        // to be symmetric.
        Assert.Equal(meet, _f.World.GetLayerCollision(otherLayer, triggerLayer));
    }

    /// <summary>
    /// The ways an overlap can end without either object moving: three act on the ball and two on
    /// the trigger's side.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        DisableTrigger,
        DeactivateTriggerObject,
    }

    /// <summary>
    /// The flag says whether the ball's own probe hears the exit. A destroyed ball does not, while
    /// the zone hears "exit ball" in all five cases.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DeactivateObject, true)]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DisableTrigger, true)]
    [InlineData(Removal.DeactivateTriggerObject, true)]
    public void Switching_off_inside_a_trigger_reports_the_leave(Removal how, bool ballHearsLeave)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneProbe = zone.Owner.AddComponent<TriggerProbe>();
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        var ballProbe = ball.Owner.AddComponent<TriggerProbe>();
        // The overlap must be established before the removal, or there would be no leave to
        // report.
        _f.Host.RunFrames(2);
        Assert.Equal(new[] { "enter ball" }, zoneProbe.Events);

        switch (how)
        {
            case Removal.DisableCollider: ball.Enabled = false; break;
            case Removal.DeactivateObject: ball.Owner.SetActive(false); break;
            case Removal.DestroyObject: _f.Engine.Destroy(ball.Owner); break;
            case Removal.DisableTrigger: zone.Enabled = false; break;
            case Removal.DeactivateTriggerObject: zone.Owner.SetActive(false); break;
        }
        _f.Host.RunFrames(3);

        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneProbe.Events);
        Assert.Equal(ballHearsLeave ? new[] { "enter zone", "exit zone" } : new[] { "enter zone" }, ballProbe.Events);
        // A pair left behind after the removal would keep this count above zero.
        Assert.Equal(0, _f.World.OverlapCount);
    }

    [Fact]
    public void Switching_a_collider_off_and_on_inside_reports_leave_then_enter()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var probe = zone.Owner.AddComponent<TriggerProbe>();
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        _f.Host.RunFrames(2);

        // No frame runs between off and on, so comparing overlaps only from frame to frame would
        // see no change. The exit and the second enter must be reported all the same.
        ball.Owner.SetActive(false);
        ball.Owner.SetActive(true);
        _f.Host.RunFrames(2);

        Assert.Equal(new[] { "enter ball", "exit ball", "enter ball" }, probe.Events);
    }

    [Fact]
    public void A_child_trigger_does_not_see_its_own_parent_but_sees_others()
    {
        var body = Sphere("mutant", Vector3.Zero, 0.5f);
        var child = new SceneObject("detection", body.Transform);
        var detection = child.AddComponent<SphereCollider>();
        // With radius 3 the detection sphere encloses the parent's own sphere of radius 0.5 at the
        // same centre, yet no "enter mutant" may appear. The player at distance 2 is well inside.
        detection.Radius = 3f;
        detection.IsTrigger = true;
        var probe = child.AddComponent<TriggerProbe>();
        Sphere("player", new Vector3(2f, 0f, 0f), 0.4f);

        _f.Host.RunFrames(2);

        Assert.Equal(new[] { "enter player" }, probe.Events);
    }

    [Fact]
    public void Two_triggers_meet_once_and_moving_colliders_follow_their_object()
    {
        var a = Sphere("a", new Vector3(0f, 0f, 0f), 1f, trigger: true);
        var b = Sphere("b", new Vector3(10f, 0f, 0f), 1f, trigger: true);
        var probeA = a.Owner.AddComponent<TriggerProbe>();
        var probeB = b.Owner.AddComponent<TriggerProbe>();
        _f.Host.RunFrames(2);
        Assert.Empty(probeA.Events);

        // Two spheres of radius 1 touch at distance 2, so 10 keeps them apart and 1.5 makes them
        // overlap. Moving the transform is enough to move the collider.
        b.Transform.LocalPosition = new Vector3(1.5f, 0f, 0f);
        _f.Host.RunFrames(2);

        Assert.Equal(new[] { "enter b" }, probeA.Events);
        Assert.Equal(new[] { "enter a" }, probeB.Events);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_hear()
    {
        using var log = _f.Engine.Log.Capture();
        var zone = Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        // The thrower sits on the same object as the probe and is added ahead of it, so its
        // exception must not stop the event from reaching the probe.
        zone.Owner.AddComponent<Thrower>();
        var probe = zone.Owner.AddComponent<TriggerProbe>();
        Sphere("ball", Vector3.Zero, 0.5f);

        _f.Host.RunFrames(2);

        Assert.Equal(new[] { "enter ball" }, probe.Events);
        Assert.Contains(log.Texts, t => t.Contains("trigger enter"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
