namespace MutantSiege.Platform;

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>The size of the screen the game is drawn on, in pixels, and its orientation; the host keeps it current.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    public ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>Raised when a resize flips the screen between landscape and portrait.</summary>
    public event Action<ScreenOrientation>? OrientationChanged;

    /// <summary>Raised on every change of size.</summary>
    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        var before = Orientation;
        Width = width;
        Height = height;
        Resized?.Invoke();
        if (Orientation != before) OrientationChanged?.Invoke(Orientation);
    }
}
