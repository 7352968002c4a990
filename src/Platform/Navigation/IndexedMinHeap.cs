/*
 * Hands back queued cells lowest key first. Push and Pop place a cell at one end of the heap and
 * let Up or Down move it until parents cost no more than children. Both keep _position in step
 * with _heap, which lets Push find a queued cell without searching. EnsureCapacity must cover
 * every cell index before the first Push.
 */
namespace MutantSiege.Platform;

/// <summary>A binary min-heap of cell indices keyed by cost, with decrease-key; its arrays are kept between searches.</summary>
internal sealed class IndexedMinHeap
{
    private int[] _heap = Array.Empty<int>();
    private int[] _position = Array.Empty<int>(); // slot of a cell in the heap, -1 when absent
    private float[] _key = Array.Empty<float>();
    private int _count;

    public int Count => _count;

    public void EnsureCapacity(int cells)
    {
        // Growing replaces the arrays and drops their contents, so do it only while the heap is
        // empty.
        if (_position.Length >= cells) return;
        _heap = new int[cells];
        _position = new int[cells];
        _key = new float[cells];
        Array.Fill(_position, -1);
    }

    public void Clear()
    {
        // Resets only cells still queued, since Pop has already marked the others -1; the cost
        // follows the leftovers, not the grid.
        for (int i = 0; i < _count; i++) _position[_heap[i]] = -1;
        _count = 0;
    }

    /// <summary>Adds the cell, or lowers its key when it is already in with a higher one.</summary>
    public void Push(int cell, float key)
    {
        int slot = _position[cell];
        if (slot >= 0)
        {
            if (key >= _key[cell]) return;
            _key[cell] = key;
            Up(slot);
            return;
        }
        _key[cell] = key;
        _heap[_count] = cell;
        _position[cell] = _count;
        Up(_count++);
    }

    /// <summary>
    /// Needs Count above zero; the last cell fills the root and sinks.
    /// </summary>
    public int Pop()
    {
        int top = _heap[0];
        _position[top] = -1;
        _count--;
        if (_count > 0)
        {
            int last = _heap[_count];
            _heap[0] = last;
            _position[last] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        int cell = _heap[i];
        float k = _key[cell];
        while (i > 0)
        {
            // Slots 3 and 4 both give parent 1.
            int parent = (i - 1) >> 1;
            int pc = _heap[parent];
            if (_key[pc] <= k) break;
            _heap[i] = pc;
            _position[pc] = i;
            i = parent;
        }
        _heap[i] = cell;
        _position[cell] = i;
    }

    private void Down(int i)
    {
        int cell = _heap[i];
        float k = _key[cell];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _count) break;
            // Takes the cheaper child, so the one moved up can stand above its sibling.
            if (child + 1 < _count && _key[_heap[child + 1]] < _key[_heap[child]]) child++;
            int cc = _heap[child];
            if (_key[cc] >= k) break;
            _heap[i] = cc;
            _position[cc] = i;
            i = child;
        }
        _heap[i] = cell;
        _position[cell] = i;
    }
}
