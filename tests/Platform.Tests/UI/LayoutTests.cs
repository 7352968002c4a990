using Xunit;
using System.Numerics;

namespace MutantSiege.Platform.Tests.UI;

public class LayoutTests
{
    // Screen rectangles are pixels with y down: (x, y) is the upper-left corner.
    public static TheoryData<int, int, float, float, float, float> TopRightButton => new()
    {
        // At the reference size a 200×100 element 20 units in from the upper-right corner.
        { 1280, 720, 1060f, 20f, 200f, 100f },
        // Twice the reference: the canvas scales by 2 and the element keeps its place relative to the corner.
        { 2560, 1440, 2120f, 40f, 400f, 200f },
        // Wider than the reference: the height decides (scale 1) and the canvas gains width.
        { 1920, 720, 1700f, 20f, 200f, 100f },
        // 4:3: the width decides (scale 0.8) and the canvas gains height.
        { 1024, 768, 1024f - 220f * 0.8f, 16f, 160f, 80f },
        // A tall window: the width decides (scale 0.5).
        { 640, 1280, 530f, 10f, 100f, 50f },
    };

    // A safe area of at most 2.4:1 and at least 1.25:1, as screen rectangles (pixels, y down).
    public static TheoryData<int, int, float, float, float, float> SafeAreas => new()
    {
        // 16:9 and 21:9 lie within the limits: the whole screen.
        { 1280, 720, 0f, 0f, 1280f, 720f },
        { 2560, 1080, 0f, 0f, 2560f, 1080f },
        // 32:9 is narrowed about the middle to 2.4 × 1440 = 3456 pixels.
        { 5120, 1440, 832f, 0f, 3456f, 1440f },
        // A tall window is lowered about the middle to 1080 / 1.25 = 864 pixels.
        { 1080, 1920, 0f, 528f, 1080f, 864f },
    };

    // The UI scale: below 1 the canvas shrinks (more units on screen); above 1 it stays as it fits, and texts grow.
    [Theory]
    [InlineData(0.75f, 0.75f, 1706.67f, 960f, 1f)]
    [InlineData(1.5f, 1f, 1280f, 720f, 1.5f)]
    [InlineData(9f, 1f, 1280f, 720f, 1.5f)]
    [InlineData(float.NaN, 1f, 1280f, 720f, 1f)]
    [InlineData(0.1f, 0.75f, 1706.67f, 960f, 1f)]
    public void The_ui_scale_shrinks_the_canvas_below_1_and_grows_the_texts_above(float asked, float canvasScale, float width, float height, float textScale)
    {
        using var f = new UiFixture(1280, 720);
        var ui = UiSystem.Of(f.Engine);
        ui.Scale = asked;
        Assert.Equal(canvasScale, f.Canvas.ScaleFactor, 3);
        Assert.Equal(width, f.Canvas.CanvasSize.X, 1);
        Assert.Equal(height, f.Canvas.CanvasSize.Y, 1);
        Assert.Equal(textScale, ui.TextScale, 3);
    }

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void A_safe_area_keeps_within_its_shapes_about_the_middle(int width, int height, float x, float y, float w, float h)
    {
        using var f = new UiFixture(width, height);
        var area = Ui.SafeArea(f.Root, maxAspect: 2.4f, minAspect: 1.25f);
        var corner = Ui.Element("corner", area.Transform, new Vector2(0f, 1f), Vector2.Zero, new Vector2(10f, 10f));

        RectF r = Round(area.ScreenRect);

        Assert.Equal(new RectF(x, y, w, h), r);
        // What is anchored to the area's corner follows the narrowed area, not the screen.
        Assert.Equal(new Vector2(x, y), Round(corner.ScreenRect).Min);
    }

    [Theory]
    [MemberData(nameof(TopRightButton))]
    public void Anchored_element_keeps_its_corner_at_any_window_size(int width, int height, float x, float y, float w, float h)
    {
        using var f = new UiFixture(width, height);
        var rect = Ui.Element("button", f.Root, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 100f));

        RectF r = rect.ScreenRect;

        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Stretched_panel_covers_the_screen_and_its_centred_child_stays_centred(int width, int height)
    {
        using var f = new UiFixture(width, height);
        var panel = Ui.Stretched("panel", f.Root);
        var child = Ui.Element("child", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 50f));

        RectF p = panel.ScreenRect;
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(0f, p.Y, 2);
        Assert.Equal(width, p.Width, 2);
        Assert.Equal(height, p.Height, 2);
        Vector2 centre = child.ScreenRect.Center;
        Assert.Equal(width / 2f, centre.X, 2);
        Assert.Equal(height / 2f, centre.Y, 2);
    }

    [Fact]
    public void Stretched_anchors_with_inset_follow_the_parent_size()
    {
        using var f = new UiFixture();
        var bar = Ui.Element("bar", f.Root, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(400f, 40f));
        var fill = Ui.Stretched("fill", bar.Transform, inset: 4f);

        Assert.Equal(new Vector2(392f, 32f), fill.Size);
        RectF r = fill.ScreenRect;
        Assert.Equal(640f - 196f, r.X, 2);
        Assert.Equal(720f - 10f - 36f, r.Y, 2);
    }

    [Fact]
    public void Scale_grows_the_element_about_its_pivot()
    {
        using var f = new UiFixture();
        var star = Ui.Element("star", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        star.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        RectF r = star.ScreenRect;

        Assert.Equal(new RectF(615f, 335f, 50f, 50f), Round(r));
    }

    [Fact]
    public void Moving_under_a_new_parent_keeping_the_screen_place()
    {
        using var f = new UiFixture();
        var a = Ui.Element("a", f.Root, new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(50f, 50f));
        var b = Ui.Element("b", f.Root, new Vector2(1f, 1f), new Vector2(-300f, -200f), new Vector2(80f, 80f));
        var effect = Ui.Element("effect", a.Transform, new Vector2(0.5f, 0.5f), new Vector2(5f, 5f), new Vector2(60f, 60f));
        Vector2 before = effect.ScreenPosition;

        effect.SetParent(b.Transform, keepScreenPlace: true);

        Assert.Same(b.Transform, effect.Transform.Parent);
        Vector2 after = effect.ScreenPosition;
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Y, after.Y, 3);
        Assert.NotEqual(new Vector2(5f, 5f), effect.AnchoredPosition);
    }

    [Fact]
    public void Native_size_comes_from_the_sprite_and_its_density()
    {
        using var f = new UiFixture();
        var image = Ui.Image("icon", f.Root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f),
            new Sprite("icon", 128, 64) { PixelsPerUnit = 2f }, Color.White);

        image.SetNativeSize();

        Assert.Equal(new Vector2(64f, 32f), image.Rect.Size);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 1f, 0f, 0f)]     // camera in front (+Z): canvas x runs along +X
    [InlineData(5f, 0f, 0f, 0f, 0f, -1f)]    // camera to the right (+X): canvas x runs along -Z
    public void World_canvas_turns_its_face_to_the_camera_with_its_x_axis_level(float cx, float cy, float cz, float rx, float ry, float rz)
    {
        using var f = new UiFixture();
        var mutant = new SceneObject("mutant");
        mutant.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var bar = Ui.WorldCanvas("health", mutant.Transform, new Vector2(100f, 10f), metresPerUnit: 0.01f);
        bar.Transform.LocalPosition = new Vector3(0f, 2f, 0f);

        Matrix4x4 m = bar.WorldMatrix(new Vector3(cx, cy + 2f, cz), Vector3.UnitY);

        Vector3 origin = Vector3.Transform(Vector3.Zero, m);
        Vector3 right = Vector3.Transform(new Vector3(50f, 0f, 0f), m) - origin;
        Vector3 up = Vector3.Transform(new Vector3(0f, 5f, 0f), m) - origin;
        Assert.Equal(new Vector3(0f, 2f, 0f), origin);
        Assert.Equal(0.5f * rx, right.X, 4);
        Assert.Equal(0.5f * ry, right.Y, 4);
        Assert.Equal(0.5f * rz, right.Z, 4);
        Assert.Equal(0.05f, up.Y, 4);
        // World-space canvases lay their elements out in their own units, centred on the object.
        var fill = Ui.Stretched("fill", bar.Transform, inset: 1f);
        Assert.Equal(new Vector2(98f, 8f), fill.Size);
    }

    private static RectF Round(RectF r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
