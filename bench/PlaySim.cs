using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// The headless play scene with 10, 100, 500, 1,000 and 2,000 mutants chasing the autoplaying player: milliseconds per frame
/// (median, 99th percentile) and bytes allocated per frame after a warm-up. Frames are timed on the thread's own
/// processor clock, so work the shared machine does meanwhile is left out; the wall clock is printed beside it.
/// Usage: play-sim [FRAMES] [--crowds 10,100,...] [--slow MS] [--list]; --slow names every frame slower than MS with
/// what happened in it, --list prints every quiet frame that allocated, to hunt what still does.
/// </summary>
public static class PlaySim
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1800;
        bool list = args.Contains("--list");
        int slowAt = Array.IndexOf(args, "--slow");
        double slow = slowAt >= 0 && slowAt + 1 < args.Length ? double.Parse(args[slowAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        int at = Array.IndexOf(args, "--crowds");
        int[] crowds = at >= 0 && at + 1 < args.Length ? args[at + 1].Split(',').Select(int.Parse).ToArray() : [10, 100, 500, 1000, 2000];
        var p99s = new Dictionary<int, double>();
        Console.WriteLine($"play-sim: {frames} measured frames of 1/60 s per crowd, after 300 frames of warm-up");
        foreach (int crowd in crowds)
        {
            var (engine, host, dir) = PlayBench.StartHeadless(7, "--scene", "3", "--autoplay");
            host.Frame();
            var player = LevelManager.Instance!.FpsPlayer!.GetComponent<FpsPlayer>()!;
            // The player must live through the run: a death would end the play and reload the scene.
            player.invulnerable = true;
            PlayBench.Crowd(engine, crowd);
            host.RunFrames(300);
            PlayBench.ChaseAll(engine);

            var sampler = new FrameSampler(frames, threadClock: true);
            int kills = LevelManager.Instance!.KillCount;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            // Frames with a kill, a spawn or a revival clone or re-enable a mutant and start tasks, each blow on the
            // player starts a health bar task, and a save writes the records; the frames with none of these, and not
            // just after one (where the new mutant's components start), show the steady cost of a frame. What such a
            // frame still allocates is caches and scratch lists reaching their working size, fewer the longer the run.
            int saves = 0;
            engine.Log.Written += (_, text) => { if (text == "data_Saved") saves++; };
            long steadyBytes = 0;
            int steadyFrames = 0, allocatingFrames = 0;
            long biggest = 0;
            var manager = LevelManager.Instance!;
            bool afterEvent = false;
            for (int i = 0; i < frames; i++)
            {
                int killsBefore = manager.KillCount;
                float blowBefore = player.LastDamageTime;
                int mutantsBefore = engine.CountOf<Mutent>();
                int savesBefore = saves;
                double ms = sampler.Frame(host);
                if (slow > 0 && ms > slow)
                    Console.WriteLine($"      frame {i}: {ms:0.0} ms, kills {manager.KillCount - killsBefore}, saves {saves - savesBefore}, mutants {mutantsBefore} -> {engine.CountOf<Mutent>()}, blow {player.LastDamageTime != blowBefore}");
                bool quiet = manager.KillCount == killsBefore && player.LastDamageTime == blowBefore && engine.CountOf<Mutent>() == mutantsBefore && saves == savesBefore;
                bool wasAfter = afterEvent;
                afterEvent = !quiet;
                if (quiet && !wasAfter)
                {
                    long bytes = sampler.LastBytes;
                    steadyBytes += bytes;
                    steadyFrames++;
                    if (bytes > 0)
                    {
                        allocatingFrames++;
                        if (list) Console.WriteLine($"      frame {i}: {bytes} B, mutants {engine.CountOf<Mutent>()}");
                    }
                    biggest = Math.Max(biggest, bytes);
                }
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            collections = GC.CollectionCount(0) - collections;
            kills = LevelManager.Instance!.KillCount - kills;
            var wall = sampler.Wall!;
            double median = sampler.Median;
            double p99 = sampler.P99;
            Console.WriteLine($"  {crowd,4} mutants ({engine.CountOf<Mutent>()} at the end, {kills} killed): median {median:0.000} ms, p99 {p99:0.000} ms, worst {sampler.Worst:0.000} ms on the thread's clock (wall clock: median {wall.Median:0.000}, p99 {wall.P99:0.000}, worst {wall.Worst:0.000}), {allocated / (double)frames:0.0} bytes/frame ({steadyBytes / (double)Math.Max(1, steadyFrames):0.0} in the {steadyFrames} frames without a kill, spawn, revival, blow or save, of which {allocatingFrames} allocated, at most {biggest} bytes), {collections} gen-0 collections, {engine.Log.ErrorCount} errors");
            p99s[crowd] = p99;
            PlayBench.Cleanup(engine, dir);
        }
        if (p99s.TryGetValue(500, out double at500) && p99s.TryGetValue(2000, out double at2000))
            Console.WriteLine($"  p99 per mutant: {at500 * 1000 / 500:0.00} µs at 500, {at2000 * 1000 / 2000:0.00} µs at 2,000 ({at2000 / 4 / at500:0.00} times)");
        Console.WriteLine("play-sim: p99 " + string.Join(", ", p99s.Select(p => $"{p.Value:0.00} ms at {p.Key}")));
        return 0;
    }
}
