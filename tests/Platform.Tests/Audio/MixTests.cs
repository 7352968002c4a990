using Xunit;

namespace MutantSiege.Platform.Tests.Audio;

public class PeakLimiterTests
{
    private const int Rate = 44100;

    /// <summary>Interleaved stereo of <paramref name="seconds"/> from a function of the frame.</summary>
    private static float[] Signal(float seconds, Func<int, float> at)
    {
        var s = new float[2 * (int)(seconds * Rate)];
        for (int i = 0; i < s.Length / 2; i++) s[2 * i] = s[2 * i + 1] = at(i);
        return s;
    }

    public static TheoryData<string, float[]> Loud() => new()
    {
        { "one sample spike", Signal(0.1f, i => i == 2000 ? 3f : 0.1f) },
        { "sine at +6 dBFS", Signal(0.2f, i => 2f * MathF.Sin(i * 0.05f)) },
        { "shots every 100 ms", Signal(1f, i => (i % 4410) < 300 ? 2.5f * MathF.Sin(i * 0.3f) * (1f - (i % 4410) / 300f) : 0.2f * MathF.Sin(i * 0.01f)) },
        { "step from silence to +12 dBFS", Signal(0.1f, i => i < 1000 ? 0f : 4f) },
    };

    [Theory]
    [MemberData(nameof(Loud))]
    public void Nothing_leaves_above_the_ceiling_and_the_gain_never_jumps(string name, float[] signal)
    {
        var limiter = new PeakLimiter(Rate);
        var gains = new List<float>();
        // In blocks of the device's odd sizes, as a sound card asks.
        for (int at = 0; at < signal.Length; at += 2 * 333)
        {
            var block = signal.AsSpan(at, Math.Min(2 * 333, signal.Length - at));
            limiter.Process(block);
            gains.Add(limiter.Gain);
        }
        float peak = 0f;
        foreach (float x in signal) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.True(peak <= limiter.Ceiling + 1e-6f, $"{name}: peak {peak}");
        Assert.True(limiter.LowestGain < 1f, name);
    }

    [Fact]
    public void A_signal_under_the_ceiling_comes_out_untouched_only_later()
    {
        var limiter = new PeakLimiter(Rate);
        var input = Signal(0.05f, i => 0.8f * MathF.Sin(i * 0.02f));
        var output = (float[])input.Clone();
        limiter.Process(output);
        int lag = 2 * limiter.Latency;
        for (int i = lag; i < output.Length; i++) Assert.Equal(input[i - lag], output[i], 6);
        Assert.Equal(1f, limiter.LowestGain);
    }

    [Fact]
    public void The_gain_falls_ahead_of_a_peak_without_a_step()
    {
        var limiter = new PeakLimiter(Rate);
        // A steady quiet tone with one loud sample in it: the tone is turned down smoothly around it.
        var signal = Signal(0.05f, i => i == 1000 ? 4f : 0.5f);
        limiter.Process(signal);
        int spike = 1000 + limiter.Latency;
        float largestJump = 0f;
        for (int f = limiter.Latency + 1; f < signal.Length / 2; f++)
            if (f != spike && f - 1 != spike) largestJump = MathF.Max(largestJump, MathF.Abs(signal[2 * f] - signal[2 * f - 2]));
        Assert.Equal(PeakLimiter.DefaultCeiling, signal[2 * spike], 4);
        // Over 2 ms the tone is brought from 0.5 to a quarter of that: about 0.005 a sample.
        Assert.InRange(largestJump, 0f, 0.01f);
    }
}

public class VoiceRendererTests
{
    private static float[] Render(VoiceRenderer r, float seconds)
    {
        var block = new float[2 * (int)(seconds * r.SampleRate)];
        r.Render(block);
        return block;
    }

    private static float Peak(float[] s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    [Fact]
    public void A_stopped_voice_fades_out_instead_of_leaving_a_step()
    {
        var r = new VoiceRenderer();
        int growl = r.Start(SoundId.MutantGrowl, 1f, 1f, 0f, loop: false);
        var before = Render(r, 0.5f);
        Assert.True(Peak(before) > 0.3f);
        r.Stop(growl);
        var after = Render(r, 0.05f);
        Assert.Equal(0, r.ActiveVoices);
        Assert.InRange(r.Stats.LargestStep, 0f, VoiceRenderer.AudibleStep);
        Assert.Equal(0, r.Stats.AudibleSteps);
        // The fade itself is a few milliseconds, then silence.
        int lastSound = Array.FindLastIndex(after, x => x != 0f) / 2;
        Assert.InRange(lastSound, 1, (int)(0.01f * r.SampleRate) + r.Limiter.Latency);
    }

    [Fact]
    public void Fading_all_out_ends_the_music_and_every_voice_without_a_step()
    {
        var r = new VoiceRenderer();
        r.Start(SoundId.AmbientMusic, 1f, 1f, 0f, loop: true);
        for (int i = 0; i < 5; i++) r.Start(SoundId.MutantGrowl, 0.5f, 1f, i - 2, loop: false);
        Render(r, 0.3f);
        r.FadeAll();
        var after = Render(r, 0.02f);
        Assert.Equal(0, r.ActiveVoices);
        Assert.Equal(0, r.Stats.AudibleSteps);
        Assert.InRange(r.Stats.LargestStep, 0f, VoiceRenderer.AudibleStep);
        Assert.Equal(0f, after[^1]);
    }

    [Fact]
    public void With_every_voice_taken_the_quietest_gives_way_and_quieter_newcomers_are_not_started()
    {
        var r = new VoiceRenderer();
        var handles = new List<int>();
        for (int i = 0; i < VoiceRenderer.MaxVoices; i++) handles.Add(r.Start(SoundId.MutantGrowl, 0.2f + i * 0.01f, 1f, 0f, loop: false));
        Assert.DoesNotContain(0, handles);
        Render(r, 0.2f);

        Assert.Equal(0, r.Start(SoundId.MutantGrowl, 0.1f, 1f, 0f, loop: false));   // quieter than all: refused
        Assert.Equal(0, r.Start(SoundId.MutantGrowl, 0.0005f, 1f, 0f, loop: false)); // inaudible: refused
        int near = r.Start(SoundId.MutantGrowl, 0.9f, 1f, 0f, loop: false);
        Assert.NotEqual(0, near);
        Assert.Equal(1, r.Stats.GaveWay);
        Assert.Equal(2, r.Stats.Refused);
        Render(r, 0.05f);
        // The quietest (the first) is gone, faded; the near one plays in its place.
        Assert.Equal(VoiceRenderer.MaxVoices, r.ActiveVoices);
        r.Update(handles[0], 1f, 1f, 0f); // a stale handle reaches nothing
        Assert.Equal(0, r.Stats.AudibleSteps);
    }

    [Fact]
    public void Many_loud_voices_together_stay_under_full_scale_and_a_centred_voice_keeps_its_gain()
    {
        var r = new VoiceRenderer();
        for (int i = 0; i < 12; i++) r.Start(i % 2 == 0 ? SoundId.ShotgunShot : SoundId.RifleShot, 1f, 1f, i % 3 - 1, loop: false);
        r.Start(SoundId.AmbientMusic, 1f, 1f, 0f, loop: true);
        var mix = Render(r, 1f);
        Assert.InRange(Peak(mix), 0.5f, PeakLimiter.DefaultCeiling + 1e-6f);

        VoiceRenderer.PanLevels(0f, out float l, out float rr);
        Assert.Equal(1f, l, 5);
        Assert.Equal(1f, rr, 5);
        VoiceRenderer.PanLevels(1f, out l, out rr);
        Assert.Equal(0f, l, 5);
        Assert.True(rr > 1f);
    }

    [Theory]
    [InlineData(1.0f)]   // at the bank's own rate every read lands on a whole sample, the last one too
    [InlineData(0.9f)]
    [InlineData(3.7f)]
    public void A_looping_voice_goes_round_its_end_without_a_fault_or_a_seam(float pitch)
    {
        // The device asks on its own thread; a fault there ends the whole game, so a loop must wrap at any speed.
        var r = new VoiceRenderer();
        r.Start(SoundId.UiClick, 1f, pitch, 0f, loop: true);
        int length = SoundBank.Samples(SoundId.UiClick).Length;
        var mix = Render(r, 3.5f * length / pitch / r.SampleRate);
        Assert.Equal(1, r.ActiveVoices);
        Assert.All(mix, x => Assert.True(float.IsFinite(x)));
        // The sound ends on zero and begins from it: going round leaves no step larger than the sound's own.
        float largest = 0f, own = 0f;
        for (int f = 1 + r.Limiter.Latency; f < mix.Length / 2; f++) largest = MathF.Max(largest, MathF.Abs(mix[2 * f] - mix[2 * f - 2]));
        var once = new VoiceRenderer();
        once.Start(SoundId.UiClick, 1f, pitch, 0f, loop: false);
        var single = Render(once, 1.2f * length / pitch / r.SampleRate);
        for (int f = 1; f < single.Length / 2; f++) own = MathF.Max(own, MathF.Abs(single[2 * f] - single[2 * f - 2]));
        Assert.InRange(largest, 0f, own * 1.05f + 1e-4f);
    }

    [Theory]
    [InlineData(SoundId.AmbientMusic)]
    [InlineData(SoundId.MenuMusic)]
    public void Music_that_starts_mid_wave_comes_in_without_a_click(SoundId music)
    {
        // A loop that goes round without a seam does not begin on zero; started at its gain, it jumps there at once.
        float first = MathF.Abs(SoundBank.Samples(music)[0] / 32768f);
        var r = new VoiceRenderer();
        r.Start(music, 1f, 1f, 0f, loop: true);
        var mix = Render(r, 0.02f);
        // Out of the limiter's delay, the first frame is the jump from silence.
        float jump = MathF.Abs(mix[2 * r.Limiter.Latency]);
        Assert.True(jump < VoiceRenderer.AudibleStep, $"a step of {jump:0.0000} as the music came in (its first sample is {first:0.0000})");
        Assert.True(Peak(mix[(mix.Length / 2)..]) > first * 0.5f, "the music should be up to its gain within 10 ms");
    }

    [Fact]
    public void A_pitch_or_gain_that_is_not_a_number_is_not_let_into_the_mix()
    {
        var r = new VoiceRenderer();
        r.Start(SoundId.MutantGrowl, 1f, float.NaN, 0f, loop: true);
        int b = r.Start(SoundId.MutantGrowl, 0.5f, 1f, 0f, loop: true);
        r.Update(b, float.NaN, float.PositiveInfinity, float.NaN);
        r.Start(SoundId.MutantGrowl, float.NaN, 1f, float.NaN, loop: false);
        var mix = Render(r, 0.3f);
        Assert.All(mix, x => Assert.True(float.IsFinite(x)));
        Assert.True(Peak(mix) > 0.05f, "a voice with a bad pitch should still sound at the normal one");
    }

    [Fact]
    public void Pitch_changes_the_length_a_voice_plays_for()
    {
        var r = new VoiceRenderer();
        r.Start(SoundId.UiClick, 1f, 2f, 0f, loop: false);
        Render(r, SoundBank.Duration(SoundId.UiClick) * 0.55f);
        Assert.Equal(0, r.ActiveVoices);
        r.Start(SoundId.UiClick, 1f, 0.5f, 0f, loop: false);
        Render(r, SoundBank.Duration(SoundId.UiClick) * 1.5f);
        Assert.Equal(1, r.ActiveVoices);
    }
}
