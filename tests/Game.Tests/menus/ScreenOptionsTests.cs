using MutantSiege.Game.Tests.Scenes;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>The settings' display page: the window size, the UI scale and the 16:9 HUD, stepped as the player steps them.</summary>
public sealed class ScreenOptionsTests
{
    private static SettingsScreen Open(ScreenRun run)
    {
        run.Open("settings display");
        return Objects.FindFirst<SettingsScreen>()!;
    }

    private static void Step(ScreenRun run, SettingsScreen settings, string key, int direction)
    {
        var row = settings.rows.Single(r => r.Option.Key == key).Value.Transform.Parent!;
        row.Find(direction > 0 ? "more" : "less")!.Owner.GetComponent<Button>()!.Click();
        run.Host.Frame();
    }

    private static string Shown(SettingsScreen settings, string key) => settings.rows.Single(r => r.Option.Key == key).Value.Text;

    [Fact]
    public void The_window_sizes_offered_are_those_that_fit_the_monitor_and_a_choice_resizes_the_window()
    {
        using var run = new ScreenRun();
        var window = WindowControl.Of(run.Engine);
        window.Monitor = new MonitorArea(0, 0, 1280, 800);
        var settings = Open(run);
        // Starting the game at the size it was left at asks for no resize.
        Assert.Null(window.TakeRequest());
        Assert.Equal("1280 \u00D7 720", Shown(settings, SettingsTable.WindowSizeKey));

        Step(run, settings, SettingsTable.WindowSizeKey, 1);
        Assert.Equal("1280 \u00D7 800", Shown(settings, SettingsTable.WindowSizeKey));
        Assert.Equal((1280, 800), window.TakeRequest());
        // The largest that fits goes round to the smallest: nothing above the monitor is offered.
        Step(run, settings, SettingsTable.WindowSizeKey, 1);
        Assert.Equal((800, 600), window.TakeRequest());
    }

    [Fact]
    public void The_ui_scale_and_the_16_by_9_hud_are_kept_and_in_play_at_once()
    {
        using var run = new ScreenRun();
        var settings = Open(run);
        Step(run, settings, ScreenLayout.UiScaleKey, 1);
        Step(run, settings, ScreenLayout.UiScaleKey, 1);
        Assert.Equal("110%", Shown(settings, ScreenLayout.UiScaleKey));
        Assert.Equal(1.1f, UiSystem.Of(run.Engine).Scale, 3);
        Assert.Equal(1.1f, run.Engine.Prefs.GetFloat(ScreenLayout.UiScaleKey, 0f), 3);

        Assert.False(ScreenLayout.HudSixteenByNine(run.Engine));
        Step(run, settings, ScreenLayout.HudSixteenByNineKey, 1);
        Assert.True(ScreenLayout.HudSixteenByNine(run.Engine));
        Assert.Equal(1, run.Engine.Prefs.GetInt(ScreenLayout.HudSixteenByNineKey, 0));
    }
}
