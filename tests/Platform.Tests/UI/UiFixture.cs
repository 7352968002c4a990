using System.Numerics;

namespace MutantSiege.Platform.Tests.UI;

/// <summary>A fresh engine with a headless host and a screen-space canvas, for one test.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly TestEngine _t = new(prefix: "ms-ui");

    public Engine Engine => _t.Engine;
    public HeadlessHost Host => _t.Host;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public UiFixture(int width = 1280, int height = 720)
    {
        Engine.Screen.SetSize(width, height);
        Canvas = Ui.Canvas("canvas");
    }

    /// <summary>Runs one frame with the cursor at a screen point and the left button held or not.</summary>
    public void Pointer(Vector2 at, bool down) => Host.Frame(input =>
    {
        input.MousePosition = at;
        input.SetMouseButton(MouseButton.Left, down);
    });

    /// <summary>A press and a release at a point, over two frames.</summary>
    public void ClickAt(Vector2 at)
    {
        Pointer(at, down: true);
        Pointer(at, down: false);
    }

    public void Dispose() => _t.Dispose();
}
