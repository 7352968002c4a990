using System.Diagnostics;
using System.Numerics;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege.Bench;

/// <summary>
/// The real play scene in the window at 1280×720 with vsync off, thirty mutants coming at the player in front of
/// the camera: frames per second (median) and the 99th-percentile frame time. Run it under Xvfb or on a desktop.
/// Usage: play-render [FRAMES] [SCREENSHOT] [--full-detail | --compare] [--shots DIR]; --compare draws blocks of
/// frames at full detail and by distance in turn in one window and prints both; --shots pictures a far crowd and a
/// near mutant both ways.
/// </summary>
public static class PlayRender
{
    private const int Warmup = 120;

    // Frames in a row drawn one way before switching, when comparing: long enough to settle, short enough that
    // both ways see the same moments of the crowd's walk.
    private const int Block = 60;

    public static int Run(string[] args)
    {
        var rest = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        bool compare = args.Contains("--compare");
        bool fullDetail = args.Contains("--full-detail");
        int shotsAt = Array.IndexOf(args, "--shots");
        string? shotDir = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        rest = rest.Where(a => a != shotDir).ToArray();
        int frames = rest.Length > 0 && int.TryParse(rest[0], out int f) ? f : 900;
        string? shot = rest.Length > 1 ? rest[1] : null;
        if (compare) frames = Math.Max(2 * Block, frames / (2 * Block) * 2 * Block);
        int pictures = shotDir != null ? 4 + 2 * 30 : 0;
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>(frames + Warmup);
        var timesFull = new List<double>(frames);
        int onScreen = 0;
        using (var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 5 }))
        {
            GameSetup.Register(engine);
            var options = LaunchOptions.Parse(new[] { "--scene", "3", "--frames", (frames + Warmup + pictures).ToString(), "--window", "1280x720" });
            var host = new DesktopHost(engine, options) { VSync = false };
            long last = 0;
            int frame = 0;
            bool lastFull = false;
            host.Run(() =>
            {
                GameSetup.Start(engine, options);
            }, () =>
            {
                long now = Stopwatch.GetTimestamp();
                // The time since the last call is the frame drawn just before, in the way it was drawn.
                if (last != 0 && frame <= Warmup + frames) (lastFull && compare ? timesFull : times).Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
                if (frame == 1) Arrange(engine);
                if (frame == Warmup) onScreen = OnScreen(engine);
                if (shot != null && frame == Warmup + frames / 2) host.ScreenshotRequest = shot;
                bool full = fullDetail || (compare && frame >= Warmup && (frame - Warmup) / Block % 2 == 0);
                if (shotDir != null && frame >= Warmup + frames) full = Pictures(engine, host, shotDir, frame - Warmup - frames);
                host.Scene.DetailByDistance = !full;
                lastFull = full;
                frame++;
                return false;
            });
        }
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
        var measured = times.Skip(compare ? 0 : Warmup).ToList();
        if (compare) measured = measured.Skip(Math.Max(0, measured.Count - frames / 2)).ToList();
        measured.Sort();
        timesFull.Sort();
        double median = PlayBench.Percentile(measured, 0.5);
        double p99 = PlayBench.Percentile(measured, 0.99);
        Console.WriteLine($"play-render: 1280×720, {measured.Count + timesFull.Count} frames after {Warmup} of warm-up, {onScreen} mutants in view");
        if (compare)
        {
            double medianFull = PlayBench.Percentile(timesFull, 0.5);
            Console.WriteLine($"  full detail, every caster:  frame {medianFull:0.000} ms median, {PlayBench.Percentile(timesFull, 0.99):0.000} ms p99 ({1000.0 / medianFull:0.0} fps)");
            Console.WriteLine($"  detail by distance:         frame {median:0.000} ms median, {p99:0.000} ms p99 ({1000.0 / median:0.0} fps)");
            Console.WriteLine($"  (blocks of {Block} frames each way in turn, {timesFull.Count} and {measured.Count} frames)");
            Console.WriteLine($"play-render: {medianFull / median:0.00} times the frames per second by distance");
            return 0;
        }
        Console.WriteLine($"  frame {median:0.000} ms median, {p99:0.000} ms p99, worst {measured[^1]:0.000} ms");
        Console.WriteLine($"play-render: median {1000.0 / median:0.0} fps");
        return 0;
    }

    // After the measured frames: the crowd as it stands (far), then one mutant brought up close (near), each drawn
    // at full detail and by distance in consecutive frames. Says whether this frame is drawn at full detail.
    private static bool Pictures(Engine engine, DesktopHost host, string dir, int step)
    {
        if (step == 0) host.ScreenshotRequest = Path.Combine(dir, "mutants-far-full.png");
        if (step == 1) host.ScreenshotRequest = Path.Combine(dir, "mutants-far-by-distance.png");
        if (step == 2)
        {
            var player = LevelManager.Instance!.FpsPlayer!.Transform;
            var list = new List<Mutent>();
            engine.FindAll(list);
            var close = player.Position + Vector3.Normalize(new Vector3(player.Forward.X, 0f, player.Forward.Z)) * 2.6f;
            list[0].Transform.Position = close;
            list[0].Owner.GetComponent<NavigationAgent>()?.Warp(close);
        }
        if (step == 2 + 30) host.ScreenshotRequest = Path.Combine(dir, "mutants-near-full.png");
        if (step == 3 + 30) host.ScreenshotRequest = Path.Combine(dir, "mutants-near-by-distance.png");
        return step == 0 || step == 2 + 30;
    }

    // Thirty mutants in a fan 17 to 27 m ahead (beyond their detection range) of the player, shuffling slowly on their patrols so that they stay
    // in view, breathing, turning and walking; the player stands and watches.
    internal static void Arrange(Engine engine)
    {
        var manager = LevelManager.Instance!;
        var player = manager.FpsPlayer!;
        player.GetComponent<FpsPlayer>()!.invulnerable = true;
        PlayBench.Crowd(engine, 30, chase: false);
        var list = new List<Mutent>();
        engine.FindAll(list);
        Vector3 origin = player.Transform.Position;
        for (int i = 0; i < list.Count; i++)
        {
            float angle = (i % 10 - 4.5f) * 0.09f;
            float distance = 17f + (i / 10) * 5f;
            var p = origin + new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            list[i].Transform.Position = p;
            var agent = list[i].Owner.GetComponent<NavigationAgent>();
            if (agent == null) continue;
            agent.Warp(p);
            agent.Speed = 0.4f;
        }
    }

    private static int OnScreen(Engine engine)
    {
        var camera = Camera.Main(engine);
        if (camera == null) return 0;
        var list = new List<Mutent>();
        engine.FindAll(list);
        int n = 0;
        foreach (var m in list)
        {
            var s = camera.WorldToScreen(m.Transform.Position + new Vector3(0f, 1f, 0f), 1280, 720);
            if (s is Vector3 v && v.Z > 0f && v.X >= 0f && v.X <= 1280f && v.Y >= 0f && v.Y <= 720f) n++;
        }
        return n;
    }
}
