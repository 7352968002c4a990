using System.Numerics;
using MutantSiege.Platform;

namespace LevelSelection;

/// <summary>
/// Lines up the page indicators side by side, centred on their parent, whenever their number changes: the screen
/// adds copies of the first one as last children, which would otherwise all stand where the first stands.
/// </summary>
public sealed class IndicatorLayout : Component
{
    /// <summary>Canvas units from one indicator's centre to the next, shrunk when a long row would not fit.</summary>
    public float spacing = 44f;

    /// <summary>The widest the row may grow, canvas units.</summary>
    public float maxWidth = 900f;

    private int _laidOut = -1;

    // Canvas units kept clear between two dots.
    private const float MinGap = 6f;

    protected override void OnStart() => Arrange();

    protected override void OnLateUpdate()
    {
        if (Transform.ChildCount != _laidOut) Arrange();
    }

    public void Arrange()
    {
        var t = Transform;
        int count = t.ChildCount;
        _laidOut = count;
        if (count == 0) return;
        float step = count > 1 ? MathF.Min(spacing, maxWidth / (count - 1)) : 0f;
        float first = -0.5f * step * (count - 1);
        for (int i = 0; i < count; i++)
        {
            var rect = t.GetChild(i).Owner.GetComponent<UiRect>();
            if (rect == null) continue;
            rect.AnchoredPosition = new Vector2(first + step * i, 0f);
            // A row squeezed tighter than the dots are wide shrinks them too, so that they never run together.
            float width = rect.SizeDelta.X + MinGap;
            float scale = count > 1 && step < width ? step / width : 1f;
            rect.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
