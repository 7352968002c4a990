/*
 * Checks the sound data and the way it is played. SoundBankTests measures the samples of SoundBank
 * directly, for loudness, clipping, offset, loop seams and the attack of gun reports, and needs no
 * engine. AudioSourceTests steps an engine and follows a sound from an AudioSource through the
 * AudioMixer to a FakeOutput that records what a device would be told.
 */
using System.Numerics;
using Xunit;

namespace MutantSiege.Platform.Tests.Audio;

public class SoundBankTests
{
    public static TheoryData<SoundId> AllSounds()
    {
        var data = new TheoryData<SoundId>();
        // Runs from the entry after None up to, but not including, Count, so a sound added between
        // them is tested without a change here.
        for (var id = SoundId.None + 1; id < SoundId.Count; id++) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_audible_as_long_as_listed_and_ends_without_a_click(SoundId id)
    {
        var pcm = SoundBank.Samples(id);
        Assert.Equal((int)MathF.Round(SoundBank.Duration(id) * SoundBank.SampleRate), pcm.Length);
        double energy = 0;
        int peak = 0, clipped = 0;
        foreach (short s in pcm)
        {
            energy += (double)s * s;
            // Widened to int first, because Math.Abs throws on the short value -32768. As an int
            // it gives 32768, which the range check on the peak then rejects.
            peak = Math.Max(peak, Math.Abs((int)s));
            if (Math.Abs((int)s) >= 32767) clipped++;
        }
        // Scaled to full scale, so the limit of 0.005 is a level of about 164 out of 32768.
        double rms = Math.Sqrt(energy / pcm.Length) / 32768.0;
        Assert.True(rms > 0.005, $"{id} is near silent (rms {rms:0.0000})");
        Assert.InRange(peak, 8000, 32767);
        // Fewer than one sample in a thousand may touch the limit: 22050 samples allow at most 21.
        Assert.True(clipped < pcm.Length / 1000, $"{id} clips {clipped} samples");
        // The two music tracks are exempt because their end runs on into their start; the seam
        // test covers them.
        if (id is not (SoundId.AmbientMusic or SoundId.MenuMusic)) Assert.True(Math.Abs((int)pcm[^1]) < 200, $"{id} stops abruptly");
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_the_guns_sound_different()
    {
        foreach (var track in (SoundId[])[SoundId.AmbientMusic, SoundId.MenuMusic])
        {
            var music = SoundBank.Samples(track);
            // Across the seam the wave moves no more than between neighbouring samples elsewhere.
            int seam = Math.Abs(music[0] - music[^1]);
            // Holds the largest step between neighbours, not an average, so the seam may be as
            // steep as the steepest place in the track.
            int typical = 0;
            for (int i = 1; i < music.Length; i++) typical = Math.Max(typical, Math.Abs(music[i] - music[i - 1]));
            Assert.True(seam <= typical, $"{track}: seam step {seam} against largest step {typical}");
        }

        Assert.True(SoundBank.Duration(SoundId.SniperShot) > SoundBank.Duration(SoundId.SmgShot));
        // Comparing equal stretches makes the sound itself differ; whole arrays would already be
        // unequal by length.
        Assert.NotEqual(SoundBank.Samples(SoundId.PistolShot)[..2000], SoundBank.Samples(SoundId.RifleShot)[..2000]);
        var wav = SoundBank.ToWav(SoundId.UiClick);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A header of 44 bytes, then two bytes for each 16-bit sample.
        Assert.Equal(44 + SoundBank.Samples(SoundId.UiClick).Length * 2, wav.Length);
    }

    [Theory]
    [InlineData(SoundId.MutantGrowl)]
    [InlineData(SoundId.MutantDeath)]
    [InlineData(SoundId.MutantHit)]
    [InlineData(SoundId.PlayerHurt)]
    [InlineData(SoundId.Heartbeat)]
    [InlineData(SoundId.MutantStep)]
    // Fired back to back, a lopsided report shifts the whole mix off zero (by 0.008 of full scale at the device).
    [InlineData(SoundId.PistolShot)]
    [InlineData(SoundId.SmgShot)]
    [InlineData(SoundId.ShotgunShot)]
    [InlineData(SoundId.RifleShot)]
    [InlineData(SoundId.SniperShot)]
    [InlineData(SoundId.HeavyMgShot)]
    [InlineData(SoundId.PlasmaShot)]
    public void Voices_thumps_and_reports_sit_on_zero(SoundId id)
    {
        double sum = 0;
        var pcm = SoundBank.Samples(id);
        foreach (short x in pcm) sum += x;
        // The mean sample as a part of full scale. A wave that swings evenly about zero sums to
        // almost nothing, whatever its loudness.
        double offset = sum / pcm.Length / 32768.0;
        Assert.True(Math.Abs(offset) < 0.005, $"{id} carries a DC offset of {offset:0.000} of full scale");
    }

    /// <summary>The loudest 5 ms of the first 20 ms against the 100-150 ms stretch, in dB.</summary>
    private static double Onset(short[] pcm)
    {
        static double Rms(short[] p, int at, int n)
        {
            double e = 0;
            for (int i = at; i < at + n; i++) e += (double)p[i] * p[i];
            return Math.Sqrt(e / n);
        }
        // A 200th of a second is the 5 ms window. It moves on by a quarter of its width, so a
        // crack lying across two windows is still caught nearly whole.
        int w = SoundBank.SampleRate / 200;
        double best = 0;
        for (int at = 0; at + w <= SoundBank.SampleRate / 50; at += w / 4) best = Math.Max(best, Rms(pcm, at, w));
        // The body starts at a tenth of a second and lasts a twentieth, so the sound must be at
        // least 150 ms long or the indexing fails.
        return 20 * Math.Log10(best / Rms(pcm, SoundBank.SampleRate / 10, SoundBank.SampleRate / 20));
    }

    [Fact]
    public void Every_gun_report_opens_with_a_crack_above_its_boom()
    {
        foreach (var gun in (SoundId[])[SoundId.PistolShot, SoundId.SmgShot, SoundId.ShotgunShot, SoundId.RifleShot, SoundId.SniperShot, SoundId.HeavyMgShot])
        {
            double onset = Onset(SoundBank.Samples(gun));
            // 7 dB means the onset has at least about 2.2 times the amplitude of the body.
            Assert.True(onset >= 7, $"{gun}: the onset stands only {onset:0.0} dB over the body");
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(40f, 0f)]
    [InlineData(80f, 0f)]
    public void Spatial_sound_fades_with_distance(float distance, float atMost)
    {
        float a = AudioMixer.Attenuation(distance, 2f, 40f);
        Assert.InRange(a, 0f, atMost);
        // The range above sets only an upper limit, so full volume within the near distance of 2
        // needs its own check.
        if (atMost == 1f) Assert.Equal(1f, a);
        // One unit further away may never be louder, which also holds at the far limit, where both
        // values are zero.
        Assert.True(AudioMixer.Attenuation(distance + 1f, 2f, 40f) <= a);
    }
}

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Handles count from 1 in order of starting, so handle 1 belongs to Started[0]. Latest keeps
    /// only the newest gain and pan of each handle.
    /// </summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public readonly List<(SoundId Sound, float Gain, float Pan)> Started = new();
        public readonly List<int> Stopped = new();
        public readonly Dictionary<int, (float Gain, float Pan)> Latest = new();

        public int Start(SoundId sound, float gain, float pitch, float pan, bool loop)
        {
            Started.Add((sound, gain, pan));
            Latest[Started.Count] = (gain, pan);
            return Started.Count;
        }

        public void Update(int handle, float gain, float pitch, float pan) => Latest[handle] = (gain, pan);
        public void Stop(int handle) => Stopped.Add(handle);
        public void EndFrame() { }
    }

    private readonly SceneFixture _f = new();
    private readonly AudioMixer _mixer;
    private Engine _engine => _f.Engine;
    private HeadlessHost _host => _f.Host;

    public AudioSourceTests()
    {
        _mixer = AudioMixer.Of(_engine);
        _host.Frame();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_source_plays_on_enable_ends_with_its_sound_and_stops_when_switched_off()
    {
        var played = new List<SoundId>();
        _mixer.Played += played.Add;
        var obj = new SceneObject("gun");
        var src = obj.AddComponent<AudioSource>();
        src.sound = SoundId.UiClick;
        src.playOnEnable = true;
        // The component was enabled when it was added, before its sound and flag were set, so it
        // has to be switched off and on to play.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal([SoundId.UiClick], played);
        Assert.True(src.IsPlaying);
        _host.RunSeconds(SoundBank.Duration(SoundId.UiClick) + 0.05f);
        Assert.False(src.IsPlaying);

        src.sound = SoundId.AmbientMusic;
        src.loop = true;
        src.Play();
        // One second beyond the length of the track: a looping source must not end with its sound.
        _host.RunSeconds(SoundBank.Duration(SoundId.AmbientMusic) + 1f);
        Assert.True(src.IsPlaying);
        obj.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, _mixer.VoiceCount);
    }

    [Fact]
    public void The_output_hears_channel_volumes_distance_and_side()
    {
        var output = new FakeOutput();
        _mixer.Output = output;
        _mixer.EffectsVolume = 0.5f;
        _mixer.MusicVolume = 2f;
        // A volume above 1 is cut to 1, while the effects volume is also written to the
        // preferences as it is set.
        Assert.Equal(1f, _mixer.MusicVolume);
        Assert.Equal(0.5f, _engine.Prefs.GetFloat(AudioMixer.EffectsVolumeKey, 0f));

        new SceneObject("eye").AddComponent<Camera>();
        var mutant = new SceneObject("mutant");
        mutant.Transform.Position = new Vector3(-10f, 0f, 0f); // to the camera's right
        var growl = mutant.AddComponent<AudioSource>();
        growl.sound = SoundId.MutantGrowl;
        growl.spatial = true;
        growl.Play();
        _mixer.Play(SoundId.AmbientMusic, 0.5f, AudioChannel.Music, loop: true);

        Assert.Equal(2, output.Started.Count);
        var (gain, pan) = output.Latest[1];
        // The ceiling is the effects volume times the fading at 10 units; the small extra allows
        // for rounding.
        Assert.InRange(gain, 0.01f, 0.5f * AudioMixer.Attenuation(10f, 2f, 40f) + 1e-4f);
        Assert.True(pan > 0.5f, $"pan {pan}");
        // Music takes its own channel volume: 0.5 × 1 = 0.5. The effects volume would have made it
        // 0.25.
        Assert.Equal(0.5f, output.Started[1].Gain, 4);

        // Now 1 unit away and inside the near distance, so only the effects volume of 0.5 remains.
        // The output learns of the move in the next frame.
        mutant.Transform.Position = new Vector3(0f, 0f, 1f);
        _host.Frame();
        Assert.Equal(0.5f, output.Latest[1].Gain, 3);
        growl.Stop();
        Assert.Contains(1, output.Stopped);

        // A sound that has run its length is let go at the device too.
        _mixer.Play(SoundId.UiClick);
        // The newest handle equals the number of sounds started so far.
        int click = output.Started.Count;
        Assert.DoesNotContain(click, output.Stopped);
        _host.RunSeconds(SoundBank.Duration(SoundId.UiClick) + 0.05f);
        Assert.Contains(click, output.Stopped);
    }
}
