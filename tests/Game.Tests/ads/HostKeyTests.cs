/*
 * Plays real screens frame by frame and hands each frame's input to HostKeys.Take in the same
 * callback that sets the keys. One test taps Alt and Enter over the home screen, the other holds
 * them over an advert, and neither screen may react to the chord. A test keeps one HostKeys for
 * all its frames, so what it remembers from one frame to the next takes part.
 */
using MutantSiege.Game.Tests.Scenes;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Ads;

/// <summary>The window host's own keys, taken out of the input before the frame as the desktop host does.</summary>
public sealed class HostKeyTests
{
    private static void Frame(ScreenRun run, HostKeys host, params Key[] down) => run.Host.Frame(input =>
    {
        // Keys go in first, because Take can only remove what is already there.
        foreach (var k in down) input.SetKey(k, true);
        host.Take(input);
    });

    [Fact]
    public void Alt_and_Enter_as_instant_taps_never_open_the_level_selection_from_the_home_screen()
    {
        using var run = new ScreenRun();
        run.Open("home");
        var host = new HostKeys();
        // Twice, in two frames one after the other.
        for (int i = 0; i < 2; i++)
        {
            run.Host.Frame(input =>
            {
                input.Tap(Key.LeftAlt);
                input.Tap(Key.Enter);
                host.Take(input);
            });
        }
        run.Host.RunSeconds(2f);
        Assert.Equal(SceneIndex.Home, run.Engine.Scenes.ActiveBuildIndex);
        Assert.False(Objects.FindFirst<HomeScreen>()!.loadingBarFill!.Transform.Parent!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("alt first")]
    [InlineData("one frame")]
    public void Alt_and_Enter_for_full_screen_leaves_a_closable_advert_up(string chord)
    {
        using var run = new ScreenRun();
        run.Open("interstitial");
        var display = AdDisplay.Of(run.Engine);
        var host = new HostKeys();
        if (chord == "alt first") Frame(run, host, Key.LeftAlt);
        Frame(run, host, Key.LeftAlt, Key.Enter);
        // Enter outlasts Alt by a frame here, and that leftover must not close the advert.
        Frame(run, host, Key.Enter);
        Frame(run, host);
        Assert.True(display.IsShowingPage, "the advert took the window's Alt+Enter as its own Enter");

        // Enter alone still closes it.
        Frame(run, host, Key.Enter);
        Frame(run, host);
        Assert.False(display.IsShowingPage);
    }
}
