namespace MutantSiege.Platform;

/// <summary>
/// A look-ahead peak limiter for interleaved stereo: both channels share one gain, which starts to fall a few
/// milliseconds before a peak arrives, so that no sample leaves above <see cref="Ceiling"/> and the gain never
/// jumps (it moves as a running average). It recovers slowly, so a burst of shots is held down smoothly rather than
/// pumping between them. Allocation-free once built; the output lags the input by <see cref="Latency"/> frames.
/// </summary>
public sealed class PeakLimiter
{
    public const float DefaultCeiling = 0.891f; // -1 dBFS

    private readonly int _look;
    private readonly float[] _delayL, _delayR;
    private readonly float[] _wanted;     // the gain each frame inside the window asks for
    private readonly long[] _minFrames;    // a falling run of window positions: the front holds the window's minimum
    private readonly float[] _smoothed;   // the released minimum, averaged over the window
    private readonly float _release;
    private int _pos, _minHead, _minCount;
    private long _frame;
    private float _envelope = 1f;
    private double _sum;

    public PeakLimiter(int sampleRate, float ceiling = DefaultCeiling, float lookAheadSeconds = 0.002f, float releaseSeconds = 0.12f)
    {
        Ceiling = ceiling;
        _look = Math.Max(1, (int)MathF.Round(lookAheadSeconds * sampleRate));
        int n = _look + 1;
        _delayL = new float[n];
        _delayR = new float[n];
        _wanted = new float[n];
        _minFrames = new long[n];
        _smoothed = new float[n];
        Array.Fill(_wanted, 1f);
        Array.Fill(_smoothed, 1f);
        _sum = n;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    public float Ceiling { get; }

    /// <summary>Frames between a sample going in and coming out.</summary>
    public int Latency => _look;

    /// <summary>The gain applied to the last frame out (1 when nothing is being held down).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The lowest gain applied since the last <see cref="ResetLowestGain"/>.</summary>
    public float LowestGain { get; private set; } = 1f;

    public void ResetLowestGain() => LowestGain = Gain;

    /// <summary>Limits interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo)
    {
        int n = _look + 1;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float level = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float want = level > Ceiling ? Ceiling / level : 1f;

            // The window's minimum over the newest n frames: a queue of frames whose wanted gains rise toward the back.
            if (_minCount > 0 && _frame - _minFrames[_minHead] >= n) { _minHead = (_minHead + 1) % n; _minCount--; }
            while (_minCount > 0 && _wanted[(int)(_minFrames[(_minHead + _minCount - 1) % n] % n)] >= want) _minCount--;
            _wanted[_pos] = want;
            _minFrames[(_minHead + _minCount) % n] = _frame;
            _minCount++;
            float windowMin = _wanted[(int)(_minFrames[_minHead] % n)];

            // Fall at once to the window's minimum, recover slowly; averaged over the window, the gain reaches any
            // frame's need by the time that frame leaves the delay, without a step.
            _envelope = windowMin < _envelope ? windowMin : _envelope + (windowMin - _envelope) * _release;
            _sum += _envelope - _smoothed[_pos];
            _smoothed[_pos] = _envelope;
            float gain = (float)(_sum / n);

            int outPos = (_pos + 1) % n; // the oldest frame in the delay
            float outL = _delayL[outPos], outR = _delayR[outPos];
            _delayL[_pos] = l;
            _delayR[_pos] = r;
            // Rounding of the running sum must never let a peak through.
            float peak = MathF.Max(MathF.Abs(outL), MathF.Abs(outR));
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            stereo[i] = outL * gain;
            stereo[i + 1] = outR * gain;
            Gain = gain;
            if (gain < LowestGain) LowestGain = gain;
            _pos = outPos;
            _frame++;
        }
    }
}
