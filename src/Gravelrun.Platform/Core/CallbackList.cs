namespace Gravelrun.Platform.Core;

/// <summary>
/// Behaviours that take one per-frame callback, in the order they joined. Removal during iteration leaves a
/// hole that is compacted afterwards, so the order stays stable and nothing allocates in steady state.
/// </summary>
public sealed class CallbackList
{
    Behaviour?[] _items = new Behaviour?[16];
    int _count;
    int _iterating;
    bool _holes;

    public int Count => _count;
    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i], b)) continue;
            if (_iterating > 0) { _items[i] = null; _holes = true; }
            else
            {
                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null;
            }
            return;
        }
    }

    public void BeginIteration() => _iterating++;

    public void EndIteration()
    {
        if (--_iterating > 0 || !_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++) if (_items[r] != null) _items[w++] = _items[r];
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}
