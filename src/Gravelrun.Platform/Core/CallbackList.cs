namespace Gravelrun.Platform.Core;

/// <summary>
/// Behaviours that take one per-frame callback, in the order they joined. Removal leaves a hole that is
/// compacted before the next pass (or after the current one), so the order stays stable, removing is O(1) for
/// the loop's own lists and nothing allocates in steady state. Readers skip null entries.
/// </summary>
public sealed class CallbackList
{
    Behaviour?[] _items = new Behaviour?[16];
    int _count;
    int _iterating;
    bool _holes;
    // Which of a behaviour's slot numbers this list keeps up to date (-1: none, removal searches).
    readonly int _slot;

    public CallbackList() : this(-1) { }

    internal CallbackList(int slot) { _slot = slot; }

    /// <summary>Entries including holes left by removals during this pass.</summary>
    public int Count => _count;
    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        if (_slot >= 0) b.CallbackSlots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = _slot >= 0 ? b.CallbackSlots[_slot] : IndexOf(b);
        if (i < 0 || i >= _count || !ReferenceEquals(_items[i], b)) i = IndexOf(b);
        if (i < 0) return;
        _items[i] = null;
        if (_slot >= 0) b.CallbackSlots[_slot] = -1;
        _holes = true;
        if (_iterating == 0 && i == _count - 1) _count--; // the common "last one in, first out" needs no compaction
    }

    int IndexOf(Behaviour b)
    {
        for (int i = 0; i < _count; i++) if (ReferenceEquals(_items[i], b)) return i;
        return -1;
    }

    public void BeginIteration()
    {
        if (_iterating == 0 && _holes) Compact();
        _iterating++;
    }

    public void EndIteration()
    {
        if (--_iterating > 0 || !_holes) return;
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            if (_slot >= 0) b.CallbackSlots[_slot] = w;
            _items[w++] = b;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}
