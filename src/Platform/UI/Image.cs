namespace MutantSiege.Platform;

/// <summary>How an image shows only part of itself, by its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,
    /// <summary>A sweep about the centre, starting at the top (origin 0), right (1), bottom (2) or left (3).</summary>
    Radial360,
}

/// <summary>A sprite drawn on its rectangle, tinted by its colour; with a fill method it shows a part of itself.</summary>
/// <remarks>
/// A sprite with a border is drawn nine-sliced: its corners keep their size and its edges and middle stretch. A
/// horizontal or vertical fill of a sliced sprite shortens the slices, so a rounded bar keeps its rounded ends.
/// With no sprite the rectangle is filled with the colour.
/// </remarks>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>The edge or direction the fill starts from; see <see cref="Platform.FillMethod"/>.</summary>
    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise on screen when true.</summary>
    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's aspect ratio, fitted and centred in the rectangle.</summary>
    public bool PreserveAspect;

    [Setting] private float _fillAmount = 1f;

    /// <summary>How much of the image shows, from 0 to 1; values outside are clamped, NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sprite drawn now: a button's pressed or hover sprite when it swaps sprites, else <see cref="Sprite"/>.</summary>
    public Sprite? DisplaySprite => StateSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's own size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        Rect.SetSize(Sprite.NativeSize);
    }
}
