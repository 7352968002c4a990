/*
 * Drives the real game in a desktop window through a scripted tour, written as iterators that hand
 * back control once per frame. Run starts the game, picks a tour and advances it one step each
 * time the host asks whether to stop. A tour is built from small steps (wait, press, click,
 * picture) that change the shared Driver, and the Driver's state is put into the engine's input at
 * the start of every frame. A step that cannot go on throws TourFailed, which Guard turns into a
 * printed failure and an exit code of 1. Most findings are just printed for a person to read; a
 * few are enforced with Expect.
 */
using System.Numerics;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege.Bench;

/// <summary>
/// A player's tour of the game in the window, for looking over by eye: it clicks the menus' buttons where they are
/// drawn (found by their labels), presses keys, lets the autoplayer fight, and saves a picture at every step.
/// Tours: "levels" (home, level selection, level 1 won, next, level 2 paused, resumed, lost, home), "open" (open mode
/// until death), "store" (videos, a purchase, an upgrade, back, the gun in play), "home" (the home screen only, to
/// see what a restart kept). The data folder is kept, so tours run one after another see each other's saves.
/// Usage: qa-tour TOUR DATA-DIR SHOTS-FOLDER [--window WxH] (a 1280×720 window unless another size is given).
/// </summary>
public static class QaTour
{
    /// <summary>
    /// The input the script wants held at the moment. Steps change these fields between frames, and
    /// Apply copies them into the engine again each frame, so a key stays down for as long as it is
    /// in the set.
    /// </summary>
    private sealed class Driver
    {
        /// <summary>
        /// Null until the first click of a tour, which leaves the real pointer in charge.
        /// Afterwards the pointer is put back on the last clicked point each frame.
        /// </summary>
        public Vector2? Mouse;
        public bool MouseDown;
        public readonly HashSet<Key> Keys = new();

        /// <summary>
        /// Presses but does not release: letting go means leaving the key or button out, so that
        /// the frame's own device reading stands. Input held on the real keyboard or mouse
        /// therefore still reaches the game.
        /// </summary>
        public void Apply(Engine engine)
        {
            var input = engine.Input;
            if (Mouse is Vector2 at) input.MousePosition = at;
            if (MouseDown) input.SetMouseButton(MouseButton.Left, true);
            foreach (var k in Keys) input.SetKey(k, true);
        }
    }

    /// <summary>
    /// Returns 2 for too few arguments, 1 when the tour failed and 0 otherwise. Logged errors and
    /// warnings are counted and printed, but do not change the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: qa-tour levels|open|store|home DATA-DIR SHOTS-FOLDER");
            return 2;
        }
        string tour = args[0], dir = args[1], folder = args[2];
        Directory.CreateDirectory(folder);
        int errors = 0, warnings = 0;
        string? failure = null;
        using var engine = new Engine(new EngineOptions { DataDirectory = dir, Seed = 7 });
        // Subscribed before the game is registered and started, so that messages logged during the
        // start are counted too.
        engine.Log.Written += (level, text) =>
        {
            if (level == LogLevel.Error) errors++;
            if (level == LogLevel.Warning) warnings++;
        };
        GameSetup.Register(engine);
        // The default size is passed when nothing follows the third argument; any extra arguments
        // replace it as a whole. The tours click a few fixed points, such as 1234,42 and 640,600,
        // which lie inside 1280 by 720.
        var options = LaunchOptions.Parse(args.Length > 3 ? args[3..] : ["--window", "1280x720"]);
        var host = new DesktopHost(engine, options);
        var driver = new Driver();
        // Stays null until the start callback has chosen a tour, which is why the callback that
        // advances it tests for null first.
        IEnumerator<bool>? script = null;
        host.Run(() =>
        {
            // First of the frame's systems, as the devices are read before the frame: the advert display takes
            // its keys at the frame's start and withholds them from the game.
            engine.AddSystem(FramePhase.FrameStart, () => driver.Apply(engine));
            // The game is started after the driver's system is added and before the tour is made,
            // so the first step finds a running engine.
            GameSetup.Start(engine, options);
            // A name that is not listed runs the home tour instead of failing. These calls build
            // iterators without running them: a tour's first line runs at the first MoveNext.
            var steps = tour switch
            {
                "levels" => Levels(engine, host, driver, folder),
                "open" => Open(engine, host, driver, folder),
                "store" => Store(engine, host, driver, folder),
                "keys" => Keys(engine, host, driver, folder),
                _ => HomeOnly(engine, host, folder),
            };
            // The second callback runs the script up to its next yield and returns true once
            // nothing is left, both after a finished tour and after one that Guard ended.
            script = Guard(steps, e => failure = e).GetEnumerator();
        }, () => script != null && !script.MoveNext());
        Console.WriteLine($"  errors {errors}, warnings {warnings}{(failure != null ? ", failed: " + failure : "")}");
        Console.WriteLine($"qa-tour: {(failure == null ? "done" : "failed")}");
        return failure == null ? 0 : 1;
    }

    /// <summary>
    /// Passes the steps through until they end or throw TourFailed. The enumerator is moved by hand
    /// because C# does not allow a yield return inside a try block that has a catch: the move sits
    /// in the try, the yield after it. Other exceptions are not caught here and go on to the
    /// caller.
    /// </summary>
    private static IEnumerable<bool> Guard(IEnumerable<bool> steps, Action<string> failed)
    {
        using var e = steps.GetEnumerator();
        while (true)
        {
            bool more;
            try
            {
                more = e.MoveNext();
            }
            catch (TourFailed f)
            {
                Console.WriteLine("  tour failed: " + f.Message);
                failed(f.Message);
                yield break;
            }
            if (!more) yield break;
            yield return true;
        }
    }

    /// <summary>
    /// Thrown from any depth of nested steps, it unwinds through their foreach loops up to Guard.
    /// The message becomes the reason printed at the end of the run.
    /// </summary>
    private sealed class TourFailed(string message) : Exception(message);

    // What a player must see at this step; the tour stops and fails with the message otherwise.
    private static void Expect(bool seen, string message)
    {
        if (!seen) throw new TourFailed(message);
    }

    // ---------------------------------------------------------------- steps

    private static IEnumerable<bool> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return true;
    }

    /// <summary>
    /// Counts in unscaled time, so the wait also ends while the game is paused with its time scale
    /// at 0. The end is worked out when the step first runs, not when it is created.
    /// </summary>
    private static IEnumerable<bool> Seconds(Engine engine, float s)
    {
        float until = engine.Clock.UnscaledTime + s;
        while (engine.Clock.UnscaledTime < until) yield return true;
    }

    /// <summary>
    /// Waits until done returns true, or fails the tour after timeout seconds of unscaled time. The
    /// condition is tested before the time, so one that already holds costs no frame, and one that
    /// comes true in the very frame the time runs out still counts. It is called once per frame,
    /// which lets callers hang a one-time action on it.
    /// </summary>
    private static IEnumerable<bool> Until(Engine engine, Func<bool> done, float timeout, string what)
    {
        float until = engine.Clock.UnscaledTime + timeout;
        while (!done())
        {
            if (engine.Clock.UnscaledTime > until) throw new TourFailed("timed out waiting for " + what);
            yield return true;
        }
    }

    private static IEnumerable<bool> Shot(DesktopHost host, string folder, string name)
    {
        // The name "home" gives qa-home.png in the folder; a later run with the same folder uses
        // the same path again.
        string path = Path.Combine(folder, "qa-" + name + ".png");
        host.ScreenshotRequest = path;
        Console.WriteLine("  shot " + path);
        // Two frames pass so that the host can take the requested picture before the next step
        // changes what is on screen.
        yield return true;
        yield return true;
    }

    /// <summary>
    /// Holds the key for two frames and then leaves it up for two. The gap at the end makes two
    /// presses of the same key in a row arrive as two presses and not as one long one.
    /// </summary>
    private static IEnumerable<bool> Press(Driver driver, Key key)
    {
        driver.Keys.Add(key);
        yield return true;
        yield return true;
        driver.Keys.Remove(key);
        yield return true;
        yield return true;
    }

    /// <summary>
    /// Takes six frames: two with the pointer resting on the point, two with the button down, two
    /// with it up. Moving first lets the interface see the pointer there before the press. The
    /// point is in the same coordinates as the engine's mouse position.
    /// </summary>
    private static IEnumerable<bool> ClickAt(Driver driver, Vector2 at)
    {
        driver.Mouse = at;
        yield return true;
        yield return true;
        driver.MouseDown = true;
        yield return true;
        yield return true;
        driver.MouseDown = false;
        yield return true;
        yield return true;
    }

    /// <summary>Clicks the middle of the first drawn text that reads <paramref name="label"/>, as a player aims at a button's caption.</summary>
    private static IEnumerable<bool> Click(Engine engine, Driver driver, string label)
    {
        // A full-screen advert covers every label; a player would wait it out first.
        var ads = AdDisplay.Of(engine);
        // The first part clears an advert: it waits until the advert is gone or may be closed,
        // closes it if it is still up, and then waits for it to leave the screen.
        if (ads.IsShowingPage) Say($"an advert covers '{label}': waiting");
        foreach (var f in Until(engine, () => !ads.IsShowingPage || ads.Page is { CanExit: true }, 40f, "advert closable")) yield return f;
        if (ads.IsShowingPage) ads.Exit();
        while (ads.IsShowingPage) yield return true;
        // A label may appear a little after its screen does, so the search is repeated for up to
        // 120 frames. It looks before it waits, so a label already drawn is clicked without delay.
        Vector2? at = null;
        for (int tries = 0; tries < 120 && at == null; tries++)
        {
            at = FindLabel(engine, label);
            if (at == null) yield return true;
        }
        if (at == null) throw new TourFailed($"no '{label}' on screen");
        // The button is looked up for the printed line alone, and the click is made whether or not
        // one was found. With no button under the point, the line names the graphic that would
        // catch the click, which shows what covers the label.
        var ui = UiSystem.Of(engine);
        var button = ui.ButtonAt(at.Value);
        Console.WriteLine($"  click '{label}' at {at.Value.X:0},{at.Value.Y:0} -> {(button == null ? "no button under " + (ui.RaycastGraphic(at.Value)?.Owner.Name ?? "nothing") : button.Owner.Name)}");
        foreach (var f in ClickAt(driver, at.Value)) yield return f;
    }

    /// <summary>
    /// Searches the drawn items in their order and returns the middle of the first match, or null
    /// if there is none.
    /// </summary>
    private static Vector2? FindLabel(Engine engine, string label)
    {
        var items = UiSystem.Of(engine).Items;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            // Passes over texts whose graphic is no longer alive and those less than half opaque,
            // such as a label still fading in, which a player could not yet read.
            if (item.Graphic is not TextGraphic text || !item.Graphic.IsAlive || item.Alpha < 0.5f) continue;
            // The whole caption must match apart from case and outer spaces, so "1" finds the
            // button of level 1 and not a text reading "10".
            if (!string.Equals(text.Text.Trim(), label, StringComparison.OrdinalIgnoreCase)) continue;
            var r = item.Rect;
            // The rectangle is in the item's own space and the matrix carries its middle to the
            // screen. A rectangle at X 10 with width 100 gives 60 before the transform.
            return Vector2.Transform(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), item.Matrix);
        }
        return null;
    }

    /// <summary>
    /// Reads the coins from the text the store shows, not from the saved value, so the tour checks
    /// what the player sees. "1,250" is read as 1250; a missing store or a text that is not a
    /// number gives 0.
    /// </summary>
    private static int StoreMoney(Engine engine)
    {
        var store = engine.FindFirst<VkCustomization.WeaponBaughtedSystem>();
        string text = store?.moneyTxt?.Text ?? "0";
        return int.TryParse(text.Replace(",", ""), out int m) ? m : 0;
    }

    private static void Say(string what) => Console.WriteLine("  " + what);

    // ---------------------------------------------------------------- tours

    private static IEnumerable<bool> HomeOnly(Engine engine, DesktopHost host, string folder)
    {
        // Gives the home screen time to start and settle before it is read and pictured.
        foreach (var f in Seconds(engine, 2.5f)) yield return f;
        // A printed -1 means that no money value is saved, which tells it apart from a saved 0.
        Say($"home after restart, money {engine.Prefs.GetInt("money", -1)}");
        foreach (var f in Shot(host, folder, "home-restarted")) yield return f;
    }

    /// <summary>
    /// Each part depends on the state the one before leaves: level 1 must be won for NEXT to
    /// appear, and the player must die in level 2 for the HOME button of the game over panel.
    /// Rounds, cursor and hit points are printed for the reader, while a missing label or a wait
    /// that runs out fails the tour.
    /// </summary>
    private static IEnumerable<bool> Levels(Engine engine, DesktopHost host, Driver driver, string folder)
    {
        foreach (var f in Seconds(engine, 2.5f)) yield return f;
        foreach (var f in Shot(host, folder, "home")) yield return f;
        foreach (var f in Click(engine, driver, "PLAY")) yield return f;
        foreach (var f in Until(engine, () => engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.LevelSelection, 20f, "level selection")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "levelsel-ad")) yield return f;
        foreach (var f in Seconds(engine, 2f)) yield return f;
        foreach (var f in Shot(host, folder, "levelsel")) yield return f;
        foreach (var f in Click(engine, driver, "1")) yield return f;
        // Returns once the level is won, with the autoplayer taken out again, so the clicks that
        // follow come from the script alone.
        foreach (var f in PlayLevel(engine, host, driver, folder, "level1")) yield return f;
        // The success panel: stars, bonus, next.
        foreach (var f in Seconds(engine, 3f)) yield return f;
        foreach (var f in Shot(host, folder, "level1-won")) yield return f;
        foreach (var f in Click(engine, driver, "NEXT")) yield return f;
        // The play scene is already active when NEXT is clicked, so the scene index alone would
        // hold at once. The won level's manager still has isLevelClaar set; seeing it false means
        // the next level is up.
        foreach (var f in Until(engine, () => LevelManager.Instance is { isLevelClaar: false } && engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Play, 30f, "level 2")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "after-next")) yield return f;
        foreach (var f in Seconds(engine, 2f)) yield return f;
        foreach (var f in Shot(host, folder, "level2-start")) yield return f;
        // Pause, and click on the panel's empty space: that must not fire a shot.
        var weapons = LevelManager.Instance!.FpsPlayer!.GetComponent<FpsPlayer>()!.weaponSet;
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"paused: cursor locked {engine.Input.CursorLocked}, time scale {engine.Clock.TimeScale}");
        foreach (var f in Shot(host, folder, "level2-paused")) yield return f;
        // Rounds in the clip, or -1 without a weapon. The same number after the click shows that
        // the click did not reach the gun.
        int before = weapons?.CurrentWeapon?.clipRounds ?? -1;
        foreach (var f in ClickAt(driver, new Vector2(640f, 600f))) yield return f;
        foreach (var f in Seconds(engine, 0.5f)) yield return f;
        Say($"click on the pause screen: rounds {before} -> {weapons?.CurrentWeapon?.clipRounds ?? -1}");
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"resumed: cursor locked {engine.Input.CursorLocked}, time scale {engine.Clock.TimeScale}");
        foreach (var f in Shot(host, folder, "level2-resumed")) yield return f;
        // Compared with the count taken during the pause, so a shot let off at the moment of
        // resuming shows up here as well.
        int after = weapons?.CurrentWeapon?.clipRounds ?? -1;
        Say($"after resume: rounds {before} -> {after}");
        // Pause again and resume with the mouse on RESUME: no shot, and the look takes the cursor back.
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Seconds(engine, 0.5f)) yield return f;
        // Taken anew during the second pause, so that rounds spent since the first do not blur the
        // comparison.
        before = weapons?.CurrentWeapon?.clipRounds ?? -1;
        foreach (var f in Click(engine, driver, "RESUME")) yield return f;
        foreach (var f in Seconds(engine, 0.5f)) yield return f;
        Say($"resumed by the button: rounds {before} -> {weapons?.CurrentWeapon?.clipRounds ?? -1}, cursor locked {engine.Input.CursorLocked}, time scale {engine.Clock.TimeScale}");
        // Die: walk into them without firing; on the way, the health video once the player is hurt.
        var player = LevelManager.Instance!.FpsPlayer!.GetComponent<FpsPlayer>()!;
        var autoplay = Autoplay.Install(engine);
        autoplay.PanelPause = 1000f;
        autoplay.HoldFire = true;
        // Death ends the wait too, since a heavy blow can take the player from above 60 hit points
        // to none without a stop in between.
        foreach (var f in Until(engine, () => player.hitPoints < 60f || player.IsDead, 240f, "the player hurt")) yield return f;
        var ads = AdDisplay.Of(engine);
        // The health video is tried only with a living player and its button on screen; otherwise
        // the tour goes straight on to the game over panel.
        if (!player.IsDead && LevelManager.Instance!.VideoAdBtn is { ActiveInHierarchy: true })
        {
            // The autoplayer is removed so that its input does not mix with the key press and the
            // click on the advert.
            autoplay.Uninstall();
            float hurt = player.hitPoints;
            foreach (var f in Press(driver, Key.V)) yield return f;
            // Also ends if the advert goes away by itself, so that case shows in the printed line
            // and does not become a timeout.
            foreach (var f in Until(engine, () => ads.Page is { ReachedEnd: true } || !ads.IsShowingPage, 60f, "the health video's end")) yield return f;
            // Read while the advert is still up: together with the values before and after, it
            // shows whether the health came during the video or on closing it.
            float during = player.hitPoints;
            // A real click on the advert's close button, at its fixed place in the default window.
            foreach (var f in ClickAt(driver, new Vector2(1234f, 42f))) yield return f;
            foreach (var f in Seconds(engine, 1f)) yield return f;
            Say($"health video: hit points {hurt} -> {during} during the advert -> {player.hitPoints} after, advert up {ads.IsShowingPage}");
            foreach (var f in Shot(host, folder, "level2-after-health-video")) yield return f;
            // This installs the autoplayer afresh, so its two settings are made again; without
            // HoldFire it would fight and might not die in time.
            autoplay = Autoplay.Install(engine);
            autoplay.PanelPause = 1000f;
            autoplay.HoldFire = true;
        }
        // The wait allows for the manager or its panel being null, so the condition is simply
        // false until a panel is shown.
        foreach (var f in Until(engine, () => LevelManager.Instance?.GameOverPanel is { ActiveInHierarchy: true }, 240f, "game over")) yield return f;
        foreach (var f in Seconds(engine, 2f)) yield return f;
        foreach (var f in Shot(host, folder, "level2-gameover")) yield return f;
        autoplay.Uninstall();
        foreach (var f in Click(engine, driver, "HOME")) yield return f;
        foreach (var f in Until(engine, () => engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Home, 30f, "home")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "after-home")) yield return f;
        foreach (var f in Seconds(engine, 2.5f)) yield return f;
        Say($"home, money {engine.Prefs.GetInt("money", -1)}");
        foreach (var f in Shot(host, folder, "home-after-play")) yield return f;
        // The home screen's rewarded video.
        foreach (var f in Click(engine, driver, "WATCH A VIDEO")) yield return f;
        // Called without watch, so the video is closed as soon as it may be, not necessarily at
        // its end. The money is printed below but not checked.
        foreach (var f in AdvertsAway(engine, host, folder, "home-video")) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"home after the video, money {engine.Prefs.GetInt("money", -1)}");
        foreach (var f in Shot(host, folder, "home-after-video")) yield return f;
    }

    /// <summary>
    /// Lets the autoplayer win the current level, within 300 seconds. It needs the play scene to be
    /// loading or loaded, and leaves the success panel for the caller to picture and click.
    /// </summary>
    private static IEnumerable<bool> PlayLevel(Engine engine, DesktopHost host, Driver driver, string folder, string name)
    {
        foreach (var f in Until(engine, () => LevelManager.Instance != null && engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Play, 30f, "play scene")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, name + "-ad")) yield return f;
        foreach (var f in Seconds(engine, 1.5f)) yield return f;
        foreach (var f in Shot(host, folder, name + "-start")) yield return f;
        var autoplay = Autoplay.Install(engine);
        autoplay.PanelPause = 1000f;
        // The fight picture is asked for from inside the condition, as that runs every frame of
        // the fight. The flag keeps it to a single request, and waiting for a kill and a present
        // target makes sure that a fight is going on.
        bool shot = false;
        foreach (var f in Until(engine, () =>
        {
            if (!shot && LevelManager.Instance!.KillCount >= 1 && autoplay.Target != null)
            {
                shot = true;
                host.ScreenshotRequest = Path.Combine(folder, "qa-" + name + "-fight.png");
            }
            return LevelManager.Instance!.isLevelClaar;
        }, 300f, name + " won")) yield return f;
        autoplay.Uninstall();
    }

    // A full-screen advert (interstitial or video): picture it, then close it with its own close button.
    private static IEnumerable<bool> AdvertsAway(Engine engine, DesktopHost host, string folder, string name, bool watch = false)
    {
        var ads = AdDisplay.Of(engine);
        // An advert may come up shortly after a scene opens, so half a second passes before the
        // step decides that there is none.
        foreach (var f in Seconds(engine, 0.5f)) yield return f;
        if (!ads.IsShowingPage) yield break;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        foreach (var f in Shot(host, folder, name)) yield return f;
        // With watch set, the wait lasts until the video has reached its end, as the store's
        // reward needs; otherwise until it can be closed. Page is read only while an advert is
        // showing.
        foreach (var f in Until(engine, () => !ads.IsShowingPage || (watch ? ads.Page!.ReachedEnd : ads.Page!.CanExit), 60f, "advert closable")) yield return f;
        // Closes the advert by a direct call, not by a click on the screen. It is skipped if the
        // advert left by itself during the wait.
        if (ads.IsShowingPage) ads.Exit();
        foreach (var f in Seconds(engine, 0.5f)) yield return f;
    }

    private static IEnumerable<bool> Open(Engine engine, DesktopHost host, Driver driver, string folder)
    {
        foreach (var f in Seconds(engine, 2.5f)) yield return f;
        foreach (var f in Click(engine, driver, "OPEN MODE")) yield return f;
        foreach (var f in Until(engine, () => LevelManager.Instance != null && engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Play, 30f, "open mode")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "open-ad")) yield return f;
        foreach (var f in Seconds(engine, 1.5f)) yield return f;
        foreach (var f in Shot(host, folder, "open-start")) yield return f;
        // The play screen's coin video, by its key (the cursor is locked in play), closed with its own close button.
        var manager = LevelManager.Instance!;
        var gun = manager.FpsPlayer!.GetComponent<FpsPlayer>()!.weaponSet?.CurrentWeapon;
        // Starting values for the checks after the video. The rounds tell whether the click that
        // closes the advert also fired the gun.
        int coins = manager.money, rounds = gun?.clipRounds ?? -1;
        var ads = AdDisplay.Of(engine);
        // The key is pressed once the button is on screen, as the offer is not there from the
        // start of play.
        foreach (var f in Until(engine, () => manager.moneyVideoAdBtn is { ActiveInHierarchy: true }, 30f, "the coin video button")) yield return f;
        foreach (var f in Press(driver, Key.M)) yield return f;
        // Unlike the health video's wait, this one does not accept an advert that vanishes early:
        // the tour then fails by timeout, because the reward is due for a full viewing.
        foreach (var f in Until(engine, () => ads.Page is { ReachedEnd: true }, 60f, "the coin video's end")) yield return f;
        foreach (var f in Seconds(engine, 0.5f)) yield return f;
        foreach (var f in Shot(host, folder, "open-coin-video-end")) yield return f;
        foreach (var f in ClickAt(driver, new Vector2(1234f, 42f))) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"coin video: advert still up {ads.IsShowingPage}, money {coins} -> {manager.money}, rounds {rounds} -> {gun?.clipRounds ?? -1}, paused {manager.GamePausePanel?.ActiveInHierarchy}, cursor locked {engine.Input.CursorLocked}");
        Expect(!ads.IsShowingPage, "the coin video's close button left it up");
        // At least 150 more, not exactly: from 200 coins, 350 or above passes, so coins gained in
        // another way do not fail the tour.
        Expect(manager.money >= coins + 150, "the coin video watched to its end did not pay 150 coins");
        foreach (var f in Shot(host, folder, "open-after-coin-video")) yield return f;
        // Escape over a video: early, where it cannot close it, then at its end, where it closes it.
        foreach (var f in Until(engine, () => manager.moneyVideoAdBtn is { ActiveInHierarchy: true }, 60f, "the coin video button again")) yield return f;
        foreach (var f in Press(driver, Key.M)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Seconds(engine, 0.5f)) yield return f;
        Say($"escape early in a video: advert up {ads.IsShowingPage}, pause panel {manager.GamePausePanel?.ActiveInHierarchy}, time scale {engine.Clock.TimeScale}");
        // The second condition lets the tour go on if the early Escape did close the advert; the
        // printed line above has then already shown it.
        foreach (var f in Until(engine, () => ads.Page is { ReachedEnd: true } || !ads.IsShowingPage, 60f, "the video's end")) yield return f;
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"escape at the video's end: advert up {ads.IsShowingPage}, pause panel {manager.GamePausePanel?.ActiveInHierarchy}, time scale {engine.Clock.TimeScale}, cursor locked {engine.Input.CursorLocked}, money {manager.money}");
        foreach (var f in Shot(host, folder, "open-after-escape-video")) yield return f;
        // If the last Escape opened the pause panel as well, another one closes it, so that the
        // autoplayer starts in a running game.
        if (manager.GamePausePanel is { ActiveInHierarchy: true }) foreach (var f in Press(driver, Key.Escape)) yield return f;
        var autoplay = Autoplay.Install(engine);
        autoplay.PanelPause = 1000f;
        // Not switched off again, so the frame rate is shown for the rest of this tour, the game
        // over picture included.
        host.ShowFps = true;
        // Used as in PlayLevel, here from the second kill on.
        bool fightShot = false;
        foreach (var f in Until(engine, () =>
        {
            var m = LevelManager.Instance!;
            if (!fightShot && m.KillCount >= 2 && autoplay.Target != null)
            {
                fightShot = true;
                host.ScreenshotRequest = Path.Combine(folder, "qa-open-fight.png");
            }
            return m.GameOverPanel is { ActiveInHierarchy: true };
        }, 600f, "open mode death")) yield return f;
        foreach (var f in Seconds(engine, 2f)) yield return f;
        Say($"open mode over after {LevelManager.Instance!.KillCount} kills, money {engine.Prefs.GetInt("money", -1)}");
        foreach (var f in Shot(host, folder, "open-gameover")) yield return f;
        autoplay.Uninstall();
    }

    // The menus by keyboard only: shortcuts, arrows and Enter.
    private static IEnumerable<bool> Keys(Engine engine, DesktopHost host, Driver driver, string folder)
    {
        // This tour checks nothing with Expect: it prints the focus and scene after each key, and
        // fails only when a wait runs out.
        var ui = UiSystem.Of(engine);
        foreach (var f in Seconds(engine, 2.5f)) yield return f;
        foreach (var f in Press(driver, Key.S)) yield return f;
        foreach (var f in Until(engine, () => engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Store, 30f, "store")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "keys-store-ad")) yield return f;
        foreach (var f in Seconds(engine, 1.5f)) yield return f;
        var store = engine.FindFirst<VkCustomization.WeaponBaughtedSystem>();
        Say($"store shows {store?.gunName?.Text}, focus {ui.Focused?.Owner.Name ?? "none"}");
        // Right and then Left should bring the first gun back; the three printed lines show gun
        // and focus at each stage.
        foreach (var f in Press(driver, Key.Right)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"after Right: {store?.gunName?.Text}, focus {ui.Focused?.Owner.Name ?? "none"}");
        foreach (var f in Press(driver, Key.Left)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"after Left: {store?.gunName?.Text}, focus {ui.Focused?.Owner.Name ?? "none"}");
        foreach (var f in Shot(host, folder, "keys-store")) yield return f;
        // Enter acts on whatever holds the focus at this point, so the scene and gun are printed
        // to show what it did.
        foreach (var f in Press(driver, Key.Enter)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"after Enter: scene {engine.Scenes.ActiveBuildIndex}, {store?.gunName?.Text}");
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Until(engine, () => engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Home, 30f, "home")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "keys-home-ad")) yield return f;
        foreach (var f in Seconds(engine, 1.5f)) yield return f;
        foreach (var f in Press(driver, Key.Down)) yield return f;
        Say($"home after Down: focus {ui.Focused?.Owner.Name ?? "none"}");
        foreach (var f in Shot(host, folder, "keys-home-focus")) yield return f;
        foreach (var f in Press(driver, Key.Enter)) yield return f;
        // A plain wait and not one for a certain scene, as where Enter leads depends on which
        // button Down has focused.
        foreach (var f in Seconds(engine, 2f)) yield return f;
        Say($"home Enter with that focus: scene {engine.Scenes.ActiveBuildIndex}");
        foreach (var f in AdvertsAway(engine, host, folder, "keys-next-ad")) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Seconds(engine, 2f)) yield return f;
        Say($"Escape: scene {engine.Scenes.ActiveBuildIndex}");
        foreach (var f in AdvertsAway(engine, host, folder, "keys-back-ad")) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        // On the home screen there is no scene to go back to, so the printed line includes whether
        // the engine is quitting.
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"Escape on home: scene {engine.Scenes.ActiveBuildIndex}, quitting {engine.IsQuitting}");
    }

    /// <summary>
    /// Earns coins first so that the purchase and upgrade have a chance, then plays open mode to
    /// show the gun there. Buying and upgrading depend on the coins in the kept data folder, so
    /// their results are printed and not enforced; the videos' pay is.
    /// </summary>
    private static IEnumerable<bool> Store(Engine engine, DesktopHost host, Driver driver, string folder)
    {
        foreach (var f in Seconds(engine, 2.5f)) yield return f;
        foreach (var f in Click(engine, driver, "WEAPON STORE")) yield return f;
        foreach (var f in Until(engine, () => engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Store, 30f, "store")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "store-ad")) yield return f;
        foreach (var f in Seconds(engine, 1.5f)) yield return f;
        foreach (var f in Shot(host, folder, "store")) yield return f;
        // Two videos watched to the end, each worth 100 coins.
        for (int i = 0; i < 2; i++)
        {
            // Read anew in each round, as the first video's 100 coins belong to the second one's
            // starting sum.
            int before = StoreMoney(engine);
            foreach (var f in Click(engine, driver, "WATCH VIDEO")) yield return f;
            foreach (var f in AdvertsAway(engine, host, folder, i == 0 ? "store-video" : "store-video-again", watch: true)) yield return f;
            foreach (var f in Seconds(engine, 1f)) yield return f;
            Say($"store video watched: money {before} -> {StoreMoney(engine)}");
            // Exact, unlike the check in open mode: 250 coins must become 350 after the first
            // video and 450 after the second.
            Expect(StoreMoney(engine) == before + 100, "a store video watched to its end did not pay 100 coins");
        }
        foreach (var f in Shot(host, folder, "store-rich")) yield return f;
        // The submachine gun, if the coins reach.
        int money = StoreMoney(engine);
        foreach (var f in Click(engine, driver, "BUY")) yield return f;
        foreach (var f in Seconds(engine, 1.5f)) yield return f;
        Say($"buy: money {money} -> {StoreMoney(engine)}");
        foreach (var f in Shot(host, folder, "store-bought")) yield return f;
        // Too few coins: the click opens the dialog that says so; its OK closes it.
        if (FindLabel(engine, "OK") != null) foreach (var f in Click(engine, driver, "OK")) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        // An upgrade: of the gun just bought, or else of the pistol one to the left.
        if (FindLabel(engine, "UPGRADE") == null)
        {
            // Clicks a fixed point because this control is not found by a caption, stepping to the
            // gun on the left.
            foreach (var f in ClickAt(driver, new Vector2(78f, 320f))) yield return f;
            foreach (var f in Seconds(engine, 1.5f)) yield return f;
            foreach (var f in Shot(host, folder, "store-pistol")) yield return f;
        }
        money = StoreMoney(engine);
        // Asked first because Click fails the tour when its label is missing; without an UPGRADE
        // label this part is passed over.
        if (FindLabel(engine, "UPGRADE") != null)
        {
            foreach (var f in Click(engine, driver, "UPGRADE")) yield return f;
            foreach (var f in Seconds(engine, 1.5f)) yield return f;
            Say($"upgrade: money {money} -> {StoreMoney(engine)}");
            foreach (var f in Shot(host, folder, "store-upgraded")) yield return f;
            if (FindLabel(engine, "OK") != null) foreach (var f in Click(engine, driver, "OK")) yield return f;
        }
        // Leaves the store by key, and the wait for the home scene then proves that Escape worked.
        foreach (var f in Press(driver, Key.Escape)) yield return f;
        foreach (var f in Until(engine, () => engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Home, 30f, "home")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "store-back-ad")) yield return f;
        foreach (var f in Seconds(engine, 2f)) yield return f;
        foreach (var f in Shot(host, folder, "home-after-store")) yield return f;
        foreach (var f in Click(engine, driver, "OPEN MODE")) yield return f;
        foreach (var f in Until(engine, () => LevelManager.Instance != null && engine.Scenes.ActiveScene?.BuildIndex == SceneIndex.Play, 30f, "open mode")) yield return f;
        foreach (var f in AdvertsAway(engine, host, folder, "store-play-ad")) yield return f;
        foreach (var f in Seconds(engine, 1.5f)) yield return f;
        var weapons = LevelManager.Instance!.FpsPlayer!.GetComponent<FpsPlayer>()!.weaponSet;
        // Held apart from the later reading, so the gun first in hand can be compared with the one
        // that E brings up.
        var held = weapons?.CurrentWeapon;
        Say($"gun in hand {held?.Owner.Name}, clip {held?.clipRounds}/{held?.clipCapacity}, reserve {held?.reserveAmmo}, damage {held?.damagePerShot}, between shots {held?.timeBetweenShots}");
        foreach (var f in Press(driver, Key.E)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        // Read from the weapon set again, since changing guns changes the current weapon while
        // held still refers to the first one.
        var w = weapons?.CurrentWeapon;
        Say($"after E, gun in hand {w?.Owner.Name}, clip {w?.clipRounds}/{w?.clipCapacity}, reserve {w?.reserveAmmo}, damage {w?.damagePerShot}, between shots {w?.timeBetweenShots}");
        foreach (var f in Shot(host, folder, "play-new-gun")) yield return f;
        // Q is meant to undo the change made by E, so the name printed next should be that of the
        // first gun.
        foreach (var f in Press(driver, Key.Q)) yield return f;
        foreach (var f in Seconds(engine, 1f)) yield return f;
        Say($"after Q, gun in hand {weapons?.CurrentWeapon?.Owner.Name}");
        foreach (var f in Shot(host, folder, "play-gun-back")) yield return f;
    }
}
