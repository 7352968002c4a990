namespace MutantSiege.Platform;

/// <summary>
/// The components that run an update, in the order they started. Removal leaves a hole so that a pass in
/// progress is not disturbed; holes are closed at the end of the frame.
/// </summary>
internal sealed class UpdateList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private readonly bool _isLate;

    public UpdateList(bool isLate) => _isLate = isLate;

    public int Count => _count;
    public Component? this[int index] => _items[index];

    public int Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        return _count++;
    }

    public void RemoveAt(int slot)
    {
        _items[slot] = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c == null) continue;
            if (write != i)
            {
                _items[write] = c;
                if (_isLate) c.LateUpdateSlot = write;
                else c.UpdateSlot = write;
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
