/*
 * Opens the level selection scene with a chosen number of cleared levels, clicks level buttons or
 * presses keys, and reads back the stored level and the state of the load. Levels are stored from
 * 0 but shown from 1, and the fixture lists the buttons in level order, so a button's place in
 * that list is the level it must store. Settle waits until the button records have filled; tests
 * that skip it check that a click or Enter works before then. A click stores the level at once and
 * starts the load a second later.
 */
using System.Globalization;
using MutantSiege.Platform;
using Xunit;
using static MutantSiege.Game.Tests.Menus.LevelSelectionFixture;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>Choosing a level: what it stores for the play scene, and the load behind the loading bar.</summary>
public class LevelSelectionLevelClickTests
{
    /// <summary>
    /// A button has two clickable faces, children 0 and 1. Child 0 is used when it is active,
    /// otherwise child 1.
    /// </summary>
    private static Button Clickable(Transform item) =>
        (item.GetChild(0).Owner.ActiveSelf ? ButtonOf(item, 0) : ButtonOf(item, 1))!;

    [Fact]
    public void Every_open_button_selects_the_level_it_shows_on_every_page()
    {
        using var f = new LevelSelectionFixture(40); // three pages, all but the last two buttons open
        f.Settle();
        var items = f.Items();

        for (int n = 0; n <= 40; n++)
        {
            // No frame runs between the clicks, so the load asked for by the first cannot replace
            // the scene during the loop.
            Clickable(items[n]).Click();
            Assert.Equal(n, f.Engine.Prefs.GetInt("SelectedLevel", -1));
            // Stored from 0, shown from 1: the button that stores 13 reads "14".
            Assert.Equal((n + 1).ToString(CultureInfo.InvariantCulture), TextOf(items[n]));
        }
        Assert.Equal(1, f.Engine.Prefs.GetInt("isLevelSelection", 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_clicked_before_or_after_its_record_fills_selects_the_level_it_shows(bool filled)
    {
        using var f = new LevelSelectionFixture(40);
        f.Host.Frame(); // the screen starts; only the buttons drawn to fill at once have done so
        var items = f.Items();
        // Finds a button on the second page, not first in its row, whose record is still empty.
        // Its true place differs from the default indices of 0, so a click that trusted the empty
        // record would store the wrong level.
        int waiting = items.FindIndex(t => t.Parent!.Parent!.SiblingIndex == 1 && t.SiblingIndex > 0
                                           && ItemOf(t).info.levelText == null);
        Assert.True(waiting >= 0, "every button of page 1 filled its record in the first frame");
        Assert.Equal(0, ItemOf(items[waiting]).info.ItemIndex);
        Assert.Equal(0, ItemOf(items[waiting]).info.parentIndex);
        // 2.1 s is past the two seconds within which the records fill.
        if (filled) f.Host.RunSeconds(2.1f);

        Clickable(items[waiting]).Click();

        Assert.Equal(waiting, f.Engine.Prefs.GetInt("SelectedLevel", -1));
        Assert.Equal((waiting + 1).ToString(CultureInfo.InvariantCulture), TextOf(items[waiting]));
        // No frame has run since the click, so in the unfilled case the click itself must have
        // filled the record.
        var info = ItemOf(items[waiting]).info;
        Assert.Same(items[waiting].GetChild(0).Owner, info.levelClearBg);
        Assert.Same(items[waiting].GetChild(3).Owner, info.levelText);
        Assert.Same(items[waiting].GetChild(4).Owner, info.levelLockOverlay);
        Assert.Same(items[waiting].GetChild(5).Owner, info.levelStars);
    }

    // The buttons fill in their records at random within two seconds; Enter is pressed long before that.
    [Theory]
    [InlineData(5)]  // second row of the first page
    [InlineData(12)] // third row
    [InlineData(20)] // a later page
    public void Enter_in_the_first_frames_starts_the_level_the_next_level_button_shows(int cleared)
    {
        var wrong = new List<string>();
        // The seed decides when each button fills, so twelve seeds try twelve different orders.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new LevelSelectionFixture(cleared, seed: seed);
            // 20 frames are a third of a second, when many records can still be empty.
            f.Host.RunFrames(20);
            f.Host.Frame(input => input.SetKey(Key.Enter, true));
            f.Host.Frame(input => input.SetKey(Key.Enter, false));
            int selected = f.Engine.Prefs.GetInt("SelectedLevel", -1);
            // If Enter selected nothing, the -1 read above counts as wrong too.
            if (selected != cleared) wrong.Add($"seed {seed}: level {selected}");
        }
        Assert.True(wrong.Count == 0, $"the button of level {cleared} (shown as {cleared + 1}) started " + string.Join(", ", wrong));
    }

    [Fact]
    public void Records_fill_within_two_seconds_spread_over_the_first_three()
    {
        using var f = new LevelSelectionFixture(30);
        var filledAt = new Dictionary<Transform, int>();
        for (int second = 0; second <= 2; second++)
        {
            // The first step is a single frame and the others a full second, so the looks fall at
            // about 0.02, 1.02 and 2.02 s.
            f.Host.RunSeconds(second == 0 ? 1f / 60f : 1f);
            foreach (var t in f.Items())
                if (ItemOf(t).info.levelClearBg != null) filledAt.TryAdd(t, second);
        }

        Assert.Equal(f.Items().Count, filledAt.Count);
        for (int second = 0; second <= 2; second++) Assert.Contains(second, filledAt.Values);
    }

    [Fact]
    public void A_click_stores_level_mode_and_loads_the_play_scene_behind_the_bar()
    {
        using var f = new LevelSelectionFixture(9);
        f.Settle();
        var items = f.Items();
        var bar = f.Screen.loadingBarFill!;
        using var log = f.Engine.Log.Capture();

        Clickable(items[6]).Click();

        Assert.Equal(1, f.Engine.Prefs.GetInt("isLevelSelection", 0));
        Assert.Equal(6, f.Engine.Prefs.GetInt("SelectedLevel", -1));
        Assert.True(f.Screen.loadingPanel!.ActiveSelf);
        Assert.True(f.Screen.clickLvl!.IsPlaying);

        // The load starts a second later; until then the bar is untouched and nothing is logged.
        f.Host.RunSeconds(0.95f);
        // At 0.95 s the load must not have begun; the 30 frames allowed below give it half a
        // second more.
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(1, f.Engine.Scenes.ActiveBuildIndex);
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveBuildIndex == 3, 30));

        // The load logs its progress as bare numbers. Lines that do not parse become NaN and are
        // dropped, which leaves the progress in order.
        var progress = log.Texts
            .Select(t => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : float.NaN)
            .Where(v => !float.IsNaN(v)).ToList();
        Assert.True(progress.Count >= 3, "progress lines: " + string.Join(", ", progress));
        Assert.Equal(0f, progress[0]);
        // The play scene's build yields up to 1, yet the last progress logged is 0.9, and the bar
        // stops there too.
        Assert.Equal(0.9f, progress[^1]);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1]);
        Assert.Equal(0.9f, bar.FillAmount);
    }

    [Fact]
    public void Keys_pressed_behind_the_loading_panel_neither_page_nor_leave_nor_click_again()
    {
        using var f = new LevelSelectionFixture(20);
        f.Settle();
        int page = f.Screen.lstIndex;
        Clickable(f.Items()[3]).Click();
        int selected = f.Engine.Prefs.GetInt("SelectedLevel", -1);
        // Still inside the second before the load starts, so the keys arrive while the panel is up
        // and the old scene is active.
        f.Host.RunSeconds(0.2f);
        using var log = f.Engine.Log.Capture();
        foreach (var key in new[] { Key.Left, Key.Right, Key.Enter, Key.Escape })
        {
            f.Host.Frame(input => input.SetKey(key, true));
            f.Host.Frame(input => input.SetKey(key, false));
        }

        Assert.Equal(page, f.Screen.lstIndex);
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveBuildIndex == 3, 120));
        Assert.Equal(selected, f.Engine.Prefs.GetInt("SelectedLevel", -1));
        // One load: its progress starts from 0 once.
        Assert.Single(log.Texts, t => t == "0");
    }

    [Fact]
    public void A_locked_button_does_nothing()
    {
        using var f = new LevelSelectionFixture(2);
        f.Settle();
        // With two levels cleared, indices 0 to 2 are open, so index 5 is locked.
        var locked = f.Items()[5];

        ButtonOf(locked, 0)!.Click();
        ButtonOf(locked, 1)!.Click();
        // Longer than the one-second wait, so a load wrongly started by either click would show.
        f.Host.RunSeconds(1.5f);

        Assert.False(f.Engine.Prefs.HasKey("SelectedLevel"));
        Assert.False(f.Screen.loadingPanel!.ActiveSelf);
        Assert.Equal(1, f.Engine.Scenes.ActiveBuildIndex);
    }
}
