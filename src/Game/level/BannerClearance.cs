using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// Keeps a stretched HUD element clear of the banners at the top of the screen: it stands lower by as much as they
/// cover, so the health bar and the money stay in sight while a panel has asked for a banner.
/// </summary>
public class BannerClearance : Component
{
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
        var at = new Vector2(0f, -display.TopCovered);
        if (rect.AnchoredPosition != at) rect.AnchoredPosition = at;
    }
}
