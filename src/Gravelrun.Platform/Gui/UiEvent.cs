/*
 * Two matching listener lists, one without an argument and one passing a value. Adding or removing
 * only marks the list dirty; the next Invoke copies it to an array and loops over that, so
 * unchanged lists are not copied again.
 */
namespace Gravelrun.Platform.Gui;

/// <summary>Listeners called in the order they were added; safe against listeners that add or remove listeners.</summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    public int Count => _listeners.Count;
    public void AddListener(Action a) { _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action a) { _listeners.Remove(a); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        // The running loop keeps its array even if a nested Invoke replaces the field: a listener
        // removed meanwhile still runs this round, an added one waits for the next Invoke.
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var a in _snapshot) a();
    }
}

public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;

    public int Count => _listeners.Count;
    public void AddListener(Action<T> a) { _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action<T> a) { _listeners.Remove(a); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var a in _snapshot) a(value);
    }
}
