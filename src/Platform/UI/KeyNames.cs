/*
 * Labels for keys come from a table filled once, when the type is initialised, so each later
 * lookup is a bounds check and an array read.
 */
namespace MutantSiege.Platform;

/// <summary>Short names of keys, as a button shows its shortcut ("Esc", "Q", "F1").</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    /// <summary>
    /// The unsigned cast wraps a negative value to a huge one, so a single comparison rejects both
    /// ends of the range.
    /// </summary>
    public static string Short(Key key) => (uint)key < (uint)Names.Length ? Names[(int)key] : "";

    private static string[] Build()
    {
        var names = new string[(int)Key.Count];
        for (int i = 0; i < names.Length; i++)
        {
            var key = (Key)i;
            // The enum member's own name is the fallback label; digit keys drop their prefix, so
            // Digit7 shows as 7.
            string n = key.ToString();
            names[i] = key switch
            {
                Key.None => "",
                >= Key.Digit0 and <= Key.Digit9 => n["Digit".Length..],
                Key.Escape => "Esc",
                Key.Backspace => "Back",
                Key.LeftShift or Key.RightShift => "Shift",
                Key.LeftControl or Key.RightControl => "Ctrl",
                Key.LeftAlt or Key.RightAlt => "Alt",
                Key.Up => "\u2191",
                Key.Down => "\u2193",
                Key.Left => "\u2190",
                Key.Right => "\u2192",
                _ => n,
            };
        }
        return names;
    }
}
