using System.Runtime.InteropServices;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Plays the mixer's voices on the sound device through Raylib: each sound of the bank loaded once, with a few
/// aliases so that it can overlap itself (a machine gun); looping voices (music) are streamed so that they loop
/// without a gap. Opened with no device, it reports that once and the game runs silently.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "no sound device: the game runs silently";
    private const int Aliases = 6;
    private static readonly IntPtr WavType = Marshal.StringToHGlobalAnsi(".wav");

    private readonly Sound[][] _sounds = new Sound[(int)SoundId.Count][];
    private readonly long[][] _startedAt = new long[(int)SoundId.Count][];
    // The handle each alias plays for now: a voice whose alias was taken over by a newer one no longer reaches it.
    private readonly int[][] _owner = new int[(int)SoundId.Count][];
    private int _generation;
    private readonly Dictionary<int, (Music Music, IntPtr Data)> _streams = new();
    private int _nextStream = 1 << 30;
    private long _clock;
    private bool _open;

    private DesktopAudio() { }

    /// <summary>Opens the sound device and loads the bank; null when there is no device (logged once).</summary>
    public static DesktopAudio? Open(EngineLog log)
    {
        try
        {
            Raylib.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"{NoDeviceMessage} ({e.Message})");
            return null;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning(NoDeviceMessage);
            return null;
        }
        var audio = new DesktopAudio { _open = true };
        // The bank is synthesized on another thread while the first screen opens; a sound asked for before its
        // turn is made on the spot, and each is handed to the device the first time it plays.
        _ = Task.Run(SoundBank.PrepareAll);
        log.Info("sound device open; the sound bank is being synthesized");
        return audio;
    }

    private Sound[] Loaded(SoundId id)
    {
        var set = _sounds[(int)id];
        if (set != null) return set;
        var pcm = SoundBank.Samples(id);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundBank.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            var main = Raylib.LoadSoundFromWave(wave);
            set = new Sound[Aliases];
            set[0] = main;
            for (int a = 1; a < Aliases; a++) set[a] = Raylib.LoadSoundAlias(main);
        }
        _sounds[(int)id] = set;
        _startedAt[(int)id] = new long[Aliases];
        _owner[(int)id] = new int[Aliases];
        return set;
    }

    public int Start(SoundId sound, float gain, float pitch, float pan, bool loop)
    {
        if (!_open) return 0;
        if (loop || sound == SoundId.AmbientMusic) return StartStream(sound, gain, pitch, pan, loop);
        if (sound is SoundId.None or SoundId.Count) return 0;
        var set = Loaded(sound);
        var started = _startedAt[(int)sound];
        // A free alias, else the one that has played longest.
        int pick = 0;
        for (int a = 0; a < set.Length; a++)
        {
            if (!Raylib.IsSoundPlaying(set[a])) { pick = a; break; }
            if (started[a] < started[pick]) pick = a;
        }
        var s = set[pick];
        Raylib.StopSound(s);
        Apply(s, gain, pitch, pan);
        Raylib.PlaySound(s);
        started[pick] = ++_clock;
        // Handle: a generation over the sound and the alias, so a stale handle is told apart from a live one.
        _generation = (_generation + 1) & 0x3FFF;
        int handle = _generation << 16 | (int)sound << 4 | pick + 1;
        _owner[(int)sound][pick] = handle;
        return handle;
    }

    private int StartStream(SoundId sound, float gain, float pitch, float pan, bool loop)
    {
        // The stream reads the file from memory while it plays, so the bytes live outside the moving heap.
        byte[] wav = SoundBank.ToWav(sound);
        IntPtr data = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, data, wav.Length);
        var music = Raylib.LoadMusicStreamFromMemory((sbyte*)WavType, (byte*)data, wav.Length);
        music.Looping = loop;
        Raylib.SetMusicVolume(music, gain);
        Raylib.SetMusicPitch(music, pitch);
        Raylib.SetMusicPan(music, ToRaylibPan(pan));
        Raylib.PlayMusicStream(music);
        int handle = _nextStream++;
        _streams[handle] = (music, data);
        return handle;
    }

    public void Update(int handle, float gain, float pitch, float pan)
    {
        if (_streams.TryGetValue(handle, out var stream))
        {
            Raylib.SetMusicVolume(stream.Music, gain);
            Raylib.SetMusicPan(stream.Music, ToRaylibPan(pan));
            return;
        }
        if (Find(handle) is { } s) Apply(s, gain, pitch, pan);
    }

    public void Stop(int handle)
    {
        if (_streams.Remove(handle, out var stream))
        {
            Raylib.StopMusicStream(stream.Music);
            Raylib.UnloadMusicStream(stream.Music);
            NativeMemory.Free((void*)stream.Data);
            return;
        }
        if (Find(handle) is { } s) Raylib.StopSound(s);
    }

    public void EndFrame()
    {
        foreach (var stream in _streams.Values) Raylib.UpdateMusicStream(stream.Music);
    }

    private Sound? Find(int handle)
    {
        int id = (handle >> 4) & 0xFFF, alias = (handle & 0xF) - 1;
        if (id <= 0 || id >= _sounds.Length || _sounds[id] == null || alias < 0 || alias >= Aliases) return null;
        return _owner[id][alias] == handle ? _sounds[id][alias] : null;
    }

    private static void Apply(Sound s, float gain, float pitch, float pan)
    {
        Raylib.SetSoundVolume(s, gain);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.SetSoundPan(s, ToRaylibPan(pan));
    }

    // The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float ToRaylibPan(float pan) => Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (var handle in _streams.Keys.ToArray()) Stop(handle);
        foreach (var set in _sounds)
        {
            if (set == null) continue;
            for (int a = 1; a < set.Length; a++) Raylib.UnloadSoundAlias(set[a]);
            Raylib.UnloadSound(set[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
