using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>Where the mixer's voices are heard; the desktop host plays them on the sound device.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a sound at a gain (0 to 1), speed and pan (-1 left to 1 right); returns a handle, or 0 when it cannot.</summary>
    int Start(SoundId sound, float gain, float pitch, float pan, bool loop);
    void Update(int handle, float gain, float pitch, float pan);
    void Stop(int handle);
    /// <summary>Runs once a frame after the voices are updated (streams are fed here).</summary>
    void EndFrame();
}

/// <summary>
/// The engine's sounds now playing, with the music and effects volumes. Voices keep their own clock, so sources
/// know when a sound has ended with or without a sound device. Spatial voices follow their source and fade with
/// distance from the drawing camera.
/// </summary>
public sealed class AudioMixer
{
    private struct Voice
    {
        public int Id;
        public SoundId Sound;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public AudioChannel Channel;
        public AudioSource? Source;
        public float EndsAt;
        public int Handle;
    }

    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";

    private readonly Engine _engine;
    private readonly List<Voice> _voices = new();
    private int _nextId = 1;
    private float _music;
    private float _effects;
    // Its own random numbers: variation in the sound must not move the game's seeded draws.
    private uint _vary = 0x9E3779B9u;
    private SoundId _musicSound;
    private int _musicVoice;

    /// <summary>Raised whenever a sound starts: the log of what the game played, with or without a device.</summary>
    public event Action<SoundId>? Played;

    private AudioMixer(Engine engine)
    {
        _engine = engine;
        _music = Math.Clamp(engine.Prefs.GetFloat(MusicVolumeKey, 0.6f), 0f, 1f);
        _effects = Math.Clamp(engine.Prefs.GetFloat(EffectsVolumeKey, 1f), 0f, 1f);
        engine.AddSystem(FrameSystem.Audio, Step);
    }

    public static AudioMixer Of(Engine engine) => engine.GetService(static e => new AudioMixer(e));

    /// <summary>The sound device, or null when there is none and the game is silent.</summary>
    public IAudioOutput? Output { get; set; }

    public float MusicVolume
    {
        get => _music;
        set
        {
            _music = Math.Clamp(value, 0f, 1f);
            _engine.Prefs.SetFloat(MusicVolumeKey, _music);
        }
    }

    public float EffectsVolume
    {
        get => _effects;
        set
        {
            _effects = Math.Clamp(value, 0f, 1f);
            _engine.Prefs.SetFloat(EffectsVolumeKey, _effects);
        }
    }

    public int VoiceCount => _voices.Count;

    /// <summary>Plays a sound not tied to any object (UI sounds, music).</summary>
    public int Play(SoundId sound, float volume = 1f, AudioChannel channel = AudioChannel.Effects, bool loop = false, float pitch = 1f) =>
        Start(sound, volume, pitch, loop, channel, null);

    internal int Start(SoundId sound, float volume, float pitch, bool loop, AudioChannel channel, AudioSource? source)
    {
        if (sound is SoundId.None or SoundId.Count) return 0;
        if (!loop)
        {
            var (pitchSpread, gainDb) = SoundBank.Variation(sound);
            if (pitchSpread > 0f) pitch *= 1f + pitchSpread * NextSigned();
            if (gainDb > 0f) volume *= MathF.Pow(10f, gainDb * NextSigned() / 20f);
        }
        pitch = Math.Clamp(pitch, 0.1f, 4f);
        var v = new Voice
        {
            Id = _nextId++,
            Sound = sound,
            Volume = Math.Clamp(volume, 0f, 1f),
            Pitch = pitch,
            Loop = loop,
            Channel = channel,
            Source = source != null && source.spatial ? source : null,
            EndsAt = _engine.Clock.UnscaledTime + SoundBank.Duration(sound) / pitch,
        };
        Mix(in v, out float gain, out float pan);
        if (Output != null) v.Handle = Output.Start(sound, gain, pitch, pan, loop);
        _voices.Add(v);
        Played?.Invoke(sound);
        return v.Id;
    }

    /// <summary>-1 to 1.</summary>
    private float NextSigned()
    {
        _vary ^= _vary << 13;
        _vary ^= _vary >> 17;
        _vary ^= _vary << 5;
        return (_vary >> 8) * (2f / 16777216f) - 1f;
    }

    public bool IsPlaying(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) return true;
        return false;
    }

    public void Stop(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id != voice) continue;
            if (Output != null && _voices[i].Handle != 0) Output.Stop(_voices[i].Handle);
            _voices.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// Makes <paramref name="sound"/> the one music playing, looped on the music channel. Asked again for the music
    /// already playing, it carries on where it is, so screens that share a track hand it on without a restart.
    /// </summary>
    public void PlayMusic(SoundId sound, float volume)
    {
        if (_musicSound == sound && IsPlaying(_musicVoice)) return;
        Stop(_musicVoice);
        _musicSound = sound;
        _musicVoice = Play(sound, volume, AudioChannel.Music, loop: true);
    }

    /// <summary>The music that <see cref="PlayMusic"/> started, while it plays; None otherwise.</summary>
    public SoundId Music => IsPlaying(_musicVoice) ? _musicSound : SoundId.None;

    /// <summary>Stops every voice (a scene change stops the sounds that its sources played).</summary>
    public void StopAll()
    {
        if (Output != null)
            for (int i = 0; i < _voices.Count; i++)
                if (_voices[i].Handle != 0) Output.Stop(_voices[i].Handle);
        _voices.Clear();
    }

    private void Step()
    {
        float now = _engine.Clock.UnscaledTime;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Loop && now >= v.EndsAt)
            {
                // The device may hold the sound a little longer (a stream); let it go with the voice.
                if (Output != null && v.Handle != 0) Output.Stop(v.Handle);
                _voices.RemoveAt(i);
                continue;
            }
            if (Output != null && v.Handle != 0)
            {
                Mix(in v, out float gain, out float pan);
                Output.Update(v.Handle, gain, v.Pitch, pan);
            }
        }
        Output?.EndFrame();
    }

    /// <summary>The gain and pan a voice has now: its volume, its channel's, and its distance and side from the listener.</summary>
    private void Mix(in Voice v, out float gain, out float pan)
    {
        gain = v.Volume * (v.Channel == AudioChannel.Music ? _music : _effects);
        pan = 0f;
        var source = v.Source;
        if (source == null || !source.IsAlive) return;
        var listener = Camera.Main(_engine);
        if (listener == null) return;
        Vector3 offset = source.Transform.Position - listener.Transform.Position;
        float distance = offset.Length();
        gain *= Attenuation(distance, source.minDistance, source.maxDistance);
        if (distance > 1e-3f)
        {
            // Right of the listener is -X in its own axes; pan by how far to the side the sound is.
            Vector3 right = listener.Transform.Right;
            pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * 0.8f;
        }
    }

    /// <summary>1 up to <paramref name="min"/>, then falling as min/distance, reaching 0 at <paramref name="max"/>.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (distance <= min) return 1f;
        if (distance >= max || max <= min) return 0f;
        float inverse = min / distance;
        float edge = 1f - (distance - min) / (max - min);
        return inverse * MathF.Sqrt(edge);
    }
}
