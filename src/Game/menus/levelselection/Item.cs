using MutantSiege.Platform;

namespace LevelSelection;

/// <summary>
/// A level button. A moment after it is made (0, 1 or 2 whole seconds, at random) it fills in its record: its
/// place in its row and page and its six children. Whoever needs the record before then fills it at once.
/// </summary>
public sealed class Item : Component
{
    private Item_Info _info;
    private float _fillDelay;
    private bool _fillScheduled;
    private Action? _fill;

    public Item_Info info => _info;

    /// <summary>True once <see cref="FillData"/> has run, at its drawn moment or earlier on demand.</summary>
    public bool IsFilled { get; private set; }

    protected override void OnCreated()
    {
        _fillDelay = Rng.Range(0, 3);
    }

    protected override void OnEnabled()
    {
        // The engine only takes delayed calls from enabled components, and a component is enabled just after it
        // is made: the fill drawn at creation is booked here, once.
        if (_fillScheduled) return;
        _fillScheduled = true;
        Invoke(_fill ??= FillData, _fillDelay);
    }

    public void FillData()
    {
        var t = Transform;
        _info.ItemIndex = t.SiblingIndex;
        _info.parentIndex = t.Parent?.SiblingIndex ?? 0;
        IsFilled = true;
        if (t.ChildCount < 6) return;
        _info.levelClearBg = t.GetChild(0).Owner;
        _info.levelActiveBg = t.GetChild(1).Owner;
        _info.levelUnActiveBg = t.GetChild(2).Owner;
        _info.levelText = t.GetChild(3).Owner;
        _info.levelLockOverlay = t.GetChild(4).Owner;
        _info.levelStars = t.GetChild(5).Owner;
    }
}
