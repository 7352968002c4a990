using System.Diagnostics;
using Xunit;
using MutantSiege.Platform;

namespace MutantSiege.Tests;

/// <summary>Runs the game executable headless in a child process, as a script would.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly TempFolder _dir = new("ms-program");

    public void Dispose() => _dir.Dispose();

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MutantSiege.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        using var p = Start(args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill();
            Assert.Fail("the game did not stop");
        }
        return (p.ExitCode, await stdout, await stderr);
    }

    [Theory]
    [InlineData("--frames x", "MutantSiege: --frames takes a whole number, not 'x'")]
    [InlineData("--scene 9", "MutantSiege: --scene takes a build index from 0 to 3")]
    [InlineData("--level 2147483647", "MutantSiege: --level takes a level from 0 to 999 (counted from 0: the screens show it as 1 to 1000)")]
    [InlineData("--windowed", "MutantSiege: unknown option '--windowed'")]
    public async Task A_bad_option_gets_a_clear_message_and_a_failing_exit(string line, string message)
    {
        var (code, _, err) = await Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.StartsWith(message + "\n", err);
        Assert.Contains("--help", err);
    }

    [Fact]
    public async Task Help_lists_the_options_and_succeeds()
    {
        var (code, output, _) = await Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir DIR", output);
    }

    [Fact]
    public async Task A_data_directory_that_cannot_be_made_is_refused()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "a file");
        File.WriteAllText(file, "");
        var (code, _, err) = await Run("--headless", "--frames", "1", "--data-dir", file);
        Assert.Equal(2, code);
        Assert.Contains("cannot use the data directory", err);
    }

    [Fact]
    public async Task A_headless_run_of_some_frames_ends_by_itself_and_quits_through_the_engine()
    {
        var (code, _, err) = await Run("--headless", "--frames", "30", "--data-dir", _dir, "--seed", "3");
        Assert.True(code == 0, err);
        string log = File.ReadAllText(Path.Combine(_dir, "log.txt"));
        Assert.Contains("quit requested", log);
        // Silent on purpose, and it says so once.
        Assert.Single(log.Split('\n'), l => l.Contains(HeadlessHost.SilentMessage, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_stop_signal_is_honoured_on_the_frame_loop_so_the_game_can_save(string signal)
    {
        using var game = Start("--headless", "--data-dir", _dir);
        string log = Path.Combine(_dir, "log.txt");
        var stderr = game.StandardError.ReadToEndAsync();
        // The engine opens its log as it starts; give the first scene a moment after that.
        var wait = Stopwatch.StartNew();
        while (!File.Exists(log) && wait.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(20);
        await Task.Delay(300);
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) await kill.WaitForExitAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await game.WaitForExitAsync(timeout.Token);
        Assert.True(game.ExitCode == 0, await stderr);
        string text = File.ReadAllText(log);
        Assert.Contains("stop requested from outside", text);
        int quit = text.IndexOf("quit requested", StringComparison.Ordinal);
        Assert.True(quit >= 0, text);
        // The home screen's gun records saved on the way out, into a whole file.
        Assert.True(text.IndexOf("data_Saved", quit, StringComparison.Ordinal) > quit, text);
        Assert.Contains("\"money\"", File.ReadAllText(Path.Combine(_dir, "gunsData.data")));
    }
}
