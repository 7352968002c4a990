using System.Numerics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// The first-person player's cost per frame in a fight: walking and turning, an automatic gun firing at its rate into
/// a ring of 60 character-layer targets and a wall (hit dispatch, game hook, pooled effects, reloads), with the HUD.
/// Times the whole engine frame and counts what it allocates once every pooled effect has been used.
/// </summary>
public static class PlayerBench
{
    private sealed class Hook : IWeaponHitHook
    {
        public int Hits;
        public void OnCharacterHit(SceneObject hitObject, int damage, Vector3 point) => Hits++;
    }

    private static float _turn;
    private static readonly Action<InputState> Script = static input =>
    {
        input.MouseDelta = new Vector2(_turn, 0f);
        input.SetKey(Key.W, true);
        input.SetKey(Key.A, true);
        input.SetMouseButton(MouseButton.Left, true);
    };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-player-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 });
        var host = new HeadlessHost(engine);
        var floor = new SceneObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var ground = floor.AddComponent<BoxCollider>();
        ground.Size = new Vector3(200f, 1f, 200f);
        ground.IsStatic = true;
        for (int i = 0; i < 60; i++)
        {
            float a = i * MathF.Tau / 60f;
            var t = new SceneObject("Target " + i) { Layer = 13, Tag = i % 2 == 0 ? "Flesh" : "Untagged" };
            t.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 12f, 1.4f, MathF.Sin(a) * 12f);
            t.AddComponent<CapsuleCollider>();
        }
        var hook = new Hook();
        ControllerHooks.Of(engine).WeaponHit = hook;
        new SceneObject("Effects").AddComponent<ShotEffectsPool>();
        var rig = FirstPersonRig.Create("Player", Vector3.Zero);
        var smg = GunCatalog.Of(GunKind.Smg);
        var model = GunModels.Create(smg, "Smg model");
        var gun = rig.AddWeapon("Smg", owned: true, model);
        gun.muzzle = model.Transform.Find("muzzle");
        smg.Handling.ApplyTo(gun);
        gun.fireSound = smg.Report;
        gun.reserveAmmo = 990;
        gun.clipCapacity = 30;
        gun.timeBetweenShots = 0.08f;
        new SceneObject("Hud").AddComponent<PlayerHud>();
        engine.Input.LockCursor();

        // A long warm-up: every pooled effect has been used once before the count starts.
        var sampler = new FrameSampler(frames, warmup: 1200);
        for (int f = -1200; f < frames; f++)
        {
            _turn = 6f * MathF.Sin(f * 0.01f);
            sampler.Frame(host, Script);
        }
        double median = sampler.Median, p99 = sampler.P99;
        Console.WriteLine($"frames: {frames}, shots: {rig.Weapons.ShotsFired}, target hits: {hook.Hits}");
        Console.WriteLine($"frame: median {median:F3} ms, p99 {p99:F3} ms");
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        Console.WriteLine($"player-frame: {sampler.BytesPerFrame:F1} bytes/frame");
        return 0;
    }
}
