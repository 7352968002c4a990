using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// The bank's sounds measured one by one: length, peak, loudness, DC offset, and for the gun reports how far the
/// onset (the loudest 5 ms of the first 20 ms) stands above the body 100-150 ms in.
/// Usage: sound-figures
/// </summary>
public static class SoundFigures
{
    public static int Run(string[] args)
    {
        float worstDc = 0;
        for (var id = SoundId.None + 1; id < SoundId.Count; id++)
        {
            var pcm = SoundBank.Samples(id);
            double sum = 0, energy = 0;
            int peak = 0;
            foreach (short s in pcm) { sum += s; energy += (double)s * s; peak = Math.Max(peak, Math.Abs((int)s)); }
            double dc = sum / pcm.Length / 32768.0;
            worstDc = MathF.Max(worstDc, MathF.Abs((float)dc));
            string onset = "";
            if (id is >= SoundId.PistolShot and <= SoundId.HeavyMgShot)
                onset = $", onset {Onset(pcm):0.0} dB over the body";
            Console.WriteLine($"  {id,-14} {pcm.Length / (double)SoundBank.SampleRate:0.00} s, peak {20 * Math.Log10(peak / 32768.0):0.0} dBFS, rms {10 * Math.Log10(energy / pcm.Length / (32768.0 * 32768.0)):0.0} dBFS, DC {dc:+0.000;-0.000;0.000}{onset}");
        }
        Console.WriteLine($"sound-figures: {worstDc:0.000} largest DC offset");
        return 0;
    }

    /// <summary>The loudest 5 ms of the first 20 ms against the 100-150 ms stretch, in dB.</summary>
    public static double Onset(short[] pcm)
    {
        int w = SoundBank.SampleRate / 200;
        double best = 0;
        for (int at = 0; at + w <= SoundBank.SampleRate / 50; at += w / 4) best = Math.Max(best, Rms(pcm, at, w));
        return 20 * Math.Log10(best / Rms(pcm, SoundBank.SampleRate / 10, SoundBank.SampleRate / 20));
    }

    public static double Rms(short[] pcm, int at, int length)
    {
        double e = 0;
        for (int i = at; i < at + length && i < pcm.Length; i++) e += (double)pcm[i] * pcm[i];
        return Math.Sqrt(e / length) + 1e-9;
    }
}
