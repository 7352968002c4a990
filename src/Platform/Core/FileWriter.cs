namespace MutantSiege.Platform;

/// <summary>Why the last write of some file failed, in the word the player is told.</summary>
public enum StorageProblem { None, DiskFull, NoPermission, Other }

/// <summary>
/// Every whole-file write of an engine, done in the order asked. A write asked for during a frame is handed to a
/// thread of its own, so the frame never waits for the disk's flush (tens of milliseconds on a busy disk); one asked
/// for between frames (start-up, quit, tools) is done at once, after those still queued. Outcomes reach the callers
/// on the frame thread: at the start of the next frame, or in <see cref="WaitForWrites"/>.
/// </summary>
public sealed class FileWriter : IDisposable
{
    private sealed class Job
    {
        public required string Path;
        public required byte[] Bytes;
        public Action<Exception?>? Done;
        public Exception? Error;
    }

    private readonly Func<bool> _deferNow;
    private readonly object _gate = new();
    private readonly Queue<Job> _pending = new();
    private readonly Queue<Job> _finished = new();
    private readonly Dictionary<string, StorageProblem> _failing = new(StringComparer.Ordinal);
    private Thread? _thread;
    private bool _busy;
    private bool _disposed;

    /// <summary>How often the writer looks for work that a frame handed over without waking it.</summary>
    private const int PollMilliseconds = 4;

    /// <summary>More writes than this waiting make the asker wait: a disk that cannot keep up is not outrun for ever.</summary>
    private const int MaxPending = 64;

    /// <param name="deferNow">True when a write asked for now may be left to the writer thread (during a frame).</param>
    public FileWriter(Func<bool> deferNow) => _deferNow = deferNow;

    /// <summary>
    /// Stands in for the disk in tests: asked with the path before each write, an exception it returns fails that
    /// write exactly as the disk's own error would (a full disk, a folder without write permission).
    /// </summary>
    public Func<string, Exception?>? Fault { get; set; }

    /// <summary>The problem of a file whose last write failed, or None once every file's last write succeeded.</summary>
    public StorageProblem Problem { get; private set; }

    /// <summary>Writes handed over and not yet finished.</summary>
    public int InFlight
    {
        get
        {
            lock (_gate) return _pending.Count + (_busy ? 1 : 0);
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole new content of <paramref name="path"/> (see
    /// <see cref="SafeFile.WriteAllBytes"/>). <paramref name="done"/> hears the outcome on the frame thread. A write
    /// done at once that fails throws to the caller as well, and then <paramref name="done"/> is not called.
    /// </summary>
    public void Write(string path, byte[] bytes, Action<Exception?>? done = null)
    {
        var job = new Job { Path = path, Bytes = bytes, Done = done };
        if (!_deferNow() || _disposed)
        {
            WaitForWrites();
            Run(job);
            Record(job.Path, job.Error);
            if (job.Error != null) throw job.Error;
            done?.Invoke(null);
            return;
        }
        lock (_gate)
        {
            while (_pending.Count >= MaxPending)
            {
                Monitor.PulseAll(_gate);
                Monitor.Wait(_gate);
            }
            _pending.Enqueue(job);
            if (_thread == null)
            {
                _thread = new Thread(Drain) { IsBackground = true, Name = "file writer" };
                _thread.Start();
            }
            // No wake-up from here: on a loaded machine waking the writer can hand it this core for milliseconds,
            // inside the very frame the writer is there to spare. It looks for work every few milliseconds instead.
        }
    }

    /// <summary>Blocks until every write handed over is on disk or has failed, then tells the callers.</summary>
    public void WaitForWrites()
    {
        lock (_gate)
        {
            // Whoever waits may wake the writer: the wait is the point.
            Monitor.PulseAll(_gate);
            while (_pending.Count > 0 || _busy) Monitor.Wait(_gate);
        }
        DeliverFinished();
    }

    /// <summary>Tells the callers of finished writes how they went. The engine calls it at the start of every frame.</summary>
    public void DeliverFinished()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                if (_finished.Count == 0) return;
                job = _finished.Dequeue();
            }
            Record(job.Path, job.Error);
            job.Done?.Invoke(job.Error);
        }
    }

    private void Drain()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_pending.Count == 0)
                {
                    if (_disposed) return;
                    Monitor.Wait(_gate, PollMilliseconds);
                }
                job = _pending.Dequeue();
                _busy = true;
                Monitor.PulseAll(_gate);
            }
            Run(job);
            lock (_gate)
            {
                _finished.Enqueue(job);
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Run(Job job)
    {
        try
        {
            var injected = Fault?.Invoke(job.Path);
            if (injected != null) throw injected;
            SafeFile.WriteAllBytes(job.Path, job.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            job.Error = e;
            // What the failed write left beside the file is of no use to anyone.
            try
            {
                File.Delete(job.Path + SafeFile.TemporarySuffix);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private void Record(string path, Exception? error)
    {
        if (error == null) _failing.Remove(path);
        else _failing[path] = Classify(error);
        var problem = StorageProblem.None;
        foreach (var p in _failing.Values)
            if (problem == StorageProblem.None || p < problem) problem = p;
        Problem = problem;
    }

    private const int NoSpace = 28;
    private const int QuotaExceeded = 122;
    private const int ReadOnlyFileSystem = 30;
    private const int WindowsDiskFull = unchecked((int)0x80070070);

    /// <summary>The word for an error of a write: a full disk, a refused permission, or something else.</summary>
    public static StorageProblem Classify(Exception error)
    {
        if (error is UnauthorizedAccessException) return StorageProblem.NoPermission;
        int code = error.HResult;
        if (code is NoSpace or QuotaExceeded or WindowsDiskFull || error.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
            return StorageProblem.DiskFull;
        if (code == ReadOnlyFileSystem || error.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return StorageProblem.NoPermission;
        return StorageProblem.Other;
    }

    /// <summary>Finishes every write handed over, tells the callers, and ends the thread.</summary>
    public void Dispose()
    {
        WaitForWrites();
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        _thread?.Join();
    }
}
