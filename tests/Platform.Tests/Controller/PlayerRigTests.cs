/*
 * Plays a whole first-person rig on a flat floor through simulated keys, mouse and frames, and
 * checks what a player would notice: where the feet end up, where the view points, whether the gun
 * fires and what the HUD says. The constructor builds the floor and the rig, locks the cursor and
 * runs twenty frames, so a test begins with the player standing and the cursor held. Input is
 * written in the callbacks given to Frame and Frames, and game time moves on only through those
 * and Host.RunSeconds.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Controller;

/// <summary>The assembled player on a floor: movement, look, death, climbing and the HUD.</summary>
public class PlayerRigTests : IDisposable
{
    private readonly TestEngine _t = new();
    private readonly FirstPersonRig _rig;

    public PlayerRigTests()
    {
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        _rig = FirstPersonRig.Create("Player", new Vector3(0f, 0.05f, 0f));
        _t.Engine.Input.LockCursor();
        _t.Frames(20);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Surfaces follow from centre and half the size: the floor at -0.5, one unit high, has its top
    /// at y = 0, and the ledge at 0.75, 1.5 high, has its top at 1.5.
    /// </summary>
    private BoxCollider Box(string name, Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = centre;
        var b = obj.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsStatic = true;
        return b;
    }

    /// <summary>
    /// The root sits at the player's soles, so its y reads as height above the floor: about 0 when
    /// standing on it, about 1.5 on the ledge.
    /// </summary>
    private Vector3 Feet => _rig.Root.Transform.Position;

    [Theory]
    [InlineData(false, 4.2f)]
    [InlineData(true, 7f)]
    public void Walking_and_running_forward_cover_their_speed(bool run, float speed)
    {
        // Read before two idle seconds, so that any drift while standing would count in the
        // distance too.
        float z0 = Feet.Z;
        _t.Host.RunSeconds(2f);
        _t.Frames(60, i =>
        {
            i.SetKey(Key.W, true);
            i.SetKey(Key.LeftShift, run);
        });
        // For walking at 4.2 the accepted distance is 3.57 to about 4.28.
        float covered = Feet.Z - z0;
        // One second at speed, less the short run-up.
        Assert.InRange(covered, speed * 0.85f, speed * 1.02f);
        Assert.Equal(0f, Feet.X, 2);
    }

    [Fact]
    public void Strafing_right_moves_to_the_view_s_right_hand()
    {
        _t.Frames(30, i => i.SetKey(Key.D, true));
        // The player starts at the origin, so the dot product with Right is the distance covered
        // to that side.
        Assert.True(Vector3.Dot(Feet, _rig.Root.Transform.Right) > 1f);
    }

    [Fact]
    public void A_jump_leaves_the_ground_and_lands()
    {
        float y0 = Feet.Y;
        _t.Frame(i => i.SetKey(Key.Space, true));
        // A quarter of a second after the key the player is still in the air; the ninety frames
        // further on leave time to land.
        _t.Frames(15);
        Assert.True(Feet.Y > y0 + 0.5f);
        _t.Frames(90);
        Assert.Equal(y0, Feet.Y, 1);
        Assert.True(_rig.Movement.IsGrounded);
    }

    [Fact]
    public void Crouching_lowers_the_eye_and_a_low_roof_keeps_the_player_down()
    {
        _t.Frame(i => i.SetKey(Key.C, true));
        _t.Frames(30);
        Assert.True(_rig.Movement.IsCrouching);
        Assert.Equal(_rig.Movement.crouchEyeHeight, _rig.CameraPivot.Transform.LocalPosition.Y, 2);
        // Put in only once the player is down; its underside is at 1.6 - 0.1 = 1.5.
        Box("Roof", new Vector3(0f, 1.6f, 0f), new Vector3(4f, 0.2f, 4f));
        _t.Frame(i => i.SetKey(Key.C, true));
        _t.Frames(30);
        Assert.True(_rig.Movement.IsCrouching);
    }

    [Fact]
    public void Mouse_look_turns_by_the_raw_counts_whatever_the_frame_time()
    {
        _rig.Look.mouseSensitivity = 0.1f;
        // Angles are counts times sensitivity: -100 × 0.1 gives a yaw of +10, as yaw grows to the
        // left, and 50 × 0.1 gives a pitch of 5.
        _t.Frame(i => i.MouseDelta = new Vector2(-100f, 50f));
        Assert.Equal(10f, _rig.Look.Yaw, 3);
        Assert.Equal(5f, _rig.Look.Pitch, 3);
        // A frame three times as long must not matter: scaled by time, the same -100 counts would
        // turn 30 degrees and end at 40 instead of 20.
        _t.Host.Step = 1f / 20f;
        _t.Frame(i => i.MouseDelta = new Vector2(-100f, 0f));
        Assert.Equal(20f, _rig.Look.Yaw, 3);
    }

    [Fact]
    public void Inverted_look_pitches_the_other_way_and_pitch_stops_at_its_limit()
    {
        _rig.Look.invertY = true;
        _rig.Look.mouseSensitivity = 1f;
        _t.Frame(i => i.MouseDelta = new Vector2(0f, 30f));
        Assert.Equal(-30f, _rig.Look.Pitch, 3);
        // From -30 the inverted -500 counts would lead to 470, so the pitch has to be held at
        // maxPitch.
        _t.Frame(i => i.MouseDelta = new Vector2(0f, -500f));
        Assert.Equal(_rig.Look.maxPitch, _rig.Look.Pitch, 3);
    }

    [Fact]
    public void Moving_the_mouse_right_turns_the_view_right()
    {
        Vector3 rightBefore = _rig.Root.Transform.Right;
        _t.Frame(i => i.MouseDelta = new Vector2(300f, 0f));
        // The new forward against the old right is the sine of the turn; above 0.3 means more than
        // about 17 degrees to the right.
        Assert.True(Vector3.Dot(_rig.Root.Transform.Forward, rightBefore) > 0.3f);
    }

    [Fact]
    public void The_field_of_view_setting_reaches_the_camera()
    {
        _rig.Look.fieldOfView = 85f;
        _t.Frame();
        Assert.Equal(85f, _rig.Camera.fieldOfView);
    }

    [Fact]
    public void A_wound_kicks_the_camera_and_it_settles_back()
    {
        _rig.Player.ApplyDamage(25f);
        _t.Frame();
        Assert.True(_rig.Look.Kick.X < -1f);
        _t.Host.RunSeconds(1.5f);
        Assert.InRange(_rig.Look.Kick.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Death_stops_the_player_and_their_gun()
    {
        var gun = _rig.AddWeapon("Pistol", owned: true);
        // Rounds in the gun and time to raise it make sure that the refused trigger below comes
        // from the death, not from an empty or lowered weapon.
        gun.reserveAmmo = 30;
        _t.Frames(30);
        _rig.Player.ApplyDamage(500f);
        // These frames let any remaining motion run out before z is taken; the next thirty, with
        // the key still held, must not change it.
        _t.Frames(30, i => i.SetKey(Key.W, true));
        float z = Feet.Z;
        _t.Frames(30, i => i.SetKey(Key.W, true));
        Assert.Equal(z, Feet.Z, 3);
        Assert.False(_rig.Movement.CanMove);
        Assert.False(_rig.Weapons.PullTrigger());
        Assert.Equal(0f, _rig.Weapons.RaisedAmount);
        Assert.False(_t.Engine.Input.CursorLocked);
        Assert.True(_rig.CameraPivot.Transform.LocalPosition.Y < 0.5f);
    }

    [Fact]
    public void An_edge_climb_trigger_lifts_the_player_onto_the_ledge_only_while_it_is_on()
    {
        Box("Ledge", new Vector3(0f, 0.75f, 3f), new Vector3(6f, 1.5f, 2f));
        var triggerObj = new SceneObject("Climb");
        // The trigger stands before the ledge, its top level with the ledge's.
        triggerObj.Transform.LocalPosition = new Vector3(0f, 0.75f, 1.6f);
        // The ledge begins at z = 2 and this box reaches from 1.0 to 2.2, so a player stopped by
        // the wall stands inside it.
        var box = triggerObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 1.5f, 1.2f);
        box.Enabled = false;
        var climb = triggerObj.AddComponent<EdgeClimbTrigger>();
        climb.ledgeTop = null;

        // Walk into the wall with the trigger off: no climb.
        _t.Frames(90, i => i.SetKey(Key.W, true));
        Assert.True(Feet.Y < 0.2f);
        Assert.Equal(0, climb.Climbs);

        // The player is already against the wall when the trigger comes on, so the climb has to
        // start without a fresh entry on foot. The key is held for five frames only; the rest of
        // the way up and over must run by itself.
        box.Enabled = true;
        _t.Frames(5, i => i.SetKey(Key.W, true));
        _t.Frames(60, i => i.SetKey(Key.W, false));
        Assert.Equal(1, climb.Climbs);
        Assert.InRange(Feet.Y, 1.45f, 1.7f);
        Assert.True(Feet.Z > 2.1f);
        _t.Frames(30);
        Assert.InRange(Feet.Y, 1.45f, 1.6f);
    }

    [Fact]
    public void Facing_away_from_the_ledge_does_not_climb()
    {
        var triggerObj = new SceneObject("Climb");
        var box = triggerObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(6f, 3f, 6f);
        var climb = triggerObj.AddComponent<EdgeClimbTrigger>();
        _rig.Look.SetLook(180f, 0f);
        _t.Frames(10, i => i.SetKey(Key.Space, true));
        _t.Frames(10, i => i.SetKey(Key.W, true));
        // Shows that the player was inside the trigger, so the missing climb is due to the
        // direction faced and not to the position.
        Assert.Same(_rig.Movement, climb.PlayerInside);
        Assert.Equal(0, climb.Climbs);
    }

    [Fact]
    public void The_hud_shows_the_ammunition_hit_points_and_pain_flash()
    {
        var gun = _rig.AddWeapon("Rifle", owned: true);
        gun.reserveAmmo = 40;
        // The start moves 12 of the 40 rounds into the clip, and the HUD shows clip and reserve:
        // 12 / 28.
        gun.clipCapacity = 12;
        var hud = new SceneObject("Hud").AddComponent<PlayerHud>();
        _t.Frames(30);
        Assert.Equal("12 / 28", hud.AmmoText);
        Assert.Equal("+ 100", hud.HitPointsText);
        _rig.Weapons.PullTrigger();
        _rig.Player.ApplyDamage(30f);
        _t.Frame();
        Assert.Equal("11 / 28", hud.AmmoText);
        Assert.Equal("+ 70", hud.HitPointsText);
        Assert.True(hud.PainFlashAlpha > 0.3f);
    }

    [Fact]
    public void Clicks_while_the_cursor_is_free_do_not_fire_nor_does_the_click_that_takes_it_back()
    {
        var gun = _rig.AddWeapon("Pistol", owned: true);
        gun.reserveAmmo = 30;
        _t.Frames(30);
        _t.Frame(i => i.SetKey(Key.Escape, true));
        Assert.False(_t.Engine.Input.CursorLocked);
        _t.Frame(i =>
        {
            i.SetKey(Key.Escape, false);
            i.SetMouseButton(MouseButton.Left, true);
        });
        Assert.True(_t.Engine.Input.CursorLocked);
        Assert.Equal(0, _rig.Weapons.ShotsFired);
        // The click that locked the cursor is used up by that, so the button has to come up and go
        // down again before a shot is fired.
        _t.Frame(i => i.SetMouseButton(MouseButton.Left, false));
        _t.Frame(i => i.SetMouseButton(MouseButton.Left, true));
        Assert.Equal(1, _rig.Weapons.ShotsFired);
    }

    [Fact]
    public void A_paused_game_frees_the_cursor_and_its_clicks_go_to_the_panels()
    {
        var gun = _rig.AddWeapon("Pistol", owned: true);
        gun.reserveAmmo = 30;
        _t.Frames(30);
        _t.Engine.Clock.TimeScale = 0f;
        _t.Frame();
        Assert.False(_t.Engine.Input.CursorLocked);
        _t.Frame(i => i.SetMouseButton(MouseButton.Left, true));
        _t.Frame(i => i.SetMouseButton(MouseButton.Left, false));
        Assert.Equal(0, _rig.Weapons.ShotsFired);
        // After a pause the cursor is taken back within one frame and without a click, unlike
        // after Escape during play.
        _t.Engine.Clock.TimeScale = 1f;
        _t.Frame();
        Assert.True(_t.Engine.Input.CursorLocked);
    }

    [Fact]
    public void Escape_that_pauses_gives_the_cursor_back_to_the_look_when_the_pause_ends()
    {
        _t.Frames(30);
        _t.Frame(i =>
        {
            i.SetKey(Key.Escape, true);
            // The pause begins in the very frame of the Escape press, so both reasons to free the
            // cursor meet. The pause has to win, or the cursor would wait for a click once the
            // game goes on.
            _t.Engine.Clock.TimeScale = 0f;
        });
        _t.Frame(i => i.SetKey(Key.Escape, false));
        Assert.False(_t.Engine.Input.CursorLocked);
        _t.Frame(i => i.SetKey(Key.Escape, true));
        _t.Engine.Clock.TimeScale = 1f;
        _t.Frame(i => i.SetKey(Key.Escape, false));
        Assert.True(_t.Engine.Input.CursorLocked);
    }

    [Fact]
    public void Saved_settings_are_taken_up_at_the_start_within_their_limits()
    {
        var prefs = _t.Engine.Prefs;
        prefs.SetFloat(ControllerSettings.MouseSensitivityKey, 0.3f);
        prefs.SetInt(ControllerSettings.InvertYKey, 1);
        prefs.SetFloat(ControllerSettings.FieldOfViewKey, 500f);
        prefs.SetInt(ControllerSettings.HeadBobKey, 0);
        // Settings are read as a rig starts and _rig has already done so, so a second one is made
        // after the values are written. The field of view of 500 must come out as the maximum.
        var other = FirstPersonRig.Create("Second", new Vector3(5f, 0.05f, 0f));
        _t.Frames(2);
        Assert.Equal(0.3f, other.Look.mouseSensitivity);
        Assert.True(other.Look.invertY);
        Assert.Equal(ControllerSettings.MaxFieldOfView, other.Camera.fieldOfView);
        Assert.False(other.Movement.headBob);
    }

    [Theory]
    [InlineData(0f, 5f, true, 15f, 90f, 15f)]
    [InlineData(3f, 4f, true, 15f, 90f, 15f)]
    [InlineData(5f, 0.5f, true, 15f, 75f, 0f)]
    [InlineData(0f, -5f, true, 15f, 75f, 0f)]
    [InlineData(0f, 5f, false, 15f, 75f, 0f)]
    [InlineData(0f, 5f, true, 40f, 100f, 25f)]
    public void A_raised_blade_blocks_only_an_attacker_in_front(float x, float z, bool raised, float defense, float expected, float absorbed)
    {
        var blade = _rig.AddWeapon("Machete", owned: true);
        blade.isMelee = true;
        blade.canBlock = true;
        blade.blockDefense = defense;
        _t.Frames(30);
        var attacker = new SceneObject("Brute");
        attacker.Transform.LocalPosition = Feet + new Vector3(x, 1f, z);
        // Stays 0 if Blocked is not raised, which is what the cases without a block expect.
        float blocked = 0f;
        _rig.Player.Blocked += (_, absorbed) => blocked = absorbed;
        _t.Frame(i => i.SetMouseButton(MouseButton.Right, raised));
        Assert.Equal(raised, _rig.Weapons.IsBlocking);

        // A block takes off at most the defense: 25 - 15 = 10 gets through and leaves 90, while a
        // defense of 40 absorbs the whole 25. An attacker at (3, 4) is about 37 degrees off the
        // view and is blocked; one at (5, 0.5) is about 84 degrees off and is not.
        _rig.Player.ApplyDamage(25f, attacker, true);

        Assert.Equal(expected, _rig.Player.hitPoints);
        Assert.Equal(absorbed, blocked);
        // Damage without an attacker goes past even a raised blade in full.
        _rig.Player.ApplyDamage(10f, null, false);
        Assert.Equal(expected - 10f, _rig.Player.hitPoints);
    }

    [Fact]
    public void Leaving_the_player_behind_gives_the_cursor_back()
    {
        Assert.True(_t.Engine.Input.CursorLocked);
        // With the player gone nobody is left to press Escape for, so the removal itself has to
        // free the cursor.
        _t.Engine.Destroy(_rig.Root);
        _t.Frame();
        Assert.False(_t.Engine.Input.CursorLocked);
    }
}
