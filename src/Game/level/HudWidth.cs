using MutantSiege.Platform;

/// <summary>
/// Keeps the play HUD within a 16:9 middle of a wider window when the player asks for it, so that the health bar
/// and the ammunition stay near the eye on an ultrawide screen; otherwise the HUD uses the window's whole width.
/// Follows the preference while the HUD is up, as the settings can change it from the pause panel.
/// </summary>
public class HudWidth : Component
{
    private UiRect? rect;

    protected override void OnStart()
    {
        rect = Owner.GetComponent<UiRect>();
        Follow();
    }

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        if (rect == null) return;
        float want = ScreenLayout.HudSixteenByNine(Engine) ? 16f / 9f : 0f;
        if (rect.MaxAspect != want) rect.MaxAspect = want;
    }
}
