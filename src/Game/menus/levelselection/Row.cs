using MutantSiege.Platform;

namespace LevelSelection;

/// <summary>A row of level buttons on a page; it records where it stands and how many buttons it holds.</summary>
public sealed class Row : Component
{
    public int rowIndex { get; private set; }
    public int itemsHave { get; private set; }

    protected override void OnCreated()
    {
        rowIndex = Transform.SiblingIndex;
        itemsHave = Transform.ChildCount;
    }
}
