/*
 * Checks how tweens keep time, loop, ease and end by running a headless engine in fixed steps of
 * 1/60 s and comparing an element's position, scale or alpha with a value worked out by hand. Each
 * test that runs frames builds its own UiFixture, places elements with Tile, starts tweens through
 * Tween, and only then advances the host. The expected numbers follow from frame counts, so they
 * depend on that step. The easing-curve theory runs no engine and calls Easing directly.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.UI;

public class TweenTests
{
    /// <summary>
    /// With x left out the tile starts at AnchoredX 0, the value that the tests' expected positions
    /// count from.
    /// </summary>
    private static UiRect Tile(UiFixture f, float x = 0f) =>
        Ui.Element("tile", f.Root, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(100f, 100f));

    [Fact]
    public void A_half_second_move_reaches_its_target_at_half_a_second_of_game_time()
    {
        using var f = new UiFixture();
        var tile = Tile(f);
        // Lets the clock run first, so the test measures from a start time that is not zero.
        f.Host.RunFrames(3);
        float start = f.Engine.Clock.Time;

        Tween.MoveX(tile, 800f, 0.5f);
        // 29 frames are 29/60 ≈ 0.483 s, just short of the end; the single frame after the range
        // check is the 30th and completes 0.5 s.
        f.Host.RunFrames(29);
        Assert.True(f.Engine.Clock.Time - start < 0.5f);
        Assert.InRange(tile.AnchoredX, 700f, 799.9f);
        f.Host.Frame();

        Assert.Equal(0.5f, f.Engine.Clock.Time - start, 3);
        // Compared without tolerance: the last frame must land on the target itself, and the tween
        // must leave the active count in that same frame.
        Assert.Equal(800f, tile.AnchoredX);
        Assert.Equal(0, TweenService.Of(f.Engine).ActiveCount);
    }

    [Fact]
    public void Tweens_stand_still_while_the_time_scale_is_zero()
    {
        using var f = new UiFixture();
        var tile = Tile(f);
        Tween.MoveX(tile, 800f, 0.5f).SetEase(TweenType.Linear);
        // 15 frames are 0.25 s, half the duration, so a linear move stands at 400. The 120 paused
        // frames would outlast the tween four times over if they counted; 15 more after the pause
        // finish it.
        f.Host.RunFrames(15);
        float halfway = tile.AnchoredX;
        Assert.Equal(400f, halfway, 1);

        f.Engine.Clock.TimeScale = 0f;
        f.Host.RunFrames(120);
        Assert.Equal(halfway, tile.AnchoredX);

        f.Engine.Clock.TimeScale = 1f;
        f.Host.RunFrames(15);
        Assert.Equal(800f, tile.AnchoredX);
    }

    [Fact]
    public void A_tween_on_unscaled_time_moves_while_the_game_is_paused()
    {
        using var f = new UiFixture();
        var pausePanel = Tile(f, x: -1000f);
        f.Engine.Clock.TimeScale = 0f;

        Tween.MoveX(pausePanel, 0f, 0.25f).SetIgnoreTimeScale();
        f.Host.RunSeconds(0.25f);

        Assert.Equal(0f, pausePanel.AnchoredX);
    }

    [Fact]
    public void A_short_placing_tween_then_a_long_one_in_the_same_frame_slides_from_the_placed_spot()
    {
        using var f = new UiFixture();
        var tile = Tile(f, x: -800f);

        // The carousel: put the tile at +800 at once, then slide it to the middle.
        Tween.MoveX(tile, 800f, 0.01f);
        // The first tween's 0.01 s is shorter than one frame, so it ends in the frame that also
        // starts this one. This slide must take its start after 800 is written; taken earlier, it
        // would start from -800.
        Tween.MoveX(tile, 0f, 0.5f).SetEase(TweenType.Linear);
        f.Host.Frame();

        // One frame into the slide from +800: 800 · (1 − (1/60) / 0.5).
        Assert.Equal(800f * (1f - 1f / 30f), tile.AnchoredX, 1);
        var seen = new List<float>();
        // With the frame already run, these 29 complete the 30 frames of the slide. A negative
        // position among them would mean the tile showed on its old side.
        for (int i = 0; i < 29; i++)
        {
            f.Host.Frame();
            seen.Add(tile.AnchoredX);
        }
        Assert.All(seen, x => Assert.InRange(x, 0f, 800f));
        Assert.Equal(0f, tile.AnchoredX);
    }

    [Fact]
    public void A_zero_duration_tween_places_the_element_in_the_frame_it_is_made()
    {
        using var f = new UiFixture();
        var page = Tile(f, x: 60f);

        Tween.MoveX(page, -2500f, 0f);
        f.Host.Frame();

        Assert.Equal(-2500f, page.AnchoredX);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_element_stands_when_the_delay_ends()
    {
        using var f = new UiFixture();
        var tile = Tile(f);
        Tween.MoveX(tile, 100f, 1f).SetDelay(1f).SetEase(TweenType.Linear);

        f.Host.RunSeconds(0.5f);
        Assert.Equal(0f, tile.AnchoredX);
        // Moves the tile by hand halfway through the delay. At 1.5 s the slide is half done from
        // 50 to 100, giving 75; a start value taken at creation would give 50.
        tile.AnchoredX = 50f;
        f.Host.RunSeconds(1f);

        Assert.Equal(75f, tile.AnchoredX, 1);
        f.Host.RunSeconds(0.55f);
        Assert.Equal(100f, tile.AnchoredX);
    }

    [Fact]
    public void Moves_along_one_axis_leave_the_other_alone_and_run_side_by_side()
    {
        using var f = new UiFixture();
        var btnEffect = Tile(f);
        btnEffect.AnchoredPosition = new Vector2(30f, 40f);

        Tween.MoveX(btnEffect, 0f, 0.1f);
        Tween.MoveY(btnEffect, 0f, 0.2f);
        f.Host.RunSeconds(0.1f);
        Assert.Equal(0f, btnEffect.AnchoredX);
        Assert.NotEqual(0f, btnEffect.AnchoredY);
        f.Host.RunSeconds(0.1f);

        Assert.Equal(Vector2.Zero, btnEffect.AnchoredPosition);
    }

    [Fact]
    public void Scale_tweens_reach_the_whole_target_including_a_zero_depth()
    {
        using var f = new UiFixture();
        var star = Tile(f);
        star.LocalScale = new Vector3(0.2f, 0.2f, 1f);

        // EaseOutBack swings past its target before settling, so the exact comparison below also
        // proves that the overshoot is gone at the end.
        Tween.Scale(star, new Vector3(1f, 1f, 0f), 0.5f).SetEase(TweenType.EaseOutBack);
        f.Host.RunSeconds(0.5f);

        Assert.Equal(new Vector3(1f, 1f, 0f), star.LocalScale);
    }

    /// <summary>
    /// In the second play Restart runs 0 → 100 again, so 1.5 s gives 50, while BackAndForth runs
    /// back, so 1.25 s gives 75. An even number of BackAndForth plays rests at 0, an odd one at
    /// 100. Once and None play a single time whatever count is given.
    /// </summary>
    public static TheoryData<TweenType, int, float, float> Loops => new()
    {
        // loop kind, plays, seconds run (1 s per play, linear 0 → 100), position then
        { TweenType.Restart, 2, 1.5f, 50f },
        { TweenType.Restart, 2, 2.1f, 100f },
        { TweenType.BackAndForth, 2, 1.25f, 75f },
        { TweenType.BackAndForth, 2, 2.1f, 0f },
        { TweenType.BackAndForth, 3, 3.1f, 100f },
        { TweenType.Once, 5, 1.5f, 100f },
        { TweenType.None, -1, 1.5f, 100f },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_modes_repeat_as_many_plays_as_asked(TweenType loop, int plays, float seconds, float expected)
    {
        using var f = new UiFixture();
        var tile = Tile(f);
        Tween.MoveX(tile, 100f, 1f).SetEase(TweenType.Linear).SetLoop(loop, plays);

        f.Host.RunSeconds(seconds);

        Assert.Equal(expected, tile.AnchoredX, 0);
    }

    [Theory]
    [InlineData(TweenType.Restart)]
    [InlineData(TweenType.BackAndForth)]
    public void Loops_set_without_a_count_repeat_forever(TweenType loop)
    {
        using var f = new UiFixture();
        var tile = Tile(f);
        var tween = Tween.MoveX(tile, 100f, 0.25f).SetLoop(loop);

        // Ten seconds cover 40 plays of 0.25 s.
        f.Host.RunSeconds(10f);

        Assert.True(tween.IsActive);
        Assert.True(Tween.IsTweening(tile));
    }

    [Fact]
    public void Tweens_of_a_destroyed_element_end_quietly_and_their_records_are_reused()
    {
        using var f = new UiFixture();
        var tile = Tile(f);
        var first = Tween.MoveX(tile, 100f, 1f);
        f.Engine.Destroy(tile.Owner);
        f.Host.RunFrames(2);

        Assert.False(first.IsActive);
        var other = Tile(f);
        var second = Tween.MoveX(other, 10f, 1f);
        // The old handle must not steer the record now serving the new tween.
        first.SetDelay(5f).Cancel();
        // A cancel that reached the new tween would fail here; a delay of 5 s that reached it
        // would keep the element from arriving at 10 within the second run below.
        Assert.True(second.IsActive);
        f.Host.RunSeconds(1f);
        Assert.Equal(10f, other.AnchoredX);
    }

    public static IEnumerable<object[]> EaseKinds()
    {
        // TweenType holds loop kinds as well as easings, so the filter keeps only easings; one
        // added later is tested without a change here.
        foreach (TweenType t in Enum.GetValues<TweenType>())
            if (Easing.IsEase(t)) yield return [t];
    }

    [Theory]
    [MemberData(nameof(EaseKinds))]
    public void Every_easing_starts_at_0_and_ends_at_1(TweenType ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Samples just inside both ends catch a curve that jumps next to a correct end value. The
        // tolerance is wider because a steep curve has already moved a little.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2);
        // The midpoint check picks its easings by enum name, so renaming a member can silently
        // drop it.
        if (ease.ToString().Contains("InOut")) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
    }

    [Fact]
    public void The_default_easing_is_used_for_none_and_for_a_loop_kind_given_as_easing()
    {
        using var f = new UiFixture();
        // A linear default makes the fallback visible: half of the 1 s move stands at 50.
        Tween.DefaultEase = TweenType.Linear;
        var a = Tile(f);
        var b = Tile(f);
        Tween.MoveX(a, 100f, 1f).SetEase(TweenType.None);
        Tween.MoveX(b, 100f, 1f).SetEase(TweenType.BackAndForth);

        f.Host.RunSeconds(0.5f);

        Assert.Equal(50f, a.AnchoredX, 1);
        Assert.Equal(50f, b.AnchoredX, 1);
    }

    [Fact]
    public void A_panel_fades_through_its_group_and_an_element_moves_through_its_transform()
    {
        using var f = new UiFixture();
        var panel = Tile(f);
        var group = panel.Owner.AddComponent<UiGroup>();

        Tween.Alpha(group, 0f, 0.25f);
        Tween.MoveY(panel.Transform, 11f, 0.1f);
        f.Host.RunSeconds(0.25f);

        Assert.Equal(0f, group.Alpha);
        Assert.Equal(11f, panel.AnchoredY);
        // The plain object has no UI rectangle to move, and the exception must come from the call
        // itself, before any frame runs.
        Assert.Throws<ArgumentException>(() => Tween.MoveX(new SceneObject("plain").Transform, 1f, 1f));
    }
}
