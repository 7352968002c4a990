namespace MutantSiege.Platform;

/// <summary>
/// The game's sounds as 16-bit mono samples at <see cref="SampleRate"/>, synthesized in code on first use (the
/// desktop host asks for all of them at start). Nothing here touches a sound device; the same samples serve every host.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private static readonly short[]?[] Cache = new short[(int)SoundId.Count][];
    private static readonly object Gate = new();

    /// <summary>Length of each sound in seconds; the synthesizer makes exactly this much.</summary>
    public static float Duration(SoundId id) => id switch
    {
        SoundId.PistolShot => 0.55f,
        SoundId.SmgShot => 0.32f,
        SoundId.ShotgunShot => 0.95f,
        SoundId.RifleShot => 0.7f,
        SoundId.SniperShot => 1.6f,
        SoundId.HeavyMgShot => 0.45f,
        SoundId.Reload => 1.0f,
        SoundId.EmptyClick => 0.09f,
        SoundId.MutantGrowl => 1.3f,
        SoundId.MutantHit => 0.3f,
        SoundId.MutantDeath => 1.6f,
        SoundId.PlayerHurt => 0.4f,
        SoundId.UiClick => 0.07f,
        SoundId.Coin => 0.5f,
        SoundId.WinFanfare => 2.4f,
        SoundId.GameOver => 2.2f,
        SoundId.PageSlide => 0.38f,
        SoundId.Footstep => 0.16f,
        SoundId.AmbientMusic => SoundSynth.MusicSeconds,
        SoundId.HitConfirm => 0.08f,
        SoundId.KillConfirm => 0.42f,
        SoundId.Heartbeat => 0.6f,
        SoundId.MutantStep => 0.24f,
        SoundId.MenuMusic => SoundSynth.MenuMusicSeconds,
        SoundId.PlasmaShot => 0.65f,
        _ => 0f,
    };

    /// <summary>
    /// How much a sound's pitch (as a fraction) and gain (in dB) vary from one play to the next, either way: thirty
    /// mutants, a burst of shots or a run of steps then never repeat one sample exactly. Music and the interface do not.
    /// </summary>
    public static (float Pitch, float GainDb) Variation(SoundId id) => id switch
    {
        SoundId.PistolShot or SoundId.SmgShot or SoundId.ShotgunShot or SoundId.RifleShot or SoundId.SniperShot
            or SoundId.HeavyMgShot or SoundId.PlasmaShot => (0.035f, 0.6f),
        SoundId.MutantGrowl or SoundId.MutantDeath => (0.09f, 1.5f),
        SoundId.MutantHit or SoundId.PlayerHurt => (0.07f, 1.5f),
        SoundId.Footstep or SoundId.MutantStep => (0.08f, 2f),
        SoundId.Reload or SoundId.EmptyClick => (0.02f, 0.5f),
        SoundId.HitConfirm => (0.03f, 0.5f),
        _ => (0f, 0f),
    };

    /// <summary>The samples of one sound, made once and shared; do not change them.</summary>
    public static short[] Samples(SoundId id)
    {
        if (id is SoundId.None or SoundId.Count) return Array.Empty<short>();
        var cached = Volatile.Read(ref Cache[(int)id]);
        if (cached != null) return cached;
        lock (Gate)
        {
            return Cache[(int)id] ??= SoundSynth.ToPcm(SoundSynth.Make(id, (int)MathF.Round(Duration(id) * SampleRate)));
        }
    }

    /// <summary>Makes every sound now, so that the first shot of the game does not wait for its synthesis.</summary>
    public static void PrepareAll()
    {
        for (var id = SoundId.None + 1; id < SoundId.Count; id++) Samples(id);
    }

    /// <summary>The sound as a 16-bit mono WAV file in memory (for players that stream files).</summary>
    public static byte[] ToWav(SoundId id)
    {
        var pcm = Samples(id);
        var bytes = new byte[44 + pcm.Length * 2];
        var w = new BinaryWriter(new MemoryStream(bytes));
        WriteWavHeader(w, channels: 1, SampleRate, pcm.Length);
        foreach (var s in pcm) w.Write(s);
        return bytes;
    }

    /// <summary>The 44-byte header of a 16-bit PCM WAV file whose samples (all channels counted) follow it.</summary>
    public static void WriteWavHeader(BinaryWriter w, int channels, int rate, int samples)
    {
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
    }
}
