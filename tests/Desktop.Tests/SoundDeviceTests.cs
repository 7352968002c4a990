using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace MutantSiege.Desktop.Tests;

/// <summary>The game in a window, its sound played on a device that records it, the way a card would play it.</summary>
public sealed class SoundDeviceTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new("ms-sound");

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void A_fight_played_on_a_sound_device_is_heard_without_a_gap_and_never_reaches_full_scale()
    {
        Assert.True(FileSoundDevice.Available, "ALSA's configuration is not installed (libasound2)");
        Directory.CreateDirectory(_dir);
        using var device = new FileSoundDevice(Path.Combine(_dir, "device"));
        var (_, log) = WindowRun.Screenshot("1280x720", _dir, 90, device.Environment, "--scene", "3", "--autoplay", "--seed", "5");
        var heard = device.Finish();
        output.WriteLine(log);
        // The first sounds may come before the music, with quiet between them (a scene still loading); once the
        // music is in, it never stops.
        var silence = heard.LongestSilence(settle: 0.5);
        output.WriteLine($"{heard.Seconds:0.0} s at {heard.Rate} Hz, {heard.Channels} channels: peak {SoundRecording.Db(heard.Peak):0.0} dBFS, " +
            $"rms {SoundRecording.Db(heard.Rms):0.0} dBFS, longest silence {silence.Seconds * 1000:0} ms at {silence.At:0.000} s");

        Assert.Contains("sound device open", log);
        Assert.DoesNotContain(DesktopAudio.NoDeviceMessage, log);
        Assert.DoesNotContain("the sound stopped", log);
        Assert.Equal(2, heard.Channels);
        Assert.True(heard.Seconds > 2, $"the device played {heard.Seconds:0.00} s");
        Assert.All(heard.Samples, x => Assert.True(float.IsFinite(x)));
        // The music plays throughout and the guns are heard: well above silence, and the mix is never cut off.
        Assert.True(SoundRecording.Db(heard.Rms) > -40, $"rms {SoundRecording.Db(heard.Rms):0.0} dBFS: next to nothing was heard");
        Assert.True(silence.Seconds <= 0.002, $"{silence.Seconds * 1000:0} ms of silence at {silence.At:0.000} s into the recording");
        // Nothing at full scale: the limiter's ceiling, as the device turns the stream down and up, is where the
        // loudest sample lands (a little over for the device's resampling between rates).
        Assert.Equal(0, heard.AtOrOverFullScale);
        float ceiling = PeakLimiter.DefaultCeiling * DesktopAudio.DeviceStreamLevel * DesktopAudio.StreamVolume;
        Assert.InRange(heard.Peak, 0.05f, ceiling * 1.03f);
    }
}
