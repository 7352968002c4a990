/*
 * Checks how a camera projects world points onto a 1280 by 720 screen, and which camera and
 * lighting an engine picks when several or none exist. The constructor runs one frame before each
 * test adds its own objects.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly SceneFixture _f = new();
    private Engine _engine => _f.Engine;
    private HeadlessHost _host => _f.Host;

    public CameraTests() => _host.Frame();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]   // straight ahead: the centre
    [InlineData(-3f, 0f, 10f, 1000f, -1f)]  // -X is the camera's right: right of centre
    [InlineData(0f, 3f, 10f, -1f, 100f)]    // above: nearer the top
    public void World_points_land_where_the_eye_sees_them(float x, float y, float z, float expectX, float expectY)
    {
        var cam = new SceneObject("eye").AddComponent<Camera>();
        var screen = cam.WorldToScreen(new Vector3(x, y, z), 1280, 720);
        Assert.NotNull(screen);
        // The expected values work as a code: 640 and 360 demand the exact centre, other values
        // only a side, and -1 skips that axis. So 1000 means right of 700, not 1000 itself.
        if (expectX == 640f) Assert.Equal(640f, screen.Value.X, 1);
        else if (expectX > 640f) Assert.True(screen.Value.X > 700f, $"x {screen.Value.X}");
        if (expectY == 360f) Assert.Equal(360f, screen.Value.Y, 1);
        else if (expectY >= 0f) Assert.True(screen.Value.Y < 300f, $"y {screen.Value.Y}");
        // Z carries the distance in front of the camera, and a point behind it gives null.
        Assert.Equal(10f, screen.Value.Z, 2);
        Assert.Null(cam.WorldToScreen(new Vector3(0, 0, -5), 1280, 720));
    }

    [Fact]
    public void The_deepest_active_camera_draws_and_lighting_falls_back_to_the_default()
    {
        var low = new SceneObject("low").AddComponent<Camera>();
        var high = new SceneObject("high").AddComponent<Camera>();
        high.depth = 2;
        Assert.Same(high, Camera.Main(_engine));
        // An inactive camera no longer counts, so the choice falls to the one of lower depth.
        high.Owner.SetActive(false);
        Assert.Same(low, Camera.Main(_engine));

        Assert.Same(SceneLighting.Default, SceneLighting.Current(_engine));
        var lit = new SceneObject("sun").AddComponent<SceneLighting>();
        Assert.Same(lit, SceneLighting.Current(_engine));
    }
}
