using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MutantSiege.Platform.Desktop;

/// <summary>
/// Draws the engine's canvases with Raylib: sprites (uploaded to textures once), nine-sliced panels, horizontal,
/// vertical and radial fills, both text kinds in the bundled TTF face, button looks and shortcut key caps.
/// </summary>
/// <remarks>
/// Call <see cref="Draw"/> inside the frame's drawing, after the 3D pass, for the screen-space canvases; call
/// <see cref="DrawWorld"/> inside the 3D pass, with its camera, for world-space canvases (health bars). Every
/// element is drawn as quads through rlgl with the element's own placement, so scale and rotation from tweens
/// need no special case.
/// </remarks>
public sealed unsafe class UiRenderer : IDisposable
{
    private readonly UiFonts _fonts = new();
    private readonly TextLayout _layout;
    private readonly List<Texture2D> _textures = new();
    private readonly List<Sprite> _uploaded = new();
    private long _laidOutFrame = -2;
    private Engine? _laidOutEngine;

    // The placement of the element being drawn: canvas target space, and for world canvases the world matrix.
    private Matrix3x2 _m;
    private bool _world;
    private Matrix4x4 _worldMatrix;
    private float _pixelScale = 1f;
    private float _alpha = 1f;
    private float _textScale = 1f;

    private readonly List<(int Range, float Distance)> _worldOrder = new();
    private bool _scissorOn;
    private RectF _scissor;

    public UiRenderer() => _layout = new TextLayout(_fonts);

    /// <summary>
    /// Supplies textures for sprites drawn from a model (gun icons): return the rendered texture, or null when
    /// there is none (yet); the sprite's own pixels are drawn then.
    /// </summary>
    public Func<Sprite, Texture2D?>? ModelIcons { get; set; }

    public bool IsLoaded { get; private set; }

    /// <summary>Loads the fonts from the assets next to the executable (or <paramref name="fontFolder"/>). Needs the window.</summary>
    public void Load(Engine engine, string? fontFolder = null)
    {
        if (IsLoaded) return;
        fontFolder ??= Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        _fonts.Load(fontFolder, engine.Log);
        IsLoaded = true;
    }

    public void Unload()
    {
        if (!IsLoaded) return;
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        // The sprites are shared across the process: forget the slots of this renderer's textures.
        foreach (var s in _uploaded)
        {
            s.TextureSlot = -1;
            s.UploadedVersion = -1;
        }
        _uploaded.Clear();
        _fonts.Dispose();
        IsLoaded = false;
    }

    public void Dispose() => Unload();

    // ---------------------------------------------------------------- entry points

    /// <summary>Draws every active screen-space canvas, by sort order, over what is on screen.</summary>
    public void Draw(Engine engine)
    {
        var ui = LaidOut(engine);
        if (ui == null) return;
        _world = false;
        _textScale = ui.TextScale;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var range in ui.Canvases)
        {
            if (range.Canvas.Mode != CanvasMode.ScreenSpace) continue;
            DrawRange(ui, range);
        }
        SetScissor(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textScale = 1f;
    }

    /// <summary>Draws the world-space canvases; call between BeginMode3D and EndMode3D.</summary>
    public void DrawWorld(Engine engine, Camera3D camera)
    {
        var ui = LaidOut(engine);
        if (ui == null) return;
        _world = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // The scene hides a panel behind a wall, but the panel's own layers lie in one plane: they test against
        // the depth buffer without writing to it, and stack in drawing order.
        Rlgl.DisableDepthMask();
        // Far panels first: they do not write depth, so a near one must come later to stay in front.
        var ranges = ui.Canvases;
        _worldOrder.Clear();
        for (int i = 0; i < ranges.Length; i++)
        {
            var canvas = ranges[i].Canvas;
            if (canvas.Mode != CanvasMode.WorldSpace || ranges[i].Count == 0) continue;
            float d = Vector3.DistanceSquared(canvas.Transform.Position, camera.Position);
            int k = _worldOrder.Count;
            _worldOrder.Add((i, d));
            while (k > 0 && _worldOrder[k - 1].Distance < d)
            {
                _worldOrder[k] = _worldOrder[k - 1];
                k--;
            }
            _worldOrder[k] = (i, d);
        }
        for (int i = 0; i < _worldOrder.Count; i++)
        {
            var range = ranges[_worldOrder[i].Range];
            _worldMatrix = range.Canvas.WorldMatrix(camera.Position, camera.Up);
            DrawRange(ui, range);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _world = false;
    }

    private UiSystem? LaidOut(Engine engine)
    {
        var ui = engine.FindService<UiSystem>();
        if (ui == null) return null;
        // Lay out once per drawn frame, after the frame's tweens and updates have moved things.
        if (_laidOutEngine != engine || _laidOutFrame != engine.Clock.FrameCount)
        {
            ui.Layout();
            _laidOutEngine = engine;
            _laidOutFrame = engine.Clock.FrameCount;
        }
        return ui;
    }

    private void DrawRange(UiSystem ui, UiCanvasRange range)
    {
        var items = ui.Items;
        Graphic? focusLook = ui.Focused?.Look;
        for (int i = range.Start; i < range.Start + range.Count; i++)
        {
            ref readonly UiDrawItem item = ref items[i];
            var g = item.Graphic;
            if (!g.IsAlive || !g.IsActiveAndEnabled) continue;
            if (!_world) SetScissor(item.Clipped, item.Clip);
            _m = item.Matrix;
            _alpha = item.Alpha;
            if (_alpha <= 0f) continue;
            _pixelScale = _world ? 1.5f : MathF.Sqrt(MathF.Abs(_m.M11 * _m.M22 - _m.M12 * _m.M21));
            switch (g)
            {
                case Image image:
                    DrawImage(image, item.Rect);
                    break;
                case TextGraphic text:
                    DrawText(text, item.Rect);
                    break;
            }
            if (g == focusLook && !_world) DrawFocusRing(item.Rect);
            if (g.ShortcutOf is { } button) DrawKeyCap(button, item.Rect, _pixelScale / range.Canvas.ScaleFactor);
        }
    }

    private void SetScissor(bool on, RectF clip)
    {
        if (on == _scissorOn && (!on || clip == _scissor)) return;
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = on;
        _scissor = clip;
        if (on)
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y),
                (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    // ---------------------------------------------------------------- images

    private void DrawImage(Image image, RectF r)
    {
        Color c = Faded(image.DrawColor);
        if (c.A <= 0f) return;
        var sprite = image.DisplaySprite;
        uint tex = TextureOf(sprite, out bool isModel);
        RlColor color = ToRl(c);

        if (sprite != null && image.PreserveAspect)
        {
            float aspect = sprite.Width / (float)sprite.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            r = new RectF(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }

        bool sliced = sprite != null && sprite.HasBorder && !isModel;
        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.None:
                if (sliced) Sliced(tex, sprite!, r, color);
                else Quad(tex, r, 0f, 0f, 1f, 1f, color);
                break;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                if (fill <= 0f) return;
                bool horizontal = image.FillMethod == FillMethod.Horizontal;
                bool fromFar = image.FillOrigin == 1;
                RectF part = FillGeometry.Linear(r, horizontal, fromFar, fill);
                if (sliced)
                {
                    Sliced(tex, sprite!, part, color);
                }
                else
                {
                    // Crop the picture with the rectangle: texture rows run from the top.
                    float u0 = (part.X - r.X) / r.Width, u1 = (part.XMax - r.X) / r.Width;
                    float v0 = (r.YMax - part.YMax) / r.Height, v1 = (r.YMax - part.Y) / r.Height;
                    Quad(tex, part, u0, v0, u1, v1, color);
                }
                break;
            }
            case FillMethod.Radial360:
                if (fill <= 0f) return;
                Radial(tex, r, fill, image.FillOrigin, image.FillClockwise, color);
                break;
        }
    }

    private void Sliced(uint tex, Sprite s, RectF r, RlColor color)
    {
        SpriteBorder b = s.Border;
        float ppu = s.PixelsPerUnit;
        float l = b.Left / ppu, rt = b.Right / ppu, bt = b.Bottom / ppu, tp = b.Top / ppu;
        // A rectangle smaller than its corners squeezes them rather than overlapping them.
        if (l + rt > r.Width && l + rt > 0f)
        {
            float k = r.Width / (l + rt);
            l *= k;
            rt *= k;
        }
        if (bt + tp > r.Height && bt + tp > 0f)
        {
            float k = r.Height / (bt + tp);
            bt *= k;
            tp *= k;
        }
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        xs[0] = r.X; xs[1] = r.X + l; xs[2] = r.XMax - rt; xs[3] = r.XMax;
        ys[0] = r.Y; ys[1] = r.Y + bt; ys[2] = r.YMax - tp; ys[3] = r.YMax;
        us[0] = 0f; us[1] = b.Left / (float)s.Width; us[2] = 1f - b.Right / (float)s.Width; us[3] = 1f;
        vs[0] = 1f; vs[1] = 1f - b.Bottom / (float)s.Height; vs[2] = b.Top / (float)s.Height; vs[3] = 0f;
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 3; x++)
        {
            if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
            Quad(tex, new RectF(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]), us[x], vs[y + 1], us[x + 1], vs[y], color);
        }
    }

    /// <summary>A quad over the local rectangle; (u0, v0) is the texture point of its upper-left corner.</summary>
    private void Quad(uint tex, RectF r, float u0, float v0, float u1, float v1, RlColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // The texture is set after Begin: a change of draw mode starts a batch entry with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Vertex(r.X, r.YMax);
        Rlgl.TexCoord2f(u0, v1);
        Vertex(r.X, r.Y);
        Rlgl.TexCoord2f(u1, v1);
        Vertex(r.XMax, r.Y);
        Rlgl.TexCoord2f(u1, v0);
        Vertex(r.XMax, r.YMax);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A pie of the rectangle: from the origin's direction, swept by <paramref name="fill"/> of a turn.</summary>
    private void Radial(uint tex, RectF r, float fill, int origin, bool clockwise, RlColor c)
    {
        Vector2 centre = r.Center;
        Vector2 half = new(r.Width * 0.5f, r.Height * 0.5f);
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.RadialFan(fill, origin, clockwise, fan);
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 a = fan[i], b = fan[i + 1];
            RadialVertex(centre, half, Vector2.Zero);
            RadialVertex(centre, half, clockwise ? b : a);
            RadialVertex(centre, half, clockwise ? a : b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void RadialVertex(Vector2 centre, Vector2 half, Vector2 unit)
    {
        Rlgl.TexCoord2f(0.5f + unit.X * 0.5f, 0.5f - unit.Y * 0.5f);
        Vertex(centre.X + unit.X * half.X, centre.Y + unit.Y * half.Y);
    }

    private void Vertex(float x, float y)
    {
        Vector2 p = Vector2.Transform(new Vector2(x, y), _m);
        if (_world)
        {
            Vector3 w = Vector3.Transform(new Vector3(p, 0f), _worldMatrix);
            Rlgl.Vertex3f(w.X, w.Y, w.Z);
        }
        else
        {
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private uint TextureOf(Sprite? sprite, out bool isModel)
    {
        isModel = false;
        if (sprite == null) return Rlgl.GetTextureIdDefault();
        if (sprite.Model != null && ModelIcons?.Invoke(sprite) is { } icon)
        {
            isModel = true;
            return icon.Id;
        }
        if (sprite.TextureSlot < 0 || sprite.TextureSlot >= _textures.Count)
        {
            sprite.TextureSlot = _textures.Count;
            _textures.Add(Upload(sprite));
            sprite.UploadedVersion = sprite.Version;
            _uploaded.Add(sprite);
        }
        else if (sprite.UploadedVersion != sprite.Version)
        {
            fixed (byte* p = sprite.Pixels) Raylib.UpdateTexture(_textures[sprite.TextureSlot], p);
            sprite.UploadedVersion = sprite.Version;
        }
        return _textures[sprite.TextureSlot].Id;
    }

    private static Texture2D Upload(Sprite sprite)
    {
        Texture2D tex;
        // Mipmaps keep small stars and icons smooth when a big sprite is drawn small.
        byte[] chain = MipChain.Build(sprite.Pixels, sprite.Width, sprite.Height, out int levels);
        fixed (byte* p = chain)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    // ---------------------------------------------------------------- text

    private void DrawText(TextGraphic t, RectF r)
    {
        string text = t.Text;
        if (string.IsNullOrEmpty(text)) return;
        Color c = Faded(t.DrawColor);
        if (c.A <= 0f) return;
        var label = t as TextLabel;
        bool upper = label?.UpperCase ?? false;
        float spacing = label?.CharacterSpacing ?? 0f;
        float size = t.FontSize;
        if (label is { AutoSize: true }) size = FittedSize(label, r, spacing);
        else if (_textScale > 1f) size = GrownSize(t, r, spacing, upper);
        if (size <= 0f) return;
        // The built-in fallback font has no advances of its own; give it the gap it is usually drawn with.
        if (!_fonts.Loaded) spacing += size * 0.1f;
        Font font = _fonts.Pick(t.Bold, size * _pixelScale);
        _layout.Run(text, font, size, spacing, upper, t.Wrap ? r.Width : 0f);

        float lineHeight = size * 1.15f * t.LineSpacing;
        float block = (_layout.LineCount - 1) * lineHeight + size;
        float top = r.YMax - (r.Height - block) * t.AlignYFromTop;

        if (label != null)
        {
            if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0f)
                Lines(t, font, text, r, top, size, spacing, upper, lineHeight, label.ShadowOffset, ToRl(label.ShadowColor * new Color(1f, 1f, 1f, c.A)));
            if (label.OutlineWidth > 0f && label.OutlineColor.A > 0f)
            {
                RlColor oc = ToRl(label.OutlineColor * new Color(1f, 1f, 1f, c.A));
                float w = label.OutlineWidth;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Lines(t, font, text, r, top, size, spacing, upper, lineHeight, new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, oc);
                }
            }
        }
        Lines(t, font, text, r, top, size, spacing, upper, lineHeight, Vector2.Zero, ToRl(c));
    }

    private void Lines(TextGraphic t, Font font, string text, RectF r, float top, float size, float spacing, bool upper,
        float lineHeight, Vector2 offset, RlColor color)
    {
        float k = size / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        for (int li = 0; li < _layout.LineCount; li++)
        {
            ref var line = ref _layout[li];
            float x = r.X + (r.Width - line.Width) * t.AlignX + offset.X;
            float lineTop = top - li * lineHeight + offset.Y;
            for (int i = line.Start; i < line.End; i++)
            {
                char ch = text[i];
                if (upper) ch = char.ToUpperInvariant(ch);
                int g = _fonts.GlyphIndex(ch);
                if (g < 0) continue;
                GlyphInfo glyph = font.Glyphs[g];
                Rectangle rec = font.Recs[g];
                if (ch != ' ' && rec.Width > 0f)
                {
                    float x0 = x + (glyph.OffsetX - pad) * k;
                    float y1 = lineTop - (glyph.OffsetY - pad) * k;
                    float w = (rec.Width + 2f * pad) * k, h = (rec.Height + 2f * pad) * k;
                    float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                    float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.SetTexture(font.Texture.Id);
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    Rlgl.TexCoord2f(u0, v0);
                    Vertex(x0, y1);
                    Rlgl.TexCoord2f(u0, v1);
                    Vertex(x0, y1 - h);
                    Rlgl.TexCoord2f(u1, v1);
                    Vertex(x0 + w, y1 - h);
                    Rlgl.TexCoord2f(u1, v0);
                    Vertex(x0 + w, y1);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
                x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k + spacing;
            }
        }
    }

    /// <summary>The largest size within the label's limits at which its text fits its rectangle; kept until either changes.</summary>
    private float FittedSize(TextLabel label, RectF r, float spacing)
    {
        if (string.Equals(label.FittedText, label.Text, StringComparison.Ordinal) && label.FittedWidth == r.Width && label.FittedHeight == r.Height)
            return label.FittedSize;
        float lo = MathF.Max(1f, label.MinFontSize), hi = MathF.Max(lo, label.MaxFontSize);
        for (int step = 0; step < 12 && hi - lo > 0.5f; step++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(label, mid, r, spacing)) lo = mid;
            else hi = mid;
        }
        float size = Fits(label, hi, r, spacing) ? hi : lo;
        label.FittedText = label.Text;
        label.FittedWidth = r.Width;
        label.FittedHeight = r.Height;
        label.FittedSize = size;
        return size;
    }

    private bool Fits(TextLabel label, float size, RectF r, float spacing) => Fits(label, size, r, spacing, label.UpperCase);

    private bool Fits(TextGraphic t, float size, RectF r, float spacing, bool upper)
    {
        Font font = _fonts.Pick(t.Bold, size);
        _layout.Run(t.Text, font, size, spacing, upper, t.Wrap ? r.Width : 0f);
        float height = (_layout.LineCount - 1) * size * 1.15f * t.LineSpacing + size;
        return _layout.Widest <= r.Width + 0.01f && height <= r.Height + 0.01f;
    }

    // What the size search probes, held in fields so the probe is made once and a search allocates nothing.
    private Func<float, bool>? _fitsProbe;
    private TextGraphic? _fitText;
    private RectF _fitRect;
    private float _fitSpacing;
    private bool _fitUpper;

    /// <summary>
    /// With a UI scale above 1: the largest size up to the scaled one at which the text still fits its rectangle,
    /// never below its own size; kept until the text, the rectangle or the scale changes.
    /// </summary>
    private float GrownSize(TextGraphic t, RectF r, float spacing, bool upper)
    {
        if (string.Equals(t.GrownText, t.Text, StringComparison.Ordinal) && t.GrownWidth == r.Width && t.GrownHeight == r.Height && t.GrownScale == _textScale)
            return t.GrownSize;
        _fitText = t;
        _fitRect = r;
        _fitSpacing = spacing;
        _fitUpper = upper;
        float size = TextFit.Grown(t, _textScale, _fitsProbe ??= s => Fits(_fitText!, s, _fitRect, _fitSpacing, _fitUpper));
        t.GrownText = t.Text;
        t.GrownWidth = r.Width;
        t.GrownHeight = r.Height;
        t.GrownScale = _textScale;
        t.GrownSize = size;
        return size;
    }

    // ---------------------------------------------------------------- key caps and focus

    // The keyboard focus: a bright rounded frame just outside the button.
    private void DrawFocusRing(RectF r)
    {
        const float grow = 4f;
        var ring = new RectF(r.X - grow, r.Y - grow, r.Width + 2f * grow, r.Height + 2f * grow);
        Sliced(TextureOf(_capFrame, out _), _capFrame, ring, ToRl(new Color(1f, 0.85f, 0.3f, _alpha)));
    }

    private void DrawKeyCap(Button button, RectF r, float shrink)
    {
        string name = KeyNames.Short(button.Shortcut);
        if (name.Length == 0) return;
        float h = KeyCap.Height(r.Height, shrink);
        float size = KeyCap.TextSize(h);
        Font font = _fonts.Pick(true, size * _pixelScale);
        _layout.Run(name, font, size, 0f, false, 0f);
        var cap = KeyCap.Place(r, h, _layout.Widest);
        float alpha = (button.IsInteractable ? 1f : 0.5f) * _alpha;
        Sliced(TextureOf(_capBack, out _), _capBack, cap, ToRl(new Color(0.1f, 0.11f, 0.14f, 0.92f * alpha)));
        Sliced(TextureOf(_capFrame, out _), _capFrame, cap, ToRl(new Color(1f, 1f, 1f, 0.55f * alpha)));
        float top = cap.YMax - (h - size) * 0.5f;
        var probe = _capText;
        probe.Alignment = TextAlign.MiddleCenter;
        Lines(probe, font, name, cap, top, size, 0f, false, size, Vector2.Zero, ToRl(new Color(1f, 1f, 1f, alpha)));
    }

    // Alignment holder for key cap text; never placed in a scene.
    private readonly UiText _capText = new();
    private readonly Sprite _capBack = SpriteLibrary.RoundedPanel;
    private readonly Sprite _capFrame = SpriteLibrary.RoundedFrame;

    private Color Faded(Color c) => _alpha >= 1f ? c : c.WithAlpha(c.A * _alpha);

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
