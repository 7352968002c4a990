using System.Diagnostics;
using System.Globalization;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege.Bench;

/// <summary>
/// Frames per second of a hundred composed mutants at 1280×720 through the engine and its renderer, against a bare
/// Raylib loop that draws the same meshes with no engine. Each side runs in its own process, alternately, with vsync
/// off; run it under Xvfb (or on a desktop). Options: frames per run (150) and rounds (2).
/// </summary>
internal static class RenderBench
{
    private const int Warmup = 60;
    private static readonly List<long> _allocations = new();
    private static readonly List<long> _engineAllocations = new();

    public static int Run(string[] args)
    {
        if (args.Length >= 1 && args[0] is "--engine" or "--engine-shadows" or "--bare")
        {
            int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
            string? shot = args.Length > 2 ? args[2] : null;
            var times = args[0] == "--bare" ? RenderBare.Run(frames + Warmup, shot) : EngineSide(frames, shot, shadows: args[0] == "--engine-shadows");
            Console.WriteLine("frames " + string.Join(' ', times.Skip(Warmup).Select(t => t.ToString("R", CultureInfo.InvariantCulture))));
            if (_allocations.Count > Warmup)
                Console.WriteLine("alloc " + string.Join(' ', _allocations.Skip(Warmup).Select(a => a.ToString(CultureInfo.InvariantCulture))));
            return 0;
        }
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 150;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2;
        var engine = new List<double>();
        var shadowed = new List<double>();
        var bare = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            engine.AddRange(Child("--engine", count));
            bare.AddRange(Child("--bare", count));
            shadowed.AddRange(Child("--engine-shadows", count));
        }
        // The bare loop draws no shadows, so the ratio compares it with the engine drawing the same.
        Report("engine", engine);
        Report("bare raylib", bare);
        Report("engine + sun shadows", shadowed);
        if (_engineAllocations.Count > 0)
        {
            var sorted = _engineAllocations.Order().ToArray();
            Console.WriteLine($"engine bytes allocated per frame: median {sorted[sorted.Length / 2]}, max {sorted[^1]}");
        }
        Console.WriteLine($"with shadows / bare: {(Median(bare) / Median(shadowed)).ToString("0.00", CultureInfo.InvariantCulture)}");
        double ratio = Median(bare) / Median(engine);
        Console.WriteLine($"render: ratio {ratio.ToString("0.00", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private static void Report(string name, List<double> ms)
    {
        double median = Median(ms);
        double p99 = Percentile(ms, 0.99);
        Console.WriteLine($"{name,-22} {1000.0 / median,8:0.0} fps median   frame {median,6:0.000} ms median, {p99,6:0.000} ms p99   ({ms.Count} frames)");
    }

    private static List<double> Child(string side, int frames)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Software GL (Xvfb) spreads each frame over every core by default, and on a shared machine that measures
        // the neighbours' load; a few rasterizer threads keep the two sides comparable. LP_NUM_THREADS overrides it.
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null) psi.Environment["LP_NUM_THREADS"] = "4";
        // Under `dotnet Bench.dll` the process is dotnet itself: pass the assembly on.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        foreach (var a in new[] { "render", side, frames.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("frames ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null) throw new InvalidOperationException($"{side} run failed: {err.Result}");
        var alloc = output.Split('\n').FirstOrDefault(l => l.StartsWith("alloc ", StringComparison.Ordinal));
        if (alloc != null) _engineAllocations.AddRange(alloc[6..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => long.Parse(a, CultureInfo.InvariantCulture)));
        return line[7..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>The engine's own loop in the real window host; frame times in milliseconds, warm-up included.</summary>
    private static List<double> EngineSide(int frames, string? shot, bool shadows)
    {
        var times = new List<double>(frames + Warmup);
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-" + Environment.ProcessId);
        var options = LaunchOptions.Parse(shot != null
            ? ["--frames", (frames + Warmup).ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--window", "1280x720"]
            : ["--frames", (frames + Warmup).ToString(CultureInfo.InvariantCulture), "--window", "1280x720"]);
        using (var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 }))
        {
            engine.Scenes.Register(0, "render benchmark", RenderCrowd.Build);
            var host = new DesktopHost(engine, options) { VSync = false, ShadowMapSize = shadows ? 2048 : 0 };
            long last = 0, lastBytes = 0;
            host.Run(() => engine.Scenes.LoadNow(0), () =>
            {
                long now = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                if (last != 0)
                {
                    times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    _allocations.Add(bytes - lastBytes);
                }
                last = now;
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
                return false;
            });
        }
        Directory.Delete(dir, true);
        return times;
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double q)
    {
        var sorted = v.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
