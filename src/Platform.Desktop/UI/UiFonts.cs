using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// The UI typeface, regular and bold, rasterised at several sizes so that text is drawn from an atlas close to
/// its size on screen at any canvas scale, never blown up from a small one.
/// </summary>
internal sealed unsafe class UiFonts : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    // Lookup from a code point to a glyph index plus one (0: not in the font), for the code points below this.
    private const int MapLimit = 0x2700;

    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly int[] _glyphOf = new int[MapLimit];
    private int _questionMark;

    public bool Loaded { get; private set; }

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
                       0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>Loads both faces from the folder; false (and the built-in font) when the files are missing.</summary>
    public bool Load(string folder, EngineLog log)
    {
        string regular = Path.Combine(folder, "DejaVuSans.ttf");
        string bold = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            log.Warning($"UI fonts not found in {folder}; texts use the plain built-in font");
            return false;
        }
        int[] codepoints = Codepoints();
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = LoadOne(regular, Sizes[i], codepoints);
            _bold[i] = LoadOne(bold, Sizes[i], codepoints);
        }
        // Every face and size was loaded from the same code point list, so one glyph index serves them all.
        var f = _regular[0];
        for (int g = 0; g < f.GlyphCount; g++)
        {
            int cp = f.Glyphs[g].Value;
            if ((uint)cp < MapLimit) _glyphOf[cp] = g + 1;
        }
        _questionMark = _glyphOf['?'] - 1;
        Loaded = true;
        return true;
    }

    private static Font LoadOne(string path, int size, int[] codepoints)
    {
        Font font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The atlas for text of <paramref name="pixelSize"/> screen pixels: the smallest one at least that big.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        if (!Loaded) return Raylib.GetFontDefault();
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.95f) return set[i];
        return set[^1];
    }

    /// <summary>The glyph index of a character, or that of '?' for one the font lacks.</summary>
    public int GlyphIndex(int codepoint)
    {
        // Without the bundled face, the built-in font answers (slowly, but only in that broken install).
        if (!Loaded) return Raylib.GetGlyphIndex(Raylib.GetFontDefault(), codepoint);
        if ((uint)codepoint < MapLimit)
        {
            int g = _glyphOf[codepoint];
            if (g > 0) return g - 1;
        }
        return _questionMark;
    }

    public void Dispose()
    {
        if (!Loaded) return;
        for (int i = 0; i < Sizes.Length; i++)
        {
            Raylib.UnloadFont(_regular[i]);
            Raylib.UnloadFont(_bold[i]);
        }
        Loaded = false;
    }
}
