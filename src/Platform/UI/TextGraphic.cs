namespace MutantSiege.Platform;

/// <summary>Where a text stands in its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What the two UI text kinds share: the text, its size, weight and place in the rectangle.</summary>
public abstract class TextGraphic : Graphic
{
    public string Text = "";

    /// <summary>Canvas units from one line to the next at a line spacing of 1, roughly the height of capitals and descenders.</summary>
    public float FontSize = 24f;

    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Bold;

    /// <summary>Breaks lines at spaces to stay within the rectangle's width.</summary>
    public bool Wrap = true;

    public float LineSpacing = 1f;

    protected TextGraphic() => RaycastTarget = false;

    // The renderer's size for a UI scale above 1, kept with what it was worked out for.
    internal string? GrownText;
    internal float GrownWidth;
    internal float GrownHeight;
    internal float GrownScale;
    internal float GrownSize;

    /// <summary>Horizontal place: 0 left, 0.5 centre, 1 right.</summary>
    public float AlignX => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical place from the top: 0 upper, 0.5 middle, 1 lower.</summary>
    public float AlignYFromTop => (int)Alignment / 3 * 0.5f;
}
