using System.Diagnostics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// Open mode loaded from the home screen over several frames, as the loading panel does it: the longest frame of the
/// load, the frame that works out the navigation grid, and the frame in which the play scene goes live. The grid's
/// work is also timed alone (a build from the live colliders), to show what going live no longer pays.
/// Usage: scene-load [LOADS] [--list]; --list prints every frame of a load over 3 ms, to find what to spread out.
/// </summary>
public static class SceneLoadBench
{
    public static int Run(string[] args)
    {
        int loads = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20;
        bool list = args.Contains("--list");
        var longest = new List<double>();
        var gridFrame = new List<double>();
        var liveFrame = new List<double>();
        var gridAlone = new List<double>();
        int frames = 0;
        for (int i = -3; i < loads; i++)
        {
            var (engine, host, dir) = PlayBench.StartHeadless(5 + i);
            host.RunFrames(3);
            var mesh = NavigationMesh.Of(engine);
            int computed = mesh.GridsComputed;
            engine.FindFirst<HomeScreen>()!.Untold_btn_click();
            double grid = 0, live = 0;
            var load = new FrameSampler(600);
            while (engine.Scenes.ActiveBuildIndex != SceneIndex.Play && load.Count < 600)
            {
                double ms = load.Frame(host);
                if (list && ms > 3) Console.WriteLine($"    frame {load.Count}: {ms:0.00} ms, scene {engine.Scenes.ActiveBuildIndex}");
                if (mesh.GridsComputed != computed && grid == 0) grid = ms;
                if (engine.Scenes.ActiveBuildIndex == SceneIndex.Play) live = ms;
            }
            long alone = Stopwatch.GetTimestamp();
            mesh.Build();
            double aloneMs = PlayBench.Ms(Stopwatch.GetTimestamp() - alone);
            if (i >= 0)
            {
                longest.Add(load.Worst);
                gridFrame.Add(grid);
                liveFrame.Add(live);
                gridAlone.Add(aloneMs);
                frames += load.Count;
            }
            PlayBench.Cleanup(engine, dir);
        }
        longest.Sort();
        gridFrame.Sort();
        liveFrame.Sort();
        gridAlone.Sort();
        Console.WriteLine($"loads: {loads}, frames per load: {frames / (double)loads:0.0}");
        Console.WriteLine($"longest frame of a load: median {PlayBench.Percentile(longest, 0.5):0.00} ms, worst {longest[^1]:0.00} ms");
        Console.WriteLine($"the frame that works out the grid: median {PlayBench.Percentile(gridFrame, 0.5):0.00} ms");
        Console.WriteLine($"the grid worked out alone: median {PlayBench.Percentile(gridAlone, 0.5):0.00} ms");
        Console.WriteLine($"the frame the play scene goes live: median {PlayBench.Percentile(liveFrame, 0.5):0.00} ms");
        Console.WriteLine($"scene-load: going live {PlayBench.Percentile(liveFrame, 0.5):0.00} ms");
        return 0;
    }
}
