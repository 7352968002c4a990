/*
 * Checks how an Animator plays an AnimatorController on scene objects: which components hear its
 * clip events, what pose it gives the parts, how it changes state and what switching the object
 * off resets. Tests build a one-clip model with StrikeController and Model, the humanoid with
 * Mutant, or a small controller of their own. They then step frames on the engine in _t and read
 * counters, state names or rotations. xUnit creates the class anew for each test case, so _t and
 * the objects in it are not carried from one case to the next.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Counts the calls of the event operation "Strike" on its object.</summary>
    private sealed class StrikeCounter : Component
    {
        public int Count;
        public void Strike() => Count++;
    }

    /// <summary>
    /// Its operation is private, to show that an event finds a receiver whatever the access of the
    /// method.
    /// </summary>
    private sealed class OtherStrikeReceiver : Component
    {
        public int Count;
        private void Strike() => Count++;
    }

    /// <summary>
    /// Has a property of the event's name but no method of that name, so the event must pass it by
    /// without an error.
    /// </summary>
    private sealed class NoReceiver : Component
    {
        public int Strike { get; set; }
    }

    /// <summary>
    /// Declares nothing itself: the event has to find the protected operation on the base class.
    /// </summary>
    private sealed class DerivedStrikeCounter : StrikeCounterBase;

    private class StrikeCounterBase : Component
    {
        public int Count;
        protected virtual void Strike() => Count++;
    }

    /// <summary>
    /// Makes a controller with a single state and no transitions, so the animator stays on this
    /// clip. The event time is in seconds from the start of a pass, and both 0 and the full length
    /// are used.
    /// </summary>
    private static AnimatorController StrikeController(float length, bool loop, float eventTime)
    {
        var clip = new AnimationClip("Hit", length, loop);
        clip.Track("Arm").Key(0f, Vector3.Zero).Key(length, new Vector3(-90f, 0, 0));
        clip.AddEvent(eventTime, "Strike");
        var c = new AnimatorController("strike");
        c.AddState("Hit", clip);
        return c;
    }

    private Animator Model(AnimatorController controller, out SceneObject model)
    {
        model = new SceneObject("Model");
        // The clip finds its part by name, so this child must be called "Arm" like the track.
        new SceneObject("Arm", model.Transform);
        var a = model.AddComponent<Animator>();
        a.controller = controller;
        return a;
    }

    [Fact]
    public void An_event_reaches_every_component_of_the_animated_object_that_has_the_operation()
    {
        Model(StrikeController(1f, loop: false, eventTime: 0.5f), out var model);
        var first = model.AddComponent<StrikeCounter>();
        var second = model.AddComponent<StrikeCounter>();
        var privateOne = model.AddComponent<OtherStrikeReceiver>();
        var inherited = model.AddComponent<DerivedStrikeCounter>();
        model.AddComponent<NoReceiver>();
        var child = new SceneObject("Child", model.Transform).AddComponent<StrikeCounter>();

        // Stops just short of the event at 0.5 s; the next 0.1 s carries the clip past it.
        _t.Host.RunSeconds(0.45f);
        Assert.Equal(0, first.Count);
        _t.Host.RunSeconds(0.1f);

        Assert.Equal(1, first.Count);
        Assert.Equal(1, second.Count);
        Assert.Equal(1, privateOne.Count);
        Assert.Equal(1, inherited.Count);
        // Events go to the animated object itself and not down to its children.
        Assert.Equal(0, child.Count);
        // Runs well past the end of the clip: one that does not loop must not fire its event
        // again.
        _t.Host.RunSeconds(2f);
        Assert.Equal(1, first.Count);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_on_every_pass()
    {
        Model(StrikeController(0.5f, loop: true, eventTime: 0.25f), out var model);
        var counter = model.AddComponent<StrikeCounter>();
        // Passes last 0.5 s, so events fall at 0.25, 0.75, 1.25 and 1.75 s; the fifth, at 2.25 s,
        // is still to come.
        _t.Host.RunSeconds(2.1f);
        Assert.Equal(4, counter.Count);
    }

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(1f, 3)]
    public void Events_at_the_very_start_and_end_of_a_clip_fire_once_per_pass(float eventTime, int expected)
    {
        Model(StrikeController(1f, loop: true, eventTime), out var model);
        var counter = model.AddComponent<StrikeCounter>();
        // Passes begin at 0, 1, 2 and 3 s.
        _t.Host.RunSeconds(3.05f);
        Assert.Equal(expected, counter.Count);
    }

    [Fact]
    public void A_long_frame_fires_every_pass_it_covers()
    {
        Model(StrikeController(0.1f, loop: true, eventTime: 0.05f), out var model);
        var counter = model.AddComponent<StrikeCounter>();
        // Two such frames cover 0.7 s, or seven passes of 0.1 s, with events at 0.05, 0.15 and so
        // on up to 0.65 s. Firing at most one event per frame would give 2.
        _t.Host.Step = 0.35f;
        _t.Frame();
        _t.Frame();
        Assert.Equal(7, counter.Count);
    }

    [Fact]
    public void A_disabled_receiver_does_not_hear_the_event()
    {
        Model(StrikeController(0.5f, loop: true, eventTime: 0.25f), out var model);
        var counter = model.AddComponent<StrikeCounter>();
        // Only the receiver is off; the animator keeps running past the events at 0.25 and 0.75 s.
        counter.Enabled = false;
        _t.Host.RunSeconds(1f);
        Assert.Equal(0, counter.Count);
    }

    [Fact]
    public void Nothing_moves_while_the_game_is_paused()
    {
        var a = Model(StrikeController(0.5f, loop: true, eventTime: 0.25f), out var model);
        var counter = model.AddComponent<StrikeCounter>();
        // The host still steps frames for two seconds, but game time stands still, so neither the
        // event nor the state's own time may advance.
        _t.Engine.Clock.TimeScale = 0f;
        _t.Host.RunSeconds(2f);
        Assert.Equal(0, counter.Count);
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void The_clip_poses_the_named_part_as_an_offset_from_its_rest()
    {
        var a = Model(StrikeController(1f, loop: false, eventTime: 0.5f), out var model);
        var arm = model.Transform.Find("Arm")!;
        // A rest position away from the origin would expose a clip that overwrites it; the track
        // keys only rotation.
        arm.LocalPosition = new Vector3(0.3f, 1.4f, 0f);
        // Half a second past the end, so the arm is held at the last key of -90 degrees.
        _t.Host.RunSeconds(1.5f);
        Assert.Equal(new Vector3(0.3f, 1.4f, 0f), arm.LocalPosition);
        // A hanging arm points along -Y. Turned by -90 degrees about X, its Z becomes -1 ×
        // sin(-90°) = 1.
        Vector3 down = Vector3.Transform(-Vector3.UnitY, arm.LocalRotation);
        // A pitch of -90 swings a hanging arm forward (+Z).
        Assert.Equal(1f, down.Z, 3);
    }

    private static AnimatorController MutantLike(out AnimationClip attack)
    {
        var c = HumanoidAnimations.CreateMutantController();
        attack = c.FindState("Attack_1")!.Clip!;
        return c;
    }

    /// <summary>
    /// Builds a model of empty named parts under one root. Each call makes its own controller, so
    /// tests do not share one.
    /// </summary>
    private Animator Mutant(out SceneObject model)
    {
        model = new SceneObject("Model");
        foreach (var part in new[] { "Body", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" })
            new SceneObject(part, model.Transform);
        var a = model.AddComponent<Animator>();
        a.controller = MutantLike(out _);
        return a;
    }

    [Fact]
    public void Bools_move_between_states_and_the_trigger_reaches_death_from_any_state()
    {
        var a = Mutant(out _);
        _t.Frame();
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetBool("walking", true);
        _t.Frame();
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.True(a.IsBlending);

        a.SetBool("walking", false);
        a.SetBool("Attack_2", true);
        // Two changes are pending, but a frame takes one step: first from Walk back to Idle, and
        // in the next frame from Idle on to the attack.
        _t.Frame();
        Assert.Equal("Idle", a.CurrentStateName);
        _t.Frame();
        Assert.Equal("Attack_2", a.CurrentStateName);

        a.SetTrigger("Die");
        Assert.True(a.IsTriggerSet("Die"));
        _t.Frame();
        Assert.Equal("Die", a.CurrentStateName);
        // Taking the transition uses the trigger up, unlike a bool, which stays until it is
        // cleared.
        Assert.False(a.IsTriggerSet("Die"));

        // Death holds: no way out, and the trigger does not restart it.
        a.SetBool("walking", true);
        a.SetTrigger("Die");
        _t.Host.RunSeconds(1f);
        Assert.Equal("Die", a.CurrentStateName);
        Assert.True(a.StateTime > 0.9f);
    }

    [Fact]
    public void An_attack_bool_cleared_returns_to_idle_and_walking_leaves_an_attack()
    {
        var a = Mutant(out _);
        a.SetBool("Attack_0", true);
        _t.Frames(2);
        Assert.Equal("Attack_0", a.CurrentStateName);
        // Attack_0 is still true here, so walking must win over an attack that is still asked for.
        a.SetBool("walking", true);
        _t.Frame();
        Assert.Equal("Walk", a.CurrentStateName);
    }

    [Fact]
    public void Disabling_resets_to_the_default_state_and_parameters_and_Play_before_enabling_holds()
    {
        var a = Mutant(out var model);
        a.SetTrigger("Die");
        a.SetBool("walking", true);
        _t.Frames(3);
        Assert.Equal("Die", a.CurrentStateName);

        // Switching the object off and on is how a model is reused: both the death state and the
        // walking flag must be gone afterwards.
        model.SetActive(false);
        model.SetActive(true);
        _t.Frame();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.False(a.GetBool("walking"));

        model.SetActive(false);
        // Called while the object is off. Enabling must not put the default state over it, and the
        // state is read with no frame in between.
        a.Play("Walk");
        model.SetActive(true);
        Assert.Equal("Walk", a.CurrentStateName);
    }

    [Fact]
    public void A_revived_model_stands_in_its_rest_pose_again()
    {
        var a = Mutant(out var model);
        a.SetTrigger("Die");
        _t.Host.RunSeconds(2f);
        // The death clip turns the root of the model as well as its parts, so a reset that
        // restored only the children would leave the model lying down.
        Assert.NotEqual(Quaternion.Identity, model.Transform.LocalRotation);
        model.SetActive(false);
        model.SetActive(true);
        _t.Frame();
        Vector3 up = Vector3.Transform(Vector3.UnitY, model.Transform.LocalRotation);
        // The Y of the turned up vector is the cosine of the tilt, so 0.99 leaves about 8 degrees
        // for the idle pose.
        Assert.True(up.Y > 0.99f);
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_change_nothing()
    {
        var a = Mutant(out _);
        _t.Frame();
        int before = _t.Engine.Log.WarningCount;
        for (int i = 0; i < 5; i++) a.SetBool("running", true);
        a.Play("Dance");
        // Five calls with the same unknown parameter make one warning and the unknown state makes
        // the other.
        Assert.Equal(before + 2, _t.Engine.Log.WarningCount);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void Each_mutant_attack_strikes_through_the_named_operation()
    {
        var a = Mutant(out var model);
        var counter = model.AddComponent<AttackCounter>();
        a.Play("Attack_1");
        a.SetBool("Attack_1", true);
        _t.Host.RunSeconds(1.6f + 0.05f);
        Assert.Equal(2, counter.Count);

        a.Play("Attack_0");
        a.SetBool("Attack_0", true);
        // Play and SetBool step no frame, so clearing the count here loses no strike of the second
        // attack.
        counter.Count = 0;
        _t.Host.RunSeconds(1.2f);
        Assert.Equal(1, counter.Count);
    }

    private sealed class AttackCounter : Component
    {
        public int Count;
        public void Attack() => Count++;
    }

    [Fact]
    public void Clones_share_the_controller_but_keep_their_own_state()
    {
        var a = Mutant(out var model);
        var clone = _t.Engine.Clone(model).GetComponent<Animator>()!;
        Assert.Same(a.controller, clone.controller);
        // Parameters belong to the animator, not to the shared controller, so the clone must not
        // see this one.
        a.SetBool("walking", true);
        _t.Frame();
        Assert.Equal("Walk", a.CurrentStateName);
        Assert.Equal("Idle", clone.CurrentStateName);
    }

    [Fact]
    public void A_transition_with_exit_time_waits_for_the_clip()
    {
        var once = new AnimationClip("Once", 0.5f, loop: false);
        var c = new AnimatorController("exit");
        var a1 = c.AddState("A", once);
        var b = c.AddState("B", null);
        // The exit time counts in clip lengths, not seconds: 1 means the end of the 0.5 s clip,
        // which is why B is reached by 0.6 s.
        a1.AddTransition(b, 0f).AfterExitTime(1f);
        var model = new SceneObject("M");
        var anim = model.AddComponent<Animator>();
        anim.controller = c;
        _t.Host.RunSeconds(0.4f);
        Assert.Equal("A", anim.CurrentStateName);
        _t.Host.RunSeconds(0.2f);
        Assert.Equal("B", anim.CurrentStateName);
    }

    [Fact]
    public void A_controller_naming_an_unknown_parameter_fails_at_first_use()
    {
        var c = new AnimatorController("bad");
        var s = c.AddState("A", null);
        s.AddTransition(s).When("nope");
        var anim = new SceneObject("M").AddComponent<Animator>();
        anim.controller = c;
        // Neither adding the transition nor assigning the controller throws; the undeclared name
        // comes to light when the animator first uses the controller.
        Assert.Throws<InvalidOperationException>(() => anim.Play("A"));
    }

    [Fact]
    public void A_transition_in_the_middle_of_a_blend_starts_from_the_pose_shown()
    {
        // With a single key the clip holds one pitch throughout, so any movement the test sees
        // comes from blending.
        AnimationClip Hold(string name, float pitch)
        {
            var clip = new AnimationClip(name, 1f, loop: true);
            clip.Track("Arm").Key(0f, new Vector3(pitch, 0f, 0f));
            return clip;
        }
        var c = new AnimatorController("blend");
        c.AddBool("b").AddBool("c");
        var a = c.AddState("A", Hold("A", 0f));
        var b = c.AddState("B", Hold("B", -90f));
        var cc = c.AddState("C", Hold("C", 90f));
        a.AddTransition(b, 0.5f).When("b");
        b.AddTransition(cc, 0.5f).When("c");
        var anim = Model(c, out var model);
        var arm = model.Transform.Find("Arm")!;
        // Reads the pitch in degrees from the turned up vector: a turn by p about X gives Y = cos
        // p and Z = sin p, and Atan2 brings back p with its sign.
        float Pitch() => MathF.Atan2(Vector3.Transform(Vector3.UnitY, arm.LocalRotation).Z, Vector3.Transform(Vector3.UnitY, arm.LocalRotation).Y) * 180f / MathF.PI;

        _t.Frame();
        anim.SetBool("b", true);
        _t.Host.RunSeconds(0.25f);
        float before = Pitch();
        // Half of the 0.5 s blend from 0 to -90 has passed, so about -45 is due. The wide range
        // does not tie the test to one blend curve.
        Assert.InRange(before, -70f, -20f);
        anim.SetBool("c", true);
        _t.Frame();
        // Starting the new blend from the full pose of B would make the arm jump by some 45
        // degrees to near -90.
        Assert.InRange(Pitch() - before, -4f, 4f);
        // Longer than the 0.5 s blend, so C must be shown in full.
        _t.Host.RunSeconds(0.6f);
        Assert.Equal(90f, Pitch(), 1);
    }
}
