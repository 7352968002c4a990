using System.Buffers.Binary;

namespace MutantSiege.Game.Tests.Scenes;

/// <summary>
/// The advance widths of the game's UI typeface, read from the font files themselves, so a headless test can tell
/// how wide a text is drawn: in canvas units, a character advances its width over the face's ascent-to-descent
/// height times the font size, as the renderer rasterises it.
/// </summary>
public sealed class FontAdvances
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _missing;

    public static readonly FontAdvances Regular = Load("DejaVuSans.ttf");
    public static readonly FontAdvances Bold = Load("DejaVuSans-Bold.ttf");

    private FontAdvances(byte[] ttf)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(ttf, 4);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(ttf, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 8));
        }
        int hhea = tables["hhea"];
        float height = (short)U16(ttf, hhea + 4) - (short)U16(ttf, hhea + 6);
        int metrics = U16(ttf, hhea + 34);
        int hmtx = tables["hmtx"];
        float AdvanceOf(int glyph) => U16(ttf, hmtx + 4 * Math.Min(glyph, metrics - 1)) / height;
        _missing = AdvanceOf(0);

        // The Unicode map of the Windows platform, format 4: segments of code points and their glyph numbers.
        int cmap = tables["cmap"];
        int sub = -1;
        for (int i = 0, n = U16(ttf, cmap + 2); i < n; i++)
        {
            int at = cmap + 4 + 8 * i;
            if (U16(ttf, at) == 3 && U16(ttf, at + 2) == 1) sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at + 4));
        }
        if (sub < 0 || U16(ttf, sub) != 4) throw new InvalidDataException("the face has no Unicode map of format 4");
        int segments = U16(ttf, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ttf, ends + 2 * s), start = U16(ttf, starts + 2 * s);
            int delta = (short)U16(ttf, deltas + 2 * s), offset = U16(ttf, offsets + 2 * s);
            for (int c = start; c <= end && c < 0x2800; c++)
            {
                int glyph;
                if (offset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int g = U16(ttf, offsets + 2 * s + offset + 2 * (c - start));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) _advance[c] = AdvanceOf(glyph);
            }
        }
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    private static FontAdvances Load(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "assets", "fonts", file);
            if (File.Exists(path)) return new FontAdvances(File.ReadAllBytes(path));
        }
        throw new FileNotFoundException("the UI typeface is not found above the test's folder", file);
    }

    public static FontAdvances Of(bool bold) => bold ? Bold : Regular;

    /// <summary>The advance of one character at a font size of 1.</summary>
    public float Advance(char c) => _advance.TryGetValue(c, out float a) ? a : _missing;

    /// <summary>
    /// The lines a text breaks into within <paramref name="wrapWidth"/> (0: no wrapping), as the renderer breaks
    /// them, and the widest line's width, in canvas units.
    /// </summary>
    public (int Lines, float Widest) Measure(string text, float size, float spacing, bool upper, float wrapWidth)
    {
        int lines = 0;
        float widest = 0f, width = 0f, widthAtSpace = 0f;
        int lineStart = 0, lastSpace = -1;
        void Line(float w)
        {
            lines++;
            widest = MathF.Max(widest, w);
        }
        float AdvanceAt(int i) => Advance(upper ? char.ToUpperInvariant(text[i]) : text[i]) * size + spacing;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Line(width);
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = AdvanceAt(i);
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            if (wrapWidth > 0f && width + advance > wrapWidth && i > lineStart && ch != ' ')
            {
                if (lastSpace > lineStart)
                {
                    Line(widthAtSpace);
                    lineStart = lastSpace + 1;
                    width = 0f;
                    for (int j = lineStart; j < i; j++) width += AdvanceAt(j);
                }
                else
                {
                    Line(width);
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        Line(width);
        return (lines, widest);
    }
}
