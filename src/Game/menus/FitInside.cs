using System.Numerics;
using MutantSiege.Platform;

/// <summary>
/// Scales an element of a fixed design size down, never up, so that it fits its canvas with a margin: a column
/// laid out for a wide window still holds in a short or narrow one.
/// </summary>
public class FitInside : Component
{
    /// <summary>Canvas units kept free on each side.</summary>
    public Vector2 margin = new(16f, 12f);

    /// <summary>Keeps clear of a banner along the top of the screen too, standing lower by half what it covers.</summary>
    public bool clearBanner = true;

    private UiRect? rect;
    private Canvas? canvas;

    protected override void OnEnabled()
    {
        rect = Owner.GetComponent<UiRect>();
        canvas = Owner.GetComponentInParent<Canvas>();
        Fit();
    }

    // Before the layout of the next frame reads it.
    protected override void OnLateUpdate() => Fit();

    private void Fit()
    {
        if (rect == null || canvas == null) return;
        float banner = clearBanner ? AdDisplay.Of(Engine).TopCovered : 0f;
        Vector2 room = (rect.ParentRect()?.Size ?? canvas.CanvasSize) - 2f * margin - new Vector2(0f, banner);
        Vector2 size = rect.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f || room.X <= 0f || room.Y <= 0f) return;
        float s = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (rect.LocalScale.X != s) rect.LocalScale = new Vector3(s, s, 1f);
        if (rect.AnchoredY != -banner * 0.5f) rect.AnchoredY = -banner * 0.5f;
    }
}
