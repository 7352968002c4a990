/*
 * Starts a headless game in a temporary data folder of its own, crowds its play scene with mutants
 * and turns ticks and frame times into figures. The caller keeps the engine and folder that
 * StartHeadless returns and hands both to Cleanup at the end. Crowd needs the scene's LevelManager
 * to exist already, and ChaseAll reaches only the mutants present when it is called.
 */
using System.Diagnostics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>What the play benchmarks share: a headless game started as the command line starts it, and frame figures.</summary>
internal static class PlayBench
{
    public static (Engine Engine, HeadlessHost Host, string Dir) StartHeadless(int seed, params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = seed });
        var host = new HeadlessHost(engine);
        GameSetup.Register(engine);
        GameSetup.Start(engine, LaunchOptions.Parse(args));
        return (engine, host, dir);
    }

    /// <summary>Clones templates of the play scene until <paramref name="count"/> mutants are about, all after the player.</summary>
    public static void Crowd(Engine engine, int count, bool chase = true)
    {
        var manager = LevelManager.Instance!;
        int i = 0;
        // Mutants already in the scene count towards the total; the templates are taken in
        // rotation, so three of them give 0, 1, 2, 0 and so on.
        while (engine.CountOf<Mutent>() < count)
        {
            var template = manager.mutentsPrefabs[i++ % manager.mutentsPrefabs.Length];
            engine.Clone(template);
        }
        if (chase) ChaseAll(engine);
    }

    private static readonly List<Mutent> Scratch = new();

    public static void ChaseAll(Engine engine)
    {
        Scratch.Clear();
        engine.FindAll(Scratch);
        foreach (var m in Scratch) m.PlayerEnterInRange();
        // Emptied again so that the static list keeps no mutants of an engine disposed later.
        Scratch.Clear();
    }

    /// <summary>
    /// Needs an ascending list. Interpolates between neighbours: p 0.5 of four values has rank 1.5,
    /// midway between the second and third.
    /// </summary>
    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        double rank = p * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank);
        int hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static void Cleanup(Engine engine, string dir)
    {
        engine.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
