/*
 * Plays the headless game frame by frame with scripted input and checks short taps, lost focus,
 * quitting, the HUD's reload hint and the gun keys. A script handed to Host.Frame edits the input
 * state of that one frame, so a Tap in it is a press and a release with no frame between them.
 * Most tests start a GameRun at home or in play, find the live components through its engine and
 * read their state once the frame has run. The advert test opens a named screen through ScreenRun
 * instead.
 */
using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>Taps shorter than a frame, the window going to the background, the way out of the game, the HUD's hints.</summary>
public class QuickInputAndFocusTests
{
    /// <summary>
    /// The middle of the button's rectangle in screen coordinates, which the mouse position shares:
    /// a button at x 100 and 40 wide is hit at x 120.
    /// </summary>
    private static Vector2 Centre(Button button)
    {
        var r = button.Owner.GetComponent<UiRect>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>
    /// Inactive buttons of the same name are passed over. First throws when none is left, so the
    /// screen holding the button must already be showing.
    /// </summary>
    private static Button ButtonNamed(Engine engine, string name)
    {
        var all = new List<Button>();
        engine.FindAll(all);
        return all.First(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_is_taken_once()
    {
        using var run = new GameRun().Home();
        run.Host.RunFrames(90); // the buttons have slid in
        var settings = ButtonNamed(run.Engine, "settings");
        int clicks = 0;
        settings.OnClick.AddListener(() => clicks++);
        run.Host.Frame(i =>
        {
            i.MousePosition = Centre(settings);
            i.Tap(MouseButton.Left);
        });
        // The extra frames give a click that repeats time to show up: the count must still be 1.
        run.Host.RunFrames(3);
        Assert.Equal(1, clicks);
        Assert.True(run.Settings.IsOpen);
    }

    /// <summary>
    /// The second tap arrives while the time scale is 0, so resuming must not depend on game time
    /// moving on.
    /// </summary>
    [Fact]
    public void A_tap_of_the_pause_key_between_two_frames_pauses_and_a_second_resumes()
    {
        using var run = new GameRun().Play();
        run.Host.Frame(i => i.Tap(Key.Escape));
        Assert.True(run.Manager.GamePausePanel!.ActiveSelf);
        Assert.Equal(0f, run.Engine.Clock.TimeScale);
        run.Host.Frame(i => i.Tap(Key.Escape));
        Assert.False(run.Manager.GamePausePanel.ActiveSelf);
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_window_losing_focus_in_play_pauses_it_and_nothing_hurts_the_player_meanwhile()
    {
        using var run = new GameRun().Play();
        var player = run.Engine.FindFirst<FpsPlayer>()!;
        run.Host.Frame(i => i.Focused = false);
        Assert.True(run.Manager.GamePausePanel!.ActiveSelf);
        Assert.False(run.Engine.Input.CursorLocked);
        float health = player.hitPoints;
        // Mutants placed at the player's side could strike, if the game ran.
        var mutants = new List<Mutent>();
        run.Engine.FindAll(mutants);
        foreach (var m in mutants) m.Transform.Position = player.Transform.Position + new Vector3(0.8f, 0f, 0f);
        // The script runs for each of the 600 frames, which keeps the window out of focus
        // throughout. Health is then compared exactly, so even a small hit fails the test.
        run.Host.RunFrames(600, i => i.Focused = false);
        Assert.Equal(health, player.hitPoints);
        Assert.True(run.Manager.GamePausePanel.ActiveSelf);
        // Back in focus the panel waits for the player; it pauses once, not every frame.
        run.Host.RunFrames(5);
        Assert.True(run.Manager.GamePausePanel.ActiveSelf);
    }

    [Fact]
    public void Quit_on_home_saves_and_ends_the_game_and_escape_asks_first()
    {
        using var run = new GameRun().Home();
        var quit = run.Engine.FindFirst<QuitDialog>()!;
        // Escape works as a toggle here: the first tap opens the question, the second dismisses
        // it, and neither may end the game.
        run.Host.Frame(i => i.Tap(Key.Escape));
        Assert.True(quit.IsAsking);
        Assert.False(run.Engine.IsQuitting);
        run.Host.Frame(i => i.Tap(Key.Escape));
        Assert.False(quit.IsAsking);
        Assert.False(run.Engine.IsQuitting);

        // Escape with the settings open closes them, and asks nothing.
        run.Host.Frame(i => i.Tap(Key.Tab));
        run.Host.Frame(i => i.Tap(Key.Escape));
        Assert.False(run.Settings.IsOpen);
        Assert.False(quit.IsAsking);

        // The capture has to begin before the click, or the line logged by the save would be
        // missed. Click acts at once, so quitting is checked without running a frame.
        using var log = run.Engine.Log.Capture();
        ButtonNamed(run.Engine, "quit").Click();
        Assert.True(run.Engine.IsQuitting);
        Assert.Contains("data_Saved", log.Texts);
    }

    [Fact]
    public void The_hud_says_which_key_reloads_an_empty_clip_and_shows_endless_ammunition()
    {
        using var run = new GameRun().Play();
        var weapons = run.Engine.FindFirst<PlayerWeaponSet>()!;
        var readouts = run.Engine.FindFirst<HudReadouts>()!;
        var weapon = weapons.CurrentWeapon!;
        Assert.Equal(HudReadouts.Endless, readouts.reserveTxt!.Text);
        Assert.False(readouts.reloadPrompt!.Owner.ActiveSelf);

        // Automatic reloading goes off first, so that the emptied clip is still empty when the
        // prompt is read a frame later.
        weapon.autoReload = false;
        weapon.clipRounds = 0;
        run.Host.Frame();
        Assert.True(readouts.reloadPrompt.Owner.ActiveSelf);
        Assert.Equal("R: reload", readouts.reloadPrompt.Text);

        run.OpenSettingsFromPause();
        run.Rebind(PlayAction.Reload, 0, i => i.Tap(Key.G));
        run.BackToPlay();
        Assert.Equal("G: reload", readouts.reloadPrompt.Text);
        run.Host.Frame(i => i.Tap(Key.G));
        run.Host.RunFrames(3);
        Assert.False(readouts.reloadPrompt.Owner.ActiveSelf);
    }

    [Fact]
    public void The_number_keys_pick_the_first_to_ninth_gun_owned()
    {
        int[] positions = new int[3];
        using var run = new GameRun().Play(engine =>
        {
            // Three guns owned before the carousel lays out its tiles: the records' first three.
            var records = engine.FindFirst<VkCustomization.SelectinSave>()!;
            var set = records.Owner.GetComponent<PlayerWeaponSet>()!;
            for (int i = 0; i < 3; i++)
            {
                // The entry is changed as a copy and must be stored back in the array; the weapon
                // in the set is marked as owned separately.
                var gun = records.gunsDefultCopy[i];
                records.gunsDefultCopy[i] = gun with { isBaughted = true, avaialbal = true };
                positions[i] = gun.indexInPlayerWeapon;
                set.WeaponAt(gun.indexInPlayerWeapon)!.owned = true;
            }
        });
        var weapons = run.Engine.FindFirst<PlayerWeaponSet>()!;
        // The order covers a jump, a step, the same key twice and a return. Key 3 gives Digit1 +
        // 2, which is Digit3, and expects positions[2]; this needs the digit keys to be
        // consecutive.
        foreach (int key in new[] { 3, 2, 2, 1, 3 })
        {
            run.Host.Frame(i => i.Tap(Key.Digit1 + key - 1));
            run.Host.RunFrames(90);
            Assert.Equal(positions[key - 1], weapons.CurrentIndex);
        }
        // A number past the guns owned does nothing.
        run.Host.Frame(i => i.Tap(Key.Digit5));
        run.Host.RunFrames(90);
        Assert.Equal(positions[2], weapons.CurrentIndex);
    }

    [Theory]
    [InlineData("rewarded video")]
    [InlineData("interstitial")]
    public void Escape_over_a_full_screen_advert_on_home_asks_nothing(string advert)
    {
        using var run = new MutantSiege.Game.Tests.Scenes.ScreenRun();
        run.Open(advert);
        var quit = run.Engine.FindFirst<QuitDialog>()!;
        run.Host.Frame(i => i.Tap(Key.Escape));
        // Two further frames catch a question that would open late.
        run.Host.RunFrames(2);
        Assert.False(quit.IsAsking);
    }
}
