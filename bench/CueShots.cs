/*
 * Drives the desktop game through a fixed series of staged moments and asks for a screenshot at
 * each. Run starts the engine on a temporary data folder, and its per-frame callback moves a Step
 * state machine on by reading game state and elapsed time. Stage puts a mutant beside the player,
 * Shot files a screenshot request, and the two are kept to separate frames so that a picture shows
 * the scene it was asked for. The locals step, since, staged and struckAt carry the state from
 * frame to frame.
 */
using System.Numerics;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege.Bench;

/// <summary>
/// Pictures of what a fight shows, staged in the window (run it under Xvfb or on a desktop): a walker striking from
/// the player's left with the mark on that edge, the dark pulsing edges of low health, and a brute at striking distance
/// with the gun still in view. Saved as blow-side.png, low-health.png and close-mutant.png in the folder given (or ./shots).
/// </summary>
public static class CueShots
{
    private enum Step { Settle, Side, AfterSide, Low, AfterLow, Close, Done }

    public static int Run(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : "shots";
        Directory.CreateDirectory(folder);
        // The GUID gives each run a data folder of its own, so saved progress from an earlier run
        // can't change what is staged.
        string dir = Path.Combine(Path.GetTempPath(), "ms-cues-" + Guid.NewGuid().ToString("N"));
        var shots = new List<string>();
        var step = Step.Settle;
        using (var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 5 }))
        {
            GameSetup.Register(engine);
            var options = LaunchOptions.Parse(new[] { "--scene", "3", "--level", "3", "--window", "1280x720" });
            var host = new DesktopHost(engine, options);
            float since = 0f;
            Mutent? staged = null;
            // Time the current mutant's blow first showed on screen; negative means not yet.
            float struckAt = -1f;

            void Shot(string name)
            {
                string path = Path.Combine(folder, name);
                host.ScreenshotRequest = path;
                shots.Add(path);
            }

            // The offset is in world axes from the player, +X being left and +Z ahead here: (1.6,
            // 0, 0.3) lands about 1.63 m away, some 79 degrees off straight ahead. Attack range is
            // entered by hand, and struckAt is cleared so the next picture waits for this mutant's
            // own blow.
            Mutent Stage(int kind, Vector3 offset)
            {
                var manager = LevelManager.Instance!;
                var m = engine.Clone(manager.mutentsPrefabs[kind]).GetComponent<Mutent>()!;
                m.Owner.GetComponent<NavigationAgent>()!.Warp(manager.FpsPlayer!.Transform.Position + offset);
                m.PlayerEnterInRange();
                struckAt = -1f;
                return m;
            }

            host.Run(() =>
            {
                GameSetup.Start(engine, options);
            }, () =>
            {
                // Unscaled time keeps the waits and the 120 s limit running whatever the game's
                // time scale.
                float now = engine.Clock.UnscaledTime;
                var manager = LevelManager.Instance;
                if (manager?.FpsPlayer == null) return now > 120f;
                var player = manager.FpsPlayer.GetComponent<FpsPlayer>()!;
                var cues = CombatCues.Instance;
                // Left and front marks are summed, so a blow split between the two edges counts as
                // well. Only the first frame above 0.9 is recorded, as struckAt is then no longer
                // negative.
                if (cues != null && struckAt < 0f && staged != null && cues.MarkAlpha(BlowEdge.Left) + cues.MarkAlpha(BlowEdge.Front) > 0.9f) struckAt = now;
                switch (step)
                {
                    case Step.Settle:
                        player.invulnerable = true;
                        player.hitPoints = 100f;
                        if (now > 1.5f && AdDisplay.Of(engine).IsShowingPage == false)
                        {
                            // Off to the left, a little ahead: it turns and strikes from the side.
                            staged = Stage(1, new Vector3(1.6f, 0f, 0.3f));
                            step = Step.Side;
                            since = now;
                        }
                        break;
                    case Step.Side:
                        if (struckAt > 0f && now - struckAt > 0.12f)
                        {
                            Shot("blow-side.png");
                            step = Step.AfterSide;
                        }
                        break;
                    case Step.AfterSide:
                        // The picture is taken when this frame is drawn: the stage changes from the next one on.
                        {
                            engine.Destroy(staged!.Owner);
                            staged = null;
                            player.hitPoints = 14f;
                            manager.ChangeHealth();
                            step = Step.Low;
                            since = now;
                        }
                        break;
                    case Step.Low:
                        // The pulse at its darkest.
                        if (now - since > 2.2f && (cues?.LowHealthAlpha ?? 0f) > 0.8f)
                        {
                            Shot("low-health.png");
                            step = Step.AfterLow;
                        }
                        break;
                    case Step.AfterLow:
                        {
                            player.hitPoints = 100f;
                            manager.ChangeHealth();
                            staged = Stage(2, new Vector3(0f, 0f, 4f));
                            step = Step.Close;
                            since = now;
                        }
                        break;
                    case Step.Close:
                        if (struckAt > 0f && now - struckAt > 0.75f)
                        {
                            Shot("close-mutant.png");
                            step = Step.Done;
                            since = now;
                        }
                        break;
                    case Step.Done:
                        // The extra 0.3 s lets the last requested picture be drawn before the run
                        // ends.
                        return now - since > 0.3f;
                }
                // After 120 s the run ends in whatever step it reached, which makes the exit code
                // 1.
                return now > 120f;
            });
        }
        // The engine is disposed by now; a folder that can't be deleted is left behind without
        // changing the result.
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        foreach (var s in shots) Console.WriteLine("  " + s);
        Console.WriteLine($"cue-shots: shots {shots.Count}");
        return step == Step.Done ? 0 : 1;
    }
}
