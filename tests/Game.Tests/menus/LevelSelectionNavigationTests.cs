/*
 * Changes page by arrow or indicator and checks where the pages stand, which indicator is lit and
 * when the arrows work. A page on screen rests at X 60; one that is off screen waits at 2500 or
 * -2500. The screen's index moves to the new page as soon as the button is pressed, while lstIndex
 * is checked once the slide is over. Each test settles the scene first, so that the opening slide
 * is not mistaken for its own.
 */
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>Changing page with the arrows and the indicators: which page comes in, from which side, and what leaves.</summary>
public class LevelSelectionNavigationTests
{
    public enum Arrow { Left, Right }

    private static void Press(LevelSelectionFixture f, Arrow arrow)
    {
        if (arrow == Arrow.Left) f.Screen.LeftBtnClick();
        else f.Screen.RightBtnclick();
    }

    /// <summary>
    /// The page open at the start is the cleared count divided by 14, rounded down: 28 gives page
    /// 2, 22 gives page 1 and 8 gives page 0.
    /// </summary>
    [Theory]
    // The left arrow brings the next page in from the right; from the last page that is page 0.
    [InlineData(28, Arrow.Left, 2, 0, 2500f, 2, -2500f)]
    [InlineData(22, Arrow.Left, 1, 2, 2500f, 1, -2500f)]
    // The right arrow brings the previous page in from the left; from page 0 that is the last page.
    [InlineData(8, Arrow.Right, 0, 1, -2500f, 0, 2500f)]
    [InlineData(28, Arrow.Right, 2, 1, -2500f, 2, 2500f)]
    public void An_arrow_slides_in_the_neighbouring_page_and_slides_out_the_one_on_screen(
        int cleared, Arrow arrow, int before, int after, float enteringFrom, int leaving, float leavingTo)
    {
        using var f = new LevelSelectionFixture(cleared);
        f.Settle();
        Assert.Equal(before, f.Screen.index);

        Press(f, arrow);
        Assert.Equal(after, f.Screen.index);
        f.Host.RunFrames(2); // one frame's wait, then the placing tween
        Assert.Equal(enteringFrom, f.PageX(after));

        // 0.8 s outlasts the slide, so the exact resting places can be compared.
        f.Host.RunSeconds(0.8f);
        Assert.Equal(60f, f.PageX(after));
        Assert.Equal(leavingTo, f.PageX(leaving));
        Assert.Equal(after, f.Screen.lstIndex);
        Assert.Same(f.Screen.onBtnSprite, f.IndicatorSprite(after));
        Assert.Same(f.Screen.offBtnSprite, f.IndicatorSprite(leaving));
        Assert.Same(f.Indicators.GetChild(after), f.Screen.indicatorEffect!.Transform.Parent);
    }

    [Fact]
    public void The_arrows_are_switched_off_while_the_page_changes_and_the_slide_sound_ends_it()
    {
        using var f = new LevelSelectionFixture(20);
        f.Settle();
        var left = f.Screen.leftBtn!;
        var right = f.Screen.RightBtn!;

        f.Screen.LeftBtnClick();
        // The click alone does not switch the arrows off; that happens in the next frame.
        Assert.True(left.Interactable);
        f.Host.Frame();
        Assert.False(left.Interactable);
        Assert.False(right.Interactable);
        // About 0.27 s after the click the change is still running; the 0.1 s added below takes it
        // past the end.
        f.Host.RunSeconds(0.25f);
        Assert.False(left.Interactable);
        Assert.False(f.Screen.pageAudio!.IsPlaying);

        f.Host.RunSeconds(0.1f);
        Assert.True(left.Interactable);
        Assert.True(right.Interactable);
        Assert.True(f.Screen.pageAudio.IsPlaying);
    }

    /// <summary>
    /// There are three pages, so counting wraps: right from page 0 gives page 2, and left from page
    /// 1 gives page 2. Counting from the page first on screen, page 2, would give other results.
    /// </summary>
    [Theory]
    [InlineData(0, Arrow.Left, 1)]
    [InlineData(0, Arrow.Right, 2)]
    [InlineData(1, Arrow.Left, 2)]
    [InlineData(1, Arrow.Right, 0)]
    public void After_an_indicator_change_the_arrows_count_from_the_chosen_page(int chosen, Arrow arrow, int expected)
    {
        using var f = new LevelSelectionFixture(28); // three pages, the last on screen
        f.Settle();
        using var log = f.Engine.Log.Capture();

        f.Indicators.GetChild(chosen).Owner.GetComponent<Button>()!.Click();
        Assert.Contains("indexc " + chosen, log.Texts);
        Assert.Equal(chosen, f.Screen.index);
        f.Host.RunFrames(2);
        Assert.Equal(-2500f, f.PageX(chosen)); // an indicator always brings its page in from the left
        f.Host.RunSeconds(0.8f);
        Assert.Equal(60f, f.PageX(chosen));
        // The page leaves on the side opposite to the one the new page came from.
        Assert.Equal(2500f, f.PageX(2));
        Assert.Equal(chosen, f.Screen.lstIndex);
        Assert.Same(f.Screen.offBtnSprite, f.IndicatorSprite(2));
        Assert.Same(f.Screen.onBtnSprite, f.IndicatorSprite(chosen));

        Press(f, arrow);
        f.Host.RunSeconds(0.8f);
        Assert.Equal(expected, f.Screen.lstIndex);
        Assert.Equal(60f, f.PageX(expected));
    }

    [Fact]
    public void The_indicator_of_the_page_on_screen_does_nothing()
    {
        using var f = new LevelSelectionFixture(28);
        f.Settle();
        using var log = f.Engine.Log.Capture();

        f.Indicators.GetChild(2).Owner.GetComponent<Button>()!.Click();
        f.Host.RunSeconds(0.8f);

        // A working indicator logs "indexc" and its page number, so no such line means that the
        // click was ignored.
        Assert.DoesNotContain(log.Texts, t => t.StartsWith("indexc"));
        Assert.Equal(60f, f.PageX(2));
        // Page 0 is still parked off screen, so no slide brought it in.
        Assert.Equal(2500f, f.PageX(0));
        // A single listener means that one click on another indicator changes the page once, not
        // several times.
        Assert.Equal(1, f.Indicators.GetChild(0).Owner.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void The_back_button_opens_the_home_screen_at_once()
    {
        using var f = new LevelSelectionFixture(5);
        f.Settle();

        f.Screen.BackBtnClick();
        // One frame is all it gets, so a delay like the one before a level's load would fail here.
        f.Host.Frame();

        Assert.Equal(0, f.Engine.Scenes.ActiveBuildIndex);
    }
}
