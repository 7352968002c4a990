using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Plays the mixer's voices on the sound device: the whole mix is made by a <see cref="VoiceRenderer"/> (voices,
/// headroom, limiter) and handed to the device as one stereo stream, which the device asks for on its own thread
/// through a <see cref="DeviceFeed"/>. Opened with no device, it reports that once and the game runs silently.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    public const string NoDeviceMessage = "no sound device: the game runs silently";

    /// <summary>
    /// What the device's own mixer multiplies a stream by: its pan law at the centre, where a stream stays. Measured
    /// through a file device: a 0.5 tone comes out at 0.34375.
    /// </summary>
    public const float DeviceStreamLevel = 0.6875f;

    /// <summary>
    /// The stream's volume at the device. With it the limiter's ceiling comes out at -2 dBFS, room left for the
    /// device's resampling, and one shot alone is 1.3 dB louder than a report was when each sound played as a voice
    /// of the device's own at its centre level (within 2 dB, as a player would not notice).
    /// </summary>
    public const float StreamVolume = 1.3f;

    // The device calls back into a static function; one sound device serves the process.
    private static DeviceFeed? _feed;

    private readonly VoiceRenderer _renderer = new();
    private readonly DeviceFeed _ownFeed;
    private readonly EngineLog _log;
    private AudioStream _stream;
    private bool _open, _faultReported;

    private DesktopAudio(EngineLog log)
    {
        _log = log;
        _ownFeed = new DeviceFeed(_renderer);
    }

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
        var audio = new DesktopAudio(log) { _open = true };
        // The bank is synthesized on another thread while the first screen opens; a sound asked for before its turn
        // is made when it first plays.
        _ = Task.Run(SoundBank.PrepareAll);
        audio._stream = Raylib.LoadAudioStream(SoundBank.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(audio._stream))
        {
            Raylib.CloseAudioDevice();
            log.Warning($"{NoDeviceMessage} (the device refused a stream)");
            return null;
        }
        Volatile.Write(ref _feed, audio._ownFeed);
        Raylib.SetAudioStreamVolume(audio._stream, StreamVolume);
        Raylib.SetAudioStreamCallback(audio._stream, &Fill);
        Raylib.PlayAudioStream(audio._stream);
        log.Info("sound device open; the sound bank is being synthesized");
        return audio;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)Math.Min(frames * 2L, int.MaxValue));
        var feed = Volatile.Read(ref _feed);
        if (feed == null) span.Clear();
        else feed.Fill(span);
    }

    public int Start(SoundId sound, float gain, float pitch, float pan, bool loop) =>
        _open ? _renderer.Start(sound, gain, pitch, pan, loop) : 0;

    public void Update(int handle, float gain, float pitch, float pan) => _renderer.Update(handle, gain, pitch, pan);

    public void Stop(int handle) => _renderer.Stop(handle);

    public void EndFrame()
    {
        if (_faultReported || _ownFeed.Fault is not Exception e) return;
        _faultReported = true;
        _log.Error($"the sound stopped: making it failed on the device's thread ({e.GetType().Name}: {e.Message})\n{e.StackTrace}");
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        // The sound fades out rather than stopping mid-wave with a click: the fade is made on the device's next block,
        // then given time to reach the speaker before the device closes.
        _renderer.FadeAll();
        for (int waited = 0; _renderer.ActiveVoices > 0 && waited < 200; waited += 5) Thread.Sleep(5);
        Thread.Sleep(50);
        // The renderer is let go first and the stream stopped before the device closes; after the stream is
        // unloaded the device can no longer call in for it.
        _ownFeed.Detach();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Interlocked.CompareExchange(ref _feed, null, _ownFeed);
        Raylib.CloseAudioDevice();
        EndFrame();
        var stats = _renderer.Stats;
        _log.Info($"sound: {_ownFeed.Blocks} blocks ({_ownFeed.Frames / (double)SoundBank.SampleRate:0.0} s), the slowest made in {_ownFeed.SlowestBlock * 1000:0.00} ms, the longest gap between two {_ownFeed.LongestGap * 1000:0} ms; " +
            $"{stats.Waits} waited for the game's voices, the longest {stats.LongestWait * 1000:0.00} ms; the game waited {stats.GameWaits} times for a block, the longest {stats.LongestGameWait * 1000:0.00} ms; " +
            $"{stats.Started} voices started, {stats.Refused} not, {stats.GaveWay} gave way; {GC.CollectionCount(0)} collections paused the process {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all");
    }
}
