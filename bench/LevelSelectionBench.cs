using System.Diagnostics;
using MutantSiege.Platform;
using Screen = LevelSelection.LevelSelection;

namespace MutantSiege.Bench;

/// <summary>
/// The level selection scene as the game builds it, with 100 cleared levels (eight pages, seven of them copies):
/// the cost of opening it (build, activation and the screen's start with its copies), and its frames while idle and
/// while the arrows change page again and again.
/// </summary>
public static class LevelSelectionBench
{
    public static int Run(string[] args)
    {
        int opens = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 40;
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-levelsel-" + Environment.ProcessId);
        try
        {
            var openTimes = new double[opens];
            for (int i = -5; i < opens; i++)
            {
                using var engine = NewEngine(dir);
                var host = new HeadlessHost(engine);
                var watch = Stopwatch.StartNew();
                engine.Scenes.LoadNow(SceneIndex.LevelSelection);
                host.Frame();
                watch.Stop();
                if (i >= 0) openTimes[i] = watch.Elapsed.TotalMilliseconds;
            }

            using var live = NewEngine(dir);
            var liveHost = new HeadlessHost(live);
            live.Scenes.LoadNow(SceneIndex.LevelSelection);
            liveHost.RunSeconds(3f);
            Frames(liveHost, 1200, null); // warm-up: the frame code reaches its optimised form
            var screen = live.FindFirst<Screen>()!;
            var (idleMedian, idleP99, idleBytes) = Frames(liveHost, 1200, null);
            // A left arrow press every 0.4 s: every change runs from start to end before the next.
            int frame = 0;
            var (pagingMedian, pagingP99, pagingBytes) = Frames(liveHost, 2400, () =>
            {
                if (frame++ % 24 == 0) screen.LeftBtnClick();
            });

            Array.Sort(openTimes);
            Console.WriteLine($"pages: {screen.pageParent.Transform.ChildCount}, level buttons: {screen.pageParent.Transform.ChildCount * 14}");
            Console.WriteLine($"open (build + activation + first frame): median {openTimes[opens / 2]:F2} ms, p99 {openTimes[(int)(opens * 0.99)]:F2} ms over {opens}");
            Console.WriteLine($"idle frame: median {idleMedian:F1} us, p99 {idleP99:F1} us, {idleBytes:F1} bytes/frame");
            Console.WriteLine($"paging frame: median {pagingMedian:F1} us, p99 {pagingP99:F1} us, {pagingBytes:F1} bytes/frame");
            Console.WriteLine($"levelsel: {openTimes[opens / 2]:F2} ms to open");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Engine NewEngine(string dir)
    {
        var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 });
        GameSetup.Register(engine);
        ProgressKeys.WriteClearedLevel(engine.Prefs, 100);
        return engine;
    }

    private static (double Median, double P99, double BytesPerFrame) Frames(HeadlessHost host, int frames, Action? beforeFrame)
    {
        var sampler = new FrameSampler(frames);
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke();
            sampler.Frame(host);
        }
        return (sampler.Median * 1000.0, sampler.P99 * 1000.0, sampler.BytesPerFrame);
    }
}
