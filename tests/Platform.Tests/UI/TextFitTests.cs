using Xunit;

namespace MutantSiege.Platform.Tests.UI;

public sealed class TextFitTests
{
    // A text 10 characters long in a face whose characters are 0.5 of the size wide: it fits while size × 5 ≤ width.
    [Theory]
    [InlineData(20f, 1f, 1000f, 20f)]    // no growth asked for
    [InlineData(20f, 1.5f, 1000f, 30f)]  // room enough: all of it
    [InlineData(20f, 1.5f, 125f, 25f)]   // grows only as far as the width holds it
    [InlineData(20f, 1.5f, 60f, 20f)]    // too tight already: never below its own size
    public void A_text_grows_with_the_ui_scale_only_as_far_as_its_rectangle_holds_it(float size, float scale, float width, float expected)
    {
        var text = new UiText { Text = "0123456789", FontSize = size };
        float grown = TextFit.Grown(text, scale, s => s * 5f <= width);
        Assert.Equal(expected, grown, 0);
    }
}
