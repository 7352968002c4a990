using System.Diagnostics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// Open mode on autoplay for an hour of game time, headless and unthrottled: exceptions and error lines in the
/// engine log, and managed memory per live mutant, sampled every minute of game time.
/// </summary>
public static class Soak
{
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
                Console.WriteLine($"  minute {minute,3}: {mutants,4} mutants, heap {heap / 1024.0 / 1024.0:0.0} MiB, {heap / (double)mutants / 1024.0:0.0} KiB per mutant, gameLvl {engine.Prefs.GetInt("gameLvl", 0)}, wall {wall.Elapsed.TotalSeconds:0} s");
        }
        var fromTen = perMutant.Where(p => p.Minute >= Math.Min(10, minutes)).ToList();
        double first = fromTen.Count > 0 ? fromTen[0].Bytes : 0;
        double last = fromTen.Count > 0 ? fromTen[^1].Bytes : 0;
        Console.WriteLine($"  per live mutant from minute {fromTen.FirstOrDefault().Minute}: {first / 1024.0:0.0} KiB, at minute {fromTen.LastOrDefault().Minute}: {last / 1024.0:0.0} KiB (ratio {(first > 0 ? last / first : 0):0.00})");
        Console.WriteLine($"  exceptions {exceptions}, error lines {errorLines}{(firstError != null ? ", first: " + firstError.Split('\n')[0] : "")}");
        Console.WriteLine($"  {minutes} minutes of game time in {wall.Elapsed.TotalSeconds:0} s of wall time");
        PlayBench.Cleanup(engine, dir);
        Console.WriteLine($"soak: errors {exceptions + errorLines}, bytes per mutant {last:0}");
        return 0;
    }
}
