using MutantSiege.Platform;

/// <summary>
/// Shows its text while no gun tile of the carousel stands in view, as at the start of a play, before the first
/// press brings one into the middle.
/// </summary>
public class CarouselHint : Component
{
    public Transform? tiles;

    // A tile this close to the middle shows in the carousel's window.
    private const float InView = 150f;

    private Graphic? text;
    // The tiles are made by the carousel as it starts, so they are looked up once they are there.
    private UiRect?[] rects = Array.Empty<UiRect?>();

    protected override void OnStart() => text = Owner.GetComponent<Graphic>();

    protected override void OnLateUpdate()
    {
        if (text == null || tiles == null) return;
        if (rects.Length != tiles.ChildCount)
        {
            rects = new UiRect?[tiles.ChildCount];
            for (int i = 0; i < rects.Length; i++) rects[i] = tiles.GetChild(i).Owner.GetComponent<UiRect>();
        }
        bool tileInView = false;
        foreach (var rect in rects)
            if (rect != null && MathF.Abs(rect.AnchoredPosition.X) < InView) tileInView = true;
        if (text.Enabled == tileInView) text.Enabled = !tileInView;
    }
}
