using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// The headless play scene with 10, 100 and 500 mutants chasing the autoplaying player: milliseconds per frame
/// (median, 99th percentile) and bytes allocated per frame after a warm-up.
/// Usage: play-sim [FRAMES] [--list]; --list prints every quiet frame that allocated, to hunt what still does.
/// </summary>
public static class PlaySim
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1800;
        bool list = args.Contains("--list");
        double p99At500 = 0;
        Console.WriteLine($"play-sim: {frames} measured frames of 1/60 s per crowd, after 300 frames of warm-up");
        foreach (int crowd in new[] { 10, 100, 500 })
        {
            var (engine, host, dir) = PlayBench.StartHeadless(7, "--scene", "3", "--autoplay");
            host.Frame();
            var player = LevelManager.Instance!.FpsPlayer!.GetComponent<FpsPlayer>()!;
            // The player must live through the run: a death would end the play and reload the scene.
            player.invulnerable = true;
            PlayBench.Crowd(engine, crowd);
            host.RunFrames(300);
            PlayBench.ChaseAll(engine);

            var sampler = new FrameSampler(frames);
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
                sampler.Frame(host);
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
            double median = sampler.Median;
            double p99 = sampler.P99;
            if (crowd == 500) p99At500 = p99;
            Console.WriteLine($"  {crowd,4} mutants ({engine.CountOf<Mutent>()} at the end, {kills} killed): median {median:0.000} ms, p99 {p99:0.000} ms, worst {sampler.Worst:0.000} ms, {allocated / (double)frames:0.0} bytes/frame ({steadyBytes / (double)Math.Max(1, steadyFrames):0.0} in the {steadyFrames} frames without a kill, spawn, revival, blow or save, of which {allocatingFrames} allocated, at most {biggest} bytes), {collections} gen-0 collections, {engine.Log.ErrorCount} errors");
            PlayBench.Cleanup(engine, dir);
        }
        Console.WriteLine($"play-sim: p99 at 500 = {p99At500:0.00} ms");
        return 0;
    }
}
