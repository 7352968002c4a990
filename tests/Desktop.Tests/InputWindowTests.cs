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
public abstract class DrivenWindow : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly TempFolder _dir = new("ms-driven");

    protected DrivenWindow(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Starts the game, waits for its window and for it to settle, runs the steps (shell lines), then stops it as
    /// a SIGTERM does (it saves first) and returns what it wrote.
    /// </summary>
    protected string Drive(string gameArgs, params string[] steps) => Drive("", gameArgs, steps, out _);

    protected string Drive(string before, string gameArgs, string[] steps, out string said)
    {
        string script = Path.Combine(_dir, "drive.sh");
        File.WriteAllText(script, $$"""
            set -u
            {{before}}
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
            sleep 3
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
        said = stdout.Result;
        _out.WriteLine(stdout.Result + stderr.Result);
        _out.WriteLine(game);
        Assert.True(p.ExitCode == 0, $"the driven run exited with {p.ExitCode}:\n{stdout.Result}{stderr.Result}\n{game}");
        return game;
    }
}

/// <summary>The home screen's buttons under clicks and taps shorter than a frame.</summary>
public sealed class MenuClickWindowTests(ITestOutputHelper output) : DrivenWindow(output)
{
    [DrivenWindowFact]
    public void Clicks_of_ten_milliseconds_on_a_menu_button_and_quick_key_taps_are_all_taken()
    {
        // Escape, pressed and released at once, asks whether to quit; the question's STAY button, in the middle of
        // the window below the question, is clicked for 10 ms.
        const string stay = "xdotool mousemove 750 415 sleep 0.2 mousedown 1 sleep 0.01 mouseup 1";
        var steps = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            steps.Add("xdotool key Escape");
            steps.Add("sleep 0.4");
            steps.Add(stay);
            steps.Add("sleep 0.4");
        }
        string output = Drive("--window 1280x720", steps.ToArray());
        Assert.Equal(5, Regex.Matches(output, "asked whether to quit").Count);
        Assert.Equal(5, Regex.Matches(output, "stayed").Count);
        Assert.DoesNotContain("quit from the home screen", output);
    }
}

/// <summary>Play under the focus moving away and the cursor being freed.</summary>
public sealed class PlayWindowTests(ITestOutputHelper output) : DrivenWindow(output)
{
    // One run for both, as starting the game is most of the time: first the pause and its freed cursor, then,
    // back in play, the focus taken by another window.
    [DrivenWindowFact]
    public void The_first_click_after_a_pause_lands_where_the_pointer_stands_and_focus_moved_away_pauses_play()
    {
        // Play locks the cursor with the pointer far from the middle; the pause frees it, and the pause panel's
        // settings button stands in the middle, where the game takes a freed pointer to be.
        string output = Drive("xdotool mousemove 90 80", "--scene 3 --window 1280x720",
        [
            "xdotool key Escape", "sleep 0.6",
            "echo pointer $(xdotool getmouselocation)",
            "xdotool mousedown 1 sleep 0.01 mouseup 1", "sleep 0.6",
            // Back from the settings, back to play.
            "xdotool key Escape", "sleep 0.4", "xdotool key Escape", "sleep 0.8",
            "xmessage -name other 'another window' &", "other=$!", "sleep 1",
            "xdotool windowfocus --sync $(xdotool search --name other | head -n 1)", "sleep 1.2",
            "kill $other",
        ], out string said);
        var at = Regex.Match(said, @"pointer x:(\d+) y:(\d+)");
        Assert.True(at.Success, said);
        Assert.Equal((640, 360), (int.Parse(at.Groups[1].Value), int.Parse(at.Groups[2].Value)));
        Assert.Contains("settings opened", output);
        Assert.Single(Regex.Matches(output, "the window lost focus: play paused"));
        // The pause that the focus made came after the player's own resume.
        Assert.True(output.IndexOf("settings closed", StringComparison.Ordinal) < output.IndexOf("the window lost focus", StringComparison.Ordinal));
    }
}
