/*
 * Launches the built MutantSiege.dll in a child process and checks what a caller sees from
 * outside: the exit code, the text on stderr and the files in the data directory. Tests whose game
 * should end by itself go through Run, which waits with a limit and hands back the code and both
 * outputs. Tests that must act on a live game call Start, then wait for log.txt to appear before
 * they signal it or start a rival. Exit code 2 is expected for bad options and an unusable data
 * directory given by option, 1 for a game that cannot start in its surroundings.
 */
using System.Diagnostics;
using Xunit;
using MutantSiege.Platform;

namespace MutantSiege.Tests;

/// <summary>Runs the game executable headless in a child process, as a script would.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes of it afterwards, so
    /// this field serves one case only.
    /// </summary>
    private readonly TempFolder _dir = new("ms-program");

    public void Dispose() => _dir.Dispose();

    private static Process Start(params string[] args) => Start(new Dictionary<string, string?>(), args);

    private static Process Start(Dictionary<string, string?> environment, params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on, so the child uses
        // the same one; without it, the dotnet found on the PATH is used.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits this process's environment. A null value takes a variable out of it,
        // which differs from setting it to empty, and variables not named here pass through
        // unchanged.
        foreach (var (key, value) in environment)
        {
            if (value == null) info.Environment.Remove(key);
            else info.Environment[key] = value;
        }
        // The DLL must come first, because the host hands what follows it to the game.
        // ArgumentList keeps each entry as one argument, so a path with a space in it, such as "a
        // file", needs no quoting.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MutantSiege.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static Task<(int Code, string Out, string Err)> Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    private static async Task<(int Code, string Out, string Err)> Run(Dictionary<string, string?> environment, params string[] args)
    {
        using var p = Start(environment, args);
        // Both reads start before the wait. A child that fills a pipe nobody reads would block on
        // its write, and the wait would then end in a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing of a Process only lets go of the handle, so a hung game has to be killed
            // here. Assert.Fail throws, so the return below is reached only after a normal exit.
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
        // The added line break pins the end of the first line as well: a message that carried on
        // after the expected words would fail.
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
        // WriteAllText does not create missing parent folders, so the folder comes first. The game
        // is then given the path of an existing plain file, where no directory can be made.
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
        // There is no --frames here, so the game runs on until the signal stops it.
        using var game = Start("--headless", "--data-dir", _dir);
        string log = Path.Combine(_dir, "log.txt");
        var stderr = game.StandardError.ReadToEndAsync();
        // The engine opens its log as it starts; give the first scene a moment after that.
        var wait = Stopwatch.StartNew();
        while (!File.Exists(log) && wait.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(20);
        await Task.Delay(300);
        // Process.Kill would end the game at once on Unix, with no chance to save, so the kill
        // command sends the named signal instead, for example "-TERM".
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) await kill.WaitForExitAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await game.WaitForExitAsync(timeout.Token);
        Assert.True(game.ExitCode == 0, await stderr);
        string text = File.ReadAllText(log);
        Assert.Contains("stop requested from outside", text);
        // The search for "data_Saved" starts at this position, so a save made earlier in the run
        // does not count. A missing one gives -1, which is not above quit either.
        int quit = text.IndexOf("quit requested", StringComparison.Ordinal);
        Assert.True(quit >= 0, text);
        // The home screen's gun records saved on the way out, into a whole file.
        Assert.True(text.IndexOf("data_Saved", quit, StringComparison.Ordinal) > quit, text);
        Assert.Contains("\"money\"", File.ReadAllText(Path.Combine(_dir, "gunsData.data")));
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_says_it_is_in_use_and_leaves_the_first_alone()
    {
        using var first = Start("--headless", "--data-dir", _dir);
        string log = Path.Combine(_dir, "log.txt");
        // The log file is the sign that the first game has taken the folder. A second game started
        // sooner might get there first, and the roles would be swapped.
        var wait = Stopwatch.StartNew();
        while (!File.Exists(log) && wait.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(20);
        try
        {
            var (code, _, err) = await Run("--headless", "--frames", "1", "--data-dir", _dir);
            Assert.Equal(1, code);
            // One line only: the refusal must be a plain message, not a stack trace.
            Assert.Single(err.Trim().Split('\n'));
            Assert.Contains("in use by another running game", err);
            Assert.Contains("--data-dir", err);
            Assert.False(File.Exists(Path.Combine(_dir, "log.prev.txt")), "the second game turned over the first one's log");
            // Another folder is another game's own.
            var (other, _, otherErr) = await Run("--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "other"));
            Assert.True(other == 0, otherErr);
        }
        finally
        {
            // The first game has no frame limit, so it is killed even when an assertion above
            // fails. Waiting for its exit matters too, since the run below needs the folder to be
            // free again.
            first.Kill();
            await first.WaitForExitAsync();
        }
        // The lock goes with the process, however it ended.
        var (again, _, againErr) = await Run("--headless", "--frames", "1", "--data-dir", _dir);
        Assert.True(again == 0, againErr);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public async Task Without_a_display_the_game_says_so_in_one_line_and_exits_with_1(string? display)
    {
        // Null removes DISPLAY, while ":97" names a display that is expected not to answer.
        // WAYLAND_DISPLAY goes in both cases, or a desktop session on the test machine could still
        // supply a window.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, _, err) = await Run(environment, "--data-dir", _dir, "--frames", "5");
        Assert.True(code == 1, err);
        Assert.Equal("MutantSiege: no display could be opened; run the game in a desktop session, under xvfb-run, or with --headless", err.Trim());
        Assert.Contains("no display could be opened", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public async Task A_default_data_folder_under_a_folder_anyone_may_write_to_is_refused_with_the_way_out()
    {
        // The runtime falls back to the temporary folder when there is no usable home; a data home there is the same.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "ms-shared-" + Guid.NewGuid().ToString("N")) };
        // No --data-dir is passed, so the default folder under XDG_DATA_HOME is used. The GUID
        // makes that path a new one, so its absence at the end shows that the game refused before
        // creating anything.
        var (code, _, err) = await Run(environment, "--headless", "--frames", "1");
        Assert.Equal(1, code);
        Assert.Contains("other users may write to", err);
        Assert.Contains("--data-dir", err);
        Assert.False(Directory.Exists(environment["XDG_DATA_HOME"]));
    }
}
