using System.Runtime.CompilerServices;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// A picture and its smaller copies, each half the last (rounded down, at least one pixel) down to one pixel, one
/// after another in one array as the texture upload reads them. Made on the processor: the software renderer's own
/// mipmap pass compiles shaders on first use and cost a tenth of a second at start.
/// </summary>
public static class MipChain
{
    /// <summary>The levels of an RGBA picture, and how many there are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = 1;
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, width * height * 4);
        int from = 0, fw = width, fh = height;
        int to = width * height * 4;
        for (int level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            for (int y = 0; y < th; y++)
            {
                // Each pixel averages the two-by-two block above it (a single row or column at an edge of one).
                int y0 = Math.Min(2 * y, fh - 1), y1 = Math.Min(2 * y + 1, fh - 1);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, fw - 1), x1 = Math.Min(2 * x + 1, fw - 1);
                    int a = from + (y0 * fw + x0) * 4, b = from + (y0 * fw + x1) * 4;
                    int c = from + (y1 * fw + x0) * 4, d = from + (y1 * fw + x1) * 4;
                    int o = to + (y * tw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += tw * th * 4;
            fw = tw;
            fh = th;
        }
        return chain;
    }
}
