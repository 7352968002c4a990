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

    // The atlases are rasterised on other threads from the start, and each is put on the card when text first
    // asks for its size: a screen uses a few of the fourteen.
    private const int Padding = 4;
    private Task<Raster?>[] _rasters = [];
    private int _codepointCount;

    /// <summary>A face at one size made on the processor: its glyphs with their pictures, and the packed atlas.</summary>
    private sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;

        public void Free(int count)
        {
            Raylib.UnloadFontData(Glyphs, count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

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
        _codepointCount = codepoints.Length;
        byte[][] faces = [File.ReadAllBytes(regular), File.ReadAllBytes(bold)];
        _rasters = new Task<Raster?>[2 * Sizes.Length];
        for (int k = 0; k < _rasters.Length; k++)
        {
            byte[] face = faces[k / Sizes.Length];
            int size = Sizes[k % Sizes.Length];
            _rasters[k] = Task.Run(() => Rasterise(face, size, codepoints));
        }
        // Every face and size is made from the same code point list, so one glyph index serves them all.
        var f = Atlas(bold: false, 0);
        for (int g = 0; g < f.GlyphCount; g++)
        {
            int cp = f.Glyphs[g].Value;
            if ((uint)cp < MapLimit) _glyphOf[cp] = g + 1;
        }
        _questionMark = _glyphOf['?'] - 1;
        Loaded = true;
        return true;
    }

    // What loading a font from a file does before the upload, on a worker: glyphs, atlas, and each glyph's picture
    // cut from the atlas.
    private static Raster? Rasterise(byte[] face, int size, int[] codepoints)
    {
        var r = new Raster();
        fixed (byte* data = face)
        fixed (int* cps = codepoints)
            r.Glyphs = Raylib.LoadFontData(data, face.Length, size, cps, codepoints.Length, FontType.Default);
        if (r.Glyphs == null) return null;
        Rectangle* recs = null;
        r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, codepoints.Length, size, Padding, 0);
        r.Recs = recs;
        for (int g = 0; g < codepoints.Length; g++)
        {
            Raylib.UnloadImage(r.Glyphs[g].Image);
            r.Glyphs[g].Image = Raylib.ImageFromImage(r.Atlas, r.Recs[g]);
        }
        return r;
    }

    private Font Atlas(bool bold, int i)
    {
        var set = bold ? _bold : _regular;
        if (set[i].Texture.Id != 0) return set[i];
        var raster = _rasters[(bold ? Sizes.Length : 0) + i].Result;
        if (raster == null) return Raylib.GetFontDefault();
        set[i] = new Font
        {
            BaseSize = Sizes[i],
            GlyphCount = _codepointCount,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        Raylib.UnloadImage(raster.Atlas);
        raster.Atlas = default;
        Raylib.SetTextureFilter(set[i].Texture, TextureFilter.Bilinear);
        return set[i];
    }

    /// <summary>The atlas for text of <paramref name="pixelSize"/> screen pixels: the smallest one at least that big.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        if (!Loaded) return Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.95f) return Atlas(bold, i);
        return Atlas(bold, Sizes.Length - 1);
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
        for (int k = 0; k < _rasters.Length; k++)
        {
            ref var font = ref (k < Sizes.Length ? ref _regular[k] : ref _bold[k - Sizes.Length]);
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            else if (_rasters[k].Result is { } unused) unused.Free(_codepointCount);
            font = default;
        }
        Loaded = false;
    }
}
