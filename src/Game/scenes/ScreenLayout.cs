using MutantSiege.Platform;

/// <summary>What the menu screens share in laying themselves out at any window shape.</summary>
public static class ScreenLayout
{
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
