using System.Text;

namespace MutantSiege.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>Developer-facing log lines: to standard error, to log.txt in the data directory, and to any listener.</summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;
    private readonly bool _toConsole;

    /// <summary>Raised for every line; tests listen here to check the fixed texts the game writes.</summary>
    public event Action<LogLevel, string>? Written;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>A log that writes its file to <paramref name="file"/> (a test gives one that fails as a full disk does).</summary>
    public EngineLog(Stream file, bool toConsole)
    {
        _toConsole = toConsole;
        _file = new StreamWriter(file, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public EngineLog(string? dataDirectory, bool toConsole)
    {
        _toConsole = toConsole;
        if (dataDirectory == null) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string path = Path.Combine(dataDirectory, "log.txt");
            if (File.Exists(path)) File.Move(path, Path.Combine(dataDirectory, "log.prev.txt"), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"warning: no log file ({e.Message})");
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"warning: no log file ({e.Message})");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text) => Write(level, text, _toConsole);

    /// <summary>Writes a line; <paramref name="echo"/> false keeps it off standard error (the caller has said it there).</summary>
    public void Write(LogLevel level, string text, bool echo)
    {
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            string prefix = level switch { LogLevel.Info => "info: ", LogLevel.Warning => "warning: ", _ => "error: " };
            if (echo) ToStandardError(prefix + text);
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(prefix + text);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // The log must never be what stops the game (a full disk once turned a failed save into a crash
                    // when the failure was logged). It says so once and goes on without its file.
                    DropFile();
                    ToStandardError($"warning: log.txt can no longer be written ({e.Message}); the log goes on without it");
                }
            }
        }
        Written?.Invoke(level, text);
    }

    private void DropFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The buffered rest goes with the file; it could not be written anyway.
        }
    }

    private static void ToStandardError(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to tell.
        }
    }

    /// <summary>Collects every line written from now on, until disposed.</summary>
    public LogCapture Capture() => new(this);

    public void Dispose()
    {
        lock (_gate) DropFile();
    }
}

/// <summary>The lines written to a log while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly EngineLog _log;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    internal LogCapture(EngineLog log)
    {
        _log = log;
        _log.Written += OnWritten;
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    private void OnWritten(LogLevel level, string text) => Lines.Add((level, text));

    public void Dispose() => _log.Written -= OnWritten;
}
