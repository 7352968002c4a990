/*
 * Paints each surface pattern pixel by pixel. Generate turns a pixel into u, v and Shade picks the
 * recipe for the kind; most recipes mix in Fbm, which sums octaves of ValueNoise, itself a blend
 * of Hash values at lattice corners. No state is kept, so equal inputs give equal pixels. Seamless
 * edges depend on whole numbers of cells, rows and waves across the picture, so keep those counts
 * whole when tuning a pattern.
 */
using System.Runtime.CompilerServices;

namespace MutantSiege.Platform;

/// <summary>
/// The surface patterns, made in code as square RGBA pictures that tile seamlessly. Most are grey detail that the
/// material's colour tints; grass and wood carry colour of their own (give them a white material).
/// </summary>
public static class ProceduralTextures
{
    public const int DefaultSize = 256;

    /// <summary>Size × size × 4 bytes, rows from the top; the same picture every run.</summary>
    // Painted once per run, at start: the noise is compiled optimised at once rather than run unoptimised first.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Generate(SurfaceTexture kind, int size = DefaultSize)
    {
        // A power of two shares no bit with the number below it: 256 & 255 is 0, while 100 & 99 is
        // 96 and throws.
        if (size < 8 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), size, "a power of two from 8");
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Samples pixel centres: at size 8 the first u is 0.0625 and the last 0.9375.
            float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
            var (r, g, b) = Shade(kind, u, v);
            int i = (y * size + x) * 4;
            px[i] = ToByte(r);
            px[i + 1] = ToByte(g);
            px[i + 2] = ToByte(b);
            px[i + 3] = 255;
        }
        return px;
    }

    /// <summary>
    /// The clamp matters because recipes can overshoot: Stripes can reach 0.75 + 0.25 + 0.05 =
    /// 1.05, which would not fit a byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static (float, float, float) Grey(float v) => (v, v, v);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float R, float G, float B) Shade(SurfaceTexture kind, float u, float v)
    {
        switch (kind)
        {
            case SurfaceTexture.Checker:
            {
                // Sums the column and row of a 4 × 4 board: u 0.3, v 0.1 gives 1 + 0, a dark
                // square.
                bool odd = ((int)(u * 4) + (int)(v * 4)) % 2 == 1;
                return Grey((odd ? 0.72f : 1f) * (0.94f + 0.06f * Fbm(u, v, 8, 3, 1)));
            }
            case SurfaceTexture.Noise:
                return Grey(0.7f + 0.3f * Fbm(u, v, 4, 5, 2));
            case SurfaceTexture.Stripes:
            {
                float s = 0.5f + 0.5f * MathF.Sin(u * MathF.PI * 2f * 6f);
                return Grey(0.75f + 0.25f * MathF.Pow(s, 3f) + 0.05f * Fbm(u, v, 8, 2, 3));
            }
            case SurfaceTexture.Metal:
            {
                // Streaks along u: noise stretched 32 times across v.
                float streak = Fbm(u, v, 2, 4, 4, stretchV: 32);
                float speck = Fbm(u, v, 32, 2, 5);
                return Grey(0.78f + 0.16f * streak + 0.06f * speck);
            }
            case SurfaceTexture.Bricks:
            {
                const int rows = 8, cols = 4;
                float row = v * rows;
                int r = (int)row;
                float col = u * cols + (r % 2 == 0 ? 0f : 0.5f);
                float fy = row - r, fx = col - MathF.Floor(col);
                bool mortar = fy < 0.08f || fx < 0.04f;
                if (mortar) return Grey(0.55f + 0.1f * Fbm(u, v, 16, 2, 6));
                // Odd rows are shifted half a brick, so their col runs up to 4.5. The mask turns
                // column 4 back into 0, giving both halves of a brick cut by the picture's edge
                // one tone; it needs cols to be a power of two.
                float tone = Hash((int)MathF.Floor(col) & (cols - 1), r, 7);
                float grain = Fbm(u, v, 16, 3, 8);
                float k = 0.78f + 0.14f * tone + 0.1f * grain;
                return (k, k * 0.93f, k * 0.9f);
            }
            case SurfaceTexture.Skin:
            {
                float blotch = Fbm(u, v, 4, 4, 9);
                // Peaks at 1 where the noise crosses 0.5. The 12th power below keeps only thin
                // lines: 0.9 already drops to about 0.28.
                float vein = 1f - MathF.Abs(Fbm(u, v, 6, 3, 10) * 2f - 1f);
                float k = 0.72f + 0.25f * blotch - 0.22f * MathF.Pow(vein, 12f);
                return (k * 1.02f, k, k * 0.92f);
            }
            case SurfaceTexture.Wood:
            {
                float warp = Fbm(u, v, 2, 3, 11) * 0.6f;
                // 14 whole rings across v let the top and bottom meet; the warp shifts them by up
                // to 1.8 rings.
                float ring = 0.5f + 0.5f * MathF.Sin((v * 14f + warp * 3f) * MathF.PI * 2f);
                float grain = Fbm(u, v, 4, 3, 12, stretchV: 16);
                float k = 0.55f + 0.25f * ring + 0.2f * grain;
                return (0.62f * k + 0.1f, 0.42f * k + 0.05f, 0.25f * k);
            }
            case SurfaceTexture.Grass:
            {
                float patch = Fbm(u, v, 3, 4, 13);
                float blade = Fbm(u, v, 32, 2, 14);
                // Patches up to 0.62 stay pure grass; 0.82 gives an even mix with soil.
                float earth = MathF.Max(0f, patch - 0.62f) * 2.5f;
                float g = 0.45f + 0.3f * blade;
                var grass = (0.28f * g, 0.55f * g + 0.08f, 0.16f * g);
                var soil = (0.42f, 0.33f, 0.22f);
                float t = Math.Clamp(earth, 0f, 1f);
                return (grass.Item1 + (soil.Item1 - grass.Item1) * t, grass.Item2 + (soil.Item2 - grass.Item2) * t, grass.Item3 + (soil.Item3 - grass.Item3) * t);
            }
            case SurfaceTexture.Concrete:
            {
                float k = 0.8f + 0.12f * Fbm(u, v, 8, 4, 15) + 0.08f * Fbm(u, v, 64, 1, 16);
                // Slab joints every quarter of the picture.
                if (u * 4 % 1f < 0.012f || v * 4 % 1f < 0.012f) k *= 0.75f;
                return Grey(k);
            }
            default:
                return Grey(1f);
        }
    }

    /// <summary>Octaves of value noise on a lattice that wraps at the picture's edges, 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fbm(float u, float v, int cells, int octaves, int seed, int stretchV = 1)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        int cu = cells, cv = cells * stretchV;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(u * cu, v * cv, cu, cv, seed + o * 131);
            // Dividing by the summed weights keeps the result within 0 to 1: three octaves weigh
            // 0.5 + 0.25 + 0.125 = 0.875.
            norm += amp;
            amp *= 0.5f;
            cu *= 2;
            cv *= 2;
        }
        return sum / norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fraction so the slope is zero at lattice points and cell borders don't show:
        // 0.25 becomes about 0.156.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        // With a period of 4, cell 3 takes its right corners from column 0, which makes the edges
        // join.
        int xa = Mod(x0, periodX), xb = Mod(x0 + 1, periodX), ya = Mod(y0, periodY), yb = Mod(y0 + 1, periodY);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hash(int x, int y, int seed)
    {
        // Relies on integer overflow wrapping around, so it must run unchecked.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly; both 0 and 1 can occur.
        return (h & 0xFFFFFF) / 16777215f;
    }
}
