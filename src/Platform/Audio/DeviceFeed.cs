using System.Diagnostics;

namespace MutantSiege.Platform;

/// <summary>
/// What the sound device's own thread calls for every block. Nothing thrown by the source gets out: an exception
/// leaving a callback from native code ends the whole process. A source that failed once is not asked again; the
/// device plays silence and the fault waits in <see cref="Fault"/> for the frame thread to report it. Once
/// <see cref="Detach"/> has returned, the source is neither running nor asked again, so it can be let go. Counts the
/// blocks and times the slowest, without allocating or taking a lock.
/// </summary>
public sealed class DeviceFeed
{
    private IStereoSource? _source;
    private Exception? _fault;
    private int _filling;
    private long _blocks, _frames, _slowestTicks, _longestGapTicks, _lastStart;

    public DeviceFeed(IStereoSource source) => _source = source;

    /// <summary>The first exception the source threw, if any.</summary>
    public Exception? Fault => Volatile.Read(ref _fault);

    /// <summary>Blocks the device asked for, silent ones included.</summary>
    public long Blocks => Interlocked.Read(ref _blocks);

    public long Frames => Interlocked.Read(ref _frames);

    /// <summary>The longest any one block took to make, in seconds.</summary>
    public double SlowestBlock => Interlocked.Read(ref _slowestTicks) / (double)Stopwatch.Frequency;

    /// <summary>
    /// The longest time between the starts of two blocks, in seconds: a device that asks a block ahead of time waits
    /// about one block's length; much longer means its thread was held up, and a card would have run dry.
    /// </summary>
    public double LongestGap => Interlocked.Read(ref _longestGapTicks) / (double)Stopwatch.Frequency;

    /// <summary>Called on the device's thread; always leaves <paramref name="stereo"/> filled, silent if need be.</summary>
    public void Fill(Span<float> stereo)
    {
        Interlocked.Exchange(ref _filling, 1);
        try
        {
            Interlocked.Increment(ref _blocks);
            Interlocked.Add(ref _frames, stereo.Length / 2);
            var source = Volatile.Read(ref _source);
            if (source == null)
            {
                stereo.Clear();
                return;
            }
            long start = Stopwatch.GetTimestamp();
            if (_lastStart != 0 && start - _lastStart > _longestGapTicks) Interlocked.Exchange(ref _longestGapTicks, start - _lastStart);
            _lastStart = start;
            try
            {
                source.Render(stereo);
            }
            catch (Exception e)
            {
                stereo.Clear();
                Interlocked.CompareExchange(ref _fault, e, null);
                Volatile.Write(ref _source, null);
            }
            long took = Stopwatch.GetTimestamp() - start;
            if (took > _slowestTicks) Interlocked.Exchange(ref _slowestTicks, took);
        }
        finally
        {
            Volatile.Write(ref _filling, 0);
        }
    }

    /// <summary>Lets the source go; returns once a block being made on the device's thread has been finished.</summary>
    public void Detach()
    {
        Interlocked.Exchange(ref _source, null);
        var spin = new SpinWait();
        while (Volatile.Read(ref _filling) != 0) spin.SpinOnce();
    }
}
