using System.Diagnostics;
using MutantSiege.Platform;
using MutantSiege.Platform.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace MutantSiege.Desktop.Tests;

/// <summary>A test that needs a virtual X server; skipped where xvfb-run is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.XvfbRun == null) Skip = "xvfb-run is not installed";
    }
}

/// <summary>Starts the real game executable in a virtual screen (1280×720 unless asked) and keeps its last frame.</summary>
public static class WindowRun
{
    public static readonly string? XvfbRun = FindOnPath("xvfb-run");

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The built game: next to this test (it is a project reference), else in the executable's own output.</summary>
    public static string GameDll()
    {
        string here = Path.Combine(AppContext.BaseDirectory, "MutantSiege.dll");
        if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "MutantSiege.runtimeconfig.json"))) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "MutantSiege.slnx"))) continue;
            string configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            string built = Path.Combine(dir.FullName, "src", "MutantSiege", "bin", configuration, "net10.0", "MutantSiege.dll");
            if (File.Exists(built)) return built;
        }
        throw new FileNotFoundException("the game executable is not built");
    }

    /// <summary>Runs the game for some frames and returns its screenshot, with what it wrote to the console.</summary>
    public static (PngImage Picture, string Output) Screenshot(string dataDir, int frames, params string[] extra) =>
        Screenshot("1280x720", dataDir, frames, extra);

    /// <summary>As above, in a virtual screen of <paramref name="screen"/> (such as "1024x768").</summary>
    public static (PngImage Picture, string Output) Screenshot(string screen, string dataDir, int frames, params string[] extra) =>
        Screenshot(screen, dataDir, frames, null, extra);

    /// <summary>As above, with more in the game's environment (such as the sound device to play on).</summary>
    public static (PngImage Picture, string Output) Screenshot(string screen, string dataDir, int frames, IReadOnlyDictionary<string, string>? environment, params string[] extra)
    {
        string shot = Path.Combine(dataDir, "shot.png");
        var psi = new ProcessStartInfo(XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "dotnet", GameDll(), "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Software rendering in a virtual screen on a shared machine is slow; allow it minutes.
        if (!p.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish its frames in four minutes");
        }
        string output = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        return (PngImage.Load(shot), output);
    }
}

public sealed class WindowTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly TempFolder _dir = new("ms-window");

    public WindowTests(ITestOutputHelper output)
    {
        _out = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    private static int DistinctColours(PngImage picture)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < picture.Height; y += 8)
        for (int x = 0; x < picture.Width; x += 8)
        {
            var (r, g, b, _) = picture[x, y];
            seen.Add(r >> 3 << 10 | g >> 3 << 5 | b >> 3);
        }
        return seen.Count;
    }

    private void AssertShows(PngImage picture, IReadOnlyList<ExpectedPixel> expected)
    {
        foreach (var e in expected)
        {
            var seen = picture[e.X, e.Y];
            _out.WriteLine($"{e.Widget} at ({e.X}, {e.Y}): expected {e.R},{e.G},{e.B}, saw {seen.R},{seen.G},{seen.B}");
            Assert.True(e.Matches(seen, tolerance: 40), $"{e.Widget} at ({e.X}, {e.Y}) should be about {e.R},{e.G},{e.B} but is {seen.R},{seen.G},{seen.B}");
        }
    }

    [WindowFact]
    public void The_showcase_draws_its_scene_and_its_panels_where_the_layout_puts_them()
    {
        var expected = UiExpectations.Of(Showcase.Register, Showcase.BuildIndex);
        Assert.Contains(expected, e => e.Widget == "title panel");
        Assert.Contains(expected, e => e.Widget == "play");

        var (picture, output) = WindowRun.Screenshot(_dir, 120, "--showcase", "--window", "1280x720");
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // A lit scene of many patterns is far from one flat colour.
        Assert.True(DistinctColours(picture) > 200, $"only {DistinctColours(picture)} colours: the scene is not drawn");
        AssertShows(picture, expected);
        // Above the wall is sky: the camera's clear colour.
        var (r, g, b, _) = picture[640, 160];
        var sky = Showcase.SkyColor;
        Assert.True(Math.Abs(r - sky.R8) < 12 && Math.Abs(g - sky.G8) < 12 && Math.Abs(b - sky.B8) < 12, $"sky is {r},{g},{b}");
        Assert.Contains("screenshot saved to", output);

        // Copies of one mesh share a draw: far fewer draws than instances (the crate row alone is 13 in one).
        var drawn = System.Text.RegularExpressions.Regex.Match(output, @"\((\d+) instances in (\d+) draws\)");
        Assert.True(drawn.Success, output);
        int instances = int.Parse(drawn.Groups[1].Value), draws = int.Parse(drawn.Groups[2].Value);
        Assert.True(instances >= 60 && draws * 3 < instances, $"{instances} instances in {draws} draws");

        // The rifle icon is rendered from the rifle's model: its wooden stock shows, where the flat fallback is grey.
        int wood = 0;
        for (int y = 24; y < 120; y++)
        for (int x = 1000; x < 1256; x++)
        {
            var (pr, pg, pb, _) = picture[x, y];
            if (pr > 100 && pr - pb > 50 && pg < pr) wood++;
        }
        Assert.True(wood > 100, $"only {wood} wood-coloured pixels in the rifle icon");
    }

    [WindowFact]
    public void On_a_small_desktop_the_first_window_fits_it_and_the_size_asked_for_is_the_next_starts()
    {
        var (first, output) = WindowRun.Screenshot("1024x768", _dir, 5);
        _out.WriteLine(output);
        Assert.Equal(WindowPlacement.FirstSize(1024, 768), (first.Width, first.Height));
        Assert.True(first.Width <= 1024 && first.Height <= 768, $"a {first.Width}x{first.Height} window on a 1024x768 desktop");

        string other = Path.Combine(_dir, "asked");
        var (asked, _) = WindowRun.Screenshot("1024x768", other, 5, "--window", "1024x768");
        Assert.Equal((1024, 768), (asked.Width, asked.Height));
        var (next, _) = WindowRun.Screenshot("1024x768", other, 5);
        Assert.Equal((1024, 768), (next.Width, next.Height));
    }

    [WindowFact]
    public void The_home_scene_opens_in_the_window_and_shows_its_widgets_where_the_layout_puts_them()
    {
        var expected = UiExpectations.Of(GameSetup.Register, SceneIndex.Home);
        // The home screen's menu buttons stand still once it has opened.
        Assert.True(expected.Count >= 2, $"the home screen's layout shows {expected.Count} solid widgets");
        var (picture, output) = WindowRun.Screenshot(_dir, 150, "--window", "1280x720");
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        _out.WriteLine($"{expected.Count} widgets to look for, {DistinctColours(picture)} colours");
        Assert.True(DistinctColours(picture) > 50, $"only {DistinctColours(picture)} colours: the home screen is not drawn");
        AssertShows(picture, expected);
        // Under Xvfb there is no sound device: the game says so once and carries on.
        if (output.Contains(DesktopAudio.NoDeviceMessage, StringComparison.Ordinal))
            Assert.Single(output.Split('\n'), l => l.Contains(DesktopAudio.NoDeviceMessage, StringComparison.Ordinal));
    }
}
