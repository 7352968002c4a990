/*
 * Tests where log lines end up: in the log file, in an open capture, and on standard error. Most
 * tests write through the engine of the shared TestEngine or through the static Log, which passes
 * lines to the current engine. Two tests swap Console.Error for a string writer, and must put it
 * back because it belongs to the whole process.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private string LogFile(string name) => File.ReadAllText(Path.Combine(_t.DataPath, name));

    [Fact]
    public void Lines_go_to_the_log_file_and_the_previous_run_is_kept()
    {
        _t.Engine.Log.Info("data_Saved");
        _t.Engine.Log.Warning("no advert");
        _t.Engine.Log.Error("failed");
        // The file is read while the engine is still running, so lines must reach it without
        // waiting for a dispose. It ends lines with a plain newline on every platform, unlike the
        // console echo.
        Assert.Equal("info: data_Saved\nwarning: no advert\nerror: failed\n", LogFile("log.txt"));
        Assert.Equal((1, 1), (_t.Engine.Log.WarningCount, _t.Engine.Log.ErrorCount));
        // Restarting moves the old log to log.prev.txt, so the new file holds the second run
        // alone.
        _t.Restart();
        _t.Engine.Log.Info("second run");
        Assert.Equal("info: second run\n", LogFile("log.txt"));
        Assert.Contains("data_Saved", LogFile("log.prev.txt"));
    }

    [Fact]
    public void A_capture_holds_the_lines_written_while_it_is_open()
    {
        _t.Engine.Log.Info("before");
        using (var capture = _t.Engine.Log.Capture())
        {
            Log.Info("0.45");
            Log.Error("AdManager: boom");
            Assert.Equal(["0.45", "AdManager: boom"], capture.Texts);
            Assert.Equal(LogLevel.Error, capture.Lines[1].Level);
            // Closed early to show that later lines are not added. The using block disposes it
            // again, so a second dispose must do no harm.
            capture.Dispose();
            Log.Info("after");
            Assert.Equal(2, capture.Lines.Count);
        }
    }

    [Fact]
    public void Lines_are_echoed_to_standard_error_when_asked()
    {
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            using var engine = new Engine(new EngineOptions { LogToConsole = true });
            engine.Log.Warning("echoed");
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Equal("warning: echoed" + Environment.NewLine, err.ToString());
        // Creating the other engine made that one current, so the test's own engine is put back
        // for the static calls.
        _t.Engine.MakeCurrent();
    }

    [Fact]
    public void A_log_on_a_full_disk_says_so_once_on_standard_error_and_never_throws()
    {
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            // The device that answers every write as a full disk does.
            using var log = new EngineLog(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), toConsole: false);
            using var capture = log.Capture();
            for (int i = 0; i < 5; i++) log.Error("gunsData.data not saved: No space left on device");
            // Captures and counters keep working although none of the writes reach the file.
            Assert.Equal(5, capture.Lines.Count);
            Assert.Equal(5, log.ErrorCount);
        }
        finally
        {
            Console.SetError(saved);
        }
        // Five failed writes must give one line in total.
        string said = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("warning: log.txt can no longer be written", said);
    }
}
