/*
 * Draws six gun reports as spectrogram panels in one RGB buffer and writes it as a PNG without an
 * imaging library. Run places the panels, prints each report's peak and RMS, and saves the file.
 * For each pixel column, Panel cuts a windowed slice of samples, passes it through Fft and turns
 * the magnitudes into colours. Png then deflates the finished buffer and wraps it in checksummed
 * chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// Spectrograms of the six gun reports as one PNG: pistol, SMG, shotgun on the top row, rifle, sniper rifle, heavy
/// machine gun below. Time runs right over each report's own length (the first 400 ms stretched over the left half, so
/// the onset can be read), frequency up on a logarithmic axis from 40 Hz to 20 kHz, loudness from black (-100 dB) through
/// blue, red and yellow to white (-10 dB). Usage: spectrograms [FILE] (default docs/spectrograms/reports.png).
/// </summary>
public static class Spectrograms
{
    /// <summary>
    /// Window must stay a power of two, because Fft halves its way through the length.
    /// </summary>
    private const int Window = 1024, PanelWidth = 420, PanelHeight = 240, Gap = 6;
    /// <summary>
    /// Order sets the place in the image: index % 3 is the column and index / 3 the row, so the
    /// fifth report lands in the middle of the lower row.
    /// </summary>
    private static readonly SoundId[] Reports = [SoundId.PistolShot, SoundId.SmgShot, SoundId.ShotgunShot, SoundId.RifleShot, SoundId.SniperShot, SoundId.HeavyMgShot];

    public static int Run(string[] args)
    {
        string file = args.Length > 0 ? args[0] : "docs/spectrograms/reports.png";
        // One gap on each side of every panel: 3 * 420 + 4 * 6 = 1284 pixels wide, 2 * 240 + 3 * 6
        // = 498 high.
        int width = 3 * PanelWidth + 4 * Gap, height = 2 * PanelHeight + 3 * Gap;
        var rgb = new byte[width * height * 3];
        Array.Fill(rgb, (byte)40);
        for (int g = 0; g < Reports.Length; g++)
        {
            var pcm = SoundBank.Samples(Reports[g]);
            int x0 = Gap + (g % 3) * (PanelWidth + Gap), y0 = Gap + (g / 3) * (PanelHeight + Gap);
            Panel(pcm, rgb, width, x0, y0);
            double peak = 0, energy = 0;
            foreach (short s in pcm) { peak = Math.Max(peak, Math.Abs(s / 32768.0)); energy += (s / 32768.0) * (s / 32768.0); }
            Console.WriteLine($"  {Reports[g],-16} {pcm.Length / (double)SoundBank.SampleRate:0.00} s, peak {20 * Math.Log10(peak):0.0} dBFS, rms {10 * Math.Log10(energy / pcm.Length):0.0} dBFS");
        }
        // GetFullPath comes first so that a bare file name still yields a directory to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, Png(rgb, width, height));
        Console.WriteLine($"spectrograms: 6 reports in {file}");
        return 0;
    }

    private static void Panel(short[] pcm, byte[] rgb, int stride, int x0, int y0)
    {
        var column = new double[Window / 2];
        var re = new double[Window];
        var im = new double[Window];
        float seconds = pcm.Length / (float)SoundBank.SampleRate;
        for (int x = 0; x < PanelWidth; x++)
        {
            // The left half covers the first 0.4 s, the right half the rest of the report.
            float u = x / (float)PanelWidth;
            // For a 1.2 s report, u = 0.25 gives 0.2 s and u = 0.75 gives 0.8 s. A report shorter
            // than 0.4 s fills the left half, and the right half stays at its end.
            float t = u < 0.5f ? u * 2f * MathF.Min(0.4f, seconds) : MathF.Min(0.4f, seconds) + (u - 0.5f) * 2f * MathF.Max(0f, seconds - 0.4f);
            // Centres the window on t. It may reach past either end of the report, where samples
            // count as silence; at t = 0 it starts at -512.
            int start = Math.Clamp((int)(t * SoundBank.SampleRate) - Window / 2, -Window / 2, pcm.Length - 1);
            for (int i = 0; i < Window; i++)
            {
                int k = start + i;
                // A Hann window fades the slice to zero at its edges, which limits the smearing of
                // energy into neighbouring bins.
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Window);
                re[i] = k >= 0 && k < pcm.Length ? pcm[k] / 32768.0 * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            // A full-scale sine centred on a bin comes out of the Hann window and the unscaled
            // transform at Window / 4 = 256, so this division puts it at 1, or 0 dB.
            for (int i = 0; i < column.Length; i++) column[i] = Math.Sqrt(re[i] * re[i] + im[i] * im[i]) / (Window / 4.0);
            for (int y = 0; y < PanelHeight; y++)
            {
                // The top row is 20 kHz and the bottom row 40 Hz, with equal steps in ratio
                // between them. Bins are evenly spaced in hertz, so neighbouring low rows can
                // share one; bin 0, the DC part, is never shown.
                double f = 40 * Math.Pow(20000.0 / 40, (PanelHeight - 1 - y) / (double)(PanelHeight - 1));
                int bin = Math.Clamp((int)Math.Round(f * Window / SoundBank.SampleRate), 1, column.Length - 1);
                // The small addend keeps the logarithm finite for an empty bin, at -180 dB, which
                // the next step clamps to black.
                double db = 20 * Math.Log10(column[bin] + 1e-9);
                double v = Math.Clamp((db + 100) / 90, 0, 1);
                int p = ((y0 + y) * stride + x0 + x) * 3;
                // Black through blue, red and yellow to white.
                rgb[p] = (byte)(255 * Math.Clamp(v * 2.5 - 0.75, 0, 1));
                rgb[p + 1] = (byte)(255 * Math.Clamp(v * 2.5 - 1.5, 0, 1));
                // Blue climbs to full at v = 0.4, falls back to none at 0.8 and returns by 1 to
                // make white. Red rises from 0.3 to 0.7 and green from 0.6 to 1. The pieces meet
                // at 0.4 and 0.8, so the scale has no jumps.
                rgb[p + 2] = (byte)(255 * Math.Clamp(v < 0.4 ? v * 2.5 : v > 0.8 ? v * 5 - 4 : 1.4 - v * 2.5 + 0.6, 0, 1));
            }
        }
        // Tick marks: the 0.4 s boundary and 100 Hz, 1 kHz, 10 kHz.
        for (int y = 0; y < PanelHeight; y += 4) Set(rgb, stride, x0 + PanelWidth / 2, y0 + y, 90);
        foreach (double f in new[] { 100.0, 1000.0, 10000.0 })
        {
            // Inverse of the row-to-frequency formula above, and must change with it: 1 kHz lands
            // on row 115 of 240.
            int y = PanelHeight - 1 - (int)Math.Round(Math.Log(f / 40) / Math.Log(20000.0 / 40) * (PanelHeight - 1));
            for (int x = 0; x < 12; x++) Set(rgb, stride, x0 + x, y0 + y, 200);
        }
    }

    private static void Set(byte[] rgb, int stride, int x, int y, byte v)
    {
        int p = (y * stride + x) * 3;
        rgb[p] = rgb[p + 1] = rgb[p + 2] = v;
    }

    /// <summary>
    /// In-place radix-2 transform, without scaling; both arrays must have the same power-of-two
    /// length.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by bit-reversed index, j being i with its bits mirrored: for n = 8, 1
        // swaps with 4 and 3 with 6. The i < j test stops a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        // Merges transforms of half the length into ones of len, doubling until the whole array is
        // one.
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double cr = Math.Cos(a * k), ci = Math.Sin(a * k);
                    int u = i + k, v = i + k + len / 2;
                    double tr = re[v] * cr - im[v] * ci, ti = re[v] * ci + im[v] * cr;
                    // The v half is written first, while re[u] and im[u] still hold their old
                    // values.
                    re[v] = re[u] - tr; im[v] = im[u] - ti;
                    re[u] += tr; im[u] += ti;
                }
        }
    }

    /// <summary>An 8-bit RGB PNG: signature, header, one deflated data chunk, end.</summary>
    public static byte[] Png(byte[] rgb, int width, int height)
    {
        var raw = new MemoryStream();
        // The stream must be disposed before raw is read, since closing it writes out the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each PNG row starts with a filter type byte; 0 means the pixels follow
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 2, plain RGB. The three bytes left at zero select deflate,
        // the standard filter set and no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG requires it: reflected polynomial, all ones at the start, complemented
    /// at the end.
    /// </summary>
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data together, hence the
    /// joined array. An empty IEND has length 0 and a CRC over its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }
}
