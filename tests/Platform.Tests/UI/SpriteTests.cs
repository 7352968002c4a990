/*
 * Checks painted sprites by reading single pixels chosen to lie inside, outside or on the rim of a
 * shape, instead of comparing whole pictures. Library sprites come from SpriteLibrary, while small
 * test shapes are painted on the spot with SpritePainter and turned into sprites. The last tests
 * cover what a sprite holds besides its picture: border, model, native size and the checks made
 * when it is constructed.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.UI;

public class SpriteTests
{
    public static TheoryData<string, float, float> Pictures => new()
    {
        // sprite, alpha at the centre, alpha at the top-left corner pixel
        { "rounded panel", 1f, 0f },
        { "circle", 1f, 0f },
        { "star filled", 1f, 0f },
        { "star empty", 0.85f, 0f },
        { "coin", 1f, 0f },
        { "cross", 1f, 0f },
        { "heart", 1f, 0f },
        { "pause", 0f, 0f },   // the gap between the bars
        { "lock", 1f, 0f },
    };

    /// <summary>
    /// The last arm takes any name not listed above it, so a new row in Pictures needs its own arm
    /// here or it would be tested against the lock.
    /// </summary>
    private static Sprite ByName(string name) => name switch
    {
        "rounded panel" => SpriteLibrary.RoundedPanel,
        "circle" => SpriteLibrary.Circle,
        "star filled" => SpriteLibrary.StarFilled,
        "star empty" => SpriteLibrary.StarEmpty,
        "coin" => SpriteLibrary.Coin,
        "cross" => SpriteLibrary.Cross,
        "heart" => SpriteLibrary.Heart,
        "pause" => SpriteLibrary.Pause,
        _ => SpriteLibrary.Lock,
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Library_sprites_are_painted_where_their_shape_is(string name, float centreAlpha, float cornerAlpha)
    {
        Sprite s = ByName(name);

        Assert.Equal(centreAlpha, s.GetPixel(s.Width / 2, s.Height / 2 + 6).A, 1);
        Assert.Equal(cornerAlpha, s.GetPixel(0, 0).A, 2);
        // A second request must return the same object, so a library property that painted a new
        // sprite on each read would fail.
        Assert.Same(s, ByName(name));
    }

    [Fact]
    public void Filled_star_is_gold_and_the_empty_one_dark()
    {
        Color gold = SpriteLibrary.StarFilled.GetPixel(64, 70);
        Color dark = SpriteLibrary.StarEmpty.GetPixel(64, 70);

        Assert.True(gold.R > 0.9f && gold.G > 0.6f && gold.B < 0.4f, gold.ToString());
        Assert.True(dark.R < 0.3f && dark.G < 0.3f, dark.ToString());
    }

    /// <summary>
    /// Counts outside 0 to 3 are brought to the nearer end: 7 gives three gold stars and -2 gives
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    public void Star_rows_fill_as_many_stars_as_asked_within_three(int asked, int goldStars)
    {
        Sprite row = SpriteLibrary.StarRow(asked);
        int gold = 0;
        for (int i = 0; i < 3; i++)
        {
            // The stars are 128 pixels apart, so the samples fall at x = 64, 192 and 320. An empty
            // star is too dark to pass the test for gold.
            Color c = row.GetPixel(64 + 128 * i, 70);
            if (c.R > 0.9f && c.G > 0.6f) gold++;
        }
        Assert.Equal(goldStars, gold);
    }

    [Fact]
    public void Shape_edges_are_smoothed_between_inside_and_outside()
    {
        var painter = new SpritePainter(32, 32).Fill(SpritePainter.Circle(new Vector2(16f), 10f), Color.White);
        Sprite s = painter.ToSprite("disc");

        Assert.InRange(s.GetPixel(16, 16).A, 0.99f, 1f);
        Assert.InRange(s.GetPixel(25, 16).A, 0.9f, 1f);     // centre 9.5 px out: just inside the rim
        Assert.InRange(s.GetPixel(23, 22).A, 0.3f, 0.8f);   // centre 9.9 px out: the rim runs through it
        // This pixel's centre is 11.5 px out, 1.5 past the rim, so the smoothing must not reach it
        // and alpha is exactly 0.
        Assert.Equal(0f, s.GetPixel(27, 16).A);
    }

    [Fact]
    public void Panels_carry_a_nine_slice_border_and_model_icons_their_model_over_the_fallbacks_pixels()
    {
        using var f = new UiFixture();
        var model = SceneObject.CreateTemplate("rifle");
        // At 2 pixels per unit the 64 by 32 picture measures 32 by 16 units, a size the icon must
        // take over from its fallback.
        var fallback = new SpritePainter(64, 32).Fill(SpritePainter.Box(8f, 8f, 56f, 24f), Color.White).ToSprite("bar", default, 2f);
        Sprite icon = SpriteLibrary.ModelIcon("rifle icon", model, fallback);

        Assert.True(SpriteLibrary.RoundedPanel.HasBorder);
        Assert.Same(model, icon.Model);
        Assert.Equal("rifle icon", icon.Name);
        Assert.Equal(new Vector2(32f, 16f), icon.NativeSize);
        // The icon shares the fallback's pixel object and holds no copy, so a change made through
        // one would show in both.
        Assert.Same(fallback.Pixels, icon.Pixels);
    }

    [Fact]
    public void Pixel_data_must_match_the_size()
    {
        // Sixteen pixels cannot fit in ten bytes. Assert.Throws accepts only the exact exception
        // type, so the size error below must stay ArgumentOutOfRangeException and this one plain
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => new Sprite("bad", 4, 4, new byte[10]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", 0, 4));
    }
}
