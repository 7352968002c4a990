/*
 * Checks whom a weapon hit reaches and in which order: components on the struck object, the game's
 * hook and the impact effects. The constructor builds a floor, a rig with one gun, and recorders
 * for effects and hook. These, the receiver components and the ReceiverHit handler append to one
 * shared list, so a single comparison proves order as well as content. Most tests pass DispatchHit
 * a hand-made RaycastHit, which isolates the choice by layer and tag; the last two go through
 * PullTrigger, so aiming, mask and ammunition take part too.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Controller;

public class WeaponHitDispatchTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine exists by the time scene
    /// objects, which are handed no engine, are created.
    /// </summary>
    private readonly TestEngine _t = new();
    private readonly List<string> _calls = new();
    private readonly FirstPersonRig _rig;
    private readonly Weapon _gun;
    private readonly RecordingEffects _effects;

    public WeaponHitDispatchTests()
    {
        var floor = new SceneObject("Floor") { Layer = 4 };
        // Centre at y = -0.5 with height 1 puts the top of the floor at y = 0, the height at which
        // the rig is created.
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var ground = floor.AddComponent<BoxCollider>();
        ground.Size = new Vector3(40f, 1f, 40f);
        ground.IsStatic = true;
        _rig = FirstPersonRig.Create("Player", Vector3.Zero);
        _rig.Look.lockCursor = false;
        _rig.Movement.readInput = false;
        _rig.Weapons.readInput = false;
        _gun = _rig.AddWeapon("Rifle", owned: true);
        _gun.damagePerShot = 10;
        // Differs from damagePerShot so that the logged number tells which of the two a call
        // received.
        _gun.meleeDamage = 99;
        _gun.reserveAmmo = 100;
        // Without spread a shot follows the view direction exactly; the shotgun test sets its own
        // spread.
        _gun.spreadDegrees = 0f;
        _gun.movingSpreadDegrees = 0f;
        _effects = new RecordingEffects(_calls);
        ShotEffects.Of(_t.Engine).Current = _effects;
        ControllerHooks.Of(_t.Engine).WeaponHit = new RecordingHook(_calls);
        // Logs into the same list as the receivers, which makes the marker's place between their
        // entries testable.
        _gun.ReceiverHit += _ => _calls.Add("marker");
    }

    public void Dispose() => _t.Dispose();

    private sealed class RecordingHook(List<string> calls) : IWeaponHitHook
    {
        public void OnCharacterHit(SceneObject hitObject, int damage, Vector3 point) => calls.Add($"game {hitObject.Name} {damage}");
    }

    private sealed class RecordingEffects(List<string> calls) : IShotEffects
    {
        /// <summary>
        /// Kept as counts outside the call list, so the expected sequences need not mention them.
        /// </summary>
        public int Flashes, Tracers;
        public void MuzzleFlash(Weapon weapon, Vector3 position, Vector3 direction) => Flashes++;
        public void Tracer(Weapon weapon, Vector3 from, Vector3 to) => Tracers++;
        public void FleshImpact(Vector3 point, Vector3 normal) => calls.Add("flesh");
        public void SurfaceImpact(Vector3 point, Vector3 normal) => calls.Add("sparks");
        public void BulletMark(Vector3 point, Vector3 normal, Collider surface) => calls.Add("mark " + surface.Owner.Name);
    }

    private sealed class Receiver : Component, IDamageReceiver
    {
        /// <summary>
        /// Must be set before a hit arrives: TakeHit dereferences it with no null check.
        /// </summary>
        public List<string>? Calls;
        public bool Receiving = true;
        public bool ReceivesDamage => Receiving;
        public void TakeHit(float damage, Vector3 point, Vector3 direction, Weapon source) => Calls!.Add($"own {Owner.Name} {damage}");
    }

    private sealed class Prop : Component, IPropReceiver
    {
        public List<string>? Calls;
        public void TakeShot(float damage, Vector3 point, Vector3 direction, Weapon source) => Calls!.Add($"prop {Owner.Name} {damage}");
    }

    /// <summary>
    /// The height 1.62 places the target on the rig's line of sight, which the PullTrigger tests
    /// rely on. An untagged target gets sparks, and one tagged Flesh gets the flesh effect.
    /// </summary>
    private BoxCollider Target(string name, int layer, string tag = "Untagged", float z = 5f)
    {
        var obj = new SceneObject(name) { Layer = layer, Tag = tag };
        obj.Transform.LocalPosition = new Vector3(0f, 1.62f, z);
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Builds a hit on the side facing the player: for the default z = 5 the point is (0, 1.62,
    /// 4.5), and the distance 4.5 is measured from z = 0. A target at another z would make point
    /// and distance disagree.
    /// </summary>
    private RaycastHit HitOn(Collider c) => new(c.Transform.Position - new Vector3(0, 0, 0.5f), -Vector3.UnitZ, 4.5f, c);

    /// <summary>
    /// Two active receivers give two own and marker pairs; the third has ReceivesDamage false and
    /// adds neither. The Flesh tag then yields the flesh effect and no bullet mark.
    /// </summary>
    [Fact]
    public void On_the_character_layer_own_receivers_come_first_each_with_the_marker_then_the_game_hook()
    {
        var body = Target("Mutant", 13, tag: "Flesh");
        body.Owner.AddComponent<Receiver>().Calls = _calls;
        body.Owner.AddComponent<Receiver>().Calls = _calls;
        var off = body.Owner.AddComponent<Receiver>();
        off.Calls = _calls;
        off.Receiving = false;
        _gun.DispatchHit(HitOn(body), Vector3.UnitZ, secondCast: false);
        Assert.Equal(["own Mutant 10", "marker", "own Mutant 10", "marker", "game Mutant 10", "flesh"], _calls);
    }

    [Fact]
    public void A_character_hit_without_receivers_reaches_the_game_hook_and_no_marker()
    {
        var body = Target("Mutant", 13);
        _gun.DispatchHit(HitOn(body), Vector3.UnitZ, secondCast: false);
        Assert.Equal(["game Mutant 10", "sparks", "mark Mutant"], _calls);
    }

    [Fact]
    public void Without_a_game_hook_a_character_hit_reaches_only_the_own_receivers()
    {
        // Removes the hook installed by the constructor; dispatch has to cope with null here.
        ControllerHooks.Of(_t.Engine).WeaponHit = null;
        var body = Target("Soldier", 13, tag: "Flesh");
        body.Owner.AddComponent<Receiver>().Calls = _calls;
        _gun.DispatchHit(HitOn(body), Vector3.UnitZ, secondCast: false);
        Assert.Equal(["own Soldier 10", "marker", "flesh"], _calls);
    }

    [Fact]
    public void An_off_hand_melee_strike_gives_own_receivers_the_melee_damage_and_the_game_the_damage_per_shot()
    {
        var body = Target("Mutant", 13, tag: "Flesh");
        body.Owner.AddComponent<Receiver>().Calls = _calls;
        _gun.DispatchHit(HitOn(body), Vector3.UnitZ, secondCast: false, melee: true);
        Assert.Equal(["own Mutant 99", "marker", "game Mutant 10", "flesh"], _calls);
    }

    /// <summary>
    /// The crate also carries a Receiver, so the expected list proves that it is passed over on
    /// these layers and raises no marker.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void On_layers_0_and_1_props_take_the_shot_and_the_game_hears_nothing(int layer)
    {
        var crate = Target("Crate", layer);
        crate.Owner.AddComponent<Prop>().Calls = _calls;
        crate.Owner.AddComponent<Receiver>().Calls = _calls;
        _gun.DispatchHit(HitOn(crate), Vector3.UnitZ, secondCast: false);
        Assert.Equal(["prop Crate 10", "sparks", "mark Crate"], _calls);
    }

    /// <summary>
    /// Both kinds of receiver are attached yet stay silent. The effect still follows the Flesh tag,
    /// whatever the layer.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(14)]
    public void On_any_other_layer_nothing_is_hurt_but_the_round_still_leaves_its_mark(int layer)
    {
        var mutantElsewhere = Target("Mutant", layer, tag: "Flesh");
        mutantElsewhere.Owner.AddComponent<Prop>().Calls = _calls;
        mutantElsewhere.Owner.AddComponent<Receiver>().Calls = _calls;
        _gun.DispatchHit(HitOn(mutantElsewhere), Vector3.UnitZ, secondCast: false);
        Assert.Equal(["flesh"], _calls);
    }

    [Theory]
    [InlineData(13)]
    [InlineData(0)]
    [InlineData(7)]
    public void A_second_cast_does_its_damage_but_leaves_no_impact_effects(int layer)
    {
        var target = Target("T", layer);
        target.Owner.AddComponent<Prop>().Calls = _calls;
        _gun.DispatchHit(HitOn(target), Vector3.UnitZ, secondCast: true);
        Assert.DoesNotContain("sparks", _calls);
        Assert.DoesNotContain("mark T", _calls);
        // Layer 13 reaches the hook because the target has no Receiver, layer 0 reaches the Prop,
        // and layer 7 reaches nobody.
        Assert.Equal(layer switch { 13 => ["game T 10"], 0 => ["prop T 10"], _ => Array.Empty<string>() }, _calls);
    }

    [Fact]
    public void A_trigger_struck_gets_sparks_but_no_mark()
    {
        var volume = Target("Zone", 3);
        volume.IsTrigger = true;
        _gun.DispatchHit(HitOn(volume), Vector3.UnitZ, secondCast: false);
        Assert.Equal(["sparks"], _calls);
    }

    /// <summary>
    /// Passing secondCast: true also shows that the push, unlike the impact effects, is not limited
    /// to the first cast. A force of 5 along +Z gives a velocity of 5; without gravity the body
    /// stays at rest.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rigid_body_that_uses_gravity_is_pushed_at_the_hit_point(bool gravity, bool pushed)
    {
        var box = Target("Barrel", 0);
        var body = box.Owner.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        _gun.impactForce = 5f;
        _gun.DispatchHit(HitOn(box), Vector3.UnitZ, secondCast: true);
        Assert.Equal(pushed ? 5f : 0f, body.Velocity.Z, 3);
    }

    [Fact]
    public void A_shot_through_the_view_strikes_the_first_collider_on_the_mask_and_not_the_player()
    {
        var near = Target("Near", 13, z: 3f);
        var far = Target("Far", 13, z: 8f);
        _t.Frames(30);
        Assert.True(_rig.Weapons.PullTrigger());
        Assert.Equal("game Near 10", _calls[0]);
        Assert.Equal(1, _effects.Flashes);
        Assert.Equal(1, _effects.Tracers);
        Assert.Equal(9, _gun.clipRounds);

        // Clears bit 13, the layer of both targets, so the second shot must pass Near and Far
        // alike and log nothing.
        _gun.hitMask &= ~(1 << 13);
        _calls.Clear();
        _t.Frames(30);
        Assert.True(_rig.Weapons.PullTrigger());
        Assert.Empty(_calls);
        Assert.NotNull(far);
    }

    [Fact]
    public void A_shotgun_shot_casts_every_pellet_and_only_the_first_leaves_impact_effects()
    {
        var wall = Target("Wall", 0, z: 4f);
        // Large enough to catch the whole cone: its front is at z = 3.5, where a ray 4 degrees off
        // axis has drifted only about 0.25 units, against a half-width of 10.
        wall.Size = new Vector3(20f, 20f, 1f);
        wall.Owner.AddComponent<Prop>().Calls = _calls;
        _gun.pelletsPerShot = 8;
        _gun.spreadDegrees = 4f;
        _t.Frames(30);
        Assert.True(_rig.Weapons.PullTrigger());
        Assert.Equal(8, _rig.Weapons.RaysCast);
        Assert.Equal(8, _calls.Count(c => c == "prop Wall 10"));
        Assert.Equal(1, _calls.Count(c => c == "sparks"));
        // Eight pellets leave the same 9 rounds as the single-ray shot above, so ammunition is
        // spent per shot and not per pellet.
        Assert.Equal(9, _gun.clipRounds);
    }
}
