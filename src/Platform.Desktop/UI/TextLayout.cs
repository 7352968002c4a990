using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>Breaks a text into lines that fit a width, measured in canvas units, without allocating.</summary>
internal sealed unsafe class TextLayout
{
    public struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }

    private readonly UiFonts _fonts;
    private Line[] _lines = new Line[8];

    public TextLayout(UiFonts fonts) => _fonts = fonts;

    public int LineCount { get; private set; }
    public ref Line this[int i] => ref _lines[i];

    public float Widest { get; private set; }

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="size"/> canvas units with <paramref name="font"/>; lines
    /// break at '\n' and, when <paramref name="wrapWidth"/> is positive, at the last space that keeps a line within it.
    /// </summary>
    public void Run(string text, Font font, float size, float spacing, bool upper, float wrapWidth)
    {
        LineCount = 0;
        Widest = 0f;
        float k = size / font.BaseSize;
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                AddLine(lineStart, i, width);
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = Advance(font, ch, upper, k) + spacing;
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            if (wrapWidth > 0f && width + advance > wrapWidth && i > lineStart && ch != ' ')
            {
                if (lastSpace > lineStart)
                {
                    AddLine(lineStart, lastSpace, widthAtSpace);
                    // Start the new line after the space and measure what already went past it.
                    lineStart = lastSpace + 1;
                    width = 0f;
                    for (int j = lineStart; j < i; j++) width += Advance(font, text[j], upper, k) + spacing;
                }
                else
                {
                    AddLine(lineStart, i, width);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        AddLine(lineStart, text.Length, width);
    }

    public float Advance(Font font, char ch, bool upper, float k)
    {
        if (upper) ch = char.ToUpperInvariant(ch);
        int g = _fonts.GlyphIndex(ch);
        if (g < 0) return font.BaseSize * 0.5f * k;
        GlyphInfo glyph = font.Glyphs[g];
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width) * k;
    }

    private void AddLine(int start, int end, float width)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = new Line { Start = start, End = end, Width = width };
        if (width > Widest) Widest = width;
    }
}
