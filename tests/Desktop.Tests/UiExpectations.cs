using System.Numerics;
using MutantSiege.Platform;

namespace MutantSiege.Desktop.Tests;

/// <summary>
/// A point of the screen where the UI layout says a solid widget shows, and the colour it shows there; a text over
/// it may show instead (its colour, or any blend of the two at a glyph's edge).
/// </summary>
public readonly record struct ExpectedPixel(string Widget, int X, int Y, int R, int G, int B, int TextR = -1, int TextG = -1, int TextB = -1)
{
    public bool Matches((int R, int G, int B, int A) seen, int tolerance)
    {
        if (Near(seen, R, G, B, tolerance)) return true;
        if (TextR < 0) return false;
        // Distance from the line between the widget's colour and the text's.
        var a = new Vector3(R, G, B);
        var d = new Vector3(TextR, TextG, TextB) - a;
        var p = new Vector3(seen.R, seen.G, seen.B) - a;
        float t = d.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p, d) / d.LengthSquared(), 0f, 1f) : 0f;
        return (p - d * t).Length() <= tolerance;
    }

    private static bool Near((int R, int G, int B, int A) s, int r, int g, int b, int tolerance) =>
        Math.Abs(s.R - r) <= tolerance && Math.Abs(s.G - g) <= tolerance && Math.Abs(s.B - b) <= tolerance;
}

/// <summary>
/// Works out from the headless engine where a scene's solid UI widgets stand on a 1280×720 screen and what colour
/// they are, so a window test can look for them in a screenshot of the same scene. Only widgets that stand still
/// (the same at two moments, so no entrance slide is caught midway) and are not covered by anything drawn later count.
/// </summary>
public static class UiExpectations
{
    public static List<ExpectedPixel> Of(Action<Engine> register, int buildIndex)
    {
        using var run = new TestEngine(prefix: "ms-expect");
        var (engine, host) = (run.Engine, run.Host);
        engine.Screen.SetSize(1280, 720);
        register(engine);
        engine.Scenes.LoadNow(buildIndex);
        host.RunFrames(90);
        var early = Snapshot(engine);
        host.RunFrames(300);
        var late = Snapshot(engine);
        return late.Where(early.Contains).ToList();
    }

    private static List<ExpectedPixel> Snapshot(Engine engine)
    {
        var found = new List<ExpectedPixel>();
        var ui = engine.FindService<UiSystem>();
        if (ui == null) return found;
        ui.Layout();
        var items = ui.Items.ToArray();
        var screens = items.Select(ScreenRect).ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.Graphic is not Image image || !image.IsActiveAndEnabled || item.Alpha < 0.99f) continue;
            var canvas = ui.Canvases.ToArray().FirstOrDefault(c => i >= c.Start && i < c.Start + c.Count).Canvas;
            if (canvas?.Mode != CanvasMode.ScreenSpace) continue;
            // Which house advert a network serves depends on the run's timing, so adverts are not looked for.
            if (canvas.SortOrder >= AdDisplay.LowestSortOrder) continue;
            var color = image.DrawColor;
            if (color.A < 0.99f || (image.FillMethod != FillMethod.None && image.FillAmount < 0.999f)) continue;
            var r = screens[i];
            if (r.Width < 30f || r.Height < 20f) continue;
            var sprite = image.DisplaySprite;
            if (sprite?.Model != null) continue;
            for (int gy = 1; gy <= 3 && found.Count(f => f.Widget == image.Name) == 0; gy++)
            for (int gx = 1; gx <= 7; gx++)
            {
                // Inset points of the rectangle, clear of rounded corners and anti-aliased edges.
                float u = 0.2f + 0.6f * (gx - 1) / 6f, v = 0.3f + 0.4f * (gy - 1) / 2f;
                var p = new Vector2(r.X + r.Width * u, r.Y + r.Height * v);
                if (p.X < 2 || p.Y < 2 || p.X > 1277 || p.Y > 717) continue;
                if (item.Clipped && !item.Clip.Contains(p)) continue;
                bool covered = false;
                Color? text = null;
                for (int j = i + 1; j < items.Length && !covered; j++)
                {
                    if (!items[j].Graphic.IsActiveAndEnabled || !Inflate(screens[j], 6f).Contains(p)) continue;
                    // A caption covers only where its glyphs are; one text over the point is allowed for.
                    if (items[j].Graphic is Image || text != null) covered = true;
                    else text = items[j].Graphic.DrawColor;
                }
                if (covered) continue;
                var texel = sprite == null ? Color.White
                    : sprite.HasBorder ? sprite.GetPixel(sprite.Width / 2, sprite.Height / 2)
                    : sprite.GetPixel(Math.Clamp((int)(u * sprite.Width), 0, sprite.Width - 1), Math.Clamp((int)(v * sprite.Height), 0, sprite.Height - 1));
                if (texel.A < 0.999f) continue;
                var c = color * texel;
                found.Add(text is { } t
                    ? new ExpectedPixel(image.Name, (int)p.X, (int)p.Y, c.R8, c.G8, c.B8, t.R8, t.G8, t.B8)
                    : new ExpectedPixel(image.Name, (int)p.X, (int)p.Y, c.R8, c.G8, c.B8));
                break;
            }
        }
        return found;
    }

    private static RectF ScreenRect(UiDrawItem item)
    {
        Span<Vector2> corners =
        [
            Vector2.Transform(item.Rect.Min, item.Matrix),
            Vector2.Transform(item.Rect.Max, item.Matrix),
            Vector2.Transform(new Vector2(item.Rect.X, item.Rect.YMax), item.Matrix),
            Vector2.Transform(new Vector2(item.Rect.XMax, item.Rect.Y), item.Matrix),
        ];
        return RectF.Bounding(corners);
    }

    private static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
