/*
 * Checks how adverts share the screen and the input with each other and with the game's own
 * buttons. Each test builds its own engine, sets a screen of 1280 by 720, places adverts through
 * AdDisplay and steps frames through a HeadlessHost. It then asks the UI system what lies at a
 * point or holds the focus, or counts the presses that reached a game button.
 */
using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Platform.Tests.Ads;

/// <summary>How the adverts stand on the screen against each other.</summary>
public class AdDisplayViewTests
{
    [Theory]
    [InlineData(BannerPlacement.Bottom)]
    [InlineData(BannerPlacement.Top)]
    public void A_full_screen_advert_covers_a_banner_shown_before_it(BannerPlacement placement)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        var host = new HeadlessHost(engine);
        engine.Screen.SetSize(1280, 720);
        var display = AdDisplay.Of(engine);
        var banner = display.CreateBanner("network", new AdCreative { Headline = "banner" }, isTest: true, width: 0f);
        display.PlaceBanner(banner, placement, 0f);
        host.RunFrames(2);
        var ui = UiSystem.Of(engine);
        ui.Layout();
        // The middle of the banner, with y growing downwards from the top edge. With a banner
        // height of 100, a bottom banner would be probed at (640, 670) and a top one at (640, 50).
        var inBanner = new Vector2(640f, placement == BannerPlacement.Bottom ? 720f - AdBanner.Height / 2f : AdBanner.Height / 2f);
        // Proves that the point does hit a button before the page opens; otherwise the last check
        // could pass by probing empty space.
        Assert.NotNull(ui.ButtonAt(inBanner));

        display.Show(new AdPage("network", AdFormat.Video, new AdCreative { Headline = "page" }, true, 10f, 5f));
        host.RunFrames(3);
        ui.Layout();

        // The page lies over the banner: a click there must not reach the banner underneath.
        Assert.NotNull(ui.RaycastGraphic(inBanner));
        // Finding no button here is fine, and so is a button of the page itself; only the banner's
        // own button fails.
        Assert.False(ui.ButtonAt(inBanner) is { } hit && IsBanner(hit));
    }

    [Fact]
    public void The_arrow_keys_pass_a_banner_by()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        var host = new HeadlessHost(engine);
        engine.Screen.SetSize(1280, 720);
        var canvas = Ui.Canvas("menu");
        var play = Ui.Button("play", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f), null, Color.White);
        var display = AdDisplay.Of(engine);
        display.PlaceBanner(display.CreateBanner("network", new AdCreative { Headline = "banner" }, isTest: true, width: 0f), BannerPlacement.Top, 0f);
        host.RunFrames(2);

        // The banner stands highest, where the first focus would go.
        host.Frame(i => i.SetKey(Key.Down, true));
        host.Frame(i => i.SetKey(Key.Down, false));
        Assert.Same(play, UiSystem.Of(engine).Focused);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void The_key_that_closes_an_advert_does_not_reach_the_game_while_it_is_still_held(Key key)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 1 });
        var host = new HeadlessHost(engine);
        engine.Screen.SetSize(1280, 720);
        var canvas = Ui.Canvas("play");
        int presses = 0;
        var pause = Ui.Button("pause", canvas.Transform, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(60f, 60f), null, Color.White, () => presses++);
        pause.Shortcut = key;
        var display = AdDisplay.Of(engine);
        display.Show(new AdPage("network", AdFormat.Interstitial, new AdCreative { Headline = "page" }, true, 0.5f, 0.5f));
        // The key is held back until the page may be left, as the test is about the press that
        // closes it.
        Assert.True(host.RunUntil(() => display.Page is { CanExit: true }, 200));

        // Held for several frames, as a hand holds a key: the first frame closes the page, the rest are not presses.
        host.RunFrames(6, i => i.SetKey(key, true));
        Assert.Null(display.Page);
        Assert.Equal(0, presses);
        // Letting go and pressing again makes a new press. The count going from 0 to 1 shows that
        // the shortcut works, so the zero above was not due to a dead button.
        host.Frame(i => i.SetKey(key, false));
        host.Frame(i => i.SetKey(key, true));
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// Knows a banner by the start of its object's name. If that name changed, the check that a
    /// page covers the banner would pass whatever was hit.
    /// </summary>
    private static bool IsBanner(Button b) => b.Owner.Name.StartsWith("banner", StringComparison.Ordinal);
}
