/*
 * Measures the engine with made-up scenes and prints a table, then a closing line with the
 * headline figure for each benchmark. Every scene gets an engine and data directory of its own
 * from MakeEngine, and these must go back through Done when the timing is over. The component
 * classes are the load: some exist to be found, some to work each frame and some to do nothing, so
 * that the engine's share of the cost stands out. Frames are driven by a headless host on the
 * calling thread.
 */
using System.Diagnostics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>The engine core's own costs: find by type against scene size, allocation and overhead per frame.</summary>
public static class CoreBench
{
    // Component kinds for the benchmark scenes. Several kinds, so the index holds many lists, as a real scene's does.
    private sealed class Singleton : Component { }
    /// <summary>
    /// Sits on every fourth object: 250 in the small find scene, 25,000 in the large.
    /// </summary>
    private sealed class Crowd : Component { }
    /// <summary>
    /// Must not be added to a scene, or the search that finds nothing would no longer be measured.
    /// </summary>
    private sealed class Absent : Component { }
    private sealed class Filler1 : Component { }
    private sealed class Filler2 : Component { }
    private sealed class Filler3 : Component { }

    /// <summary>Does a little work every frame and runs a step task that waits in game seconds and in frames.</summary>
    private sealed class Busy : Component
    {
        public float Speed = 1f;
        private float _travelled;
        private int _steps;

        protected internal override void OnStart() => StartTask(Patrol());

        protected internal override void OnUpdate() => _travelled += Speed * Engine.Clock.DeltaTime;

        /// <summary>
        /// The decay keeps the sum bounded: at a steady frame time it levels off near 999 times one
        /// frame's travel.
        /// </summary>
        protected internal override void OnLateUpdate() => _travelled *= 0.999f;

        private IEnumerator<Wait> Patrol()
        {
            // Never ends, so each Busy keeps one task running. The step count is odd at the timed
            // wait, which makes the waits 0.06, 0.08, 0.10 and 0.12 s in turn, then 0.06 again.
            while (true)
            {
                _steps++;
                yield return Wait.Seconds(0.05f + (_steps & 7) * 0.01f);
                _steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Has an update and a late update that do nothing: what the engine costs around them is all there is.</summary>
    private sealed class Idle : Component
    {
        protected internal override void OnUpdate() { }
        protected internal override void OnLateUpdate() { }
    }

    /// <summary>
    /// The control for Idle: the same number of components, but without callbacks for the engine to
    /// call.
    /// </summary>
    private sealed class Inert : Component { }

    /// <summary>
    /// The process id keeps benchmarks running side by side out of each other's directories. The
    /// seed is fixed so that runs are comparable.
    /// </summary>
    private static (Engine Engine, HeadlessHost Host, string Dir) MakeEngine(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"ms-bench-{name}-{Environment.ProcessId}");
        var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 });
        return (engine, new HeadlessHost(engine), dir);
    }

    /// <summary>
    /// Disposes the engine before deleting, so it is finished with the directory by then. An
    /// IOException, which covers a missing directory, is ignored: a leftover folder should not cost
    /// the result.
    /// </summary>
    private static void Done(Engine engine, string dir)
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

    // ------------------------------------------------------------------ find-scaling

    public static int FindScaling(string[] args)
    {
        // Odd, so the median is a real sample: index 20 of 41.
        const int batches = 41;
        const int perBatch = 200_000;
        // Both scenes stay alive and their batches alternate, so that a noisy neighbour hits both alike.
        var small = BuildFindScene(1_000);
        var large = BuildFindScene(100_000);
        Console.WriteLine($"one find, median of {batches} alternating batches of {perBatch:N0} (ns): scene of 1,000 | scene of 100,000 | ratio");
        // A ratio near 1 means a find costs the same in both scenes; 100 would mean it grows with
        // their size. The largest ratio of the three searches becomes the headline.
        double worst = 0;
        foreach (var (kind, loop) in new (string, Func<Engine, int, int>)[]
                 {
                     ("the one of its kind", Loop<Singleton>),
                     ("one of a crowd", Loop<Crowd>),
                     ("none in the scene", Loop<Absent>),
                 })
        {
            var (a, b) = Alternate(batches, perBatch, () => loop(small.Engine, perBatch), () => loop(large.Engine, perBatch));
            double ratio = b / a;
            worst = Math.Max(worst, ratio);
            Console.WriteLine($"  {kind,-28} {a,8:F2} | {b,8:F2} | {ratio:F2}");
        }
        Done(small.Engine, small.Dir);
        Done(large.Engine, large.Dir);
        Console.WriteLine($"find-scaling: ratio {worst:F2}");
        return 0;
    }

    private static (Engine Engine, string Dir) BuildFindScene(int objects)
    {
        var (engine, host, dir) = MakeEngine("find" + objects);
        // A scene as the play scene is: one manager, many of one kind, others of every sort, some nested.
        SceneObject? parent = null;
        // Every tenth object is a root and the next nine are its children, so 1,000 objects make
        // 100 small trees.
        for (int i = 0; i < objects; i++)
        {
            var obj = new SceneObject("o", i % 10 == 0 ? null : parent?.Transform);
            if (i % 10 == 0) parent = obj;
            switch (i % 4)
            {
                case 0: obj.AddComponent<Crowd>(); break;
                case 1: obj.AddComponent<Filler1>(); break;
                case 2: obj.AddComponent<Filler2>(); break;
                default: obj.AddComponent<Filler3>(); break;
            }
        }
        // Added last, so a search that walked the objects in creation order would have to pass all
        // the others first.
        new SceneObject("manager").AddComponent<Singleton>();
        host.RunFrames(3);
        return (engine, dir);
    }

    /// <summary>
    /// Counting the hits makes the result depend on every find: `count` when the kind is present, 0
    /// when it is absent.
    /// </summary>
    private static int Loop<T>(Engine engine, int count) where T : Component
    {
        int found = 0;
        for (int i = 0; i < count; i++)
            if (engine.FindFirst<T>() != null) found++;
        return found;
    }

    /// <summary>
    /// Returns the median nanoseconds per find. `perBatch` must equal the number of finds each
    /// delegate makes: a batch of 4,000,000 ns over 200,000 finds is 20 ns.
    /// </summary>
    private static (double A, double B) Alternate(int batches, int perBatch, Func<int> a, Func<int> b)
    {
        a(); // warm-up
        b();
        var nsA = new double[batches];
        var nsB = new double[batches];
        for (int i = 0; i < batches; i++)
        {
            nsA[i] = Time(a) / perBatch;
            nsB[i] = Time(b) / perBatch;
        }
        Array.Sort(nsA);
        Array.Sort(nsB);
        return (nsA[batches / 2], nsB[batches / 2]);
    }

    private static double Time(Func<int> run)
    {
        long start = Stopwatch.GetTimestamp();
        run();
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds;
    }

    // ------------------------------------------------------------------ frame-alloc

    public static int FrameAlloc(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5_000;
        var (engine, host, dir) = MakeEngine("alloc");
        for (int i = 0; i < 1_000; i++)
        {
            var busy = new SceneObject("mutant " + i).AddComponent<Busy>();
            busy.Speed = 1f + i % 5;
        }
        host.RunFrames(600); // warm-up: starts, first waits, tiered compilation
        // This counter covers the calling thread only, so allocations on other threads would not
        // show. The collection count below is for the whole process.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        host.RunFrames(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int collections = GC.CollectionCount(0) - gen0;
        Console.WriteLine($"1,000 components updating and running step tasks; {frames:N0} frames after 600 of warm-up");
        Console.WriteLine($"  bytes allocated in total: {bytes:N0}; gen-0 collections: {collections}");
        Console.WriteLine($"  step tasks running: {engine.Tasks.RunningCount:N0}");
        Done(engine, dir);
        Console.WriteLine($"frame-alloc: {(double)bytes / frames:F1} bytes/frame");
        return 0;
    }

    // ------------------------------------------------------------------ clone

    /// <summary>Settings of the sort a mutant carries: numbers, references into its tree and out of it, a list.</summary>
    private sealed class Settings : Component
    {
        public float speed = 2f, damage = 5f, health = 100f, range = 3f;
        public int kind = 1, score = 10;
        public string title = "mutant";
        public SceneObject? blood, target;
        public Transform? head;
        public List<Transform> waypoints = new();
    }

    public static int Clone(string[] args)
    {
        int copies = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20_000;
        var (engine, host, dir) = MakeEngine("clone");
        var player = new SceneObject("player");
        var template = SceneObject.CreateTemplate("mutant");
        var parts = new List<SceneObject> { template };
        // Part i hangs under entry i / 2, which is already in the list: parts 0 and 1 go under the
        // template, 2 and 3 under part 0. The result is a branching tree of 12 objects.
        for (int i = 0; i < 11; i++) parts.Add(new SceneObject("part " + i, parts[i / 2].Transform));
        foreach (var part in parts)
        {
            var s = part.AddComponent<Settings>();
            // References point both into the tree (blood, head, one waypoint) and out of it
            // (target, the other waypoint), so the copy meets both cases.
            s.blood = parts[^1];
            s.head = parts[3].Transform;
            s.target = player;
            s.waypoints.Add(player.Transform);
            s.waypoints.Add(parts[2].Transform);
            part.AddComponent<Inert>();
        }
        // Allocated before the byte counter is read, to keep the sample array out of the figure.
        var us = new double[copies];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < copies; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var copy = engine.Clone(template);
            us[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            // The destroy and the frame after every hundredth copy fall outside the stopwatch but
            // inside the byte count.
            engine.Destroy(copy);
            if (i % 100 == 99) host.Frame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Done(engine, dir);
        Array.Sort(us);
        Console.WriteLine($"a template of 12 objects with 24 components; {copies:N0} copies");
        // The samples are sorted by now, so p99 of 20,000 copies is the entry at index 19,800.
        Console.WriteLine($"  µs per copy: median {us[copies / 2]:F1} | p99 {us[(int)(copies * 0.99)]:F1}");
        Console.WriteLine($"  bytes allocated per copy (with its destroy): {bytes / copies:N0}");
        Console.WriteLine($"clone: median {us[copies / 2]:F1} us");
        return 0;
    }

    // ------------------------------------------------------------------ frame-overhead

    public static int FrameOverhead(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20_000;
        // With no components the `idle` flag changes nothing; this is the floor to read the other
        // two against.
        var empty = MeasureFrames(0, frames, idle: true);
        var inert = MeasureFrames(1_000, frames, idle: false);
        var idle = MeasureFrames(1_000, frames, idle: true);
        Console.WriteLine($"µs per engine frame over {frames:N0} frames: median | p99");
        Console.WriteLine($"  empty scene                                   {empty.Median,7:F2} | {empty.P99,7:F2}");
        Console.WriteLine($"  1,000 components without per-frame callbacks  {inert.Median,7:F2} | {inert.P99,7:F2}");
        Console.WriteLine($"  1,000 idle components (update + late update)  {idle.Median,7:F2} | {idle.P99,7:F2}");
        Console.WriteLine($"frame-overhead: median {idle.Median:F2} us");
        return 0;
    }

    private static (double Median, double P99) MeasureFrames(int components, int frames, bool idle)
    {
        var (engine, host, dir) = MakeEngine("overhead");
        for (int i = 0; i < components; i++)
        {
            var obj = new SceneObject("c" + i);
            if (idle) obj.AddComponent<Idle>();
            else obj.AddComponent<Inert>();
        }
        // These frames run before the sampler exists, so start-up work and early compilation stay
        // out of its figures.
        host.RunFrames(2_000);
        var sampler = new FrameSampler(frames);
        for (int f = 0; f < frames; f++) sampler.Frame(host);
        Done(engine, dir);
        // The sampler reports milliseconds and the table wants microseconds: 0.012 becomes 12.
        return (sampler.Median * 1000.0, sampler.P99 * 1000.0);
    }
}
