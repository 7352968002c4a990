/*
 * Holds the GameRun driver that the menu tests share, and the tests that a setting or key binding
 * chosen on screen takes effect, is stored and is read back sound. A GameRun wraps one game
 * fixture: construct it, call Home or Play to start the game, and only then use the components it
 * looks up. From play the steps go in order: OpenSettingsFromPause, then StepOption or Rebind,
 * then BackToPlay, with asserts that stop a test that has lost its place. Tests of stored values
 * start a second run on the data folder of the first.
 */
using System.Numerics;
using MutantSiege.Platform;
using Xunit;

namespace MutantSiege.Game.Tests.Menus;

/// <summary>The real game on one data folder, started at the home screen or in open mode, run headless.</summary>
public sealed class GameRun : IDisposable
{
    private readonly GameFixture _game;

    /// <summary>
    /// The fixed seed keeps runs alike. Preferences are written only when text is given, so a
    /// second run on the same folder finds the file the first one left.
    /// </summary>
    public GameRun(string? dataDir = null, string prefsJson = "") =>
        _game = new GameFixture(seed: 5, dataPath: dataDir, prefix: "ms-settings", prepare: dir =>
        {
            if (prefsJson.Length > 0) File.WriteAllText(Path.Combine(dir, Preferences.FileName), prefsJson);
        });

    public string DataDir => _game.DataPath;
    public Engine Engine => _game.Engine;
    public HeadlessHost Host => _game.Host;

    /// <summary>
    /// The callback runs after the scene has started and before its first frame, so a test can
    /// change objects ahead of whatever the frames set up from them. Returning the run lets a test
    /// chain this onto the constructor.
    /// </summary>
    public GameRun Play(Action<Engine>? beforeFirstFrame = null)
    {
        _game.Start("--scene", "3");
        beforeFirstFrame?.Invoke(Engine);
        // The look locks the cursor in its first frames.
        Host.RunFrames(3);
        return this;
    }

    public GameRun Home()
    {
        _game.Start();
        Host.RunFrames(3);
        return this;
    }

    /// <summary>
    /// These are looked up again on each use and exist only once the game has started. Manager goes
    /// through a static instance, not through this run's engine.
    /// </summary>
    public SettingsScreen Settings => Engine.FindFirst<SettingsScreen>()!;
    public FirstPersonLook Look => Engine.FindFirst<FirstPersonLook>()!;
    public LevelManager Manager => LevelManager.Instance!;

    /// <summary>
    /// Single throws unless exactly one row has the key, so a misspelt key fails here.
    /// </summary>
    public SettingsScreen.Row Row(string key) => Settings.rows.Single(r => r.Option.Key == key);

    /// <summary>Clicks an option's arrow as the player does: the step up or down of its row.</summary>
    public void StepOption(string key, int direction, int times = 1)
    {
        // The arrows are siblings of the value label, hence the search from its parent. A
        // direction above 0 takes "more", anything else "less". The clicks land back to back, with
        // one frame after the last.
        var row = Row(key).Value.Transform.Parent!;
        var button = row.Find(direction > 0 ? "more" : "less")!.Owner.GetComponent<Button>()!;
        for (int i = 0; i < times; i++) button.Click();
        Host.Frame();
    }

    /// <summary>From play: pause, open the settings from the pause panel.</summary>
    public void OpenSettingsFromPause()
    {
        // Tab is sent only once the pause panel is up, since this path opens the settings from
        // there.
        Host.Frame(i => i.Tap(Key.Escape));
        Assert.True(Manager.GamePausePanel!.ActiveSelf);
        Host.Frame(i => i.Tap(Key.Tab));
        Assert.True(Settings.IsOpen);
    }

    /// <summary>Back from the settings, then resume play.</summary>
    public void BackToPlay()
    {
        // The first Escape closes the settings and the second resumes play, so this works only
        // while Escape is still bound to pause. The test that moves pause to K leaves by hand for
        // that reason. The two frames at the end give the look time to lock the cursor again.
        Host.Frame(i => i.Tap(Key.Escape));
        Assert.False(Settings.IsOpen);
        Host.Frame(i => i.Tap(Key.Escape));
        Assert.False(Manager.GamePausePanel!.ActiveSelf);
        Host.RunFrames(2);
        Assert.True(Engine.Input.CursorLocked);
    }

    /// <summary>Binds the slot to what the script presses in the frame after the slot was clicked.</summary>
    public void Rebind(PlayAction action, int slot, Action<InputState> press)
    {
        // The slot's page is shown first. The click gets a frame of its own, so the slot is
        // already waiting when the press arrives, and one more frame follows before the caller
        // reads the result. Slot 0 is the action's first key, slot 1 its second.
        Settings.ShowPage((int)SettingsPage.Keys);
        var s = Settings.slots.Single(x => x.Action == action && x.Index == slot);
        s.Button.Click();
        Host.Frame();
        Host.Frame(press);
        Host.Frame();
    }

    public void Dispose() => _game.Dispose();
}

public class SettingsTests
{
    // Each invert flips its own device only: the mouse's leaves the stick alone, and the other way round.
    [Theory]
    [InlineData("mouse", "", 1f)]
    [InlineData("mouse", ControllerSettings.InvertYKey, -1f)]
    [InlineData("mouse", ControllerSettings.PadInvertYKey, 1f)]
    [InlineData("pad", "", 1f)]
    [InlineData("pad", ControllerSettings.PadInvertYKey, -1f)]
    [InlineData("pad", ControllerSettings.InvertYKey, 1f)]
    public void Invert_y_flips_the_pitch_of_a_scripted_look(string device, string invert, float sign)
    {
        using var run = new GameRun().Play();
        run.OpenSettingsFromPause();
        // Both inverts start off, so one step turns the named one on; an empty name leaves both as
        // they are.
        if (invert.Length > 0) run.StepOption(invert, 1);
        run.BackToPlay();
        // Read after play has resumed, so that only the scripted frame counts towards the
        // movement.
        float before = run.Look.Pitch;
        run.Host.Frame(i =>
        {
            if (device == "mouse")
            {
                i.MouseDelta = new Vector2(0f, 50f);
            }
            else
            {
                i.GamepadConnected = true;
                i.SetAxis(GamepadAxis.RightY, 1f);
            }
        });
        float moved = run.Look.Pitch - before;
        // Mouse movement is a distance and is not scaled by time, while a stick held over is a
        // speed and is multiplied by the frame's step. With the starting sensitivity of 0.12, a
        // mouse move of 50 turns the pitch by 6, or by -6 when inverted.
        float expected = device == "mouse" ? 50f * run.Look.mouseSensitivity : run.Look.stickSensitivity * run.Host.Step;
        Assert.Equal(sign * expected, moved, 3);
    }

    [Fact]
    public void Each_setting_reaches_what_it_sets_at_once()
    {
        using var run = new GameRun().Play();
        run.OpenSettingsFromPause();
        // The expected values follow from start and step: the field of view goes from 70 by 1 to
        // 90, the mouse from 0.12 by 0.01 to 0.15, and the effects volume from 1 by 0.05 to 0.8.
        // Head bob starts on, so a single step turns it off.
        run.StepOption(ControllerSettings.FieldOfViewKey, 1, times: 20);
        run.StepOption(ControllerSettings.MouseSensitivityKey, 1, times: 3);
        run.StepOption(AudioMixer.MusicVolumeKey, -1, times: 2);
        run.StepOption(AudioMixer.EffectsVolumeKey, -1, times: 4);
        run.StepOption(SettingsTable.FrameCapKey, 1, times: 2);
        run.StepOption(ControllerSettings.HeadBobKey, 1);
        run.Host.Frame();

        var camera = run.Look.Owner.GetComponentInChildren<Camera>(includeInactive: true)!;
        Assert.Equal(90f, camera.fieldOfView);
        Assert.Equal(0.15f, run.Look.mouseSensitivity, 4);
        Assert.Equal(0.5f, AudioMixer.Of(run.Engine).MusicVolume, 4);
        Assert.Equal(0.8f, AudioMixer.Of(run.Engine).EffectsVolume, 4);
        // Unlimited, then round to the first caps.
        Assert.Equal(60, run.Host.FrameCap);
        Assert.False(run.Engine.FindFirst<FirstPersonMovement>()!.headBob);
        Assert.Equal("90\u00B0", run.Row(ControllerSettings.FieldOfViewKey).Value.Text);
        Assert.Equal("50", run.Row(AudioMixer.MusicVolumeKey).Value.Text);
    }

    [Fact]
    public void A_rebound_key_fires_and_the_old_button_no_longer_does()
    {
        using var run = new GameRun().Play();
        run.OpenSettingsFromPause();
        run.Rebind(PlayAction.Fire, 0, i => i.Tap(Key.J));
        Assert.Equal("J", run.Settings.slots.Single(s => s.Action == PlayAction.Fire && s.Index == 0).Caption.Text);
        run.BackToPlay();
        var weapons = run.Engine.FindFirst<PlayerWeaponSet>()!;
        // Lets the weapon settle after the return to play, before the shots are counted.
        run.Host.RunFrames(60);

        int shots = weapons.ShotsFired;
        // The old button gets 30 frames in which to fire, so a delayed shot would be counted too.
        run.Host.Frame(i => i.Tap(MouseButton.Left));
        run.Host.RunFrames(30);
        Assert.Equal(shots, weapons.ShotsFired);

        run.Host.Frame(i => i.Tap(Key.J));
        run.Host.RunFrames(2);
        Assert.Equal(shots + 1, weapons.ShotsFired);
    }

    [Fact]
    public void A_key_taken_from_another_action_is_shown_and_the_two_swap()
    {
        using var run = new GameRun().Home();
        run.Host.Frame(i => i.Tap(Key.Tab));
        Assert.True(run.Settings.IsOpen);
        // R belongs to Reload, so taking it for MoveForward hands W over in exchange. Only the
        // first slots swap: the stored text becomes "R, Up", with the arrow key kept as the
        // second.
        run.Rebind(PlayAction.MoveForward, 0, i => i.Tap(Key.R));
        var bindings = InputBindings.Of(run.Engine);
        Assert.Equal(Key.R, bindings.FirstKey(PlayAction.MoveForward));
        Assert.Equal(Key.W, bindings.FirstKey(PlayAction.Reload));
        Assert.Contains("RELOAD", run.Settings.notice!.Text);
        Assert.Contains("takes W", run.Settings.notice.Text);
        var reload = run.Settings.slots.Single(s => s.Action == PlayAction.Reload && s.Index == 0);
        // The slot that lost its key is the one coloured, so the player sees which other action
        // changed.
        Assert.Equal(SettingsScreen.SlotClash, reload.Button.Look!.Color);
        Assert.Equal("R, Up", run.Engine.Prefs.GetString(InputBindings.PrefsKey(PlayAction.MoveForward), ""));
        // The home screen's line of controls names the keys as they are bound now.
        var hint = run.Engine.FindFirst<BoundText>()!.Owner.GetComponent<TextLabel>()!;
        Assert.StartsWith("RASD move · mouse aim · click fire · W reload", hint.Text);

        // Escape while a slot waits cancels it and does not close the screen; Backspace clears the slot.
        run.Rebind(PlayAction.Jump, 0, i => i.Tap(Key.Escape));
        Assert.True(run.Settings.IsOpen);
        Assert.Equal(Key.Space, bindings.FirstKey(PlayAction.Jump));
        run.Rebind(PlayAction.Jump, 0, i => i.Tap(Key.Backspace));
        Assert.True(bindings.Get(PlayAction.Jump, 0).IsNone);

        // Reset puts the keys and the options back, kept and in play.
        run.StepOption(AudioMixer.EffectsVolumeKey, -1, times: 3);
        // F5 must undo both kinds of change made above: the swapped and cleared keys, and the
        // effects volume that three steps had taken down to 0.85.
        run.Host.Frame(i => i.Tap(Key.F5));
        Assert.Equal(Key.W, bindings.FirstKey(PlayAction.MoveForward));
        Assert.Equal(Key.Space, bindings.FirstKey(PlayAction.Jump));
        Assert.Equal(1f, AudioMixer.Of(run.Engine).EffectsVolume);
        Assert.Equal("100", run.Row(AudioMixer.EffectsVolumeKey).Value.Text);
        Assert.Equal("W, Up", run.Engine.Prefs.GetString(InputBindings.PrefsKey(PlayAction.MoveForward), ""));
    }

    [Fact]
    public void The_buttons_show_and_answer_the_keys_bound_to_their_actions()
    {
        using var run = new GameRun().Play();
        run.OpenSettingsFromPause();
        run.Rebind(PlayAction.Pause, 0, i => i.Tap(Key.K));
        // This Escape closes the settings although pause has moved to K; leaving the screen does
        // not go through the pause binding.
        run.Host.Frame(i => i.Tap(Key.Escape));
        // Escape is now the resume button's no more: K resumes, and K pauses again.
        run.Host.Frame(i => i.Tap(Key.K));
        Assert.False(run.Manager.GamePausePanel!.ActiveSelf);
        var pause = run.Engine.FindFirst<LevelManager>()!;
        run.Host.RunFrames(2);
        // In play Escape must now do nothing, so the panel stays hidden until K is tapped.
        run.Host.Frame(i => i.Tap(Key.Escape));
        Assert.False(pause.GamePausePanel!.ActiveSelf);
        run.Host.Frame(i => i.Tap(Key.K));
        Assert.True(pause.GamePausePanel.ActiveSelf);
        var pauseButton = run.Engine.FindFirst<PlayInput>()!.pauseButton!;
        // The button's two shortcuts mirror the action's two slots. Only slot 0 was rebound, so P
        // stays as the second.
        Assert.Equal(Key.K, pauseButton.Shortcut);
        Assert.Equal(Key.P, pauseButton.SecondShortcut);
    }

    [Fact]
    public void Settings_and_bindings_survive_a_restart()
    {
        using var dir = new TempFolder("ms-settings-restart");
        // The inner block disposes the first run before its file is read and before the second run
        // opens the same folder. Five steps of 0.01 from 0.12 give the 0.17 looked for below.
        using (var first = new GameRun(dir).Home())
        {
            first.Host.Frame(i => i.Tap(Key.Tab));
            first.StepOption(ControllerSettings.MouseSensitivityKey, 1, times: 5);
            first.StepOption(ControllerSettings.PadInvertYKey, 1);
            first.StepOption("displayMode", 1);
            first.Rebind(PlayAction.Reload, 1, i => i.Tap(Key.T));
        }
        string kept = File.ReadAllText(Path.Combine(dir, Preferences.FileName));
        Assert.Contains("\"mouseSensitivity\": 0.17", kept);
        Assert.Contains("\"displayMode\": \"borderless\"", kept);
        Assert.Contains("\"bind.Reload\": \"R, T\"", kept);

        using var second = new GameRun(dir).Play();
        Assert.Equal(0.17f, second.Look.mouseSensitivity, 4);
        Assert.True(second.Look.padInvertY);
        Assert.True(DisplaySettings.Of(second.Engine).Borderless);
        Assert.Equal(Key.T, InputBindings.Of(second.Engine).SecondKey(PlayAction.Reload));
    }

    // A hand-edited or damaged preference file: each value reads as the nearest sound one and is written back so.
    [Theory]
    [InlineData("floats", "\"mouseSensitivity\": 50", "mouseSensitivity", "2")]
    [InlineData("floats", "\"mouseSensitivity\": -1", "mouseSensitivity", "0.01")]
    [InlineData("floats", "\"fieldOfView\": \"NaN\"", "fieldOfView", "70")]
    [InlineData("strings", "\"fieldOfView\": \"wide\"", "fieldOfView", "70")]
    [InlineData("ints", "\"fieldOfView\": 95", "fieldOfView", "95")]
    [InlineData("floats", "\"musicVolume\": 3.5", "musicVolume", "1")]
    [InlineData("floats", "\"padDeadZone\": 0.123", "padDeadZone", "0.12")]
    [InlineData("ints", "\"frameCap\": 75", "frameCap", "60")]
    [InlineData("ints", "\"frameCap\": -20", "frameCap", "0")]
    [InlineData("ints", "\"invertY\": 7", "invertY", "1")]
    [InlineData("strings", "\"displayMode\": \"full screen\"", "displayMode", "windowed")]
    [InlineData("strings", "\"bind.Reload\": \"Banana\"", "bind.Reload", "R")]
    [InlineData("strings", "\"bind.Jump\": \"W\"", "bind.Jump", "")]
    public void A_damaged_value_reads_as_the_nearest_sound_one_and_is_written_back(string section, string entry, string key, string sound)
    {
        // Puts the one entry in the section named, which may be the wrong one for its type, as in
        // { "strings": { "fieldOfView": "wide" } }.
        string json = "{ \"" + section + "\": { " + entry + " } }";
        using var run = new GameRun(prefsJson: json);
        // Bindings are not in the settings table, so Find returns null for them and their text is
        // read straight from the preferences. The "?" fallback tells a missing binding from one
        // stored as empty.
        var option = SettingsTable.Find(key);
        // The null character stands for "no string stored". An option kept as text is returned as
        // it is; otherwise the number is read through the table and formatted with a dot whatever
        // the machine's culture. A wrongly typed "wide" left in place would come back here and
        // fail the comparison with 70.
        string read = option != null
            ? (run.Engine.Prefs.GetString(key, "\u0000") is var w && w != "\u0000" ? w : SettingsTable.Get(run.Engine, option).ToString(System.Globalization.CultureInfo.InvariantCulture))
            : run.Engine.Prefs.GetString(key, "?");
        Assert.Equal(sound, read);
        // The first run is still alive when the second opens its folder, so the mended values have
        // to be on disk by now.
        run.Engine.Prefs.Flush();
        // Written back sound: a second start finds nothing to mend.
        using var again = new GameRun(run.DataDir);
        Assert.False(again.Engine.Prefs.IsDirty);
    }

    [Fact]
    public void The_screen_comes_in_with_its_own_entrance_even_over_a_paused_game()
    {
        using var run = new GameRun().Play();
        run.OpenSettingsFromPause();
        // With game time at a standstill, the entrance can only finish if it runs on a clock of
        // its own.
        Assert.Equal(0f, run.Engine.Clock.TimeScale);
        var card = run.Settings.card!;
        var firstRow = run.Settings.pages[0].Transform.GetChild(0).Owner.GetComponent<UiRect>()!;
        float rowHome = 40f;
        // Checked before further frames run, while the entrance is still near its start: the card
        // is below full size and the row lies more than 10 units to the right of its resting place
        // at 40.
        Assert.True(card.LocalScale.X < 0.97f, $"the card starts at {card.LocalScale.X}");
        Assert.True(firstRow.AnchoredX > rowHome + 10f, $"the first row starts at {firstRow.AnchoredX}");
        run.Host.RunFrames(45);
        Assert.Equal(1f, card.LocalScale.X, 3);
        Assert.Equal(rowHome, firstRow.AnchoredX, 2);
        Assert.Equal(1f, run.Settings.fade!.Alpha, 3);
    }

    [Theory]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(2560, 720)]
    [InlineData(3840, 1080)]
    public void The_settings_card_fits_the_window_from_four_by_three_to_thirty_two_by_nine(int width, int height)
    {
        using var run = new GameRun();
        // The size is set before the game starts, so the home screen and the settings are laid out
        // for it from their first frame.
        run.Engine.Screen.SetSize(width, height);
        run.Home();
        run.Host.Frame(i => i.Tap(Key.Tab));
        run.Host.RunFrames(40);
        var card = run.Settings.card!;
        RectF r = card.ScreenRect;
        Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"card at {r.X},{r.Y} {r.Width}x{r.Height} in {width}x{height}");
        // A card that fits could still have slots running out below it, so the bottom edge of each
        // slot is held against the card's own.
        foreach (var slot in run.Settings.slots) Assert.True(slot.Button.Owner.GetComponent<UiRect>()!.ScreenRect.YMax <= r.YMax);
    }
}
