using MutantSiege.Platform;

/// <summary>What the screens share in laying themselves out at any window shape, and the player's layout options.</summary>
public static class ScreenLayout
{
    /// <summary>The UI scale, a float from 0.75 to 1.5 (<see cref="UiSystem.Scale"/>).</summary>
    public const string UiScaleKey = "uiScale";

    /// <summary>1 keeps the play HUD within a 16:9 middle of a wider window, 0 (the default) spreads it over the whole width.</summary>
    public const string HudSixteenByNineKey = "hudSixteenByNine";

    /// <summary>Puts the kept layout options into play; a value out of range is taken as its nearest sound one.</summary>
    public static void ApplyPreferences(Engine engine)
    {
        UiSystem.Of(engine).Scale = engine.Prefs.GetFloat(UiScaleKey, 1f);
    }

    /// <summary>Sets the UI scale, keeps it and puts it into play at once.</summary>
    public static void SetUiScale(Engine engine, float scale)
    {
        var ui = UiSystem.Of(engine);
        ui.Scale = scale;
        engine.Prefs.SetFloat(UiScaleKey, ui.Scale);
    }

    public static bool HudSixteenByNine(Engine engine) => engine.Prefs.GetInt(HudSixteenByNineKey, 0) == 1;

    public static void SetHudSixteenByNine(Engine engine, bool on) => engine.Prefs.SetInt(HudSixteenByNineKey, on ? 1 : 0);

    /// <summary>
    /// The widest the menus' content spreads, width over height: a 21:9 window is used whole, a wider one keeps the
    /// content in its middle, so the back button and the money never stand a head's turn apart.
    /// </summary>
    public const float MenuMaxAspect = 2.4f;

    /// <summary>
    /// The part of a menu canvas that its buttons, texts and panels keep to: the whole canvas up to
    /// <see cref="MenuMaxAspect"/>, below any banner at the top. Backdrops and full-screen panels stay outside it.
    /// </summary>
    public static Transform MenuArea(Transform canvas)
    {
        var area = Ui.SafeArea(canvas, MenuMaxAspect, 0f);
        area.Owner.AddComponent<BannerClearance>().shrink = true;
        return area.Transform;
    }
}
