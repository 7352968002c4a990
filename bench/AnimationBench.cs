using System.Numerics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// The animation cost of an open-mode crowd: 500 mutant models of six parts on the shared mutant state machine,
/// walking, stopping and attacking on a schedule (their strikes reach a relay on each model), and dying and
/// standing up again. Times the whole engine frame and counts what it allocates.
/// </summary>
public static class AnimationBench
{
    private sealed class StrikeRelay : Component
    {
        public static int Strikes;
        public void Attack() => Strikes++;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        int count = args.Length > 1 && int.TryParse(args[1], out int m) ? m : 500;
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-anim-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 });
        var host = new HeadlessHost(engine);
        var controller = HumanoidAnimations.CreateMutantController();
        var models = new Animator[count];
        var parts = new[] { "Body", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" };
        for (int i = 0; i < count; i++)
        {
            var root = new SceneObject("Mutant " + i);
            root.Transform.LocalPosition = new Vector3(i % 25 * 2f, 0f, i / 25 * 2f);
            var model = new SceneObject("Model", root.Transform);
            foreach (var p in parts) new SceneObject(p, model.Transform).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            model.AddComponent<StrikeRelay>();
            var a = model.AddComponent<Animator>();
            a.controller = controller;
            models[i] = a;
        }

        var sampler = new FrameSampler(frames, warmup: 300);
        for (int f = -300; f < frames; f++)
        {
            // Each model follows its own phase of a 12 s schedule: walk, stand, attack, walk, die, stand up.
            for (int i = 0; i < count; i++)
            {
                int phase = ((f + 300) + i * 37) % 720;
                var a = models[i];
                if (phase == 0) a.SetBool("walking", true);
                else if (phase == 180) a.SetBool("walking", false);
                else if (phase == 200) a.SetBool(HumanoidAnimations.AttackNames[i % 3], true);
                else if (phase == 420)
                {
                    a.SetBool(HumanoidAnimations.AttackNames[i % 3], false);
                    a.SetBool("walking", true);
                }
                else if (phase == 600) a.SetTrigger("Die");
                else if (phase == 719) a.Play("Idle");
            }
            sampler.Frame(host);
        }
        double median = sampler.Median, p99 = sampler.P99;
        Console.WriteLine($"animators: {count}, parts each: {parts.Length}, frames: {frames}, strikes: {StrikeRelay.Strikes}");
        Console.WriteLine($"frame: median {median:F3} ms, p99 {p99:F3} ms");
        Console.WriteLine($"anim-alloc: {sampler.BytesPerFrame:F1} bytes/frame");
        TryDelete(dir);
        Console.WriteLine($"anim-crowd: p99 {p99:F3} ms");
        return 0;
    }

    private static void TryDelete(string dir)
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
