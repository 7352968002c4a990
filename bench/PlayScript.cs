/*
 * Plays the game through a fixed story in a real window and leaves screenshots behind. The
 * per-frame callback is a state machine: it reads the level manager and the autoplayer, asks for a
 * picture when the moment suits, moves to the next step, and ends the run by returning true. The
 * flags and times it needs between frames live in locals captured by the callbacks. Progress goes
 * to a temporary data folder that is deleted after the engine is disposed.
 */
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege.Bench;

/// <summary>
/// A scripted run in the window: from a fresh installation the autoplayer wins level 0, goes on to level 1, kills
/// there, then holds its fire and walks into the mutants until they kill it. Pictures of play, of a mutant striking,
/// of the success panel with its stars and of the game-over panel are saved in the folder given (or ./shots).
/// </summary>
public static class PlayScript
{
    /// <summary>
    /// Steps are passed in this order, with no way back; the last one reached is printed and
    /// decides the exit code.
    /// </summary>
    private enum Step { Playing, Won, SecondLevel, Walking, Dead, Done }

    public static int Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : "shots";
        Directory.CreateDirectory(folder);
        string dir = Path.Combine(Path.GetTempPath(), "ms-script-" + Guid.NewGuid().ToString("N"));
        var shots = new List<string>();
        var step = Step.Playing;
        int wins = 0, levelOneKills = 0, errors = 0;
        using (var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 21 }))
        {
            // Errors are only counted for the report; they neither stop the run nor change the
            // exit code.
            engine.Log.Written += (level, _) => { if (level == LogLevel.Error) errors++; };
            GameSetup.Register(engine);
            var options = LaunchOptions.Parse(new[] { "--scene", "3", "--level", "0", "--window", "1280x720" });
            var host = new DesktopHost(engine, options);
            Autoplay? autoplay = null;
            float since = 0f;
            bool attackShot = false, playShot = false, successShot = false;

            // Only sets a request on the host and notes the path, so the printed list and count
            // are of pictures asked for, not of files checked on disk.
            void Shot(string name)
            {
                string path = Path.Combine(folder, name);
                host.ScreenshotRequest = path;
                shots.Add(path);
            }

            host.Run(() =>
            {
                GameSetup.Start(engine, options);
                autoplay = Autoplay.Install(engine);
                // Longer than the 2.8 s after which the success picture is requested.
                autoplay.PanelPause = 3.5f;
            }, () =>
            {
                // Unscaled time keeps the waits and the 600 s limit independent of the game's time
                // scale.
                float now = engine.Clock.UnscaledTime;
                var manager = LevelManager.Instance;
                // Until both exist there is nothing to script, but the time limit still applies,
                // so a game that never gets going cannot hang the run.
                if (manager == null || autoplay == null) return now > 600f;
                bool advert = AdDisplay.Of(engine).IsShowingPage;
                switch (step)
                {
                    case Step.Playing:
                        if (!playShot && !advert && autoplay.Target != null && now > 1.5f)
                        {
                            playShot = true;
                            Shot("level-play.png");
                        }
                        if (manager.isLevelClaar)
                        {
                            step = Step.Won;
                            since = now;
                            wins++;
                        }
                        break;
                    case Step.Won:
                        // The third star is shown two seconds after the first and takes half a second to grow in.
                        if (now - since > 2.8f && !successShot)
                        {
                            successShot = true;
                            Shot("level-success.png");
                        }
                        // Both conditions matter: the selected level can already be 1 while the
                        // manager still reports the won level as cleared, and its state must not
                        // be read as level 1's.
                        if (ProgressKeys.ReadSelectedLevel(engine.Prefs) == 1 && !manager.isLevelClaar) step = Step.SecondLevel;
                        break;
                    case Step.SecondLevel:
                        // Shares its flag and file name with the first step, so this picture is
                        // taken only if level 0 never offered a suitable moment.
                        if (!playShot && !advert && autoplay.Target != null)
                        {
                            playShot = true;
                            Shot("level-play.png");
                        }
                        // Read again each frame until it reaches 1, then left alone, so kills
                        // after the fire is held are not included.
                        levelOneKills = manager.KillCount;
                        if (levelOneKills >= 1)
                        {
                            autoplay.HoldFire = true;
                            step = Step.Walking;
                        }
                        break;
                    case Step.Walking:
                        // The picture is optional: if no frame catches a blow, the death below
                        // still moves the script on.
                        if (!attackShot && IsStruck(manager))
                        {
                            attackShot = true;
                            Shot("level-attack.png");
                        }
                        if (manager.GameOverPanel is { ActiveInHierarchy: true })
                        {
                            step = Step.Dead;
                            since = now;
                        }
                        break;
                    case Step.Dead:
                        // Gives the game-over panel 1.5 s on screen before its picture.
                        if (now - since > 1.5f)
                        {
                            Shot("level-gameover.png");
                            step = Step.Done;
                            since = now;
                        }
                        break;
                    case Step.Done:
                        // Runs on for another half second so that the requested picture can be
                        // drawn and saved before the window closes.
                        return now - since > 0.5f;
                }
                return now > 600f;
            });
        }
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        foreach (var s in shots) Console.WriteLine("  " + s);
        Console.WriteLine($"  levels won {wins}, kills in level 1 before holding fire {levelOneKills}, error lines {errors}, reached {step}");
        Console.WriteLine($"play-script: shots {shots.Count}");
        // Running into the time limit leaves an earlier step and so returns 1.
        return step == Step.Done ? 0 : 1;
    }

    // A mutant in reach with a strike playing: the moment of a blow.
    private static bool IsStruck(LevelManager manager)
    {
        var list = new List<Mutent>();
        manager.Engine.FindAll(list);
        foreach (var m in list)
        {
            if (m.IsDead || !m.isPlayerInAttackRange) continue;
            var anim = m.Owner.GetComponentInChildren<Animator>();
            // The remainder is the position within the current pass of the animation: 2.5 gives
            // 0.5 and counts as a blow, 2.2 gives 0.2 and is still too early.
            if (anim != null && anim.CurrentStateName.StartsWith("Attack_", StringComparison.Ordinal) && anim.NormalizedTime % 1f > 0.35f)
                return true;
        }
        return false;
    }
}
