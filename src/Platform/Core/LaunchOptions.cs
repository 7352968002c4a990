/*
 * Turns the argument list into one settled set of start-up choices, or throws an ArgumentException
 * worded for the player. Parse walks the arguments once, splitting off a value joined by "=", and
 * small readers check each value on its own, one of them moving the loop past a value given as a
 * separate argument. Rules that tie options together run after the loop, so the order of the
 * options does not matter. The setters are private, so callers cannot change the result.
 */
using System.Globalization;

namespace MutantSiege.Platform;

/// <summary>The command line of the game executable.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given; 0 is an accepted value, so test for null and not for
    /// zero.
    /// </summary>
    public int? Frames { get; private set; }
    public int Scene { get; private set; }
    public string? DataDirectory { get; private set; }
    public int? Seed { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>The window's size from <c>--window WxH</c>, or null to take the kept one.</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>Opens in borderless full screen (<c>--fullscreen</c>).</summary>
    public bool FullScreen { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Opens the renderer's showcase (models, patterns, particles, a panel) instead of the game's scenes.</summary>
    public bool Showcase { get; private set; }

    /// <summary>
    /// The highest level <c>--level</c> takes. A won level clears every level below it, and the level selection
    /// builds a page for every page's worth of cleared levels, so the count stays where that screen is cheap to
    /// open (and the kill target, bonus and damage sums stay far from overflowing).
    /// </summary>
    public const int MaxLevel = 999;

    /// <summary>
    /// The scene range and the top level are typed out here by hand, so a change to MaxLevel or to
    /// the limits in Parse must be repeated in this text.
    /// </summary>
    public const string Usage =
        """
        Usage: MutantSiege [options]
          --headless          run without a window (no drawing, no sound)
          --frames N          stop after N frames
          --scene N           start at build index N (0 home, 1 level selection, 2 store, 3 play)
          --level N           start the play scene in level mode at level N, 0 to 999 (the screens show N + 1)
          --autoplay          let the game play itself
          --data-dir DIR      keep saves, preferences and the log in DIR
          --seed N            seed the random numbers, so a run can be repeated
          --window WxH        open a window of W by H pixels (kept for the next start)
          --fullscreen        open in borderless full screen (kept for the next start)
          --screenshot FILE   save the last frame as a PNG before the run ends (with --frames)
          --showcase          show the renderer's showcase scene instead of the game (window only)
          --help              show this text
        """;

    /// <summary>
    /// Parses the arguments (<c>--frames 10</c> or <c>--frames=10</c>); throws <see cref="ArgumentException"/>
    /// with a message fit for the player.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Scene is 0 both by default and after "--scene 0"; this flag tells them apart, so
        // "--level 5" alone moves to scene 3 while "--scene 0 --level 5" is refused.
        bool sceneGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // "--frames=10" has its sign at index 8 and splits into "--frames" and "10"; "--=10"
            // has it at 2, stays whole and ends as an unknown option. Only the first sign splits,
            // so "--data-dir=a=b" yields "a=b".
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            // A repeated option overwrites the earlier one, though each value given is still
            // checked.
            switch (a)
            {
                case "--headless": o.Headless = Flag(a, inline); break;
                case "--autoplay": o.Autoplay = Flag(a, inline); break;
                case "--showcase": o.Showcase = Flag(a, inline); break;
                case "--fullscreen": o.FullScreen = Flag(a, inline); break;
                case "--window": o.Window = Size(a, Value(args, ref i, a, inline)); break;
                case "--help" or "-h": o.Help = Flag(a, inline); break;
                case "--frames":
                    o.Frames = NonNegative(a, Value(args, ref i, a, inline));
                    break;
                case "--scene":
                    o.Scene = NonNegative(a, Value(args, ref i, a, inline));
                    if (o.Scene > 3) throw new ArgumentException("--scene takes a build index from 0 to 3");
                    sceneGiven = true;
                    break;
                case "--level": o.Level = LevelNumber(a, Value(args, ref i, a, inline)); break;
                case "--seed": o.Seed = Integer(a, Value(args, ref i, a, inline)); break;
                case "--data-dir": o.DataDirectory = Value(args, ref i, a, inline); break;
                case "--screenshot": o.Screenshot = Value(args, ref i, a, inline); break;
                // Quotes args[i] because a may have been cut at the sign; the player sees what was
                // typed.
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // Help skips the combination rules below, but a bad option or value in the loop has
        // already thrown, even beside "--help".
        if (o.Help) return o;
        // Must come before the next check, which would otherwise refuse a lone "--level" because
        // Scene is still 0.
        if (o.Level != null && !sceneGiven) o.Scene = 3;
        if (o.Level != null && o.Scene != 3) throw new ArgumentException("--level plays the play scene; it cannot go with another --scene");
        if (o.Screenshot != null && o.Frames == null) throw new ArgumentException("--screenshot needs --frames N: the picture is taken after the last frame");
        return o;
    }

    /// <summary>
    /// Even "--headless=" is refused, since its inline value is empty and not null.
    /// </summary>
    private static bool Flag(string option, string? inline) =>
        inline == null ? true : throw new ArgumentException($"{option} takes no value");

    /// <summary>
    /// An inline value wins; otherwise the next argument is taken and i steps onto it, so the loop
    /// in Parse does not read it again as an option.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string option, string? inline)
    {
        string? value = inline;
        if (value == null)
        {
            // Only two dashes mark the next argument as an option, so "--seed -5" works. A value
            // that itself begins with two dashes has to be joined with "=".
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{option} needs a value");
            value = args[++i];
        }
        if (value.Length == 0) throw new ArgumentException($"{option} needs a value");
        return value;
    }

    /// <summary>
    /// Spaces, separators, decimals and numbers beyond the int range, such as 3000000000, all fail
    /// with the same message.
    /// </summary>
    private static int Integer(string option, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new ArgumentException($"{option} takes a whole number, not '{text}'");

    private static int LevelNumber(string option, string text)
    {
        int v = Integer(option, text);
        return v is >= 0 and <= MaxLevel
            ? v
            : throw new ArgumentException(
                $"{option} takes a level from 0 to {MaxLevel} (counted from 0: the screens show it as 1 to {MaxLevel + 1})");
    }

    /// <summary>The smallest window the game lays its screens out in.</summary>
    public const int MinWindowWidth = 320, MinWindowHeight = 240;

    private static (int, int) Size(string option, string text)
    {
        // For "1280x720" x is 4. NumberStyles.None takes digits only, so "1280 x 720" and "-5x300"
        // fall through to the format error, as does "1x2x3", whose height part would be "2x3".
        int x = text.IndexOfAny(['x', 'X']);
        if (x > 0 && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w < MinWindowWidth || h < MinWindowHeight)
                throw new ArgumentException($"{option} takes a size of at least {MinWindowWidth}x{MinWindowHeight}, not '{text}'");
            return (w, h);
        }
        throw new ArgumentException($"{option} takes a size as WIDTHxHEIGHT, such as 1280x720, not '{text}'");
    }

    private static int NonNegative(string option, string text)
    {
        // Integer runs first, so "abc" is reported as not a whole number and "-1" as negative.
        int v = Integer(option, text);
        return v >= 0 ? v : throw new ArgumentException($"{option} cannot be negative");
    }
}
