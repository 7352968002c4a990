using System.Numerics;
using static MutantSiege.Platform.SpritePainter;

namespace MutantSiege.Platform;

/// <summary>
/// The game's own UI pictures, painted in code the first time each is asked for and shared from then on. Most are
/// white so an image's colour tints them; the stars and the coin carry their own colours. All are painted at two
/// pixels per canvas unit so they stay sharp on large windows.
/// </summary>
public static class SpriteLibrary
{
    private const float Density = 2f;
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Sprite> Made = new();

    private static readonly Color Gold = Color.FromHex("#FFD54A");
    private static readonly Color DeepGold = Color.FromHex("#F0A020");
    private static readonly Color Rim = Color.FromHex("#A0560C");

    /// <summary>A white rounded rectangle, nine-sliced: corners of 12 canvas units.</summary>
    public static Sprite RoundedPanel => Get("rounded panel", () =>
        new SpritePainter(96, 96).Fill(Box(0f, 0f, 96f, 96f, 24f), Color.White)
            .ToSprite("rounded panel", SpriteBorder.All(32), Density));

    /// <summary>The outline of <see cref="RoundedPanel"/>, 2 canvas units thick, nine-sliced.</summary>
    public static Sprite RoundedFrame => Get("rounded frame", () =>
        new SpritePainter(96, 96).Stroke(Box(2f, 2f, 94f, 94f, 22f), 4f, Color.White)
            .ToSprite("rounded frame", SpriteBorder.All(32), Density));

    public static Sprite Circle => Get("circle", () =>
        new SpritePainter(128, 128).Fill(SpritePainter.Circle(new Vector2(64f), 62f), Color.White).ToSprite("circle", default, Density));

    /// <summary>A soft white spot fading to nothing at its edge, for highlights.</summary>
    public static Sprite Glow => Get("glow", () =>
    {
        var s = new Sprite("glow", 128, 128) { PixelsPerUnit = Density };
        for (int y = 0; y < 128; y++)
        for (int x = 0; x < 128; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64f)) / 64f;
            float a = Math.Clamp(1f - d, 0f, 1f);
            s.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
        }
        return s;
    });

    public static Sprite StarFilled => Get("star filled", () =>
        new SpritePainter(128, 128)
            .FillVertical(Star(new Vector2(64f, 68f), 60f, 26f), Gold, DeepGold)
            .Stroke(Star(new Vector2(64f, 68f), 57f, 24f), 6f, Rim)
            .ToSprite("star filled", default, Density));

    public static Sprite StarEmpty => Get("star empty", () =>
        new SpritePainter(128, 128)
            .Fill(Star(new Vector2(64f, 68f), 60f, 26f), new Color(0.12f, 0.13f, 0.17f, 0.85f))
            .Stroke(Star(new Vector2(64f, 68f), 57f, 24f), 5f, new Color(0.55f, 0.58f, 0.65f))
            .ToSprite("star empty", default, Density));

    /// <summary>Three stars in a row, the first <paramref name="filled"/> of them filled (0 to 3).</summary>
    public static Sprite StarRow(int filled)
    {
        filled = Math.Clamp(filled, 0, 3);
        return Get("stars " + filled, () =>
        {
            var p = new SpritePainter(384, 128);
            for (int i = 0; i < 3; i++)
            {
                var shape = Star(new Vector2(64f + 128f * i, 68f), 58f, 25f);
                var edge = Star(new Vector2(64f + 128f * i, 68f), 55f, 23f);
                if (i < filled) p.FillVertical(shape, Gold, DeepGold).Stroke(edge, 6f, Rim);
                else p.Fill(shape, new Color(0.12f, 0.13f, 0.17f, 0.85f)).Stroke(edge, 5f, new Color(0.55f, 0.58f, 0.65f));
            }
            return p.ToSprite("stars " + filled, default, Density);
        });
    }

    public static Sprite Lock => Get("lock", () =>
    {
        var shackle = Subtract(Box(34f, 8f, 94f, 80f, 30f), Box(48f, 22f, 80f, 80f, 16f));
        return new SpritePainter(128, 128)
            .Fill(shackle, Color.FromHex("#B8C0CC"))
            .FillVertical(Box(22f, 56f, 106f, 122f, 12f), Color.FromHex("#F2F4F8"), Color.FromHex("#B9C1CE"))
            .Stroke(Box(22f, 56f, 106f, 122f, 12f), 3f, Color.FromHex("#6B7483"))
            .Fill(Union(SpritePainter.Circle(new Vector2(64f, 82f), 9f), Box(60f, 84f, 68f, 104f, 3f)), Color.FromHex("#39404C"))
            .ToSprite("lock", default, Density);
    });

    public static Sprite Coin => Get("coin", () =>
        new SpritePainter(128, 128)
            .Fill(SpritePainter.Circle(new Vector2(64f), 62f), Rim)
            .FillVertical(SpritePainter.Circle(new Vector2(64f), 56f), Gold, DeepGold)
            .Stroke(SpritePainter.Circle(new Vector2(64f), 42f), 5f, new Color(0.63f, 0.34f, 0.05f, 0.7f))
            .Fill(Star(new Vector2(64f, 66f), 26f, 11f), new Color(1f, 0.95f, 0.7f))
            .ToSprite("coin", default, Density));

    public static Sprite Play => Get("play", () =>
        new SpritePainter(128, 128)
            .Fill(Grow(Polygon(new Vector2(36f, 22f), new Vector2(108f, 64f), new Vector2(36f, 106f)), 0f), Color.White)
            .ToSprite("play", default, Density));

    public static Sprite ArrowLeft => Get("arrow left", () => Chevron("arrow left", left: true));

    public static Sprite ArrowRight => Get("arrow right", () => Chevron("arrow right", left: false));

    public static Sprite Pause => Get("pause", () =>
        new SpritePainter(128, 128)
            .Fill(Box(28f, 20f, 54f, 108f, 6f), Color.White)
            .Fill(Box(74f, 20f, 100f, 108f, 6f), Color.White)
            .ToSprite("pause", default, Density));

    public static Sprite Heart => Get("heart", () =>
    {
        var lobes = Union(SpritePainter.Circle(new Vector2(42f, 46f), 28f), SpritePainter.Circle(new Vector2(86f, 46f), 28f));
        var point = Polygon(new Vector2(16f, 56f), new Vector2(112f, 56f), new Vector2(64f, 112f));
        return new SpritePainter(128, 128).Fill(Union(lobes, point), Color.White).ToSprite("heart", default, Density);
    });

    /// <summary>The health cross: a plus sign with rounded arms.</summary>
    public static Sprite Cross => Get("cross", () =>
        new SpritePainter(128, 128)
            .Fill(Union(Box(46f, 14f, 82f, 114f, 8f), Box(14f, 46f, 114f, 82f, 8f)), Color.White)
            .ToSprite("cross", default, Density));

    /// <summary>
    /// A picture that the desktop renderer draws from <paramref name="model"/> (a template), with
    /// <paramref name="fallback"/> as what it shows otherwise. Each call makes a new sprite, but its pixels are the
    /// fallback's own: painting them afresh for every play scene cost tens of milliseconds of its load.
    /// </summary>
    public static Sprite ModelIcon(string name, SceneObject? model, Sprite fallback) =>
        new(name, fallback.Width, fallback.Height, fallback.Pixels)
        {
            PixelsPerUnit = fallback.PixelsPerUnit,
            Model = model,
        };

    private static Sprite Chevron(string name, bool left)
    {
        float tip = left ? 34f : 94f, back = left ? 86f : 42f;
        var shape = Union(
            Capsule(new Vector2(back, 22f), new Vector2(tip, 64f), 11f),
            Capsule(new Vector2(tip, 64f), new Vector2(back, 106f), 11f));
        return new SpritePainter(128, 128).Fill(shape, Color.White).ToSprite(name, default, Density);
    }

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Made.TryGetValue(key, out var sprite)) Made[key] = sprite = make();
            return sprite;
        }
    }
}
