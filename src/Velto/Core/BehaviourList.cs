/*
 * Keeps behaviours in an array in the order they were added, each storing its own index in Slot so
 * that removal needs no search. Removal only nulls the entry, which keeps indexes steady while the
 * engine walks the list; Compact closes the gaps before the frame's passes begin.
 */
namespace Velto;

/// <summary>Enabled behaviours in enable order; removal leaves a hole that is compacted between frames.</summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[256];
    private int _count, _holes;

    public int Count => _count;

    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.Slot = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        if (b.Slot < 0) return;
        _items[b.Slot] = null;
        b.Slot = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b.Slot = w;
            _items[w++] = b;
        }
        // Clears leftover references past the kept entries: A, hole, C becomes A, C with w = 2,
        // and index 2 is emptied.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public Behaviour[] Snapshot()
    {
        var list = new List<Behaviour>(_count);
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) list.Add(b);
        return list.ToArray();
    }
}
