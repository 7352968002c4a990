using System.Numerics;
using System.Runtime.InteropServices;

namespace MutantSiege.Platform;

/// <summary>One graphic to draw, placed by the last layout pass.</summary>
public readonly struct UiDrawItem
{
    public readonly Graphic Graphic;

    /// <summary>From the graphic's own space (pivot at the origin, canvas units, y up) to the canvas target.</summary>
    public readonly Matrix3x2 Matrix;

    /// <summary>The rectangle in the graphic's own space.</summary>
    public readonly RectF Rect;

    /// <summary>Screen-space canvases: the clip rectangle in screen pixels, when <see cref="Clipped"/>.</summary>
    public readonly RectF Clip;
    public readonly bool Clipped;

    /// <summary>The product of the alphas of the groups above the graphic; the renderer multiplies it in.</summary>
    public readonly float Alpha;

    /// <summary>False under a group that lets the pointer through.</summary>
    public readonly bool BlocksRaycasts;

    public UiDrawItem(Graphic graphic, Matrix3x2 matrix, RectF rect, RectF clip, bool clipped, float alpha, bool blocksRaycasts)
    {
        Graphic = graphic;
        Matrix = matrix;
        Rect = rect;
        Clip = clip;
        Clipped = clipped;
        Alpha = alpha;
        BlocksRaycasts = blocksRaycasts;
    }
}

/// <summary>The draw items of one canvas within <see cref="UiSystem.Items"/>.</summary>
public readonly record struct UiCanvasRange(Canvas Canvas, int Start, int Count);

/// <summary>
/// The engine's UI: keeps the canvases and buttons, lays the canvases out, finds what the cursor points at and
/// delivers clicks and key shortcuts to buttons. One per engine; made by the first canvas or button.
/// </summary>
/// <remarks>
/// Clicks are read before the updates, against the layout of the frame the player last saw. The cursor reaches
/// buttons only while it is free; the front-most raycast graphic under it takes the pointer, so a panel blocks
/// what lies beneath it. A press arms the button under it; the release over that same button clicks it.
/// </remarks>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _buttons = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<UiCanvasRange> _ranges = new();
    private readonly List<Button> _clicks = new();
    private int _canvasCounter;
    private Button? _pressed;
    private int _drawCounter;

    private UiSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FrameSystem.UiInput, HandleInput);
        engine.AddSystem(FrameSystem.UiLooks, UpdateLooks);
    }

    public static UiSystem Of(Engine engine) => engine.GetService(static e => new UiSystem(e));

    public const float MinScale = 0.75f, MaxScale = 1.5f;

    private float _scale = 1f;

    /// <summary>
    /// The player's UI scale, <see cref="MinScale"/> to <see cref="MaxScale"/>; 1 is the layouts' own size. Below 1
    /// every screen-space canvas shrinks with it (the screens gain room and hold as they do at any shape). Above 1
    /// the canvases already fill the window, so the texts grow instead, each as far as its own rectangle holds it.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = Math.Clamp(float.IsFinite(value) ? value : 1f, MinScale, MaxScale);
    }

    /// <summary>What the UI scale does to the canvases' scale: at most 1.</summary>
    public float CanvasScale => MathF.Min(1f, _scale);

    /// <summary>How far texts may grow within their rectangles: at least 1.</summary>
    public float TextScale => MathF.Max(1f, _scale);

    /// <summary>The interactable button under the cursor as of the last input pass, or null.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The button armed by a press and not yet released, or null.</summary>
    public Button? Pressed => _pressed;

    /// <summary>The draw items of every canvas, in drawing order, as of the last <see cref="Layout"/>.</summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>One range of <see cref="Items"/> per root canvas, by ascending sort order.</summary>
    public ReadOnlySpan<UiCanvasRange> Canvases => CollectionsMarshal.AsSpan(_ranges);

    internal void AddCanvas(Canvas canvas)
    {
        canvas.Order = _canvasCounter++;
        _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddButton(Button button) => _buttons.Add(button);

    internal void RemoveButton(Button button)
    {
        _buttons.Remove(button);
        if (_pressed == button) _pressed = null;
        if (Hovered == button) Hovered = null;
        if (Focused == button) Focused = null;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Places every element of every active root canvas and lists the graphics in drawing order.</summary>
    public void Layout() => Layout(worldCanvases: true);

    /// <summary>
    /// As <see cref="Layout()"/>; without <paramref name="worldCanvases"/> the canvases placed in the world (a crowd's
    /// health bars) are left for the drawing's own layout, as the pointer and keys reach screen canvases only.
    /// </summary>
    private void Layout(bool worldCanvases)
    {
        _items.Clear();
        _ranges.Clear();
        _drawCounter = 0;
        // Insertion sort every pass: stable, one sweep when nothing changed, and a sort order set at any time counts.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || (!worldCanvases && canvas.Mode == CanvasMode.WorldSpace) || IsNested(canvas)) continue;
            int start = _items.Count;
            Matrix3x2 root = canvas.RootMatrix(out _);
            var children = canvas.Transform.Children;
            var screenClip = new RectF(0f, 0f, _engine.Screen.Width, _engine.Screen.Height);
            var rootState = new WalkState(screenClip, clipped: false, alpha: 1f, interactable: true, blocks: true);
            for (int k = 0; k < children.Count; k++)
                Walk(children[k], root, canvas.RootRect, rootState, canvas.Mode == CanvasMode.ScreenSpace);
            _ranges.Add(new UiCanvasRange(canvas, start, _items.Count - start));
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Order < b.Order;

    private static bool IsNested(Canvas canvas)
    {
        for (Transform? p = canvas.Transform.Parent; p != null; p = p.Parent)
            if (p.Owner.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    // What a subtree inherits from above: clipping and group settings.
    private struct WalkState(RectF clip, bool clipped, float alpha, bool interactable, bool blocks)
    {
        public RectF Clip = clip;
        public bool Clipped = clipped;
        public float Alpha = alpha;
        public bool Interactable = interactable;
        public bool Blocks = blocks;
    }

    private void Walk(Transform t, Matrix3x2 parentMatrix, RectF parentRect, WalkState state, bool screen)
    {
        var obj = t.Owner;
        if (!obj.ActiveInHierarchy) return;
        Matrix3x2 matrix = parentMatrix;
        RectF rect = parentRect;
        var comps = obj.ComponentList;
        UiRect? ui = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect r when r.IsActiveAndEnabled && ui == null:
                    ui = r;
                    break;
                case UiGroup g when g.IsActiveAndEnabled:
                    state.Alpha *= g.Alpha;
                    state.Interactable &= g.Interactable;
                    state.Blocks &= g.BlocksRaycasts;
                    break;
                case Button b:
                    b.GroupInteractable = state.Interactable;
                    break;
            }
        }
        if (ui != null)
        {
            matrix = ui.LocalMatrix(parentRect, out Vector2 size) * parentMatrix;
            rect = new RectF(-ui.Pivot.X * size.X, -ui.Pivot.Y * size.Y, size.X, size.Y);
            ui.LayoutMatrix = matrix;
            ui.LayoutSize = size;
            ui.LayoutFrame = _engine.Clock.FrameCount;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.IsActiveAndEnabled)
                {
                    g.DrawIndex = _drawCounter++;
                    _items.Add(new UiDrawItem(g, matrix, rect, state.Clip, state.Clipped, state.Alpha, state.Blocks));
                }
            }
            if (screen)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is RectMask { IsActiveAndEnabled: true })
                    {
                        RectF own = ScreenBounds(matrix, rect);
                        state.Clip = state.Clipped ? RectF.Intersect(state.Clip, own) : own;
                        state.Clipped = true;
                        break;
                    }
                }
            }
        }
        // A switched-off button's caption and icons fade with it, as its own look takes the disabled tint.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Transition: ButtonTransition.ColorTint } b && !b.IsInteractable && b.IsActiveAndEnabled)
                state.Alpha *= b.DisabledColor.A;
        var children = t.Children;
        for (int k = 0; k < children.Count; k++) Walk(children[k], matrix, rect, state, screen);
    }

    private static RectF ScreenBounds(Matrix3x2 m, RectF r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        return RectF.Bounding(c);
    }

    // ---------------------------------------------------------------- pointer and keys

    /// <summary>
    /// The front-most raycast graphic of a screen-space canvas under a screen point (pixels, y down), as of the
    /// last layout, or null.
    /// </summary>
    public Graphic? RaycastGraphic(Vector2 point)
    {
        for (int c = _ranges.Count - 1; c >= 0; c--)
        {
            var range = _ranges[c];
            if (range.Canvas.Mode != CanvasMode.ScreenSpace) continue;
            for (int i = range.Start + range.Count - 1; i >= range.Start; i--)
            {
                var item = _items[i];
                if (!item.Graphic.RaycastTarget || !item.BlocksRaycasts || !item.Graphic.IsAlive) continue;
                if (item.Clipped && !item.Clip.Contains(point)) continue;
                if (!Matrix3x2.Invert(item.Matrix, out Matrix3x2 inverse)) continue;
                if (item.Rect.Contains(Vector2.Transform(point, inverse))) return item.Graphic;
            }
        }
        return null;
    }

    /// <summary>The button that a click at a screen point would reach (interactable or not), or null when none or blocked.</summary>
    public Button? ButtonAt(Vector2 point)
    {
        var g = RaycastGraphic(point);
        if (g == null) return null;
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            var owner = t.Owner;
            var b = owner.GetComponent<Button>();
            if (b is { IsActiveAndEnabled: true }) return b;
            if (owner.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Raised before the listeners of every button clicked by the pointer or a shortcut (the UI click sound).</summary>
    public event Action<Button>? ButtonClicked;

    private void Clicked(Button button)
    {
        try
        {
            ButtonClicked?.Invoke(button);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"button click handler failed: {e}");
        }
        button.Click();
    }

    private void HandleInput()
    {
        Layout(worldCanvases: false);
        var input = _engine.Input;
        Button? target = null;
        if (!input.CursorLocked)
        {
            var hit = ButtonAt(input.MousePosition);
            if (hit is { IsInteractable: true }) target = hit;
        }
        Hovered = target;

        bool pressed = input.WasPressed(MouseButton.Left), released = input.WasReleased(MouseButton.Left);
        bool down = input.IsDown(MouseButton.Left);
        if (input.CursorLocked || KeyCapture)
        {
            _pressed = null;
        }
        else if (pressed && released)
        {
            // Both between two frames. Held before and pressed again: the old press ends, a new one arms. Up now:
            // a quick click, pressed and released over the one place the pointer stands.
            if (down)
            {
                ReleaseOver(target);
                _pressed = target;
            }
            else
            {
                _pressed = target;
                ReleaseOver(target);
            }
        }
        else if (pressed)
        {
            _pressed = target;
        }
        else if (released)
        {
            ReleaseOver(target);
        }
        else if (!down)
        {
            _pressed = null;
        }
        if (KeyCapture) return;

        // One press, one action: Enter goes to a focused button rather than to the screen's Enter shortcut, and an
        // arrow key that is a button's shortcut (the store's gun arrows) does not also move the focus.
        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        bool submitFocus = !input.CursorLocked && Focused != null && CanFocus(Focused, out _) &&
                           ((input.WasPressed(Key.Enter) && !alt) || input.WasPressed(GamepadButton.South));
        // A key held with Alt is the window's (Alt+Enter: full screen), never a button's shortcut.
        bool arrowShortcut = !alt && HandleShortcuts(input, submitFocus ? Key.Enter : Key.None);
        if (!input.CursorLocked) HandleNavigation(input, !arrowShortcut);
    }

    private void ReleaseOver(Button? target)
    {
        var armed = _pressed;
        _pressed = null;
        if (armed != null && armed == target && armed.IsInteractable && armed.IsActiveAndEnabled) Clicked(armed);
    }

    /// <summary>
    /// While set, no button takes a click, a shortcut or the focus keys: a screen is waiting for the next key or
    /// mouse button itself (the settings screen binding a key).
    /// </summary>
    public bool KeyCapture { get; set; }

    // ---------------------------------------------------------------- keyboard and gamepad navigation

    /// <summary>The button chosen with the arrow keys or the gamepad's pad, or null; the mouse moving clears it.</summary>
    public Button? Focused { get; private set; }

    private Vector2 _lastMouse;

    private void HandleNavigation(InputState input, bool arrowsMove)
    {
        if (input.MousePosition != _lastMouse)
        {
            _lastMouse = input.MousePosition;
            Focused = null;
        }
        Vector2 dir = Vector2.Zero;
        if (input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DpadLeft)) dir = new Vector2(-1f, 0f);
        else if (input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DpadRight)) dir = new Vector2(1f, 0f);
        else if (input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DpadUp)) dir = new Vector2(0f, -1f);
        else if (input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DpadDown)) dir = new Vector2(0f, 1f);
        if (!arrowsMove) dir = Vector2.Zero;

        if (Focused != null && !CanFocus(Focused, out _)) Focused = null;
        if (dir != Vector2.Zero) Focused = Focused == null ? FirstFocus() : NextFocus(Focused, dir) ?? Focused;
        // Alt+Enter belongs to the window (full screen), not to the focused button.
        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        bool submit = (input.WasPressed(Key.Enter) && !alt) || input.WasPressed(GamepadButton.South);
        if (Focused != null && submit) Clicked(Focused);
    }

    // A button can take focus when it is interactable and a click at its centre would reach it (no panel over it).
    private bool CanFocus(Button b, out Vector2 centre)
    {
        centre = default;
        if (!b.IsActiveAndEnabled || !b.IsInteractable || !b.Navigable) return false;
        return CentreOf(b.Look, out centre) && ButtonAt(centre) == b;
    }

    /// <summary>The screen point at the middle of a graphic laid out this frame.</summary>
    private bool CentreOf(Graphic? look, out Vector2 centre)
    {
        centre = default;
        if (look == null || !look.HasRect) return false;
        var rect = look.Rect;
        if (rect.LayoutFrame != _engine.Clock.FrameCount) return false;
        Vector2 size = rect.LayoutSize;
        Vector2 local = new((0.5f - rect.Pivot.X) * size.X, (0.5f - rect.Pivot.Y) * size.Y);
        centre = Vector2.Transform(local, rect.LayoutMatrix);
        return true;
    }

    // The first focus goes to the button drawn in front that stands highest, then furthest left.
    private Button? FirstFocus()
    {
        Button? best = null;
        Vector2 bestAt = default;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!CanFocus(b, out Vector2 at)) continue;
            if (best == null || at.Y < bestAt.Y - 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X))
            {
                best = b;
                bestAt = at;
            }
        }
        return best;
    }

    // The nearest button in the direction asked, counting sideways distance double so rows and columns win.
    private Button? NextFocus(Button from, Vector2 dir)
    {
        if (!CanFocus(from, out Vector2 origin)) return FirstFocus();
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b == from || !CanFocus(b, out Vector2 at)) continue;
            Vector2 d = at - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Clicks the buttons whose shortcut was pressed, but not for <paramref name="skip"/>; true when one of them is an arrow key.</summary>
    private bool HandleShortcuts(InputState input, Key skip)
    {
        _clicks.Clear();
        bool arrow = false;
        for (int i = 0; i < _buttons.Count; i++)
        for (int which = 0; which < 2; which++)
        {
            Key key = which == 0 ? _buttons[i].Shortcut : _buttons[i].SecondShortcut;
            if (key == Key.None || key == skip || !input.WasPressed(key) || FirstOfKey(key) != i) continue;
            if (which == 1 && key == _buttons[i].Shortcut) continue;
            // Of the buttons that answer this key, the one drawn in front wins: the top screen's Escape.
            Button? best = null;
            int bestIndex = int.MinValue;
            for (int k = i; k < _buttons.Count; k++)
            {
                var b = _buttons[k];
                if (!b.Answers(key) || !b.IsInteractable || !b.IsActiveAndEnabled || IsCovered(b)) continue;
                int index = b.Look is { IsActiveAndEnabled: true } look ? look.DrawIndex : -1;
                if (index > bestIndex)
                {
                    bestIndex = index;
                    best = b;
                }
            }
            if (best == null) continue;
            _clicks.Add(best);
            arrow |= key is Key.Left or Key.Right or Key.Up or Key.Down;
        }
        // Clicked afterwards: a listener may switch panels and so change the list of buttons.
        for (int i = 0; i < _clicks.Count; i++)
            if (_clicks[i].IsActiveAndEnabled) Clicked(_clicks[i]);
        _clicks.Clear();
        return arrow;
    }

    // What blocks a click blocks the key too: a button under a panel drawn in front of its middle (a dialog, the
    // loading screen) does not take its shortcut.
    private bool IsCovered(Button b)
    {
        var look = b.Look;
        if (look is not { IsActiveAndEnabled: true } || !CentreOf(look, out Vector2 centre)) return false;
        var front = RaycastGraphic(centre);
        if (front == null || front.DrawIndex <= look.DrawIndex) return false;
        for (Transform? t = front.Transform; t != null; t = t.Parent)
            if (t == b.Transform) return false;
        return true;
    }

    private int FirstOfKey(Key key)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].Answers(key)) return i;
        return -1;
    }

    // ---------------------------------------------------------------- looks

    // A straight-line fade that arrives exactly, rather than a chase that never does.
    private static Color MoveTowards(Color from, Color to, float step) => new(
        Towards(from.R, to.R, step), Towards(from.G, to.G, step), Towards(from.B, to.B, step), Towards(from.A, to.A, step));

    private static float Towards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private void UpdateLooks()
    {
        float dt = _engine.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            ButtonState state = !b.IsInteractable ? ButtonState.Disabled
                : _pressed == b && Hovered == b ? ButtonState.Pressed
                : Hovered == b || (Hovered == null && Focused == b) ? ButtonState.Highlighted
                : ButtonState.Normal;
            b.State = state;
            var look = b.Look;
            if (look == null) continue;
            look.ShortcutOf = b.Shortcut != Key.None && b.ShowShortcut ? b : null;
            switch (b.Transition)
            {
                case ButtonTransition.ColorTint:
                    Color want = state switch
                    {
                        ButtonState.Highlighted => b.HighlightedColor,
                        ButtonState.Pressed => b.PressedColor,
                        ButtonState.Disabled => b.DisabledColor,
                        _ => b.NormalColor,
                    };
                    float step = b.FadeDuration > 0f ? dt / b.FadeDuration : 1f;
                    look.StateTint = step >= 1f ? want : MoveTowards(look.StateTint, want, step);
                    look.StateSprite = null;
                    break;
                case ButtonTransition.SpriteSwap:
                    look.StateTint = Color.White;
                    look.StateSprite = state switch
                    {
                        ButtonState.Highlighted => b.HighlightedSprite,
                        ButtonState.Pressed => b.PressedSprite,
                        ButtonState.Disabled => b.DisabledSprite,
                        _ => null,
                    };
                    break;
                default:
                    look.StateTint = Color.White;
                    look.StateSprite = null;
                    break;
            }
        }
    }
}
