using MutantSiege.Platform;

namespace LevelSelection;

/// <summary>
/// A page of level buttons, in rows. It records its place among the pages and its number of rows and buttons; the
/// screen reads the button count of the page the scene holds as the count of every page.
/// </summary>
public sealed class Page : Component
{
    public int pageIndex { get; private set; }
    public int rowsHave { get; private set; }
    public int totalItems { get; private set; }

    protected override void OnCreated()
    {
        pageIndex = Transform.SiblingIndex;
        rowsHave = Transform.ChildCount;
        // Counted afresh rather than added to what was there: a copy of a page must not start from the count of
        // the page it was copied from.
        int items = 0;
        for (int i = 0; i < rowsHave; i++) items += Transform.GetChild(i).ChildCount;
        totalItems = items;
    }
}
