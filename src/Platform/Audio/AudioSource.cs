namespace MutantSiege.Platform;

/// <summary>
/// Plays a sound of the sound bank from its object: once, or looping, optionally fading with distance from the
/// listener (the drawing camera). Without a sound device the sources keep time silently, so the game behaves the same.
/// </summary>
public sealed class AudioSource : Component
{
    public SoundId sound;

    /// <summary>0 to 1, before the channel's volume.</summary>
    public float volume = 1f;

    /// <summary>Playback speed: 2 plays an octave higher and twice as short.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Plays each time the component becomes active.</summary>
    public bool playOnEnable;

    public AudioChannel channel = AudioChannel.Effects;

    /// <summary>Fades with distance from the listener and pans to its side.</summary>
    public bool spatial;

    /// <summary>Full volume up to this distance, silence beyond <see cref="maxDistance"/>.</summary>
    public float minDistance = 2f;
    public float maxDistance = 40f;

    private int _voice;

    public bool IsPlaying => _voice != 0 && AudioMixer.Of(Engine).IsPlaying(_voice);

    protected internal override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();

    /// <summary>Starts <see cref="sound"/> from the beginning, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (sound == SoundId.None || !IsActiveAndEnabled) return;
        _voice = AudioMixer.Of(Engine).Start(sound, volume, pitch, loop, channel, this);
    }

    /// <summary>Plays a sound over whatever this source plays, with this source's position and channel.</summary>
    public void PlayOneShot(SoundId clip, float volumeScale = 1f)
    {
        if (clip == SoundId.None || !IsActiveAndEnabled) return;
        AudioMixer.Of(Engine).Start(clip, volume * volumeScale, pitch, false, channel, spatial ? this : null);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        AudioMixer.Of(Engine).Stop(_voice);
        _voice = 0;
    }
}
