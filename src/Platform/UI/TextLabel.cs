using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// The richer text widget: plain text plus auto sizing to fit its rectangle, an outline, a drop shadow, letter
/// spacing and upper-casing.
/// </summary>
public sealed class TextLabel : TextGraphic
{
    /// <summary>Shrinks (down to <see cref="MinFontSize"/>) or grows (up to <see cref="MaxFontSize"/>) the text to fit.</summary>
    public bool AutoSize;
    public float MinFontSize = 10f;
    public float MaxFontSize = 72f;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth;

    public Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Shadow offset in canvas units (y up); zero draws none.</summary>
    public Vector2 ShadowOffset;

    /// <summary>Extra canvas units between letters.</summary>
    public float CharacterSpacing;

    public bool UpperCase;

    // The renderer's fitted size, kept with what it was fitted for, so a still label is measured once.
    internal string? FittedText;
    internal float FittedWidth;
    internal float FittedHeight;
    internal float FittedSize;
}
