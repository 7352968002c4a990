using System.Diagnostics;
using MutantSiege.Platform;

namespace MutantSiege.Bench;

/// <summary>
/// Frame times (milliseconds) and the bytes the measured thread allocated during them, with the figures the
/// benchmarks print. The first <c>warmup</c> samples are run but not kept, so the frame code reaches its optimised
/// form and pools their working size before the count starts. Taking a sample allocates nothing once the list has
/// its capacity. On the thread's clock (<see cref="ThreadClock"/>) the figures leave out the time the shared machine
/// gave to other work, and <see cref="Wall"/> keeps the wall clock's beside them.
/// </summary>
internal sealed class FrameSampler
{
    private readonly List<double> _ms;
    private readonly int _warmup;
    private int _seen;
    private bool _sorted = true;

    public FrameSampler(int capacity = 1024, int warmup = 0, bool threadClock = false)
    {
        _ms = new List<double>(capacity);
        _warmup = warmup;
        if (threadClock) Wall = new FrameSampler(capacity, warmup);
    }

    /// <summary>The same samples on the wall clock, when this one times on the thread's clock; null otherwise.</summary>
    public FrameSampler? Wall { get; }

    /// <summary>Bytes allocated over the kept samples.</summary>
    public long Bytes { get; private set; }

    /// <summary>Bytes the latest sample allocated, kept or not.</summary>
    public long LastBytes { get; private set; }

    public int Count => _ms.Count;

    public double BytesPerFrame => Bytes / (double)Math.Max(1, _ms.Count);

    /// <summary>Runs one headless frame and returns its time.</summary>
    public double Frame(HeadlessHost host, Action<InputState>? script = null)
    {
        var started = Begin();
        host.Frame(script);
        return End(started);
    }

    /// <summary>Runs <paramref name="work"/> once as one sample and returns its time.</summary>
    public double Time(Action work)
    {
        var started = Begin();
        work();
        return End(started);
    }

    private (long Bytes, long Wall, double Cpu) Begin() =>
        (GC.GetAllocatedBytesForCurrentThread(), Stopwatch.GetTimestamp(), Wall != null ? ThreadClock.NowMs() : 0);

    private double End((long Bytes, long Wall, double Cpu) started)
    {
        double cpu = Wall != null ? ThreadClock.NowMs() - started.Cpu : 0;
        double ms = Stopwatch.GetElapsedTime(started.Wall).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - started.Bytes;
        if (Wall == null) return Keep(ms, bytes);
        Wall.Keep(ms, bytes);
        return Keep(cpu, bytes);
    }

    private double Keep(double ms, long bytes)
    {
        LastBytes = bytes;
        if (_seen++ < _warmup) return ms;
        _ms.Add(ms);
        Bytes += bytes;
        _sorted = false;
        return ms;
    }

    /// <summary>The sample at rank ⌊n·q⌋ of the sorted times (the median of an even count is its upper middle).</summary>
    public double Percentile(double q)
    {
        if (_ms.Count == 0) return 0;
        if (!_sorted)
        {
            _ms.Sort();
            _sorted = true;
        }
        return _ms[Math.Min(_ms.Count - 1, (int)(_ms.Count * q))];
    }

    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Worst => Percentile(1.0);
}
