using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// The F3 overlay: frames per second over the last half second, then draw calls and instances, drawn in segment
/// digits of its own. It sits in the bottom-left corner, the one place of the play screen that the HUD leaves free.
/// </summary>
internal sealed class FrameCounter
{
    private float _elapsed;
    private int _frames;
    private int _shown;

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
        int top = Raylib.GetScreenHeight() - 50;
        Raylib.DrawRectangle(6, top, 150, 44, new RlColor(0, 0, 0, 150));
        var colour = _shown >= 55 ? new RlColor(120, 255, 120, 255) : _shown >= 30 ? new RlColor(255, 220, 90, 255) : new RlColor(255, 100, 90, 255);
        DrawNumber(_shown, 14, top + 6, 14, colour);
        DrawNumber(drawCalls, 70, top + 6, 6, new RlColor(200, 200, 200, 255));
        DrawNumber(instances, 70, top + 26, 6, new RlColor(200, 200, 200, 255));
    }

    // Digit by digit from the most significant, without formatting a string each frame.
    private static void DrawNumber(int value, int x, int y, int size, RlColor colour)
    {
        value = Math.Max(0, value);
        int place = 1;
        while (place <= value / 10) place *= 10;
        for (; place > 0; place /= 10)
        {
            DrawDigit(value / place % 10, x, y, size, colour);
            x += size + size / 2 + 3;
        }
    }

    // Segments a to g of a seven-segment digit, one bit each.
    private static readonly byte[] Segments = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    private static void DrawDigit(int d, int x, int y, int w, RlColor c)
    {
        int t = Math.Max(2, w / 4), h = w;
        int s = Segments[d];
        if ((s & 1) != 0) Raylib.DrawRectangle(x, y, w, t, c);
        if ((s & 2) != 0) Raylib.DrawRectangle(x + w - t, y, t, h, c);
        if ((s & 4) != 0) Raylib.DrawRectangle(x + w - t, y + h, t, h, c);
        if ((s & 8) != 0) Raylib.DrawRectangle(x, y + 2 * h - t, w, t, c);
        if ((s & 16) != 0) Raylib.DrawRectangle(x, y + h, t, h, c);
        if ((s & 32) != 0) Raylib.DrawRectangle(x, y, t, h, c);
        if ((s & 64) != 0) Raylib.DrawRectangle(x, y + h - t / 2, w, t, c);
    }
}
