namespace MutantSiege.Platform;

/// <summary>
/// The sizes a text is drawn at when it is fitted to its rectangle: an auto-sized label's, and a text's under a UI
/// scale above 1 (grown as far as its rectangle holds it, never below its own size). The drawing side says whether a
/// size fits, as only it measures glyphs.
/// </summary>
public static class TextFit
{
    /// <summary>The largest size from <paramref name="lo"/> to <paramref name="hi"/> that fits; <paramref name="lo"/> when none does.</summary>
    public static float Largest(float lo, float hi, Func<float, bool> fits, float within = 0.25f)
    {
        if (hi <= lo) return lo;
        if (fits(hi)) return hi;
        if (!fits(lo)) return lo;
        for (int step = 0; step < 12 && hi - lo > within; step++)
        {
            float mid = (lo + hi) * 0.5f;
            if (fits(mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>A text's size under a UI text scale: its own size, grown by up to <paramref name="textScale"/> while it fits.</summary>
    public static float Grown(TextGraphic text, float textScale, Func<float, bool> fits) =>
        textScale <= 1f ? text.FontSize : Largest(text.FontSize, text.FontSize * textScale, fits);
}
