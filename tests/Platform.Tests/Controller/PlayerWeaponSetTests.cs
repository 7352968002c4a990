/*
 * Exercises the player's weapon holder and the guns in it: which gun is in hand, how a switch
 * lowers one and raises the next, and how rounds move between reserve and clip. The constructor
 * hangs four guns under one holder and runs no frame, so a test can still write stats; the first
 * _t.Frame() takes them up, fills the clips and draws a gun. Settle then lets the raise finish,
 * since a gun on its way up does not fire. Most calls go straight to the set, and readInput is
 * turned on only where keys or the wheel are the subject.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Controller;

public class PlayerWeaponSetTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly PlayerWeaponSet _set;

    public PlayerWeaponSetTests()
    {
        var holder = new SceneObject("WeaponHolder");
        _set = holder.AddComponent<PlayerWeaponSet>();
        _set.readInput = false;
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Gun" + i, holder.Transform).AddComponent<Weapon>();
            // Gun 2 is the one not owned, a gap in the middle that switching by step and by number
            // has to pass over.
            w.owned = i != 2;
            w.reserveAmmo = 50;
            w.clipCapacity = 10;
            _set.weapons.Add(w.Owner);
        }
    }

    public void Dispose() => _t.Dispose();

    private Weapon W(int i) => _set.WeaponAt(i)!;

    [Fact]
    public void The_six_stats_written_before_the_start_are_what_the_player_begins_with()
    {
        var w = W(1);
        w.reserveAmmo = 40;
        w.clipCapacity = 12;
        w.damagePerShot = 33;
        w.timeBetweenShots = 0.5f;
        w.owned = true;
        // With 0 and 3 given up and 2 never owned, gun 1 is the only one that can be drawn.
        W(0).owned = false;
        W(3).owned = false;
        _t.Frame();

        Assert.Equal(1, _set.CurrentIndex);
        // The 40 rounds are shared out, not added to: 12 go into the clip, 28 stay, and the total
        // is still 40.
        Assert.Equal(12, w.clipRounds);
        Assert.Equal(28, w.reserveAmmo);
        Assert.Equal(33, w.damagePerShot);
        Assert.Equal(0.5f, w.timeBetweenShots);
        Assert.Equal(40, w.TotalAmmo);
        Assert.True(w.Owner.ActiveSelf);
        Assert.False(W(0).Owner.ActiveSelf);
    }

    /// <summary>Writes stats when it is enabled, as the game's gun records do on the weapon holder.</summary>
    private sealed class RecordsWriter : Component
    {
        /// <summary>
        /// Runs as the holder is activated, ahead of the set's preparation of the clips. The guns
        /// must be in the list by then, because they are looked up by index at once.
        /// </summary>
        protected internal override void OnEnabled()
        {
            var set = Owner.GetComponent<PlayerWeaponSet>()!;
            var w = set.WeaponAt(3)!;
            w.reserveAmmo = 25;
            w.clipCapacity = 6;
            w.damagePerShot = 40;
            w.timeBetweenShots = 1f;
            w.owned = true;
            set.WeaponAt(0)!.owned = false;
            set.WeaponAt(1)!.owned = false;
            set.WeaponAt(2)!.owned = false;
        }
    }

    [Fact]
    public void Stats_written_by_a_neighbour_when_the_scene_comes_alive_are_taken_up_at_the_start()
    {
        var holder = new SceneObject("Holder");
        // Kept inactive while it is being built, so that RecordsWriter is enabled only when all
        // four guns are in place.
        holder.SetActive(false);
        var set = holder.AddComponent<PlayerWeaponSet>();
        set.readInput = false;
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Gun" + i, holder.Transform).AddComponent<Weapon>();
            w.owned = true;
            w.reserveAmmo = 50;
            set.weapons.Add(w.Owner);
        }
        holder.AddComponent<RecordsWriter>();
        holder.SetActive(true);
        _t.Frame();
        var gun = set.WeaponAt(3)!;
        Assert.Equal(3, set.CurrentIndex);
        // The writer's 25 replaces the 50 given above: 6 into the clip and 19 left.
        Assert.Equal(6, gun.clipRounds);
        Assert.Equal(19, gun.reserveAmmo);
        _t.Host.RunSeconds(0.5f);
        Assert.True(set.PullTrigger());
        // The writer also set one second between shots, so a second pull in the same frame is
        // refused and only one round is gone.
        Assert.False(set.PullTrigger());
        Assert.Equal(5, gun.clipRounds);
    }

    [Theory]
    [InlineData(5, 10, 3, 8, 0, 8)]
    [InlineData(40, 10, 0, 10, 30, 40)]
    [InlineData(4, 10, 0, 4, 0, 4)]
    [InlineData(0, 10, 15, 10, 5, 15)]
    [InlineData(7, 0, 0, 0, 7, 7)]
    public void Preparing_fills_the_clip_from_the_reserve_without_making_or_losing_rounds(
        int reserve, int capacity, int clip, int expectedClip, int expectedReserve, int total)
    {
        var w = W(0);
        w.reserveAmmo = reserve;
        w.clipCapacity = capacity;
        w.clipRounds = clip;
        // The clip is filled up to its capacity as far as the reserve goes: 3 in the clip and 5 in
        // reserve become 8 and 0. Rounds over the capacity go back, so 15 in a clip of 10 become
        // 10 and 5, and with no capacity all 7 stay in reserve.
        _t.Frame();
        Assert.Equal(expectedClip, w.clipRounds);
        Assert.Equal(expectedReserve, w.reserveAmmo);
        Assert.Equal(total, w.TotalAmmo);
    }

    [Fact]
    public void The_first_owned_weapon_is_drawn_and_raised()
    {
        W(0).owned = false;
        _t.Frame();
        Assert.Equal(1, _set.CurrentIndex);
        Assert.Equal(WeaponSwitchPhase.Raising, _set.SwitchPhase);
        _t.Host.RunSeconds(_set.raiseTime + 0.05f);
        Assert.Equal(WeaponSwitchPhase.Ready, _set.SwitchPhase);
        Assert.Equal(1f, _set.RaisedAmount);
    }

    /// <summary>
    /// A full switch takes the lowering and then the raising; the extra 0.1 s covers the rounding
    /// to whole frames.
    /// </summary>
    private void Settle() => _t.Host.RunSeconds(_set.lowerTime + _set.raiseTime + 0.1f);

    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 0)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    public void The_switch_by_position_takes_owned_weapons_only(int asked, int expected)
    {
        _t.Frame();
        Settle();
        _set.SwitchToWeapon(asked);
        // Of the positions asked for only 3 starts a switch: 2 is not owned, 7 and -1 are outside
        // the list and 0 is already in hand.
        Assert.Equal(asked == 3, _set.IsSwitching);
        Settle();
        Assert.Equal(expected, _set.CurrentIndex);
        Assert.Equal(WeaponSwitchPhase.Ready, _set.SwitchPhase);
        for (int i = 0; i < 4; i++) Assert.Equal(i == expected, W(i).Owner.ActiveSelf);
    }

    [Fact]
    public void A_switch_lowers_the_weapon_in_hand_before_the_new_one_comes_up()
    {
        _t.Frame();
        Settle();
        _set.SwitchToWeapon(1);
        _t.Host.RunSeconds(_set.lowerTime * 0.5f);
        Assert.Equal(0, _set.CurrentIndex);
        Assert.Equal(1, _set.TargetIndex);
        Assert.InRange(_set.RaisedAmount, 0.01f, 0.99f);
        // Now 1.1 times the lowering time has passed. CurrentIndex changes at the bottom of the
        // movement, not at the request, which until then shows only in TargetIndex.
        _t.Host.RunSeconds(_set.lowerTime * 0.6f);
        Assert.Equal(1, _set.CurrentIndex);
        Assert.Equal(WeaponSwitchPhase.Raising, _set.SwitchPhase);
        Assert.False(_set.PullTrigger());
    }

    [Fact]
    public void A_request_during_the_lowering_retargets_it()
    {
        _t.Frame();
        Settle();
        _set.SwitchToWeapon(1);
        _t.Frames(3);
        // The lowering already under way goes on and only its target changes, from 1 to 3.
        _set.SwitchToWeapon(3);
        Settle();
        Assert.Equal(3, _set.CurrentIndex);
        Assert.False(W(1).Owner.ActiveSelf);
    }

    [Fact]
    public void Asking_for_the_weapon_going_down_brings_it_back_up_from_where_it_is()
    {
        _t.Frame();
        Settle();
        _set.SwitchToWeapon(1);
        _t.Frames(4);
        // Kept to show that the raise continues from this height; starting again from the bottom,
        // one frame would not get above it.
        float low = _set.RaisedAmount;
        _set.SwitchToWeapon(0);
        Assert.Equal(WeaponSwitchPhase.Raising, _set.SwitchPhase);
        _t.Frame();
        Assert.True(_set.RaisedAmount > low);
        Settle();
        Assert.Equal(0, _set.CurrentIndex);
    }

    [Fact]
    public void A_request_during_the_raise_lowers_the_new_weapon_again()
    {
        _t.Frame();
        Settle();
        _set.SwitchToWeapon(1);
        _t.Host.RunSeconds(_set.lowerTime + 0.05f);
        Assert.Equal(WeaponSwitchPhase.Raising, _set.SwitchPhase);
        // Gun 1 is the one already coming up, so asking for it again changes nothing, while asking
        // for 3 turns the movement round.
        _set.SwitchToWeapon(1);
        Assert.Equal(WeaponSwitchPhase.Raising, _set.SwitchPhase);
        _set.SwitchToWeapon(3);
        Assert.Equal(WeaponSwitchPhase.Lowering, _set.SwitchPhase);
        Settle();
        Assert.Equal(3, _set.CurrentIndex);
    }

    [Fact]
    public void Asking_for_the_weapon_in_hand_does_nothing()
    {
        _t.Frame();
        Settle();
        _set.SwitchToWeapon(0);
        Assert.False(_set.IsSwitching);
        Assert.Equal(1f, _set.RaisedAmount);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 3)]
    [InlineData(3, 1, 0)]
    [InlineData(0, -1, 3)]
    [InlineData(3, -1, 1)]
    public void Next_and_previous_skip_weapons_not_owned_and_wrap(int from, int step, int expected)
    {
        // Has to be set before the first frame, which draws the starting gun. From 1 a step
        // forward passes gun 2 and gives 3, and from 3 it wraps round to 0.
        _set.startWeapon = from;
        _t.Frame();
        Settle();
        _set.SwitchByStep(step);
        Settle();
        Assert.Equal(expected, _set.CurrentIndex);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void Number_keys_pick_the_nth_owned_weapon(int ordinal, int expected)
    {
        _t.Frame();
        Settle();
        // The ordinal counts owned guns from zero: they are 0, 1 and 3, so ordinal 2 is gun 3, and
        // ordinal 3 does not exist and leaves gun 0 in hand.
        _set.SwitchToOwned(ordinal);
        Settle();
        Assert.Equal(expected, _set.CurrentIndex);
    }

    [Fact]
    public void Keys_and_the_wheel_drive_the_switch()
    {
        _set.readInput = true;
        _t.Frame();
        Settle();
        // The key 3 means the third owned gun, which is index 3 here because 2 is missing. A wheel
        // step up then wraps to 0, and one down goes back to 3.
        _t.Frame(i => i.SetKey(Key.Digit3, true));
        Settle();
        Assert.Equal(3, _set.CurrentIndex);
        _t.Frame(i => i.MouseWheel = 1f);
        Settle();
        Assert.Equal(0, _set.CurrentIndex);
        _t.Frame(i => i.MouseWheel = -1f);
        Settle();
        Assert.Equal(3, _set.CurrentIndex);
    }

    [Fact]
    public void Shots_come_no_faster_than_the_time_between_shots_one_round_each()
    {
        var w = W(0);
        w.timeBetweenShots = 0.25f;
        _t.Frame();
        Settle();
        int shots = 0;
        // 1.2 s of pulling the trigger every frame.
        for (int f = 0; f < 72; f++)
        {
            if (_set.PullTrigger()) shots++;
            _t.Frame();
        }
        // Shots fall at 0, 0.25, 0.5, 0.75 and 1 s; the next would be due at 1.25 s. They come out
        // of the clip, 10 - 5 = 5, and the reserve stays at the 40 left after the first fill.
        Assert.Equal(5, shots);
        Assert.Equal(5, w.clipRounds);
        Assert.Equal(40, w.reserveAmmo);
    }

    [Fact]
    public void An_emptied_clip_reloads_by_itself_from_the_reserve_and_the_reload_key_tops_it_up()
    {
        var w = W(0);
        w.reserveAmmo = 14;
        w.timeBetweenShots = 0f;
        w.reloadTime = 0.5f;
        _t.Frame();
        Settle();
        // With no time between shots the whole clip can go in one frame. It held 10 of the 14
        // rounds, and the last shot starts the reload without a key.
        for (int i = 0; i < 10; i++) Assert.True(_set.PullTrigger());
        Assert.True(w.IsReloading);
        Assert.False(_set.PullTrigger());
        _t.Host.RunSeconds(0.55f);
        Assert.False(w.IsReloading);
        Assert.Equal(4, w.clipRounds);
        Assert.Equal(0, w.reserveAmmo);
        // The clip has room for six more, but with nothing in reserve a reload does not begin.
        Assert.False(w.BeginReload(_t.Engine.Clock.Time));
    }

    [Fact]
    public void The_reload_key_moves_only_what_fits()
    {
        var w = W(0);
        w.reserveAmmo = 20;
        w.timeBetweenShots = 0f;
        w.reloadTime = 0.2f;
        _set.readInput = true;
        _t.Frame();
        Settle();
        // Leaves 4 in the clip and 10 in reserve; the reload then moves the 6 that fit, which
        // gives 10 and 4.
        for (int i = 0; i < 6; i++) _set.PullTrigger();
        _t.Frame(i => i.SetKey(Key.R, true));
        Assert.True(w.IsReloading);
        _t.Host.RunSeconds(0.25f);
        Assert.Equal(10, w.clipRounds);
        Assert.Equal(4, w.reserveAmmo);
        Assert.Equal(14, w.TotalAmmo);
    }

    [Fact]
    public void Both_empty_clicks_at_the_gun_s_pace_and_fires_nothing()
    {
        var w = W(0);
        w.reserveAmmo = 0;
        w.clipCapacity = 0;
        w.timeBetweenShots = 0.5f;
        int clicks = 0;
        w.EmptyClicked += _ => clicks++;
        _t.Frame();
        Settle();
        for (int f = 0; f < 60; f++)
        {
            Assert.False(_set.PullTrigger());
            _t.Frame();
        }
        // Sixty pulls cover one second, and the empty click keeps to the time between shots: one
        // at 0 and one at 0.5 s.
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_switch_abandons_a_reload_and_keeps_the_rounds()
    {
        var w = W(0);
        w.clipRounds = 0;
        w.reserveAmmo = 0;
        _t.Frame();
        // Given after the first frame has prepared the clip; any earlier, the five rounds would
        // have gone straight into it and left nothing to reload.
        w.reserveAmmo = 5;
        w.clipRounds = 0;
        Settle();
        Assert.True(w.BeginReload(_t.Engine.Clock.Time));
        _set.SwitchToWeapon(1);
        Settle();
        // Settle lasts for the whole switch, and the rounds are still where they were: a reload
        // that is broken off moves none of them.
        Assert.False(w.IsReloading);
        Assert.Equal(0, w.clipRounds);
        Assert.Equal(5, w.reserveAmmo);
    }

    [Fact]
    public void Stats_written_during_play_are_read_at_once()
    {
        var w = W(0);
        _t.Frame();
        Settle();
        w.timeBetweenShots = 100f;
        Assert.True(_set.PullTrigger());
        _t.Host.RunSeconds(1f);
        Assert.False(_set.PullTrigger());
        // The wait is judged at each pull from the last shot and the present value, not fixed when
        // the shot is fired. One second has passed, which is too short for 100 but enough for 0.1,
        // so the gun fires at once.
        w.timeBetweenShots = 0.1f;
        Assert.True(_set.PullTrigger());
    }
}
