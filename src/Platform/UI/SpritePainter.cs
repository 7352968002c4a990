using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// Paints sprites from signed distance shapes, anti-aliased by distance: shapes are functions giving the distance
/// in pixels from a point to their edge, negative inside. Coordinates are pixels, y down, (0, 0) the top-left
/// corner of the top-left pixel.
/// </summary>
public sealed class SpritePainter
{
    private readonly float[] _rgba; // premultiplied while painting
    public int Width { get; }
    public int Height { get; }

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    /// <summary>Paints <paramref name="color"/> over the inside of the shape.</summary>
    public SpritePainter Fill(Func<Vector2, float> shape, Color color)
    {
        Paint(shape, color, static d => Math.Clamp(0.5f - d, 0f, 1f));
        return this;
    }

    /// <summary>Paints a line of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public SpritePainter Stroke(Func<Vector2, float> shape, float width, Color color)
    {
        float half = width * 0.5f;
        Paint(shape, color, d => Math.Clamp(0.5f - (MathF.Abs(d) - half), 0f, 1f));
        return this;
    }

    /// <summary>Paints a colour that runs from <paramref name="top"/> to <paramref name="bottom"/> over the inside of the shape.</summary>
    public SpritePainter FillVertical(Func<Vector2, float> shape, Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            Color c = Color.Lerp(top, bottom, Height <= 1 ? 0f : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++)
            {
                float cover = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover > 0f) Over(x, y, c, cover);
            }
        }
        return this;
    }

    /// <summary>Removes paint inside the shape (a hole through everything painted so far).</summary>
    public SpritePainter Cut(Func<Vector2, float> shape)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float keep = 1f - Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            int i = (y * Width + x) * 4;
            for (int k = 0; k < 4; k++) _rgba[i + k] *= keep;
        }
        return this;
    }

    private void Paint(Func<Vector2, float> shape, Color color, Func<float, float> coverage)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float cover = coverage(shape(new Vector2(x + 0.5f, y + 0.5f)));
            if (cover > 0f) Over(x, y, color, cover);
        }
    }

    private void Over(int x, int y, Color c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * cover;
        float keep = 1f - a;
        _rgba[i] = c.R * a + _rgba[i] * keep;
        _rgba[i + 1] = c.G * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = c.B * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }

    public Sprite ToSprite(string name, SpriteBorder border = default, float pixelsPerUnit = 1f, SceneObject? model = null)
    {
        var pixels = new byte[Width * Height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            float a = _rgba[i + 3];
            // Back to straight alpha; a fully transparent pixel keeps its colour white so filtering never darkens edges.
            float inv = a > 1e-5f ? 1f / a : 0f;
            pixels[i] = a > 1e-5f ? ToByte(_rgba[i] * inv) : (byte)255;
            pixels[i + 1] = a > 1e-5f ? ToByte(_rgba[i + 1] * inv) : (byte)255;
            pixels[i + 2] = a > 1e-5f ? ToByte(_rgba[i + 2] * inv) : (byte)255;
            pixels[i + 3] = ToByte(a);
        }
        return new Sprite(name, Width, Height, pixels) { Border = border, PixelsPerUnit = pixelsPerUnit, Model = model };
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // ---------------------------------------------------------------- shapes

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static Func<Vector2, float> RoundedBox(Vector2 centre, Vector2 half, float radius) => p =>
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A box from its corners (min and max), rounded by <paramref name="radius"/>.</summary>
    public static Func<Vector2, float> Box(float x0, float y0, float x1, float y1, float radius = 0f) =>
        RoundedBox(new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f), new Vector2((x1 - x0) / 2f, (y1 - y0) / 2f), radius);

    /// <summary>A line from a to b with round ends, <paramref name="radius"/> thick on each side.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float radius) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    /// <summary>A simple polygon (any winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>A star of <paramref name="points"/> points, the first pointing up.</summary>
    public static Func<Vector2, float> Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float angle = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(v);
    }

    /// <summary>Where either shape is.</summary>
    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));

    /// <summary>Where the first shape is and the second is not.</summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    /// <summary>A shape grown (positive) or shrunk (negative) by a distance.</summary>
    public static Func<Vector2, float> Grow(Func<Vector2, float> a, float by) => p => a(p) - by;
}
