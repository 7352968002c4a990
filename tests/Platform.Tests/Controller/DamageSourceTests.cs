/*
 * Sets breakable props, damage zones and falls on a real player rig and checks the hit points lost
 * and the damage hooks called. The constructor builds a floor and the rig, puts a recording Hooks
 * object into the engine's ControllerHooks and runs ten frames, so a test starts from a settled
 * player. Each hook call adds a word to _hooks, so the list shows how many blows got through and
 * in which order the hooks ran.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Controller;

/// <summary>The controller's own damage sources: bursting props, damage zones and falls, all through the intake.</summary>
public class DamageSourceTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly FirstPersonRig _rig;
    private readonly List<string> _hooks = new();

    public DamageSourceTests()
    {
        var floor = new SceneObject("Floor");
        // The box is one unit thick, so a centre at -0.5 puts its top at y = 0, just under the
        // rig's start at 0.05.
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var b = floor.AddComponent<BoxCollider>();
        b.Size = new Vector3(80f, 1f, 80f);
        b.IsStatic = true;
        _rig = FirstPersonRig.Create("Player", new Vector3(0f, 0.05f, 0f));
        _rig.Movement.readInput = false;
        ControllerHooks.Of(_t.Engine).PlayerDamage = new Hooks(_hooks);
        _t.Frames(10);
    }

    public void Dispose() => _t.Dispose();

    private sealed class Hooks(List<string> calls) : IPlayerDamageHooks
    {
        public void AfterDamage() => calls.Add("after");
        public void PlayerDied() => calls.Add("died");
    }

    private BreakableProp Barrel(Vector3 at, bool explosive)
    {
        var obj = new SceneObject("Barrel");
        obj.Transform.LocalPosition = at;
        obj.AddComponent<BoxCollider>();
        var prop = obj.AddComponent<BreakableProp>();
        prop.health = 20f;
        prop.explosive = explosive;
        // With no delay the neighbour has to burst within the same call, and the test checks it
        // without running a frame.
        prop.chainDelay = 0f;
        return prop;
    }

    [Fact]
    public void Shots_wear_a_prop_down_and_a_burst_hurts_the_player_through_the_intake_and_sets_off_neighbours()
    {
        var barrel = Barrel(new Vector3(0f, 0.5f, 2f), explosive: true);
        var neighbour = Barrel(new Vector3(2f, 0.5f, 2f), explosive: false);
        var far = Barrel(new Vector3(20f, 0.5f, 2f), explosive: false);
        var gun = _rig.AddWeapon("Gun", owned: true);
        gun.damagePerShot = 15;
        var hit = new RaycastHit(barrel.Transform.Position, Vector3.UnitZ, 2f, barrel.Owner.GetComponent<BoxCollider>()!);

        // The prop has 20 health and a shot takes 15: the first leaves 5, the second breaks it.
        gun.DispatchHit(hit, Vector3.UnitZ, secondCast: false);
        Assert.False(barrel.IsBroken);
        Assert.Empty(_hooks);
        gun.DispatchHit(hit, Vector3.UnitZ, secondCast: false);

        Assert.True(barrel.IsBroken);
        Assert.False(barrel.Owner.ActiveSelf);
        Assert.True(neighbour.IsBroken);
        Assert.False(far.IsBroken);
        Assert.InRange(_rig.Player.hitPoints, 60f, 99f);
        Assert.Equal(["after"], _hooks);
    }

    [Fact]
    public void A_damage_zone_hurts_in_ticks_while_the_player_is_inside()
    {
        var zoneObj = new SceneObject("Acid");
        zoneObj.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = zoneObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 2f, 4f);
        var zone = zoneObj.AddComponent<DamageZone>();
        zone.damagePerSecond = 10f;
        // A tick takes rate times interval, 10 × 0.5 = 5, so three ticks leave 100 - 15 = 85.
        zone.tickInterval = 0.5f;
        _t.Frames(2);
        _t.Host.RunSeconds(1.05f);
        // Ticks at entry, 0.5 s and 1 s.
        Assert.Equal(85f, _rig.Player.hitPoints, 1);
        Assert.Equal(3, _hooks.Count);

        // Ten units off is well outside the zone, which reaches 2 from its centre; staying inside
        // for this second would cost more ticks.
        _rig.Motor.Teleport(new Vector3(10f, 0.05f, 0f));
        _t.Host.RunSeconds(1f);
        Assert.Equal(85f, _rig.Player.hitPoints, 1);
        Assert.Null(zone.PlayerInside);
    }

    [Fact]
    public void A_lethal_zone_kills_once()
    {
        var zoneObj = new SceneObject("Drop");
        var box = zoneObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 4f, 4f);
        zoneObj.AddComponent<DamageZone>().lethal = true;
        // The player stays in the zone for the frames after the kill, so a second death would show
        // as extra entries in the list.
        _t.Frames(30);
        Assert.True(_rig.Player.HasDied);
        Assert.Equal(["after", "died"], _hooks);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(12f, true)]
    public void Only_a_long_fall_hurts(float height, bool hurts)
    {
        _rig.Motor.Teleport(new Vector3(0f, height, 0f));
        _t.Host.RunSeconds(2f);
        // Checked first, because a player still in the air would pass the harmless case without
        // having landed.
        Assert.True(_rig.Movement.IsGrounded);
        Assert.Equal(hurts, _rig.Player.hitPoints < 100f);
        Assert.Equal(hurts ? 1 : 0, _hooks.Count);
    }
}
