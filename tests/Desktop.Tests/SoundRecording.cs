using System.Runtime.InteropServices;

namespace MutantSiege.Desktop.Tests;

/// <summary>Interleaved samples the device played (full scale is 1), and what a listener would measure of them.</summary>
public sealed class SoundRecording(float[] samples, int rate, int channels)
{
    public float[] Samples { get; } = samples;
    public int Rate { get; } = rate;
    public int Channels { get; } = channels;

    public double Seconds => Rate == 0 ? 0 : Samples.Length / (double)(Rate * Math.Max(1, Channels));

    public static SoundRecording Decode(byte[] bytes, int rate, int channels, int bits)
    {
        float[] samples;
        if (bits == 16)
        {
            samples = new float[bytes.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        }
        else
        {
            // 32 bits: the device's mixer works in floats, and the file is labelled plain PCM whichever it holds.
            // Integers read as floats give huge or not-a-number values, floats stay within a few of full scale.
            samples = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 4 * 4)).ToArray();
            if (!Array.TrueForAll(samples, x => float.IsFinite(x) && MathF.Abs(x) < 16f))
                for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt32(bytes, 4 * i) / 2147483648f;
        }
        return new SoundRecording(samples, rate, channels);
    }

    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (float x in Samples) p = MathF.Max(p, MathF.Abs(x));
            return p;
        }
    }

    public int AtOrOverFullScale => Samples.Count(x => MathF.Abs(x) >= 1f);

    public double Rms => Samples.Length == 0 ? 0 : Math.Sqrt(Samples.Sum(x => x * (double)x) / Samples.Length);

    /// <summary>
    /// The longest run of frames exactly zero on every channel between <paramref name="settle"/> seconds after the
    /// first sound and the last sound, and where it began (seconds into the recording).
    /// </summary>
    public (double Seconds, double At) LongestSilence(double settle)
    {
        int ch = Math.Max(1, Channels), frames = Samples.Length / ch, first = -1, last = -1, run = 0, longest = 0, at = 0;
        bool Silent(int f)
        {
            for (int c = 0; c < ch; c++) if (Samples[f * ch + c] != 0f) return false;
            return true;
        }
        for (int f = 0; f < frames; f++)
        {
            if (Silent(f)) continue;
            if (first < 0) first = f;
            last = f;
        }
        if (first < 0 || Rate == 0) return (0, 0);
        for (int f = first + (int)(settle * Rate); f <= last; f++)
        {
            run = Silent(f) ? run + 1 : 0;
            if (run > longest) (longest, at) = (run, f - run + 1);
        }
        return (longest / (double)Rate, at / (double)Rate);
    }

    public static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-12));
}
