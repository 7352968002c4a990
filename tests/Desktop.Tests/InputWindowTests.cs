using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace MutantSiege.Desktop.Tests;

/// <summary>A test that drives the real window with an input tool; skipped where xvfb-run or xdotool is missing.</summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute()
    {
        if (WindowRun.XvfbRun == null) Skip = "xvfb-run is not installed";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed";
    }
}

/// <summary>
/// The real executable in a virtual screen, driven from outside as a player's hands would: short clicks and taps
/// sent by xdotool, and the focus taken by another window.
/// </summary>
public sealed class InputWindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-driven-" + Guid.NewGuid().ToString("N"));

    public InputWindowTests(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts the game, waits for its window and for it to settle, runs the steps (shell lines), then stops it as
    /// a SIGTERM does (it saves first) and returns what it wrote.
    /// </summary>
    private string Drive(string gameArgs, params string[] steps)
    {
        string script = Path.Combine(_dir, "drive.sh");
        File.WriteAllText(script, $$"""
            set -u
            dotnet "{{WindowRun.GameDll()}}" --data-dir "{{_dir}}" {{gameArgs}} > "{{_dir}}/out.txt" 2>&1 &
            game=$!
            win=""
            for i in $(seq 1 600); do
              win=$(xdotool search --name "Mutant Siege" 2>/dev/null | head -n 1)
              [ -n "$win" ] && break
              sleep 0.1
            done
            [ -n "$win" ] || { echo "no window"; kill $game; exit 3; }
            xdotool windowfocus --sync "$win" 2>/dev/null || true
            # The first scene builds and its buttons slide in.
            sleep 4
            {{string.Join("\n", steps)}}
            sleep 1
            kill -TERM $game
            wait $game
            """);
        var psi = new ProcessStartInfo(WindowRun.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the driven game did not end in four minutes");
        }
        string game = File.Exists(Path.Combine(_dir, "out.txt")) ? File.ReadAllText(Path.Combine(_dir, "out.txt")) : "";
        _out.WriteLine(stdout.Result + stderr.Result);
        _out.WriteLine(game);
        Assert.True(p.ExitCode == 0, $"the driven run exited with {p.ExitCode}:\n{stdout.Result}{stderr.Result}\n{game}");
        return game;
    }

    [DrivenWindowFact]
    public void Clicks_of_ten_milliseconds_on_a_menu_button_and_quick_key_taps_are_all_taken()
    {
        // The home screen's settings button: the lower row, left half (its layout at 1280x720 is at scale 1).
        const string click = "xdotool mousemove 167 600 sleep 0.2 mousedown 1 sleep 0.01 mouseup 1";
        var steps = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            steps.Add(click);
            steps.Add("sleep 0.6");
            // Pressed and released at once: back from the settings.
            steps.Add("xdotool key Escape");
            steps.Add("sleep 0.6");
        }
        string output = Drive("", steps.ToArray());
        Assert.Equal(5, Regex.Matches(output, "settings opened").Count);
        Assert.Equal(5, Regex.Matches(output, "settings closed").Count);
        Assert.DoesNotContain("quit from the home screen", output);
    }

    [DrivenWindowFact]
    public void Focus_moved_to_another_window_pauses_play()
    {
        string output = Drive("--scene 3",
            "xmessage -name other 'another window' &",
            "other=$!",
            "sleep 1",
            "xdotool windowfocus --sync $(xdotool search --name other | head -n 1)",
            "sleep 1.5",
            "kill $other");
        Assert.Contains("the window lost focus: play paused", output);
        Assert.Single(Regex.Matches(output, "the window lost focus: play paused"));
    }
}
