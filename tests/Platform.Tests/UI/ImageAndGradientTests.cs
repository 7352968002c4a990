/*
 * Pins the value rules of image fills, gradients and hex colours: how input out of range is
 * brought back, what a gradient gives at, between and beyond its keys, and which text is refused.
 * Gradients get their keys from SetKeys or the constructor before Evaluate is asked for a colour.
 */
using Xunit;
namespace MutantSiege.Platform.Tests.UI;

public class ImageAndGradientTests
{
    /// <summary>
    /// NaN fails every ordered comparison, so a plain clamp can let it through; here it must become
    /// 0, while infinity becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.01f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_within_0_and_1(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Colour has a key at 0.5 and alpha has none there. At 0.25 colour is therefore halfway from
    /// green to yellow (red 0.5), while alpha has gone only a quarter of the way from 1 to 0.5,
    /// which is 0.875. Times outside 0 to 1 take the end keys.
    /// </summary>
    public static TheoryData<float, Color> HealthGradient => new()
    {
        { -1f, new Color(0f, 1f, 0f, 1f) },
        { 0f, new Color(0f, 1f, 0f, 1f) },
        { 0.25f, new Color(0.5f, 1f, 0f, 0.875f) },
        { 0.5f, new Color(1f, 1f, 0f, 0.75f) },
        { 0.75f, new Color(1f, 0.5f, 0f, 0.625f) },
        { 1f, new Color(1f, 0f, 0f, 0.5f) },
        { 2f, new Color(1f, 0f, 0f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(HealthGradient))]
    public void Blend_gradient_interpolates_colour_and_alpha_keys_apart(float t, Color expected)
    {
        var g = new Gradient();
        // Pure yellow (1, 1, 0) keeps the expected halves exact.
        g.SetKeys([new(Color.Green, 0f), new(new Color(1f, 1f, 0f), 0.5f), new(Color.Red, 1f)], [new(1f, 0f), new(0.5f, 1f)]);

        Color c = g.Evaluate(t);

        Assert.Equal(expected.R, c.R, 4);
        Assert.Equal(expected.G, c.G, 4);
        Assert.Equal(expected.B, c.B, 4);
        Assert.Equal(expected.A, c.A, 4);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        var g = new Gradient();
        g.SetKeys([new(Color.Red, 1f), new(Color.Green, 0f)], [new(1f, 0f)]);

        Assert.Equal(Color.Green, g.Evaluate(0f));
        Assert.Equal(Color.Red, g.Evaluate(1f));
        Assert.Equal(0.5f, g.Evaluate(0.5f).R, 4);
    }

    /// <summary>
    /// The second key takes over at 0.5 itself. At 0.49 the colour is still black, where blending
    /// would already give a red of 0.98.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.99f, 1f)]
    public void Fixed_gradient_holds_each_key_until_the_next(float t, float red)
    {
        var g = new Gradient(Color.Black, new Color(1f, 0f, 0f), Color.White) { Mode = GradientMode.Fixed };

        Assert.Equal(red, g.Evaluate(t).R, 4);
    }

    [Fact]
    public void Gradient_with_no_keys_is_white()
    {
        var g = new Gradient();
        g.SetKeys([], []);
        Assert.Equal(Color.White, g.Evaluate(0.3f));
    }

    /// <summary>
    /// Six digits leave alpha at 255, eight give it last, and the leading # may be left out.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("10203040", 16, 32, 48, 64)]
    public void Colours_read_from_hex(string hex, byte r, byte g, byte b, byte a)
    {
        Color c = Color.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    public void Malformed_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));
}
