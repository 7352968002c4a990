using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;

namespace MutantSiege.Bench;

/// <summary>
/// The real play scene's sounds mixed as the sound device gets them: the headless play scene with 30 mutants chasing
/// the player, the arena music, and a gun held firing for 10 s, every voice handed to a <see cref="VoiceRenderer"/>
/// (the very mixer the desktop plays) and rendered a frame's worth at a time. A second renderer without the limiter
/// hears the same voices, to show what the limiter holds back. Then one pistol shot alone against the bank's report
/// alone at the gain the game starts it with. Usage: mix [GUN] [--wav DIR] (GUN defaults to "Assault Rifle", a name
/// from the store; --wav writes the 10 s before and after as before.wav and after.wav, 16-bit stereo, to listen to).
/// </summary>
public static class MixBench
{
    /// <summary>Hands every voice to several outputs, each with its own handles.</summary>
    private sealed class Tee(params IAudioOutput[] outputs) : IAudioOutput
    {
        private readonly Dictionary<int, int[]> _handles = new();
        private int _next = 1;

        public int Start(SoundId sound, float gain, float pitch, float pan, bool loop)
        {
            var hs = new int[outputs.Length];
            bool any = false;
            for (int i = 0; i < outputs.Length; i++) any |= (hs[i] = outputs[i].Start(sound, gain, pitch, pan, loop)) != 0;
            if (!any) return 0;
            _handles[_next] = hs;
            return _next++;
        }

        public void Update(int handle, float gain, float pitch, float pan)
        {
            if (!_handles.TryGetValue(handle, out var hs)) return;
            for (int i = 0; i < outputs.Length; i++) if (hs[i] != 0) outputs[i].Update(hs[i], gain, pitch, pan);
        }

        public void Stop(int handle)
        {
            if (!_handles.Remove(handle, out var hs)) return;
            for (int i = 0; i < outputs.Length; i++) if (hs[i] != 0) outputs[i].Stop(hs[i]);
        }

        public void EndFrame() { }
    }

    private sealed class Meter
    {
        public double Peak, Energy;
        public long Samples, Over;

        public void Add(ReadOnlySpan<float> block)
        {
            foreach (float x in block)
            {
                double a = Math.Abs(x);
                if (a > Peak) Peak = a;
                if (a >= 1.0) Over++;
                Energy += x * (double)x;
            }
            Samples += block.Length;
        }

        public string Line => $"peak {Db(Peak):+0.0;-0.0} dBFS, {Over} of {Samples} samples at or over full scale ({100.0 * Over / Math.Max(1, Samples):0.00} %), rms {Db(Math.Sqrt(Energy / Math.Max(1, Samples))):0.0} dBFS";
    }

    /// <summary>What the device makes of the renderer's stream: its pan law at the centre times the stream's volume.</summary>
    private const float DeviceStreamLevel = DesktopAudio.DeviceStreamLevel * DesktopAudio.StreamVolume;

    /// <summary>16-bit stereo; what is over full scale is clipped, as a sound card clips it.</summary>
    private static void WriteWav(string path, List<float> stereo, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        SoundBank.WriteWavHeader(w, channels: 2, rate, stereo.Count);
        foreach (float x in stereo) w.Write((short)(Math.Clamp(x, -1f, 1f) * 32767f));
    }

    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-12));

    public static int Run(string[] args)
    {
        int wavAt = Array.IndexOf(args, "--wav");
        string? wavDir = wavAt >= 0 && wavAt + 1 < args.Length ? args[wavAt + 1] : null;
        var names = args.Where((a, i) => i != wavAt && i != wavAt + 1 || wavAt < 0).ToArray();
        string gunName = names.Length > 0 ? names[0] : "Assault Rifle";
        const int rate = SoundBank.SampleRate;
        var (engine, host, dir) = PlayBench.StartHeadless(11, "--scene", "3");
        var limited = new VoiceRenderer(rate);
        var raw = new VoiceRenderer(rate) { Limit = false };
        var before = new SixAliasMix();
        var mixer = AudioMixer.Of(engine);
        mixer.Output = new Tee(limited, raw, before);
        host.Frame();
        var manager = LevelManager.Instance!;
        var player = manager.FpsPlayer!.GetComponent<FpsPlayer>()!;
        player.invulnerable = true;
        var weapons = player.weaponSet ?? manager.FpsPlayer!.GetComponentInChildren<PlayerWeaponSet>()!;
        int gun = Array.IndexOf(GunCatalog.WeaponSetOrder, gunName);
        if (gun < 0)
        {
            Console.Error.WriteLine($"mix: no gun called '{gunName}'; one of: {string.Join(", ", GunCatalog.WeaponSetOrder)}");
            return 2;
        }
        weapons.WeaponAt(gun)!.owned = true;
        weapons.SwitchToWeapon(gun);
        PlayBench.Crowd(engine, 30);
        host.RunFrames(90);
        PlayBench.ChaseAll(engine);

        // The music restarts with the renderers' own clocks: music and the crowd are in from the first block.
        var block = new float[2 * rate / 60];
        var blockRaw = new float[block.Length];
        var blockBefore = new float[block.Length];
        var heard = new Meter();
        var unlimited = new Meter();
        var old = new Meter();
        var wavAfter = wavDir != null ? new List<float>() : null;
        var wavBefore = wavDir != null ? new List<float>() : null;
        float lowest = 1f;
        int frames = 60 * 10, shotsBefore = weapons.ShotsFired;
        var hold = (Action<InputState>)(input => input.SetMouseButton(MouseButton.Left, true));
        for (int f = 0; f < frames; f++)
        {
            if (f % 120 == 0) PlayBench.ChaseAll(engine);
            host.Frame(hold);
            limited.Render(block);
            raw.Render(blockRaw);
            before.Render(blockBefore);
            // The device plays the renderer's stream at the level its pan law gives a centred voice.
            for (int i = 0; i < block.Length; i++)
            {
                block[i] *= DeviceStreamLevel;
                blockRaw[i] *= DeviceStreamLevel;
            }
            heard.Add(block);
            unlimited.Add(blockRaw);
            old.Add(blockBefore);
            wavAfter?.AddRange(block);
            wavBefore?.AddRange(blockBefore);
            lowest = MathF.Min(lowest, limited.Limiter.LowestGain);
        }
        var stats = limited.Stats;
        if (wavDir != null)
        {
            Directory.CreateDirectory(wavDir);
            WriteWav(Path.Combine(wavDir, "before.wav"), wavBefore!, rate);
            WriteWav(Path.Combine(wavDir, "after.wav"), wavAfter!, rate);
        }
        Console.WriteLine($"mix: {gunName} held for 10 s ({weapons.ShotsFired - shotsBefore} shots), {engine.CountOf<Mutent>()} mutants chasing, the arena music; {rate} Hz stereo at the device");
        Console.WriteLine($"  before (six aliases a sound, no limiter): {old.Line}");
        Console.WriteLine($"    {before.Cuts} voices cut while playing, {before.AudibleCuts} with a step above {Db(VoiceRenderer.AudibleStep):0} dBFS, largest {before.LargestCut:0.000} of full scale; growls: {before.GrowlsCut} cut a growl, {before.GrowlCutsAudible} audibly");
        Console.WriteLine($"  now, without the limiter:                {unlimited.Line}");
        Console.WriteLine($"  now, as heard (headroom and limiter):    {heard.Line}; the limiter went as low as {Db(lowest):0.0} dB");
        Console.WriteLine($"  voices: {stats.Started} started, {stats.Refused} not started (inaudible, or quieter than all {VoiceRenderer.MaxVoices} playing), {stats.GaveWay} gave way while audible");
        Console.WriteLine($"  steps left by stopping voices: {stats.AudibleSteps} above {Db(VoiceRenderer.AudibleStep):0} dBFS, largest {stats.LargestStep:0.0000} of full scale ({Db(stats.LargestStep):0} dBFS)");
        PlayBench.Cleanup(engine, dir);

        // One pistol shot alone, through the renderer, against the bank's report alone at the same gain.
        const float shotGain = 0.8f; // the gain a gun's report is started at
        var alone = new VoiceRenderer(rate);
        alone.Start(SoundId.PistolShot, shotGain, 1f, 0f, loop: false);
        var pcm = SoundBank.Samples(SoundId.PistolShot);
        var shot = new float[2 * (pcm.Length + alone.Limiter.Latency + 64)];
        alone.Render(shot);
        double mixed = 0, bank = 0;
        for (int i = 0; i < shot.Length; i += 2) mixed += shot[i] * (double)shot[i];
        foreach (short s in pcm) bank += Math.Pow(s / 32768.0 * shotGain, 2);
        double difference = 10 * Math.Log10(mixed / bank);
        var (_, vary) = SoundBank.Variation(SoundId.PistolShot);
        // Before, each report was a voice of the device's own, turned down by its pan law like the stream is now.
        double atDevice = difference + 20 * Math.Log10(DesktopAudio.StreamVolume);
        Console.WriteLine($"  one pistol shot alone: {difference:+0.0;-0.0} dB against the bank's report alone (each play varies a further ±{vary:0.0} dB); at the device, with the stream's volume {DesktopAudio.StreamVolume}, {atDevice:+0.0;-0.0} dB against the report played alone there");
        Console.WriteLine($"mix: {heard.Over} samples over full scale");
        return 0;
    }
}
