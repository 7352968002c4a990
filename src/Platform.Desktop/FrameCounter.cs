using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// The F3 overlay: frames per second over the last half second, the draw calls and the instances drawn, each on
/// a labelled line. It sits in the bottom-left corner, left of the weapon carousel and under the HUD's top rows,
/// the one place of the play screen that no widget takes; its texts are made twice a second, not every frame.
/// </summary>
internal sealed class FrameCounter
{
    private float _elapsed;
    private int _frames;
    private int _shown;
    private int _drawCalls = -1, _instances = -1, _textFps = -1;
    private string _fpsText = "FPS", _drawsText = "DRAWS", _instancesText = "INSTANCES";

    /// <summary>Width and height of the box, pixels.</summary>
    public const int Width = 170, Height = 66;

    public void Tick(float seconds)
    {
        _elapsed += seconds;
        _frames++;
        if (_elapsed < 0.5f) return;
        _shown = (int)MathF.Round(_frames / _elapsed);
        _elapsed = 0f;
        _frames = 0;
    }

    public void Draw(int drawCalls, int instances)
    {
        if (_shown != _textFps) _fpsText = "FPS        " + (_textFps = _shown);
        if (drawCalls != _drawCalls && _elapsed == 0f || _drawCalls < 0) _drawsText = "DRAWS      " + (_drawCalls = drawCalls);
        if (instances != _instances && _elapsed == 0f || _instances < 0) _instancesText = "INSTANCES  " + (_instances = instances);
        int top = Raylib.GetScreenHeight() - Height - 6;
        Raylib.DrawRectangle(6, top, Width, Height, new RlColor(0, 0, 0, 170));
        var colour = _shown >= 55 ? new RlColor(120, 255, 120, 255) : _shown >= 30 ? new RlColor(255, 220, 90, 255) : new RlColor(255, 100, 90, 255);
        var grey = new RlColor(215, 215, 215, 255);
        Raylib.DrawText(_fpsText, 14, top + 6, 18, colour);
        Raylib.DrawText(_drawsText, 14, top + 28, 16, grey);
        Raylib.DrawText(_instancesText, 14, top + 46, 16, grey);
    }
}
