using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>
/// A UI element's rectangle, laid out against its parent's rectangle (or the canvas): anchors, pivot, anchored
/// position and size, with the object's local scale and a rotation. This is what tweens move and scale.
/// </summary>
/// <remarks>
/// Canvas units with y up: anchor (0, 0) is the parent's lower-left corner, (1, 1) its upper-right. When the two
/// anchors meet, <see cref="SizeDelta"/> is the size; when they stretch apart it is added to the anchored span.
/// <see cref="AnchoredPosition"/> is where the pivot stands, measured from the anchor point (for stretched anchors,
/// from the point the pivot picks on the anchored span).
/// </remarks>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Rotation about the pivot, degrees, counter-clockwise on screen.</summary>
    public float Rotation;

    /// <summary>
    /// The widest shape of the span between the anchors, width over height; 0 for no limit. A wider span keeps its
    /// height and narrows about the pivot (the size delta is added after): a safe area that keeps a screen's content
    /// together on a very wide window.
    /// </summary>
    public float MaxAspect;

    /// <summary>The tallest shape of the span, width over height; 0 for no limit. A taller span keeps its width and lowers about the pivot.</summary>
    public float MinAspect;

    // Placement of the element as of the last layout pass (see UiSystem); hit tests and drawing read it.
    internal Matrix3x2 LayoutMatrix = Matrix3x2.Identity;
    internal Vector2 LayoutSize;
    internal long LayoutFrame = -1;

    /// <summary>The object's local scale; the z part is kept but has no effect on a flat element.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public float AnchoredX
    {
        get => AnchoredPosition.X;
        set => AnchoredPosition.X = value;
    }

    public float AnchoredY
    {
        get => AnchoredPosition.Y;
        set => AnchoredPosition.Y = value;
    }

    /// <summary>Puts both anchors at one point of the parent (a fixed-size element).</summary>
    public void SetAnchors(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches the element over the whole parent, inset by nothing.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size that the element has under its parent, whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        Vector2 span = (AnchorMax - AnchorMin) * ParentSize();
        SizeDelta = size - span;
    }

    /// <summary>The element's size in canvas units under its parent's current size.</summary>
    public Vector2 Size => LimitAspect((AnchorMax - AnchorMin) * ParentSize()) + SizeDelta;

    private Vector2 LimitAspect(Vector2 size)
    {
        if (size.Y <= 0f) return size;
        if (MaxAspect > 0f && size.X > size.Y * MaxAspect) size.X = size.Y * MaxAspect;
        if (MinAspect > 0f && size.X < size.Y * MinAspect) size.Y = size.X / MinAspect;
        return size;
    }

    /// <summary>The rectangle in its own space: the pivot at the origin, canvas units, y up.</summary>
    public RectF LocalRect
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The placement of the pivot in the parent's own space (the parent's pivot at the origin).</summary>
    internal Matrix3x2 LocalMatrix(RectF parentRect, out Vector2 size)
    {
        Vector2 parentSize = new(parentRect.Width, parentRect.Height);
        Vector2 min = new Vector2(parentRect.X, parentRect.Y) + AnchorMin * parentSize;
        Vector2 max = new Vector2(parentRect.X, parentRect.Y) + AnchorMax * parentSize;
        size = LimitAspect(max - min) + SizeDelta;
        // The pivot stands at its own fraction of the span between the anchors, moved by the anchored position;
        // the size delta then spreads around it by the pivot, so growing an element keeps its pivot in place.
        Vector2 pivotPoint = min + (max - min) * Pivot + AnchoredPosition;
        Vector3 s = Transform.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (Rotation != 0f) m *= Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f));
        m *= Matrix3x2.CreateTranslation(pivotPoint);
        return m;
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect();
        if (parent != null) return parent.Size;
        var canvas = Owner.GetComponentInParent<Canvas>();
        return canvas != null && canvas.Owner != Owner ? canvas.CanvasSize : Vector2.Zero;
    }

    /// <summary>The nearest ancestor element, or null under the canvas root.</summary>
    public UiRect? ParentRect()
    {
        for (Transform? p = Transform.Parent; p != null; p = p.Parent)
        {
            if (p.Owner.GetComponent<Canvas>() != null) return null;
            var r = p.Owner.GetComponent<UiRect>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// From the element's own space (pivot at the origin, canvas units, y up) to screen pixels (y down) for a
    /// screen-space canvas, or to the canvas's own space for a world-space one. Computed from the current settings.
    /// </summary>
    public Matrix3x2 ToCanvasTarget()
    {
        var parent = ParentRect();
        if (parent == null)
        {
            var canvas = Owner.GetComponentInParent<Canvas>();
            if (canvas == null) return Matrix3x2.Identity;
            if (canvas.Owner == Owner) return canvas.RootMatrix(out _);
            Matrix3x2 root = canvas.RootMatrix(out _);
            return LocalMatrix(canvas.RootRect, out _) * root;
        }
        Matrix3x2 parentMatrix = parent.ToCanvasTarget();
        return LocalMatrix(parent.LocalRect, out _) * parentMatrix;
    }

    /// <summary>The four corners on screen (pixels, y down): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners need room for four", nameof(corners));
        Matrix3x2 m = ToCanvasTarget();
        RectF r = LocalRect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>The screen rectangle (pixels, y down, upper-left origin) that bounds the element.</summary>
    public RectF ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return RectF.Bounding(c);
        }
    }

    /// <summary>The pivot's position on screen, pixels.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, ToCanvasTarget());

    /// <summary>
    /// Moves the element under a new parent, as its last child. With <paramref name="keepScreenPlace"/> the anchored
    /// position is changed so that the pivot stays where it stands on screen; anchors, pivot and size are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepScreenPlace)
    {
        Vector2 before = keepScreenPlace ? ScreenPosition : default;
        Transform.SetParent(parent);
        if (!keepScreenPlace) return;
        // Scale and rotation turn about the pivot, so the pivot's place depends on the anchored position alone.
        if (!Matrix3x2.Invert(ParentTarget(), out Matrix3x2 toParent)) return;
        Vector2 now = Vector2.Transform(ScreenPosition, toParent);
        Vector2 wanted = Vector2.Transform(before, toParent);
        AnchoredPosition += wanted - now;
    }

    // From the parent's own space to the canvas target.
    private Matrix3x2 ParentTarget()
    {
        var parent = ParentRect();
        if (parent != null) return parent.ToCanvasTarget();
        var canvas = Owner.GetComponentInParent<Canvas>();
        return canvas == null || canvas.Owner == Owner ? Matrix3x2.Identity : canvas.RootMatrix(out _);
    }

    /// <summary>True when the screen point (pixels, y down) lies on the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        if (!Matrix3x2.Invert(ToCanvasTarget(), out Matrix3x2 inverse)) return false;
        return LocalRect.Contains(Vector2.Transform(point, inverse));
    }
}
