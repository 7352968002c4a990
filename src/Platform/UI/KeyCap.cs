namespace MutantSiege.Platform;

/// <summary>
/// The badge that names a button's shortcut key, drawn over the button's upper-right corner: its size follows the
/// button's height within limits, so the key's name never shrinks below the smallest text the game draws.
/// </summary>
public static class KeyCap
{
    public const float MinHeight = 18f;
    public const float MaxHeight = 26f;

    /// <summary>The key name's size within the badge, as a share of the badge's height.</summary>
    public const float TextShare = 0.62f;

    /// <summary>
    /// The badge's height in the button's own units; <paramref name="shrink"/> is how much smaller than its canvas's
    /// units the button is drawn (a screen scaled down to fit), which the badge makes up to stay readable.
    /// </summary>
    public static float Height(float buttonHeight, float shrink = 1f)
    {
        float least = MinHeight / Math.Clamp(shrink, 0.25f, 1f);
        return Math.Clamp(buttonHeight * 0.34f, least, MathF.Max(least, MaxHeight));
    }

    public static float TextSize(float height) => height * TextShare;

    /// <summary>The badge in the button's own space (y up), for a key name <paramref name="textWidth"/> wide at <see cref="TextSize"/>.</summary>
    public static RectF Place(RectF button, float height, float textWidth)
    {
        float w = MathF.Max(height, textWidth + height * 0.5f);
        return new RectF(button.XMax - w * 0.7f, button.YMax - height * 0.7f, w, height);
    }
}
