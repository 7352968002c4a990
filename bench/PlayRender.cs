using System.Diagnostics;
using System.Numerics;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege.Bench;

/// <summary>
/// The real play scene in the window at 1280×720 with vsync off, thirty mutants coming at the player in front of
/// the camera: frames per second (median) and the 99th-percentile frame time. Run it under Xvfb or on a desktop.
/// </summary>
public static class PlayRender
{
    private const int Warmup = 120;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 900;
        string? shot = args.Length > 1 ? args[1] : null;
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>(frames + Warmup);
        int onScreen = 0;
        using (var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 5 }))
        {
            GameSetup.Register(engine);
            var options = LaunchOptions.Parse(new[] { "--scene", "3", "--frames", (frames + Warmup).ToString() });
            var host = new DesktopHost(engine, options) { VSync = false };
            long last = 0;
            int frame = 0;
            host.Run(() =>
            {
                GameSetup.Start(engine, options);
            }, () =>
            {
                long now = Stopwatch.GetTimestamp();
                if (last != 0) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
                if (frame == 1) Arrange(engine);
                if (frame == Warmup) onScreen = OnScreen(engine);
                if (shot != null && frame == Warmup + frames / 2) host.ScreenshotRequest = shot;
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
        var measured = times.Skip(Warmup).ToList();
        measured.Sort();
        double median = PlayBench.Percentile(measured, 0.5);
        double p99 = PlayBench.Percentile(measured, 0.99);
        Console.WriteLine($"play-render: 1280×720, {measured.Count} frames after {Warmup} of warm-up, {onScreen} mutants in view");
        Console.WriteLine($"  frame {median:0.000} ms median, {p99:0.000} ms p99, worst {measured[^1]:0.000} ms");
        Console.WriteLine($"play-render: median {1000.0 / median:0.0} fps");
        return 0;
    }

    // Thirty mutants in a fan 17 to 27 m ahead (beyond their detection range) of the player, shuffling slowly on their patrols so that they stay
    // in view, breathing, turning and walking; the player stands and watches.
    private static void Arrange(Engine engine)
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
