using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

/// <summary>A play is won once, however many kills land in the frame of the win.</summary>
public class OneWinPerPlayTests
{
    private const int ShotgunPosition = 2;

    [Fact]
    public void One_shotgun_blast_through_two_mutants_in_line_wins_level_zero_once()
    {
        using var run = new PlaySceneRun("--scene", "3", "--level", "0");
        run.Host.Frame();
        var m = run.Manager;
        var player = m.FpsPlayer!;
        player.GetComponent<FpsPlayer>()!.invulnerable = true;
        var set = m.FpsWeapon!.GetComponent<PlayerWeaponSet>()!;
        var shotgun = set.WeaponAt(ShotgunPosition)!;
        shotgun.owned = true;
        // Strong enough that any pellet kills: the first body stops blocking as soon as it falls.
        shotgun.damagePerShot = 10_000;
        set.SwitchToWeapon(ShotgunPosition);
        // The second mutant of the play comes 5 s after the first.
        Assert.True(run.Host.RunUntil(() => run.Engine.CountOf<Mutent>() >= 2 && !set.IsSwitching, 60 * 8));

        var motor = player.GetComponent<CharacterMotor>()!;
        motor.Teleport(new Vector3(0f, 0.1f, 0f));
        player.GetComponent<FirstPersonLook>()!.SetLook(0f, 0f);
        run.Host.Frame();
        var aim = set.aim ?? set.Transform.Parent!;
        var ground = new Vector3(aim.Forward.X, 0f, aim.Forward.Z);
        ground = Vector3.Normalize(ground);
        var feet = player.Transform.Position;
        var mutants = new List<Mutent>();
        run.Engine.FindAll(mutants);
        var near = mutants[0];
        var far = mutants[1];
        Assert.True(near.Owner.GetComponent<NavigationAgent>()!.Warp(feet + ground * 3f), "no room for the near mutant");
        Assert.True(far.Owner.GetComponent<NavigationAgent>()!.Warp(feet + ground * 5f), "no room for the far mutant");
        run.Host.Frame();
        int money = m.money;

        Assert.True(set.PullTrigger(), "the shotgun did not fire");

        // The fault only shows when the blast reaches the second mutant: both are down.
        Assert.True(near.IsDead && far.IsDead, "the blast did not reach the mutant behind");
        Assert.Equal(2, m.KillCount);
        var prefs = run.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt("ClearedLevel", -1));
        Assert.Equal(1, prefs.GetInt("SelectedLevel", -1));
        Assert.Equal(3, prefs.GetInt("levelStart0", 0));
        Assert.False(prefs.HasKey("levelStart1"), "a level never played was rated");
        // Two kills are paid; level 0's bonus is nothing, and no second bonus follows it.
        Assert.Equal(money + 2 * near.damageAmt + 2 * far.damageAmt, m.money);
        Assert.Equal("+0", m.BounusTxt!.Text);
    }

    [Theory]
    [InlineData(0, 2)] // the first kill wins; a second one lands in the same frame
    [InlineData(1, 4)] // the second kill wins; two more land in the same frame
    public void Kills_after_the_winning_one_in_its_frame_are_paid_but_win_nothing_more(int level, int kills)
    {
        using var f = new PlayFixture().Level(level).Start();
        // Enough mutants on the ground for every kill of the frame.
        f.Host.RunSeconds(5f * kills);
        Assert.True(f.LiveMutents >= kills);
        int money = f.Manager.money;
        int paid = 0;
        for (int i = 0; i < kills; i++) paid += 2 * f.KillOne().damageAmt;

        Assert.Equal(kills, f.Manager.KillCount);
        var prefs = f.Engine.Prefs;
        Assert.Equal(level + 1, prefs.GetInt("ClearedLevel", -1));
        Assert.Equal(level + 1, prefs.GetInt("SelectedLevel", -1));
        Assert.False(prefs.HasKey("levelStart" + (level + 1)));
        Assert.Equal(money + paid + 50 * level, f.Manager.money);
        Assert.Equal("+" + 50 * level, f.Manager.BounusTxt!.Text);
    }
}
