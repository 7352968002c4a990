using System.Numerics;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege.Bench;

/// <summary>
/// The vertex work of the play scene with thirty mutants, counted rather than timed, so it is the same on every
/// machine: the headless game runs at 1/60 s a frame while the camera follows a fixed path (a walk up to the crowd,
/// looking about), and each frame is gathered twice for 1280×720, at full detail and with detail by distance.
/// Prints triangles, draw calls, shadow casters and shadow-pass triangles per frame for both, and the ratios.
/// </summary>
public static class FrameBudgetBench
{
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 240;
        var (engine, host, dir) = PlayBench.StartHeadless(5, "--scene", "3");
        host.Frame();
        PlayRender.Arrange(engine);
        host.RunFrames(60);
        var full = new SceneRenderer { DetailByDistance = false };
        var detail = new SceneRenderer { DetailByDistance = true };
        var camera = Camera.Main(engine)!.Transform;
        Vector3 start = LevelManager.Instance!.FpsPlayer!.Transform.Position + new Vector3(0f, 1.6f, 0f);
        var sumFull = new long[4];
        var sumDetail = new long[4];
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            float s = i / (float)Math.Max(1, frames - 1);
            // Up to 14 m towards the nearest row of the fan (17 m out), sweeping 25 degrees either side.
            camera.Position = start + new Vector3(0f, 0f, 14f * s);
            camera.Rotation = Quaternion.CreateFromYawPitchRoll(0.44f * MathF.Sin(s * MathF.Tau * 1.5f), 0.05f, 0f);
            Add(sumFull, full.Plan(engine, Width, Height));
            Add(sumDetail, detail.Plan(engine, Width, Height));
        }
        PlayBench.Cleanup(engine, dir);
        string[] names = ["triangles", "draw calls", "shadow casters", "shadow-pass triangles"];
        Console.WriteLine($"frame-budget: play scene, 30 mutants, {frames} frames along a fixed camera path, per frame at {Width}×{Height}");
        Console.WriteLine($"  {"",-24}{"full detail",14}{"by distance",14}{"ratio",8}");
        for (int k = 0; k < 4; k++)
            Console.WriteLine($"  {names[k],-24}{sumFull[k] / (double)frames,14:0}{sumDetail[k] / (double)frames,14:0}{sumDetail[k] / (double)Math.Max(1, sumFull[k]),8:0.00}");
        double tri = sumDetail[0] / (double)Math.Max(1, sumFull[0]);
        double shadow = sumDetail[3] / (double)Math.Max(1, sumFull[3]);
        Console.WriteLine($"frame-budget: {tri:0.00} of the triangles, {shadow:0.00} of the shadow-pass triangles");
        return 0;
    }

    private static void Add(long[] sum, FrameBudget b)
    {
        sum[0] += b.Triangles;
        sum[1] += b.DrawCalls;
        sum[2] += b.ShadowCasters;
        sum[3] += b.ShadowTriangles;
    }
}
