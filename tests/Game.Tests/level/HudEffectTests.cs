/*
 * Checks two effects of the play screen: the health bar sliding towards the hit points, and the
 * stars revealed after a win. The bar tests set FillAmount and hitPoints by hand, call
 * ChangeHealth to set the slide going and then run frames. The star tests win a level with KillOne
 * and let game time pass. Start comes last in the fixture's chain, after the mode, level and
 * stored keys are chosen.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Level;

public class HealthBarTests
{
    [Fact]
    public void The_bar_falls_by_a_hundredth_per_frame_to_just_below_the_hit_points()
    {
        using var f = new PlayFixture().Open().Start();
        f.Bar.FillAmount = 1f;
        f.PlayerHealth.hitPoints = 90f;
        f.Manager.ChangeHealth();
        // ChangeHealth takes the first step itself, before a frame has run. The slide ends only
        // once the bar has passed its aim of 0.9, hence a range reaching down to 0.885, and two
        // equal last fills show that it has stopped.
        Assert.Equal(0.99f, f.Bar.FillAmount, 4);
        var fills = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            f.Host.Frame();
            fills.Add(f.Bar.FillAmount);
        }
        for (int i = 1; i < 10; i++) Assert.Equal(0.01f, fills[i - 1] - fills[i], 3);
        Assert.InRange(fills[^1], 0.885f, 0.9f);
        Assert.Equal(fills[^1], fills[^2]);
        Assert.Equal(f.Bar.FillAmount, f.BarBottom.FillAmount);
    }

    [Fact]
    public void The_bar_rises_after_a_heal_and_takes_the_gradient_colour()
    {
        using var f = new PlayFixture().Open().Start();
        f.Bar.FillAmount = 0.5f;
        f.PlayerHealth.hitPoints = 50f;
        f.Manager.ChangeHealth();
        f.Host.RunFrames(5);
        f.PlayerHealth.hitPoints = 60f;
        f.Manager.ChangeHealth();
        // Read after ChangeHealth, so that a step taken inside the call is not counted among the
        // three frames.
        float start = f.Bar.FillAmount;
        f.Host.RunFrames(3);
        Assert.Equal(start + 0.03f, f.Bar.FillAmount, 3);
        f.Host.RunFrames(30);
        Assert.InRange(f.Bar.FillAmount, 0.6f, 0.615f);
        Assert.Equal(f.Manager.gradient.Evaluate(1f - f.Bar.FillAmount), f.Bar.Color);
        Assert.Equal(f.Bar.Color, f.BarBottom.Color);
    }

    [Fact]
    public void The_bar_stands_still_while_the_game_is_paused()
    {
        using var f = new PlayFixture().Open().Start();
        f.Bar.FillAmount = 1f;
        // 20 hit points leave about 0.8 to fall, some 80 steps, so the bar is still on its way
        // when the clock stops.
        f.PlayerHealth.hitPoints = 20f;
        f.Manager.ChangeHealth();
        f.Host.RunFrames(3);
        f.Engine.Clock.TimeScale = 0f;
        float held = f.Bar.FillAmount;
        f.Host.RunFrames(20);
        Assert.Equal(held, f.Bar.FillAmount);
        f.Engine.Clock.TimeScale = 1f;
        f.Host.RunFrames(2);
        Assert.True(f.Bar.FillAmount < held);
    }

    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(250f, 1f)]
    [InlineData(-30f, 0f)]
    public void Hit_points_outside_the_range_aim_at_a_full_or_empty_bar(float hp, float aim)
    {
        using var f = new PlayFixture().Open().Start();
        f.Bar.FillAmount = 0.5f;
        f.PlayerHealth.hitPoints = 50f;
        f.Manager.ChangeHealth();
        f.Host.Frame();
        f.PlayerHealth.hitPoints = hp;
        f.Manager.ChangeHealth();
        // From about 0.5 either end is some 50 steps away, so 80 frames are enough to arrive; the
        // tolerance of 0.011 is one step and a little rounding.
        f.Host.RunFrames(80);
        Assert.InRange(f.Bar.FillAmount, aim - 0.011f, aim + 0.011f);
    }

    [Fact]
    public void An_unchanged_hit_point_count_nudges_the_bar_one_step_below_it()
    {
        using var f = new PlayFixture().Open().Start();
        f.Bar.FillAmount = 1f;
        f.Manager.ChangeHealth();
        f.Host.RunFrames(10);
        Assert.Equal(0.99f, f.Bar.FillAmount, 4);
    }
}

public class StarRevealTests
{
    [Fact]
    public void Three_stars_show_one_a_second_from_the_frame_of_the_win()
    {
        using var f = new PlayFixture().Level(0).Start();
        f.KillOne();
        Assert.Equal(3, f.Manager.StarsEarned);
        Assert.True(f.Stars[0].ActiveSelf);
        Assert.False(f.Stars[1].ActiveSelf);
        // The checks fall 1.05, 1.95 and 2.05 seconds after the win, close on both sides of the
        // third star's moment at two seconds.
        f.Host.RunSeconds(1.05f);
        Assert.True(f.Stars[1].ActiveSelf);
        Assert.False(f.Stars[2].ActiveSelf);
        f.Host.RunSeconds(0.9f);
        Assert.False(f.Stars[2].ActiveSelf);
        f.Host.RunSeconds(0.1f);
        Assert.True(f.Stars[2].ActiveSelf);
    }

    [Fact]
    public void One_star_shows_only_the_first()
    {
        // Level 1 needs two kills, so the second one fixes the time of the win: 80 seconds against
        // a stored 50 is 1.6 times the reference, which earns one star.
        using var f = new PlayFixture(step: 0.1f).Level(1).Key("isPlayed", 1).Key("ClearedLevel", 1).Key("LastLevelTime", 50f).Start();
        f.KillOne();
        f.RunUntilElapsed(80f);
        f.KillOne();
        Assert.Equal(1, f.Manager.StarsEarned);
        f.Host.RunSeconds(5f);
        Assert.True(f.Stars[0].ActiveSelf);
        Assert.False(f.Stars[1].ActiveSelf);
        Assert.False(f.Stars[2].ActiveSelf);
    }
}
