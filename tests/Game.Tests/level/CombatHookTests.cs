/*
 * Tests what links combat to the level: damage to the player, weapon hits on mutants, and a
 * trigger that enables another collider. PlayFixture opens and starts a play, after which the
 * tests call the damage methods and hooks directly, with no shot or attack needed. The hooks are
 * looked up by engine through ControllerHooks.Of and must be empty once the play scene is left.
 */
using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

public class CombatHookTests
{
    [Fact]
    public void A_blow_moves_the_health_bar_and_a_fatal_one_ends_the_play_once()
    {
        using var f = new PlayFixture().Open().Start();
        f.Bar.FillAmount = 1f;
        // Five hit points against a blow of 5 leave exactly 0, which already counts as fatal.
        f.PlayerHealth.hitPoints = 5f;
        f.PlayerHealth.ApplyDamage(5f);
        Assert.True(f.Manager.GameOverPanel!.ActiveSelf);
        Assert.True(f.Manager.IsGameOver);
        Assert.True(f.Bar.FillAmount < 1f);
        // Hidden by hand, so that a second game over would show itself by opening the panel again.
        f.Manager.GameOverPanel.SetActive(false);
        f.PlayerHealth.ApplyDamage(5f);
        Assert.False(f.Manager.GameOverPanel.ActiveSelf);
    }

    [Fact]
    public void An_invulnerable_player_keeps_the_hit_points_and_the_bar_still_moves()
    {
        using var f = new PlayFixture().Open().Start();
        f.PlayerHealth.invulnerable = true;
        f.Bar.FillAmount = 1f;
        f.PlayerHealth.ApplyDamage(30f);
        Assert.Equal(100f, f.PlayerHealth.hitPoints);
        // The bar loses 0.01 although the hit points stay at 100, so it does not simply mirror
        // them.
        Assert.Equal(0.99f, f.Bar.FillAmount, 4);
    }

    [Fact]
    public void A_weapon_hit_on_a_mutant_takes_the_gun_damage()
    {
        using var f = new PlayFixture().Open().Start();
        var m = f.Mutents()[0];
        int before = m.CurrentHealth;
        ControllerHooks.Of(f.Engine).WeaponHit!.OnCharacterHit(m.Owner, 10, Vector3.Zero);
        Assert.Equal(before - 10, m.CurrentHealth);
    }

    [Fact]
    public void The_hooks_end_with_the_play_scene()
    {
        using var f = new PlayFixture().Open().Start();
        // Confirms the hook was set, or the null after leaving would prove nothing.
        Assert.NotNull(ControllerHooks.Of(f.Engine).PlayerDamage);
        f.Manager.Home_btn_click();
        // The button only asks for the home scene; the change is looked for after a frame.
        f.Host.Frame();
        Assert.Null(ControllerHooks.Of(f.Engine).PlayerDamage);
        Assert.Null(ControllerHooks.Of(f.Engine).WeaponHit);
    }
}

/// <summary>
/// Builds its own trigger, target and walker far from the level's origin, then moves the walker by
/// setting its position and lets three frames pass for the physics to notice.
/// </summary>
public class EdgeClimbTriggerActivateTests
{
    [Fact]
    public void Anything_walking_in_switches_the_climb_on_for_good()
    {
        using var f = new PlayFixture().Open().Start();
        var climb = new SceneObject("climb");
        var climbBox = climb.AddComponent<BoxCollider>();
        climbBox.IsTrigger = true;
        climbBox.Enabled = false;
        var approach = new SceneObject("approach");
        approach.Transform.Position = new System.Numerics.Vector3(50f, 1f, 50f);
        var box = approach.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred on x = 50 and 4 wide, the box spans 48 to 52. The crate at 60 with radius 0.4
        // reaches only 59.6, so it starts well outside.
        box.Size = new System.Numerics.Vector3(4f, 2f, 4f);
        approach.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = climbBox;
        var walker = new SceneObject("crate");
        walker.Transform.Position = new System.Numerics.Vector3(60f, 1f, 50f);
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        f.Host.RunFrames(3);
        Assert.False(climbBox.Enabled);
        walker.Transform.Position = new System.Numerics.Vector3(50f, 1f, 50f);
        f.Host.RunFrames(3);
        Assert.True(climbBox.Enabled);
        // Walking out again must not switch the climb off.
        walker.Transform.Position = new System.Numerics.Vector3(60f, 1f, 50f);
        f.Host.RunFrames(3);
        Assert.True(climbBox.Enabled);
    }
}
