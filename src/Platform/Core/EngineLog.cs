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

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            string prefix = level switch { LogLevel.Info => "info: ", LogLevel.Warning => "warning: ", _ => "error: " };
            if (_toConsole) Console.Error.WriteLine(prefix + text);
            _file?.WriteLine(prefix + text);
        }
        Written?.Invoke(level, text);
    }

    /// <summary>Collects every line written from now on, until disposed.</summary>
    public LogCapture Capture() => new(this);

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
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
