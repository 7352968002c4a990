using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>Edge widths in pixels that nine-slicing keeps unstretched.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public static SpriteBorder All(int width) => new(width, width, width, width);
    public bool IsEmpty => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// A picture for the UI: RGBA pixels made by the game's own code (straight alpha, rows from the top), with an
/// optional nine-slice border. The pixels live in memory so the headless engine can make and inspect them; the
/// desktop renderer uploads them to a texture once, and again only after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Sprite : IAssetReference
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes: red, green, blue, alpha; row 0 is the top row.</summary>
    public byte[] Pixels { get; }

    public SpriteBorder Border { get; init; }

    /// <summary>Pixels per canvas unit: sprites drawn at twice their size stay sharp on large windows.</summary>
    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>
    /// A model template to draw this sprite from (the gun icons): the desktop renderer renders the model into a
    /// texture and uses that instead of <see cref="Pixels"/>, which stay as the fallback (a flat silhouette).
    /// </summary>
    public SceneObject? Model { get; init; }

    /// <summary>Turn of the model about the vertical axis for the icon, degrees; 90 shows a gun side-on.</summary>
    public float ModelYaw { get; init; } = 90f;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    // The renderer's texture for this sprite and the version it holds.
    internal int TextureSlot = -1;
    internal int UploadedVersion = -1;

    public Sprite(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string AssetName => Name;

    public bool HasBorder => !Border.IsEmpty;

    /// <summary>The size the sprite has on a canvas at its own resolution.</summary>
    public Vector2 NativeSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    /// <summary>Tells the renderer that the pixels changed.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
