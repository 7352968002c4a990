using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Plays the mixer's voices on the sound device: the whole mix is made by a <see cref="VoiceRenderer"/> (voices,
/// headroom, limiter) and handed to the device as one stereo stream, which the device asks for on its own thread.
/// Opened with no device, it reports that once and the game runs silently.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "no sound device: the game runs silently";

    // The device calls back into a static function; one sound device serves the process.
    private static VoiceRenderer? _playing;

    private readonly VoiceRenderer _renderer = new();
    private AudioStream _stream;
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
        SoundBank.PrepareAll();
        // About 23 ms a block: short enough that a shot follows the click, long enough not to starve.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        audio._stream = Raylib.LoadAudioStream(SoundBank.SampleRate, 32, 2);
        Volatile.Write(ref _playing, audio._renderer);
        Raylib.SetAudioStreamCallback(audio._stream, &Fill);
        Raylib.PlayAudioStream(audio._stream);
        log.Info("sound device open; sound bank synthesized");
        return audio;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        var renderer = Volatile.Read(ref _playing);
        if (renderer == null) span.Clear();
        else renderer.Render(span);
    }

    public int Start(SoundId sound, float gain, float pitch, float pan, bool loop) =>
        _open ? _renderer.Start(sound, gain, pitch, pan, loop) : 0;

    public void Update(int handle, float gain, float pitch, float pan) => _renderer.Update(handle, gain, pitch, pan);

    public void Stop(int handle) => _renderer.Stop(handle);

    public void EndFrame() { }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Volatile.Write(ref _playing, null);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
