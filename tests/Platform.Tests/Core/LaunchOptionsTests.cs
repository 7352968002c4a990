/*
 * Tests the parsing of command lines into launch options, both the accepted forms and the exact
 * text of each refusal. A line is split at spaces and handed to LaunchOptions.Parse; accepted
 * results are flattened by Describe into one string, so a single comparison covers the options
 * together. Refusals are expected as ArgumentException.
 */
using Xunit;

namespace MutantSiege.Platform.Tests.Core;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Each row holds a command line and the description expected from Describe, or "error" for a
    /// refusal. A level given alone selects scene 3, so "--level 4" gives "scene 3 level 4", while
    /// an empty line gives scene 0. Values may follow a space or an equals sign.
    /// </summary>
    public static TheoryData<string, string> Good => new()
    {
        { "", "scene 0" },
        { "--headless --frames 120", "headless frames 120 scene 0" },
        { "--frames=30 --scene=2", "frames 30 scene 2" },
        { "--scene 3 --seed -7", "scene 3 seed -7" },
        { "--level 4", "scene 3 level 4" },
        { "--level 999", "scene 3 level 999" },
        { "--scene 3 --level 0 --autoplay", "scene 3 level 0 autoplay" },
        { "--data-dir /tmp/d --frames 1 --screenshot /tmp/x.png", "frames 1 scene 0 data /tmp/d shot /tmp/x.png" },
        { "--help", "help scene 0" },
        { "--window 1024x768", "scene 0 window 1024x768" },
        { "--window=320X240 --fullscreen", "scene 0 window 320x240 fullscreen" },
        { "-h --bogus-after-help-is-still-refused", "error" },
    };

    /// <summary>
    /// The scene is always written and the other parts only when set, in a fixed order that the
    /// expected strings must follow. An option that was set by mistake therefore shows up as an
    /// extra word. Level 0 is still printed, because the test is for a missing value and not for
    /// zero.
    /// </summary>
    private static string Describe(LaunchOptions o)
    {
        var parts = new List<string>();
        if (o.Help) parts.Add("help");
        if (o.Headless) parts.Add("headless");
        if (o.Frames is int f) parts.Add("frames " + f);
        parts.Add("scene " + o.Scene);
        if (o.Level is int l) parts.Add("level " + l);
        if (o.Seed is int s) parts.Add("seed " + s);
        if (o.Autoplay) parts.Add("autoplay");
        if (o.DataDirectory != null) parts.Add("data " + o.DataDirectory);
        if (o.Screenshot != null) parts.Add("shot " + o.Screenshot);
        if (o.Window is (int w, int h)) parts.Add($"window {w}x{h}");
        if (o.FullScreen) parts.Add("fullscreen");
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Empty pieces are dropped, so an empty line becomes an empty array. An argument that itself
    /// contains a space cannot be written in these tables.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [MemberData(nameof(Good))]
    public void Good_command_lines_parse(string line, string expected)
    {
        string got;
        try
        {
            got = Describe(LaunchOptions.Parse(Split(line)));
        }
        catch (ArgumentException)
        {
            // Turning the exception into a word lets refused lines share the table with accepted
            // ones.
            got = "error";
        }
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// A value that starts with two dashes counts as missing, as in "--frames --headless", but "-1"
    /// is read as a number and then refused for its sign. A number too large for an int gets the
    /// same message as a word.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames ten", "--frames takes a whole number, not 'ten'")]
    [InlineData("--frames -1", "--frames cannot be negative")]
    [InlineData("--frames 99999999999", "--frames takes a whole number, not '99999999999'")]
    [InlineData("--scene 4", "--scene takes a build index from 0 to 3")]
    [InlineData("--level -1", "--level takes a level from 0 to 999 (counted from 0: the screens show it as 1 to 1000)")]
    [InlineData("--level 1000", "--level takes a level from 0 to 999 (counted from 0: the screens show it as 1 to 1000)")]
    [InlineData("--level 2147483647", "--level takes a level from 0 to 999 (counted from 0: the screens show it as 1 to 1000)")]
    [InlineData("--scene 1 --level 2", "--level plays the play scene; it cannot go with another --scene")]
    [InlineData("--seed 1.5", "--seed takes a whole number, not '1.5'")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--screenshot /tmp/x.png", "--screenshot needs --frames N: the picture is taken after the last frame")]
    [InlineData("--windowed", "unknown option '--windowed'")]
    [InlineData("--window 1280", "--window takes a size as WIDTHxHEIGHT, such as 1280x720, not '1280'")]
    [InlineData("--window 1280x-720", "--window takes a size as WIDTHxHEIGHT, such as 1280x720, not '1280x-720'")]
    [InlineData("--window 300x200", "--window takes a size of at least 320x240, not '300x200'")]
    [InlineData("--fullscreen=no", "--fullscreen takes no value")]
    [InlineData("play", "unknown option 'play'")]
    public void Bad_command_lines_are_refused_with_a_clear_message(string line, string message)
    {
        // Assert.Throws accepts this exact exception type and no derived one. The message is
        // compared whole, so giving the exception a parameter name would fail the test, since .NET
        // appends that name to the message.
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(Split(line)));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        // The placeholders are part of the search text, so renaming N or DIR in the usage also
        // means changing this list.
        foreach (var option in new[] { "--headless", "--frames N", "--scene N", "--level N", "--autoplay", "--data-dir DIR", "--seed N", "--screenshot FILE", "--window WxH", "--fullscreen", "--help" })
            Assert.Contains(option, LaunchOptions.Usage);
    }
}
