using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// Keeps a stretched element clear of the banners at the top of the screen: it stands lower by as much as they
/// cover, so the health bar and the money stay in sight while a panel has asked for a banner. With
/// <see cref="shrink"/> it keeps its bottom edge and only lowers its top, as a screen's safe area does.
/// </summary>
public class BannerClearance : Component
{
    /// <summary>Lower only the top edge, rather than move the whole element down.</summary>
    public bool shrink;

    private UiRect? rect;
    private AdDisplay? display;

    protected override void OnStart()
    {
        rect = Owner.GetComponent<UiRect>();
        display = AdDisplay.Of(Engine);
    }

    protected override void OnLateUpdate()
    {
        if (rect == null || display == null) return;
        float covered = display.TopCovered;
        if (shrink)
        {
            var size = new Vector2(rect.SizeDelta.X, -covered);
            var at = new Vector2(rect.AnchoredPosition.X, -covered * (1f - rect.Pivot.Y));
            if (rect.SizeDelta != size) rect.SizeDelta = size;
            if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
            return;
        }
        var moved = new Vector2(0f, -covered);
        if (rect.AnchoredPosition != moved) rect.AnchoredPosition = moved;
    }
}
