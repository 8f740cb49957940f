/*
 * Keeps cells and keys in parallel arrays ordered as a heap, with each cell's slot recorded in
 * _position so that Push can find a queued cell without searching. A cell's _position counts only
 * while its _stamp equals the current generation, which lets Clear empty the heap without touching
 * the per-cell arrays. A popped cell is refused by Push until the next Clear.
 */
namespace Crowdscope.Engine;

/// <summary>
/// A binary min-heap of grid cells keyed by priority, with decrease-key: each cell is in it at
/// most once, which keeps the A* open list small on large grids.
/// </summary>
internal sealed class CellHeap
{
    private readonly int[] _position;
    private readonly int[] _stamp;
    private int[] _cells = new int[256];
    private float[] _keys = new float[256];
    private int _count;
    /// <summary>
    /// Starts at 1 so that the zeroed stamps of a new heap read as never pushed.
    /// </summary>
    private int _generation = 1;

    public CellHeap(int cellCount)
    {
        _position = new int[cellCount];
        _stamp = new int[cellCount];
    }

    public int Count => _count;

    public void Clear()
    {
        _count = 0;
        // Before the counter can overflow, stamps are wiped so that old ones cannot match a reused
        // generation number.
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
    }

    /// <summary>Adds the cell, or lowers its priority when it is already in the heap with a higher one.</summary>
    public void Push(int cell, float priority)
    {
        if (_stamp[cell] == _generation)
        {
            var at = _position[cell];
            // A negative slot marks a cell already popped in this generation.
            if (at < 0 || priority >= _keys[at])
                return;
            _keys[at] = priority;
            SiftUp(at);
            return;
        }

        if (_count == _cells.Length)
        {
            Array.Resize(ref _cells, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }

        _stamp[cell] = _generation;
        _cells[_count] = cell;
        _keys[_count] = priority;
        _position[cell] = _count;
        SiftUp(_count++);
    }

    /// <summary>
    /// Needs Count above zero; an empty heap is not checked for.
    /// </summary>
    public int Pop()
    {
        var top = _cells[0];
        _position[top] = -1;
        _count--;
        if (_count > 0)
        {
            Move(_count, 0);
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        var cell = _cells[i];
        var key = _keys[i];
        while (i > 0)
        {
            // Slots 5 and 6 both have parent 2, matching the children 2 * 2 + 1 and the one after
            // in SiftDown.
            var parent = (i - 1) >> 1;
            if (_keys[parent] <= key)
                break;
            Move(parent, i);
            i = parent;
        }

        Place(i, cell, key);
    }

    private void SiftDown(int i)
    {
        var cell = _cells[i];
        var key = _keys[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count)
                break;
            if (child + 1 < _count && _keys[child + 1] < _keys[child])
                child++;
            if (_keys[child] >= key)
                break;
            Move(child, i);
            i = child;
        }

        Place(i, cell, key);
    }

    private void Move(int from, int to) => Place(to, _cells[from], _keys[from]);

    private void Place(int i, int cell, float key)
    {
        _cells[i] = cell;
        _keys[i] = key;
        _position[cell] = i;
    }
}
