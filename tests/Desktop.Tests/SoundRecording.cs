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
    /// The longest run of frames exactly zero on every channel once the sound has gone on unbroken (no silence of
    /// 2 ms or more) for <paramref name="settle"/> seconds, up to the last sound, and where it began (seconds into the
    /// recording). Before that, single sounds with quiet between them are no fault; after it, a silence is a gap.
    /// </summary>
    public (double Seconds, double At) LongestSilence(double settle)
    {
        int ch = Math.Max(1, Channels), frames = Samples.Length / ch, last = -1;
        bool Silent(int f)
        {
            for (int c = 0; c < ch; c++) if (Samples[f * ch + c] != 0f) return false;
            return true;
        }
        for (int f = frames - 1; f >= 0 && last < 0; f--) if (!Silent(f)) last = f;
        if (last < 0 || Rate == 0) return (0, 0);
        int need = (int)(settle * Rate), broken = Math.Max(1, Rate / 500), unbroken = 0, run = 0, longest = 0, at = 0;
        bool looking = false;
        for (int f = 0; f <= last; f++)
        {
            if (!Silent(f))
            {
                run = 0;
                if (!looking && ++unbroken >= need) looking = true;
                continue;
            }
            run++;
            if (looking && run > longest) (longest, at) = (run, f - run + 1);
            if (!looking)
            {
                if (run >= broken) unbroken = 0;
                else unbroken++;
            }
        }
        return (longest / (double)Rate, at / (double)Rate);
    }

    public static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-12));
}
