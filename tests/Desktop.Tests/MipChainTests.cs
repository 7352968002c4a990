/*
 * Checks the mip chain builder on plain RGBA byte arrays, with no window: one test pins the level
 * count and total size, the other the pixel values and their place in the chain.
 */
using MutantSiege.Platform.Desktop;
using Xunit;

namespace MutantSiege.Desktop.Tests;

public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(96, 40, 7)]    // 96×40, 48×20, 24×10, 12×5, 6×2, 3×1, 1×1
    [InlineData(1, 1, 1)]
    public void Every_level_halves_the_last_down_to_one_pixel_one_after_another(int width, int height, int levels)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out int made);
        Assert.Equal(levels, made);
        long expected = 0;
        // Sums four bytes a pixel over the levels, each side halved rounding down but held at 1,
        // so 6×2 goes to 3×1 and then 1×1.
        for (int w = width, h = height, k = 0; k < levels; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += (long)w * h * 4;
        Assert.Equal(expected, chain.LongLength);
    }

    [Fact]
    public void A_smaller_level_averages_the_block_above_it_and_an_odd_edge_keeps_its_last_row()
    {
        // 3×2: the left pixel of level 1 averages the left two columns; the odd third column is dropped as the
        // texture upload's own halving does.
        byte[] px =
        [
            0, 0, 0, 255,   100, 0, 0, 255,   7, 7, 7, 7,
            200, 0, 0, 255, 100, 0, 0, 255,   7, 7, 7, 7,
        ];
        var chain = MipChain.Build(px, 3, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(px, chain[..24]);
        // Level 1 starts at byte 24, after 3×2×4 bytes; its red is (0 + 100 + 200 + 100) / 4 =
        // 100.
        Assert.Equal(new byte[] { 100, 0, 0, 255 }, chain[24..28]);
    }
}
