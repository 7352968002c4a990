/*
 * Builds three pages of buttons on a headless engine, then times a scripted run of frames and
 * prints the median, the 99th percentile and the bytes per frame. Run writes the cursor and button
 * state into static fields, and Script copies them into the engine's input during each frame. The
 * scene and its tweens are set up before sampling starts, so only the frame and its layout are
 * timed.
 */
using System.Numerics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// The headless UI cost per frame: a level-selection-sized canvas (pages of item buttons with their children),
/// looping tweens, a cursor sweeping over buttons with clicks, and the layout pass the renderer adds.
/// </summary>
public static class UiBench
{
    // The frame's input, read by a script that captures nothing, so the bench itself allocates nothing per frame.
    private static Vector2 _at;
    private static bool _down;
    private static readonly Action<InputState> Script = static input =>
    {
        input.MousePosition = _at;
        input.SetMouseButton(MouseButton.Left, _down);
    };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        string dir = Path.Combine(Path.GetTempPath(), "ms-bench-ui-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { DataDirectory = dir, LogToConsole = false, Seed = 1 });
        var host = new HeadlessHost(engine);
        int clicks = 0;
        var canvas = Ui.Canvas("bench");
        var pages = new List<UiRect>();
        for (int p = 0; p < 3; p++)
        {
            var page = Ui.Element("page " + p, canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(60f + 2500f * p, 0f), new Vector2(1000f, 560f));
            pages.Add(page);
            for (int row = 0; row < 3; row++)
            for (int item = 0; item < 5; item++)
            {
                var button = Ui.Button("item", page.Transform, new Vector2(0f, 1f), new Vector2(20f + 190f * item, -20f - 180f * row),
                    new Vector2(170f, 160f), SpriteLibrary.RoundedPanel, Color.FromHex("#3A7BD5"), () => clicks++);
                for (int c = 0; c < 6; c++)
                {
                    var child = Ui.Image("child", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f), SpriteLibrary.StarFilled, Color.White);
                    // One image in six can be hit by the cursor; the other five only add drawing
                    // and layout work.
                    child.RaycastTarget = c == 0;
                }
                Ui.Caption(button.Transform, "12", 30, Color.White);
            }
        }
        for (int i = 0; i < 40; i++)
        {
            // Since 15 is a multiple of 3, the pair repeats after 15 steps: i = 0, 15 and 30 pick
            // the same rect, so 40 tweens share 15 rects, five on each page.
            var rect = pages[i % 3].Transform.GetChild(i % 15).Owner.GetComponent<UiRect>()!;
            Tween.Scale(rect, new Vector3(1.05f, 1.05f, 1f), 0.4f + i * 0.01f).SetLoop(TweenType.BackAndForth).SetEase(TweenType.EaseInOutSine);
        }
        var ui = UiSystem.Of(engine);

        var sampler = new FrameSampler(frames, warmup: 300);
        // Made once outside the loop, so that no delegate is allocated per frame.
        Action frameAndLayout = () =>
        {
            host.Frame(Script);
            ui.Layout();
        };
        // The 300 negative steps match the sampler's warmup count; change both together. Clicks
        // made in them still count in the printed total.
        for (int f = -300; f < frames; f++)
        {
            float t = (f + 300) * 0.01f;
            _at = new Vector2(640f + 500f * MathF.Sin(t), 360f + 250f * MathF.Cos(t * 0.7f));
            // Flips every 20 frames, but integer division rounds toward zero, so -19 to 19 all
            // give 0 and hold the button for 39 frames.
            _down = (f / 20) % 2 == 0;
            sampler.Time(frameAndLayout);
        }
        double median = sampler.Median, p99 = sampler.P99;
        Console.WriteLine($"graphics drawn: {ui.Items.Length}, buttons: {3 * 15}, tweens: 40, frames: {frames}, clicks: {clicks}");
        Console.WriteLine($"frame (engine frame + layout for drawing): median {median * 1000:F1} us, p99 {p99 * 1000:F1} us");
        Console.WriteLine($"ui: {sampler.BytesPerFrame:F1} bytes/frame");
        // The engine is disposed only on return, so it is still open here; a failed delete leaves
        // the folder behind without losing the result.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
