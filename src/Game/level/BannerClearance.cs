using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// Keeps a stretched element clear of the banners at the top of the screen: it stands lower by as much as they
/// cover, so the health bar and the money stay in sight while a panel has asked for a banner. With
/// <see cref="shrink"/> it keeps its bottom edge and only lowers its top, as a screen's safe area does; and when the
/// room left is lower than the canvas's reference height (a banner placed far down, as a turned screen leaves it) it
/// scales itself down to fit, so that a column laid out for the full height still ends on the screen.
/// </summary>
public class BannerClearance : Component
{
    /// <summary>Lower only the top edge, rather than move the whole element down.</summary>
    public bool shrink;

    private UiRect? rect;
    private AdDisplay? display;
    private Canvas? canvas;

    protected override void OnStart()
    {
        rect = Owner.GetComponent<UiRect>();
        display = AdDisplay.Of(Engine);
        canvas = Owner.GetComponentInParent<Canvas>();
    }

    protected override void OnLateUpdate()
    {
        if (rect == null || display == null) return;
        float covered = display.TopCovered;
        if (shrink)
        {
            // The span the anchors give (narrowed to the element's shape), before this component's own changes.
            Vector2 span = rect.Size - rect.SizeDelta;
            float room = MathF.Max(1f, span.Y - covered);
            float reference = canvas?.ReferenceResolution.Y ?? room;
            float k = Math.Clamp(room / reference, 0.01f, 1f);
            var size = new Vector2(span.X / k - span.X, room / k - span.Y);
            var at = new Vector2(rect.AnchoredPosition.X, -covered * (1f - rect.Pivot.Y));
            var scale = new Vector3(k, k, 1f);
            if (rect.SizeDelta != size) rect.SizeDelta = size;
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
            if (rect.LocalScale != scale) rect.LocalScale = scale;
            return;
        }
        var moved = new Vector2(0f, -covered);
        if (rect.AnchoredPosition != moved) rect.AnchoredPosition = moved;
    }
}
