/*
 * Checks the rules of a play session: difficulty and kill targets, stars and stored progress,
 * deferred saves, video rewards and the cap on money. Nearly all tests chain mode, level and
 * preference keys onto a PlayFixture, call Start, then act through KillOne, the manager's button
 * methods and the passing of game time, and read the results from the manager, the preferences or
 * the save. Keys have to be set before Start, since the scene reads them as it begins. After a
 * scene load LevelManager.Instance is the new manager, while a reference taken earlier still means
 * the old one.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

public class LevelModeTests
{
    /// <summary>
    /// The target is twice the level. The damage is level + 5 up to level 9, which gives 14, and
    /// the bare level from 10 on, so it drops back to 10 there; the rows at 9 and 10 pin that edge.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(1, 6, 2)]
    [InlineData(9, 14, 18)]
    [InlineData(10, 10, 20)]
    [InlineData(14, 14, 28)]
    public void Level_sets_the_damage_base_and_the_kill_target(int level, int damage, int target)
    {
        using var f = new PlayFixture().Level(level).Start();
        Assert.Equal(damage, f.Manager.currentdamageAmt);
        Assert.Equal(target, f.Manager.KillTarget);
        Assert.Equal(damage, f.Mutents()[0].damageAmt);
    }

    /// <summary>
    /// The target here is 0 kills, yet the win comes with a kill and not at the start. The bonus of
    /// 50 times the level is 0, so the money grows only by the kill's own pay: 2 * 5 = 10 coins.
    /// </summary>
    [Fact]
    public void Level_zero_wins_at_the_first_kill_with_no_bonus()
    {
        using var f = new PlayFixture().Level(0).Start();
        int before = f.Manager.money;
        var killed = f.KillOne();
        Assert.True(f.Manager.isLevelClaar);
        Assert.True(f.Manager.SccessPanel!.ActiveSelf);
        Assert.Equal("+0", f.Manager.BounusTxt!.Text);
        Assert.Equal(before + 2 * killed.damageAmt, f.Manager.money);
    }

    [Fact]
    public void A_win_pays_fifty_coins_per_level_and_shows_the_bonus()
    {
        using var f = new PlayFixture().Level(2).Start();
        // Level 2 needs 4 kills. Five seconds before each kill let the next mutant spawn, and the
        // limit of 20 rounds ends the loop if the win does not come.
        for (int i = 0; i < 20 && !f.Manager.isLevelClaar; i++)
        {
            f.Host.RunSeconds(5f);
            f.KillOne();
        }
        Assert.Equal(4, f.Manager.KillCount);
        Assert.Equal("+100", f.Manager.BounusTxt!.Text);
    }

    /// <summary>
    /// The start uses the stored 3 for a damage of 3 + 5 = 8 and then stores 4. Five kills add one
    /// each to both numbers, giving 9 and 13.
    /// </summary>
    [Fact]
    public void Open_mode_never_wins_and_every_start_and_kill_raise_gameLvl()
    {
        using var f = new PlayFixture().Open().Key("gameLvl", 3).Start();
        Assert.Equal(8, f.Manager.currentdamageAmt);
        Assert.Equal(4, f.Engine.Prefs.GetInt("gameLvl", 0));
        for (int i = 0; i < 5; i++) f.KillOne();
        Assert.False(f.Manager.isLevelClaar);
        Assert.False(f.Manager.SccessPanel!.ActiveSelf);
        Assert.Equal(9, f.Engine.Prefs.GetInt("gameLvl", 0));
        Assert.Equal(13, f.Manager.currentdamageAmt);
    }

    [Fact]
    public void Kills_raise_the_speed_by_a_growing_step()
    {
        using var f = new PlayFixture().Open().Start();
        for (int i = 0; i < 10; i++)
        {
            f.KillOne();
            // KillOne needs a live target, so a frame is run when none is left.
            if (f.LiveMutents == 0) f.Host.Frame();
        }
        Assert.Equal(7.5f, f.Manager.zombieSpeed, 4);
    }
}

public class StarAndProgressTests
{
    // elapsed seconds, "isPlayed", "LastLevelTime" (NaN: never written), stars expected
    [Theory]
    [InlineData(59.9f, 1, 10f, 3)]
    [InlineData(80f, 1, 100f, 3)]
    [InlineData(120f, 1, 100f, 2)]
    [InlineData(150f, 1, 100f, 1)]
    [InlineData(200f, 0, float.NaN, 3)]
    [InlineData(200f, 0, 10f, 3)]
    public void Stars_follow_the_time_against_the_reference(float elapsed, int isPlayed, float reference, int stars)
    {
        // Level 1 takes two kills, so one is made early and the second sets the finishing time.
        // Just under a minute earns three stars even at six times the reference. Beyond that the
        // ratio decides: 0.8 gives three, 1.2 two and 1.5 one. With isPlayed at 0 a slow win still
        // earns three, whether or not a reference is stored.
        using var f = new PlayFixture(step: 0.05f).Level(1).Key("isPlayed", isPlayed).Key("ClearedLevel", 1);
        if (!float.IsNaN(reference)) f.Key("LastLevelTime", reference);
        f.Start();
        f.KillOne();
        f.RunUntilElapsed(elapsed);
        f.KillOne();
        Assert.True(f.Manager.isLevelClaar);
        Assert.Equal(stars, f.Manager.StarsEarned);
        Assert.Equal(stars, f.Engine.Prefs.GetInt("levelStart1", 0));
    }

    [Fact]
    public void The_first_win_ever_sets_up_the_progress()
    {
        using var f = new PlayFixture().Level(0).Start();
        f.Host.RunSeconds(2f);
        float elapsed = f.Manager.ElapsedTime;
        f.KillOne();
        var prefs = f.Engine.Prefs;
        Assert.Equal(1, prefs.GetInt("ClearedLevel", 0));
        Assert.Equal(1, prefs.GetInt("SelectedLevel", 0));
        Assert.Equal(1, prefs.GetInt("isPlayed", 0));
        Assert.Equal(3, prefs.GetInt("levelStart0", 0));
        // With no earlier win to average with, the time is stored as it is.
        Assert.Equal(elapsed, prefs.GetFloat("LastLevelTime", 0f), 3);
    }

    [Fact]
    public void A_later_win_keeps_the_running_mean_of_the_times()
    {
        // Level 3 needs six kills, so five are made first and the sixth is timed. The new
        // reference is halfway between this time and the old one, about (40 + 100) / 2 = 70, so
        // older wins weigh less with each new one.
        using var f = new PlayFixture(step: 0.05f).Level(3).Key("isPlayed", 1).Key("ClearedLevel", 3).Key("LastLevelTime", 100f).Start();
        for (int i = 0; i < 5; i++) f.KillOne();
        f.RunUntilElapsed(40f);
        float elapsed = f.Manager.ElapsedTime;
        f.KillOne();
        var prefs = f.Engine.Prefs;
        Assert.Equal(4, prefs.GetInt("ClearedLevel", 0));
        Assert.Equal(4, prefs.GetInt("SelectedLevel", 0));
        Assert.Equal((elapsed + 100f) * 0.5f, prefs.GetFloat("LastLevelTime", 0f), 3);
    }

    [Fact]
    public void Replaying_a_cleared_level_keeps_the_progress_and_next_opens_the_first_uncleared()
    {
        using var f = new PlayFixture().Level(2).Key("isPlayed", 1).Key("ClearedLevel", 5).Key("LastLevelTime", 100f).Start();
        for (int i = 0; i < 4; i++) f.KillOne();
        Assert.True(f.Manager.isLevelClaar);
        Assert.Equal(5, f.Engine.Prefs.GetInt("ClearedLevel", 0));
        Assert.Equal(3, f.Engine.Prefs.GetInt("SelectedLevel", 0));
        // The win itself selected level 3, the one after the level played. NEXT overrides that
        // with the stored count of cleared levels, 5, which is also the index of the first
        // uncleared level.
        f.Manager.NextBtnclick();
        f.Host.Frame();
        Assert.Equal(5, f.Engine.Prefs.GetInt("SelectedLevel", 0));
        Assert.Equal(1, f.Engine.Prefs.GetInt("isLevelSelection", 0));
        Assert.Equal(SceneIndex.Play, f.Engine.Scenes.ActiveBuildIndex);
    }

    // A count below 0 (a hand-edited or damaged preference file) is no progress at all, from the win to the next play.
    [Theory]
    [InlineData(-1, 0, 1, 1)] // the first level not yet cleared is won: the next one opens
    [InlineData(-5, 2, 0, 3)] // an older level is won: the count stays, and NEXT plays level 0
    public void A_stored_cleared_count_below_zero_counts_as_none_through_the_win_and_the_next_level(
        int stored, int level, int nextLevel, int selectedAfterWin)
    {
        using var f = new PlayFixture().Level(level).Key("isPlayed", 1).Key("ClearedLevel", stored).Key("LastLevelTime", 100f).Start();
        // Five seconds per level let enough mutants spawn for the loop below to find its targets;
        // level 0 needs one kill and no wait.
        f.Host.RunSeconds(5f * level);
        int money = f.Manager.money;
        int paid = 0;
        while (!f.Manager.isLevelClaar) paid += 2 * f.KillOne().damageAmt;
        var prefs = f.Engine.Prefs;
        // The default of -99 is a value the game would not store here, so a missing key cannot
        // pass for a right answer.
        Assert.Equal(selectedAfterWin, prefs.GetInt("SelectedLevel", -99));
        Assert.Equal(nextLevel, ProgressKeys.ReadClearedLevel(prefs));
        // The sum has two parts, the pay of each kill and the win bonus: 0 for level 0 and 100 for
        // level 2.
        Assert.Equal(money + paid + 50 * level, f.Manager.money);
        Assert.Equal(3, prefs.GetInt("levelStart" + level, 0));

        f.Manager.NextBtnclick();
        f.Host.Frame();
        f.Host.Frame();
        Assert.Equal(nextLevel, prefs.GetInt("SelectedLevel", -99));
        // Taken anew from Instance, because f.Manager belongs to the scene that NEXT has left.
        var next = LevelManager.Instance!;
        Assert.True(next.IsLevelMode);
        Assert.Equal(2 * nextLevel, next.KillTarget);
        Assert.Equal(nextLevel + 5, next.currentdamageAmt);
    }

    /// <summary>
    /// The win moves SelectedLevel on to level + 1, so the replay has to put it back without
    /// lowering ClearedLevel. The two rows cover a first win with nothing stored and a win on top
    /// of earlier progress.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Replay_after_a_win_plays_the_won_level_again_and_keeps_the_progress(int level, bool playedBefore)
    {
        var fixture = new PlayFixture().Level(level);
        if (playedBefore) fixture.Key("isPlayed", 1).Key("ClearedLevel", level).Key("LastLevelTime", 100f);
        using var f = fixture.Start();
        while (!f.Manager.isLevelClaar) f.KillOne();
        Assert.Equal(level + 1, f.Engine.Prefs.GetInt("ClearedLevel", 0));
        Assert.Equal(level + 1, f.Engine.Prefs.GetInt("SelectedLevel", 0));

        f.Manager.Restart_btn_click();
        f.Host.Frame();
        f.Host.Frame();
        Assert.Equal(level, f.Engine.Prefs.GetInt("SelectedLevel", 0));
        Assert.Equal(level + 1, f.Engine.Prefs.GetInt("ClearedLevel", 0));
        Assert.Equal(2 * level, LevelManager.Instance!.KillTarget);
        Assert.False(LevelManager.Instance.isLevelClaar);
    }

    /// <summary>
    /// Each play adds one for its start and four for its kills: 3 * (1 + 4) = 15, counted up from a
    /// missing key.
    /// </summary>
    [Fact]
    public void Three_open_plays_of_four_kills_from_a_fresh_install_leave_gameLvl_at_fifteen()
    {
        using var f = new PlayFixture().Open().Start();
        for (int play = 0; play < 3; play++)
        {
            if (play > 0)
            {
                f.Manager.Restart_btn_click();
                f.Host.Frame();
                // The restart builds a new scene with a new manager, so the fixture is pointed at
                // it before more kills are made.
                f.Manager = LevelManager.Instance!;
                f.Host.Frame();
            }
            for (int i = 0; i < 4; i++) f.KillOne();
        }
        Assert.Equal(15, f.Engine.Prefs.GetInt("gameLvl", 0));
    }
}

public class SaveTests
{
    /// <summary>
    /// The start's save is due at 30 seconds. The checks at 29.9 and 30.1 show that the kill at 10
    /// seconds neither delayed it nor brought it forward, and the last 40 seconds show that no
    /// second one was queued. The money saved includes the kill, so it is the amount at writing
    /// time that counts, not the amount when the save was asked for.
    /// </summary>
    [Fact]
    public void The_start_saves_thirty_seconds_later_and_a_money_change_meanwhile_starts_no_second_save()
    {
        using var f = new PlayFixture().Open().Start();
        Assert.True(f.Manager.IsSaveWaiting);
        f.Host.RunSeconds(10f);
        f.KillOne();
        int moneyAtKill = f.Manager.money;
        f.Host.RunSeconds(19.9f);
        Assert.Equal(0, f.SaveCount);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(1, f.SaveCount);
        Assert.Equal(moneyAtKill, f.Save.money);
        Assert.False(f.Manager.IsSaveWaiting);
        f.Host.RunSeconds(40f);
        Assert.Equal(1, f.SaveCount);
    }

    [Fact]
    public void Death_saves_a_second_later_unless_a_save_waits()
    {
        using var f = new PlayFixture().Open().Start();
        // Waits out the start's own save, so that the next one counted can only come from the
        // death.
        f.Host.RunSeconds(31f);
        Assert.Equal(1, f.SaveCount);
        f.Manager.PlayerDie();
        Assert.True(f.Manager.GameOverPanel!.ActiveSelf);
        // Death, unlike pause, leaves the clock running, and the save a second later is timed by
        // it.
        Assert.Equal(1f, f.Engine.Clock.TimeScale);
        f.Host.RunSeconds(1.1f);
        Assert.Equal(2, f.SaveCount);
    }

    [Fact]
    public void Pause_saves_at_once_and_stops_the_clock_until_resume()
    {
        using var f = new PlayFixture().Open().Start();
        f.Manager.Pause_btn_click();
        // Counted before a frame has run: pausing writes at once and does not wait for the save
        // that the start has pending.
        Assert.Equal(1, f.SaveCount);
        Assert.True(f.Manager.GamePausePanel!.ActiveSelf);
        float t = f.Now;
        f.Host.RunFrames(30);
        Assert.Equal(t, f.Now);
        f.Manager.Resume_btn_click();
        Assert.False(f.Manager.GamePausePanel.ActiveSelf);
        f.Host.RunFrames(2);
        Assert.True(f.Now > t);
    }

    [Fact]
    public void A_failed_deferred_save_is_logged_and_the_next_kill_still_gets_its_save()
    {
        // Uses a full scene run and not the fixture, because the test needs the real file on disk
        // and the log.
        using var run = new PlaySceneRun("--scene", "3");
        run.Host.Frame();
        var m = run.Manager;
        // The run lasts about a minute among mutants, and a death would ask for a save of its own
        // and confuse the count.
        m.FpsPlayer!.GetComponent<FpsPlayer>()!.invulnerable = true;
        // A folder where the save file belongs: the write is refused, as on a full or read-only disk.
        string file = Path.Combine(run.DataDir, VkCustomization.SelectinSave.FileName);
        Directory.CreateDirectory(file);
        run.Host.RunSeconds(30.1f);
        Assert.DoesNotContain("data_Saved", run.Log.Texts);
        Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("not saved"));
        // The waiting mark has to be cleared on failure as well; left set, it would keep later
        // money changes from starting a save.
        Assert.False(m.IsSaveWaiting);

        // This form of Delete removes only an empty folder, so it would throw if the failed save
        // had left something inside.
        Directory.Delete(file);
        var mutant = run.Engine.FindFirst<Mutent>()!;
        mutant.TakeDamage(mutant.CurrentHealth, mutant.Transform.Position);
        int money = m.money;
        Assert.True(m.IsSaveWaiting);
        run.Host.RunSeconds(30.1f);
        Assert.Single(run.Log.Texts, t => t == "data_Saved");
        var saved = JsonRecords.Deserialize<VkCustomization.SaveAble>(File.ReadAllText(file));
        Assert.Equal(money, saved.money);
    }

    public static TheoryData<string> LeavingButtons => new() { "home", "restart", "next" };

    /// <summary>
    /// The save is checked straight after the click, before a frame runs, because the scene load in
    /// the next frame destroys the save object, as the last assertion shows. A save still waiting
    /// at that point would be lost with the coins. One kill does not win level 3, so the win plays
    /// no part.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeavingButtons))]
    public void Leaving_buttons_save_the_coins_of_a_waiting_save_before_the_scene_loads(string button)
    {
        using var f = new PlayFixture().Level(3).Start();
        f.KillOne();
        int money = f.Manager.money;
        Assert.True(f.Manager.IsSaveWaiting);
        Assert.Equal(0, f.SaveCount);
        var save = f.Save;
        switch (button)
        {
            case "home": f.Manager.Home_btn_click(); break;
            case "restart": f.Manager.Restart_btn_click(); break;
            default: f.Manager.NextBtnclick(); break;
        }
        Assert.Equal(1, f.SaveCount);
        Assert.Equal(money, save.money);
        f.Host.Frame();
        Assert.False(save.IsAlive);
    }
}

public class RewardTests
{
    /// <summary>
    /// The button clicked decides what the next reward pays, and a frame must pass before it is
    /// paid. The second frame shows that it is not paid again, and the heal that follows leaves the
    /// money alone, so the earlier choice does not linger.
    /// </summary>
    [Fact]
    public void A_money_video_pays_150_coins_once_and_a_health_video_heals_20()
    {
        using var f = new PlayFixture().Open().WithAds().Start();
        int money = f.Manager.money;
        f.Manager.ViewVideoMoneyBtnClick();
        f.EarnReward();
        f.Host.Frame();
        Assert.Equal(money + 150, f.Manager.money);
        Assert.Equal(money + 150, f.Save.money);
        f.Host.Frame();
        Assert.Equal(money + 150, f.Manager.money);

        f.PlayerHealth.hitPoints = 50f;
        f.Manager.ViewVideoAdBtnClick();
        f.EarnReward();
        f.Host.Frame();
        Assert.Equal(70f, f.PlayerHealth.hitPoints);
        Assert.Equal(money + 150, f.Manager.money);
    }

    [Fact]
    public void A_heal_reward_for_a_dead_player_changes_nothing_but_still_moves_the_bar()
    {
        using var f = new PlayFixture().Open().WithAds().Start();
        // Half a hit point already counts as dead here. No video button is clicked first, and the
        // reward still lands on the health side, as the moving bar shows.
        f.PlayerHealth.hitPoints = 0.5f;
        f.Bar.FillAmount = 0.3f;
        f.EarnReward();
        f.Host.Frame();
        Assert.Equal(0.5f, f.PlayerHealth.hitPoints);
        Assert.True(f.Bar.FillAmount < 0.3f);
    }

    [Fact]
    public void The_video_buttons_show_only_while_a_video_is_ready()
    {
        // The first fixture is closed before the second opens, since both go through the static
        // instances of the managers.
        using (var none = new PlayFixture().Open().Start())
        {
            none.Host.RunSeconds(3f);
            Assert.False(none.Manager.VideoAdBtn!.ActiveSelf);
        }
        using var f = new PlayFixture().Open().WithAds().Start();
        f.Host.RunSeconds(3f);
        Assert.True(AdManager.Instance!.isRewardedVideoReady());
        Assert.True(f.Manager.VideoAdBtn!.ActiveSelf);
        Assert.True(f.Manager.moneyVideoAdBtn!.ActiveSelf);
    }
}

public class MoneyCeilingTests
{
    [Fact]
    public void A_kill_at_the_top_of_the_money_stops_there_instead_of_wrapping_to_a_debt()
    {
        using var f = new PlayFixture().Open().Start();
        // The kill pays at least 10 coins with only 3 to spare. Plain int addition would wrap to a
        // large negative number, and the check that the pay exceeds 3 makes sure the limit is
        // really met.
        f.Manager.money = int.MaxValue - 3;

        var killed = f.KillOne();

        Assert.True(2 * killed.damageAmt > 3);
        Assert.Equal(int.MaxValue, f.Manager.money);
        Assert.Equal(int.MaxValue, f.Save.money);
    }
}
