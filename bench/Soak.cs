using System.Diagnostics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// Open mode on autoplay for an hour of game time, headless and unthrottled: exceptions and error lines in the
/// engine log, and managed memory per live mutant, sampled every minute of game time.
/// </summary>
public static class Soak
{
    private static (double Slope, double Intercept) Fit(List<double> x, List<double> y)
    {
        int n = x.Count;
        if (n < 2) return (0, n == 1 ? y[0] : 0);
        double mx = x.Average(), my = y.Average();
        double sxx = 0, sxy = 0;
        for (int i = 0; i < n; i++)
        {
            sxx += (x[i] - mx) * (x[i] - mx);
            sxy += (x[i] - mx) * (y[i] - my);
        }
        double slope = sxx > 0 ? sxy / sxx : 0;
        return (slope, my - slope * mx);
    }

    public static int Run(string[] args)
    {
        float minutes = args.Length > 0 && float.TryParse(args[0], out float m) ? m : 60f;
        var (engine, host, dir) = PlayBench.StartHeadless(11, "--scene", "3", "--autoplay");
        int exceptions = 0;
        int errorLines = 0;
        string? firstError = null;
        engine.Log.Written += (level, text) =>
        {
            if (level != LogLevel.Error) return;
            errorLines++;
            firstError ??= text;
        };
        var wall = Stopwatch.StartNew();
        int framesPerMinute = 60 * 60;
        var perMutant = new List<(int Minute, double Bytes, int Mutants, long Heap)>();
        for (int minute = 1; minute <= minutes; minute++)
        {
            for (int i = 0; i < framesPerMinute; i++)
            {
                try
                {
                    host.Frame();
                }
                catch (Exception e)
                {
                    exceptions++;
                    firstError ??= e.ToString();
                }
            }
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            int mutants = Math.Max(1, engine.CountOf<Mutent>());
            perMutant.Add((minute, heap / (double)mutants, mutants, heap));
            if (minute % 5 == 0 || minute == 1)
                Console.WriteLine($"  minute {minute,3}: {mutants,4} mutants, heap {heap / 1024.0 / 1024.0:0.0} MiB, {heap / (double)mutants / 1024.0:0.0} KiB per mutant, gameLvl {ProgressKeys.ReadGameLevel(engine.Prefs)}, wall {wall.Elapsed.TotalSeconds:0} s");
        }
        // The heap holds the scene as well as the mutants, and restarts change how many are about: fit the heap as a
        // fixed part plus a part per live mutant over the samples from the tenth minute, and show the trend.
        var fromTen = perMutant.Where(p => p.Minute >= Math.Min(10, minutes)).ToList();
        var (perOne, fixedPart) = Fit(fromTen.Select(p => (double)p.Mutants).ToList(), fromTen.Select(p => (double)p.Heap).ToList());
        var (perMinute, _) = Fit(fromTen.Select(p => (double)p.Minute).ToList(), fromTen.Select(p => (double)p.Heap).ToList());
        Console.WriteLine($"  from minute {fromTen.FirstOrDefault().Minute}: heap {fromTen.Min(p => p.Heap) / 1048576.0:0.00} to {fromTen.Max(p => p.Heap) / 1048576.0:0.00} MiB, trend {perMinute / 1024.0:0.0} KiB per minute");
        Console.WriteLine($"  heap ≈ {fixedPart / 1048576.0:0.00} MiB + {perOne / 1024.0:0.0} KiB per live mutant ({fromTen.Min(p => p.Mutants)} to {fromTen.Max(p => p.Mutants)} mutants about)");
        double last = perOne;
        Console.WriteLine($"  exceptions {exceptions}, error lines {errorLines}{(firstError != null ? ", first: " + firstError.Split('\n')[0] : "")}");
        Console.WriteLine($"  {minutes} minutes of game time in {wall.Elapsed.TotalSeconds:0} s of wall time");
        PlayBench.Cleanup(engine, dir);
        Console.WriteLine($"soak: errors {exceptions + errorLines}, bytes per mutant {last:0}");
        return 0;
    }
}
