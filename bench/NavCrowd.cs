using System.Diagnostics;
using System.Numerics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// Five hundred agents chasing one target across a 60 m arena with obstacles; the target walks to a new point every
/// second. nav-crowd times whole frames (agents' updates, path requests, movement); nav-alloc counts the bytes one
/// frame allocates after warm-up. With --bodies each agent also carries a mutant's body capsule, attack trigger and
/// detection range on the play scene's layers, so the physics step's share shows too; --warmup N sets the warm-up frames.
/// </summary>
public static class NavCrowd
{
    private const int Agents = 500;
    private static int WarmupFrames = 240;
    private const int MeasuredFrames = 1800;

    public static int RunCrowd(string[] args)
    {
        var run = Run(args);
        Console.WriteLine($"agents {Agents}, frames {MeasuredFrames} after {WarmupFrames} warm-up, arena 60x60 m, {run.Obstacles} obstacles");
        Console.WriteLine($"shared field builds {run.FieldBuilds}, searches {run.Searches}, agents within 3 m of the target at the end {run.Close}");
        Console.WriteLine($"mesh {run.Width}x{run.Depth} cells, built in {run.BuildMs:F1} ms");
        Console.WriteLine($"fixed {NoiseWorkMs} ms of work between the frames: median {run.RefMedian:F3}, p99 {run.RefP99:F3} ms (the machine's noise)");
        Console.WriteLine($"frame ms: median {run.Median:F3}, p99 {run.P99:F3}, max {run.Max:F3}");
        Console.WriteLine($"nav-crowd: p99 {run.P99:F2} ms");
        return 0;
    }

    public static int RunAlloc(string[] args)
    {
        var run = Run(args);
        Console.WriteLine($"agents {Agents}, frames {MeasuredFrames} after {WarmupFrames} warm-up; total bytes {run.Bytes}");
        Console.WriteLine($"nav-alloc: {run.Bytes / (double)MeasuredFrames:F1} bytes/frame");
        return 0;
    }

    private sealed record Result(double Median, double P99, double Max, double RefMedian, double RefP99, long Bytes,
        int FieldBuilds, int Searches, int Close, int Obstacles, double BuildMs, int Width, int Depth);

    private sealed class Arena : IDisposable
    {
        public required Engine Engine;
        public required HeadlessHost Host;
        public required SceneObject Target;
        public int Obstacles;

        public void Dispose() => Engine.Dispose();
    }

    private static Result Run(string[] args)
    {
        bool bodies = args.Contains("--bodies");
        int w = Array.IndexOf(args, "--warmup");
        if (w >= 0 && w + 1 < args.Length) WarmupFrames = int.Parse(args[w + 1]);
        using var crowd = MakeArena(Agents, bodies);
        for (int i = 0; i < WarmupFrames; i++) crowd.Host.Frame();
        long spins = CalibrateSpin(NoiseWorkMs);
        var frames = new FrameSampler(MeasuredFrames);
        var noise = new FrameSampler(MeasuredFrames);
        Action reference = () => Spin(spins);
        // A fixed piece of work about as long as a typical frame takes turns with the frames: its spread is the
        // machine's noise (other processes, the scheduler), which falls on both alike.
        for (int i = 0; i < MeasuredFrames; i++)
        {
            noise.Time(reference);
            frames.Frame(crowd.Host);
        }
        crowd.Engine.MakeCurrent();
        var mesh = NavigationMesh.Of(crowd.Engine);
        var agents = new List<NavigationAgent>();
        crowd.Engine.FindAll(agents);
        long b0 = Stopwatch.GetTimestamp();
        mesh.Build();
        double buildMs = Stopwatch.GetElapsedTime(b0).TotalMilliseconds;
        var target = crowd.Target.Transform.Position;
        int close = agents.Count(a => Vector3.Distance(a.Transform.Position, target) < 3f);
        return new Result(frames.Median, frames.P99, frames.Worst, noise.Median, noise.P99, frames.Bytes,
            mesh.FieldBuildCount, mesh.SearchCount, close, crowd.Obstacles, buildMs, mesh.Width, mesh.Depth);
    }

    /// <summary>Length of the fixed work whose spread, measured between the frames, shows the machine's noise.</summary>
    private const double NoiseWorkMs = 0.5;

    private static double _sink;

    private static void Spin(long count)
    {
        double x = 1.0;
        for (long i = 0; i < count; i++) x = Math.Sqrt(x + i);
        _sink += x;
    }

    /// <summary>How many spin steps take <paramref name="ms"/> milliseconds, by the median of a few tries.</summary>
    private static long CalibrateSpin(double ms)
    {
        const long probe = 20000;
        for (int i = 0; i < 50; i++) Spin(probe); // compiled to its final form first
        var tries = new double[15];
        for (int i = 0; i < tries.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Spin(probe);
            tries[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(tries);
        return Math.Max(1, (long)(probe * ms / Math.Max(1e-6, tries[tries.Length / 2])));
    }

    private static Arena MakeArena(int agentCount, bool bodies)
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 7 });
        var host = new HeadlessHost(engine);
        int obstacles = 0;
        SceneObject? target = null;
        engine.Scenes.Register(0, "arena", Build);
        engine.Scenes.LoadNow(0);
        return new Arena { Engine = engine, Host = host, Target = target!, Obstacles = obstacles };

        IEnumerable<float> Build(Scene scene)
        {
            var rng = new Random(11);
            StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(64f, 1f, 64f));
            StaticBox("north", new Vector3(0f, 1.5f, 30.5f), new Vector3(62f, 3f, 1f));
            StaticBox("south", new Vector3(0f, 1.5f, -30.5f), new Vector3(62f, 3f, 1f));
            StaticBox("east", new Vector3(30.5f, 1.5f, 0f), new Vector3(1f, 3f, 62f));
            StaticBox("west", new Vector3(-30.5f, 1.5f, 0f), new Vector3(1f, 3f, 62f));
            for (int i = 0; i < 24; i++)
            {
                var at = new Vector3(rng.Next(-24, 25), 1f, rng.Next(-24, 25));
                var size = i % 3 == 0 ? new Vector3(8f, 2f, 1f) : new Vector3(2f, 2f, 2f);
                if (i % 6 == 0) size = new Vector3(1f, 2f, 8f);
                StaticBox("obstacle " + i, at, size);
                obstacles++;
            }
            target = new SceneObject("target") { Layer = 8, Tag = "Player" };
            target.AddComponent<Wanderer>();
            if (bodies)
            {
                // The play scene's layers: mutant bodies (13) meet the player (8) and the level, not each other;
                // detection ranges (14) meet the player only.
                var world = PhysicsWorld.Of(Engine.Current);
                world.SetLayerCollision(13, 13, false);
                for (int layer = 0; layer < 32; layer++) world.SetLayerCollision(14, layer, layer == 8);
                var player = target.AddComponent<CapsuleCollider>();
                player.Radius = 0.4f;
                player.Height = 1.8f;
                player.Center = new Vector3(0f, 0.9f, 0f);
            }
            for (int i = 0; i < agentCount; i++)
            {
                var o = new SceneObject("mutant " + i);
                o.Transform.LocalPosition = new Vector3(rng.Next(-28, 29) + 0.25f, 0f, rng.Next(-28, 29) + 0.25f);
                var agent = o.AddComponent<NavigationAgent>();
                agent.Speed = 3.5f;
                agent.AutoBraking = false;
                agent.Radius = 0.4f;
                o.AddComponent<Chaser>().Target = target;
                if (bodies)
                {
                    o.Layer = 13;
                    var body = o.AddComponent<CapsuleCollider>();
                    body.Radius = 0.4f;
                    body.Height = 1.8f;
                    body.Center = new Vector3(0f, 0.9f, 0f);
                    var reach = o.AddComponent<SphereCollider>();
                    reach.IsTrigger = true;
                    reach.Radius = 1.2f;
                    var detection = new SceneObject("detection", o.Transform) { Layer = 14 };
                    var range = detection.AddComponent<SphereCollider>();
                    range.IsTrigger = true;
                    range.Radius = 12f;
                }
            }
            yield return 1f;
        }
    }

    private static void StaticBox(string name, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsStatic = true;
    }

    /// <summary>Walks to a new point of the arena's ground every second.</summary>
    private sealed class Wanderer : Component
    {
        private Vector3 _goal;
        private float _next;

        protected internal override void OnUpdate()
        {
            var clock = Engine.Clock;
            if (clock.Time >= _next)
            {
                _next = clock.Time + 1f;
                var mesh = NavigationMesh.Of(Engine);
                for (int tries = 0; tries < 20; tries++)
                {
                    var p = new Vector3(Engine.Random.Range(-27f, 27f), 0f, Engine.Random.Range(-27f, 27f));
                    if (!mesh.IsWalkable(p)) continue;
                    _goal = p;
                    break;
                }
            }
            // Fast enough to cross a good part of the arena in its second.
            Transform.LocalPosition = MoveTowards(Transform.LocalPosition, _goal, 12f * clock.DeltaTime);
        }

        private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
        {
            Vector3 d = to - from;
            float len = d.Length();
            return len <= step ? to : from + d * (step / len);
        }
    }

    /// <summary>Gives its agent the target's position whenever it has moved, as a chasing mutant does.</summary>
    private sealed class Chaser : Component
    {
        public SceneObject? Target;
        private NavigationAgent? _agent;
        private Vector3 _last = new(float.NaN);

        protected internal override void OnStart() => _agent = Owner.GetComponent<NavigationAgent>();

        protected internal override void OnUpdate()
        {
            Vector3 p = Target!.Transform.Position;
            if (Vector3.DistanceSquared(p, _last) < 1e-10f) return;
            _last = p;
            _agent!.SetDestination(p);
        }
    }
}
