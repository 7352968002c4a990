using System.Diagnostics;

namespace MutantSiege.Platform;

/// <summary>
/// The game's whole mix, sample by sample: every voice read from the sound bank at its own speed, gain and pan, the
/// sum given headroom and passed through a <see cref="PeakLimiter"/>. The sound device asks it for blocks on its own
/// thread; the benchmarks ask the same way, so what they measure is what is heard. Gains move smoothly over a few
/// milliseconds, a stopped voice fades out instead of being cut, and when every voice is taken the quietest gives way
/// to a louder newcomer (a quieter one is not started at all).
/// </summary>
public sealed class VoiceRenderer : IAudioOutput, IStereoSource
{
    public const int MaxVoices = 32;
    /// <summary>Voices still fading out may exceed <see cref="MaxVoices"/> by this many.</summary>
    private const int FadingSlots = 16;
    /// <summary>-1 dB: a single shot stays near its own loudness, a volley has room before the limiter.</summary>
    public const float Headroom = 0.891f;
    public const float FadeSeconds = 0.006f;
    /// <summary>Below this peak level (about -60 dBFS) a voice is not worth a place in the mix.</summary>
    public const float Audible = 0.001f;
    /// <summary>A jump to silence larger than this (about -40 dBFS) is heard as a click.</summary>
    public const float AudibleStep = 0.01f;

    private struct Slot
    {
        public short[] Data;
        public float Peak;
        public int Handle;
        public double Position;
        public float Pitch;
        public float Gain, TargetGain;
        public float Left, Right, TargetLeft, TargetRight;
        public bool Loop;
        public bool Active;
        public int FadeLeft;
        public float Last; // the voice's last sample out, for the step it leaves
    }

    private readonly object _gate = new();
    private readonly Slot[] _slots = new Slot[MaxVoices + FadingSlots];
    private readonly float[] _peaks = new float[(int)SoundId.Count];
    private readonly PeakLimiter _limiter;
    private readonly int _fadeFrames;
    private readonly float _glide;
    private readonly double _rateRatio;
    private int _generation;
    private VoiceStats _stats;

    /// <param name="sampleRate">The rate the output is asked for at; the bank's sounds are read across to it.</param>
    public VoiceRenderer(int sampleRate = SoundBank.SampleRate)
    {
        SampleRate = sampleRate;
        _limiter = new PeakLimiter(sampleRate);
        _fadeFrames = Math.Max(1, (int)(FadeSeconds * sampleRate));
        // Gains glide to a new value with a time constant of about 2 ms: no zipper as a source moves.
        _glide = 1f - MathF.Exp(-1f / (0.002f * sampleRate));
        _rateRatio = SoundBank.SampleRate / (double)sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>When false, the sum goes out as it is (the benchmarks show what the limiter saves).</summary>
    public bool Limit { get; set; } = true;

    public PeakLimiter Limiter => _limiter;

    public VoiceStats Stats
    {
        get { lock (_gate) return _stats; }
    }

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (ref readonly var s in _slots.AsSpan()) if (s.Active) n++;
                return n;
            }
        }
    }

    public int Start(SoundId sound, float gain, float pitch, float pan, bool loop)
    {
        if (sound is SoundId.None or SoundId.Count) return 0;
        gain = Finite(gain, 0f);
        pan = Finite(pan, 0f);
        var data = SoundBank.Samples(sound);
        float peak = PeakOf(sound, data);
        using (EnterFromGame())
        {
            float loudness = gain * peak;
            if (loudness < Audible || data.Length < 2)
            {
                _stats.Refused++;
                return 0;
            }
            int free = -1, playing = 0, quietest = -1;
            for (int i = 0; i < _slots.Length; i++)
            {
                ref var s = ref _slots[i];
                if (!s.Active) { if (free < 0) free = i; continue; }
                if (s.FadeLeft > 0) continue;
                playing++;
                // Music and other loops are never the ones to give way.
                if (!s.Loop && (quietest < 0 || Loudness(in s) < Loudness(in _slots[quietest]))) quietest = i;
            }
            if (playing >= MaxVoices)
            {
                if (quietest < 0 || Loudness(in _slots[quietest]) >= loudness)
                {
                    _stats.Refused++;
                    return 0;
                }
                ref var q = ref _slots[quietest];
                if (MathF.Abs(q.Last) >= Audible || q.Gain * q.Peak >= Audible) _stats.GaveWay++;
                q.FadeLeft = _fadeFrames;
            }
            if (free < 0)
            {
                // Every slot is busy fading: the one nearest its end is let go now.
                free = 0;
                for (int i = 1; i < _slots.Length; i++)
                    if (_slots[i].FadeLeft > 0 && (_slots[free].FadeLeft == 0 || _slots[i].FadeLeft < _slots[free].FadeLeft)) free = i;
                NoteStep(MathF.Abs(_slots[free].Last));
            }
            _generation = (_generation + 1) & 0xFFFFFF;
            int handle = _generation << 6 | free + 1;
            PanLevels(pan, out float left, out float right);
            _slots[free] = new Slot
            {
                Data = data,
                Peak = peak,
                Handle = handle,
                Pitch = PitchOf(pitch),
                // A loop goes round without a seam, so it does not begin on zero: it glides in from silence. A
                // one-shot begins on zero and keeps its attack.
                Gain = loop ? 0f : gain,
                TargetGain = gain,
                Left = left,
                Right = right,
                TargetLeft = left,
                TargetRight = right,
                Loop = loop,
                Active = true,
            };
            _stats.Started++;
            return handle;
        }
    }

    public void Update(int handle, float gain, float pitch, float pan)
    {
        using (EnterFromGame())
        {
            int i = Find(handle);
            if (i < 0) return;
            ref var s = ref _slots[i];
            s.TargetGain = Finite(gain, s.TargetGain);
            s.Pitch = float.IsFinite(pitch) ? PitchOf(pitch) : s.Pitch;
            if (float.IsFinite(pan)) PanLevels(pan, out s.TargetLeft, out s.TargetRight);
        }
    }

    /// <summary>Fades the voice out over a few milliseconds; it is gone once the fade has been heard.</summary>
    public void Stop(int handle)
    {
        using (EnterFromGame())
        {
            int i = Find(handle);
            if (i >= 0 && _slots[i].FadeLeft == 0) _slots[i].FadeLeft = _fadeFrames;
        }
    }

    /// <summary>Fades every voice out, the music too, as <see cref="Stop"/> does one: the way the sound ends at a quit.</summary>
    public void FadeAll()
    {
        using (EnterFromGame())
        {
            for (int i = 0; i < _slots.Length; i++)
                if (_slots[i].Active && _slots[i].FadeLeft == 0) _slots[i].FadeLeft = _fadeFrames;
        }
    }

    public void EndFrame() { }

    /// <summary>Takes the lock for the frame thread, counting the times the device's thread was holding it.</summary>
    private Held EnterFromGame()
    {
        if (!Monitor.TryEnter(_gate))
        {
            long asked = Stopwatch.GetTimestamp();
            Monitor.Enter(_gate);
            _stats.GameWaits++;
            _stats.LongestGameWait = Math.Max(_stats.LongestGameWait, (float)Stopwatch.GetElapsedTime(asked).TotalSeconds);
        }
        return new Held(_gate);
    }

    private readonly struct Held(object gate) : IDisposable
    {
        public void Dispose() => Monitor.Exit(gate);
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (interleaved left, right), overwriting it.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        // The frame thread holds the lock only to start, move or stop a voice; how often the device had to wait for
        // it, and how long, is counted.
        if (!Monitor.TryEnter(_gate))
        {
            long asked = Stopwatch.GetTimestamp();
            Monitor.Enter(_gate);
            _stats.Waits++;
            _stats.LongestWait = Math.Max(_stats.LongestWait, (float)Stopwatch.GetElapsedTime(asked).TotalSeconds);
        }
        try
        {
            for (int v = 0; v < _slots.Length; v++)
            {
                ref var s = ref _slots[v];
                if (s.Active) RenderVoice(ref s, stereo);
            }
        }
        finally
        {
            Monitor.Exit(_gate);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] *= Headroom;
        if (Limit) _limiter.Process(stereo);
    }

    private void RenderVoice(ref Slot s, Span<float> stereo)
    {
        var data = s.Data;
        int length = data.Length;
        double step = s.Pitch * _rateRatio;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            // A loop reads across its end into its start, so it wraps only once past its last sample; a one-shot
            // ends where nothing is left to read beside it.
            if (s.Loop)
            {
                while (s.Position >= length) s.Position -= length;
            }
            else if (s.Position >= length - 1)
            {
                End(ref s);
                return;
            }
            int at = (int)s.Position;
            float frac = (float)(s.Position - at);
            int next = at + 1 < length ? at + 1 : 0;
            float x = (data[at] + (data[next] - data[at]) * frac) * (1f / 32768f);
            s.Gain += (s.TargetGain - s.Gain) * _glide;
            s.Left += (s.TargetLeft - s.Left) * _glide;
            s.Right += (s.TargetRight - s.Right) * _glide;
            float g = s.Gain;
            if (s.FadeLeft > 0)
            {
                g *= s.FadeLeft / (float)_fadeFrames;
                if (--s.FadeLeft == 0)
                {
                    s.Last = x * g;
                    End(ref s);
                    return;
                }
            }
            float y = x * g;
            s.Last = y;
            stereo[i] += y * s.Left;
            stereo[i + 1] += y * s.Right;
            s.Position += step;
        }
    }

    private void End(ref Slot s)
    {
        NoteStep(MathF.Abs(s.Last));
        s.Active = false;
        s.Data = null!;
        s.Handle = 0;
        s.FadeLeft = 0;
    }

    private void NoteStep(float step)
    {
        _stats.LargestStep = MathF.Max(_stats.LargestStep, step);
        if (step > AudibleStep) _stats.AudibleSteps++;
    }

    private static float Loudness(in Slot s) => s.Gain * s.Peak;

    // One value that is not a number would turn the whole mix into it, on the device's thread, for good.
    private static float Finite(float x, float otherwise) => float.IsFinite(x) ? x : otherwise;

    private static float PitchOf(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.1f, 4f) : 1f;

    private int Find(int handle)
    {
        int i = (handle & 0x3F) - 1;
        return handle != 0 && i >= 0 && i < _slots.Length && _slots[i].Active && _slots[i].Handle == handle ? i : -1;
    }

    private float PeakOf(SoundId sound, short[] data)
    {
        float p = Volatile.Read(ref _peaks[(int)sound]);
        if (p > 0f) return p;
        int max = 1;
        foreach (short x in data) max = Math.Max(max, Math.Abs((int)x));
        p = max / 32768f;
        Volatile.Write(ref _peaks[(int)sound], p);
        return p;
    }

    /// <summary>
    /// Pan -1 (left) to 1 (right) as a constant-power law, normalized so that a centred voice is at its own gain on both
    /// sides (the law of the device's own mixing, so that the balance between near and side sounds is what it was).
    /// </summary>
    public static void PanLevels(float pan, out float left, out float right)
    {
        float l = Math.Clamp(0.5f - pan * 0.5f, 0f, 1f), r = 1f - l;
        const float centre = 0.5f * 0.5f * (3f - 0.25f);
        left = 0.5f * l * (3f - l * l) / centre;
        right = 0.5f * r * (3f - r * r) / centre;
    }
}
