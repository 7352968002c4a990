using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class WindowPlacementTests
{
    // Monitor as X,Y,W,H; what prefs.json kept ("" for a first start); the command line; the window chosen.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // First starts: the largest 16:9 within 80 % of the monitor, in its middle.
        { "0,0,1920,1080", "", "", "1536x864 at (192, 108)" },
        { "0,0,1024,768", "", "", "816x459 at (104, 154)" },
        { "1920,0,3440,1440", "", "", "2048x1152 at (2616, 144)" },
        { "0,0,1080,1920", "", "", "864x486 at (108, 717)" },
        // A monitor of no size, as a display server that cannot tell reports it: 1280×720.
        { "0,0,0,0", "", "", "1280x720 at (160, 90)" },
        // The last run's size and place.
        { "0,0,1920,1080", "1000x700@50,60", "", "1000x700 at (50, 60)" },
        { "0,0,1920,1080", "1000x700@50,60 borderless", "", "1000x700 at (50, 60), borderless full screen" },
        // A smaller monitor than last time: the size is cut to it and the place, off it now, is centred again.
        { "0,0,1280,720", "2560x1440@10,10", "", "1280x720 at (0, 0)" },
        { "0,0,1920,1080", "1000x700@3000,50", "", "1000x700 at (460, 190)" },
        // A damaged size is not kept: the first start's rule again.
        { "0,0,1920,1080", "12x7@0,0", "", "1536x864 at (192, 108)" },
        // The command line overrules what was kept; a size asked for opens a window unless full screen is asked too.
        { "0,0,1920,1080", "1000x700@50,60 borderless", "--window 1024x768", "1024x768 at (448, 156)" },
        { "0,0,1920,1080", "", "--fullscreen", "1536x864 at (192, 108), borderless full screen" },
        { "0,0,1920,1080", "", "--window 800x600 --fullscreen", "800x600 at (560, 240), borderless full screen" },
        { "0,0,1024,768", "", "--window 5000x3000", "1024x768 at (0, 0)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_from_the_command_line_the_kept_placement_and_the_monitor(string monitor, string kept, string args, string expected)
    {
        int[] m = monitor.Split(',').Select(int.Parse).ToArray();
        var prefs = new Preferences();
        if (kept.Length > 0)
        {
            var parts = kept.Split(' ');
            var size = parts[0].Split('@');
            var wh = size[0].Split('x').Select(int.Parse).ToArray();
            var xy = size[1].Split(',').Select(int.Parse).ToArray();
            WindowPlacement.KeepWindow(prefs, wh[0], wh[1], xy[0], xy[1]);
            if (wh[0] < LaunchOptions.MinWindowWidth) { prefs.SetInt(WindowPlacement.WidthKey, wh[0]); prefs.SetInt(WindowPlacement.HeightKey, wh[1]); }
            WindowPlacement.KeepMode(prefs, parts.Length > 1 && parts[1] == "borderless");
        }
        var options = LaunchOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        var place = WindowPlacement.Choose(prefs, options, new MonitorArea(m[0], m[1], m[2], m[3]));

        Assert.Equal(expected, place.ToString());
    }

    [Fact]
    public void What_is_kept_is_what_the_next_start_opens_with()
    {
        var prefs = new Preferences();
        var monitor = new MonitorArea(0, 0, 1920, 1080);
        WindowPlacement.KeepWindow(prefs, 1280, 800, 100, 120);
        WindowPlacement.KeepMode(prefs, fullScreen: false);
        Assert.Equal("1280x800 at (100, 120)", WindowPlacement.Choose(prefs, LaunchOptions.Parse([]), monitor).ToString());
        Assert.Equal("windowed", prefs.GetString(WindowPlacement.ModeKey, ""));
    }

    [Fact]
    public void The_sizes_offered_fit_the_monitor_and_a_size_asked_for_is_cut_to_it()
    {
        var control = new WindowControl { Monitor = new MonitorArea(0, 0, 1280, 800) };
        Assert.Equal([(800, 600), (1024, 576), (1024, 768), (1152, 648), (1280, 720), (1280, 800)], control.SizeChoices);
        control.RequestSize(1920, 1080);
        Assert.Equal((1280, 800), control.TakeRequest());
        Assert.Null(control.TakeRequest());
        control.RequestSize(100, 100);
        Assert.Equal((LaunchOptions.MinWindowWidth, LaunchOptions.MinWindowHeight), control.TakeRequest());
    }
}
