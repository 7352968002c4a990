namespace MutantSiege.Platform;

/// <summary>
/// Every component on an object active in a live scene, listed under its type and each base type.
/// Kept up to date as objects are activated, deactivated and destroyed, so a find by type never walks the scene.
/// </summary>
internal sealed class ComponentIndex
{
    private List<Component>?[] _byType = new List<Component>?[64];

    public int Count(int typeId) => typeId < _byType.Length ? _byType[typeId]?.Count ?? 0 : 0;

    public List<Component>? ListOf(int typeId) => typeId < _byType.Length ? _byType[typeId] : null;

    public void Add(Component c)
    {
        if (c.Indexed) return;
        var info = c.TypeInfo!;
        // The slot array is made once per component: objects that are switched on and off often do not allocate.
        var slots = c.IndexSlots ??= new int[info.SearchIds.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            int id = info.SearchIds[i];
            if (id >= _byType.Length) Array.Resize(ref _byType, Math.Max(id + 1, _byType.Length * 2));
            var list = _byType[id] ??= new List<Component>();
            slots[i] = list.Count;
            list.Add(c);
        }
        c.Indexed = true;
    }

    public void Remove(Component c)
    {
        if (!c.Indexed) return;
        var slots = c.IndexSlots!;
        var ids = c.TypeInfo!.SearchIds;
        for (int i = 0; i < slots.Length; i++)
        {
            var list = _byType[ids[i]]!;
            int slot = slots[i];
            int last = list.Count - 1;
            if (slot != last)
            {
                // Swap the last entry into the hole; it must learn its new slot for this type.
                var moved = list[last];
                list[slot] = moved;
                var movedIds = moved.TypeInfo!.SearchIds;
                for (int k = 0; k < movedIds.Length; k++)
                {
                    if (movedIds[k] == ids[i])
                    {
                        moved.IndexSlots![k] = slot;
                        break;
                    }
                }
            }
            list.RemoveAt(last);
        }
        c.Indexed = false;
    }
}
