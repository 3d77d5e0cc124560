using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// One pointer's event as the retained UI delivers it. Positions are window pixels, both with the origin at the
/// bottom left (like touches) and at the top left (like the immediate-mode GUI). One instance per pointer is
/// reused, so handlers must copy what they keep.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>0 for the mouse, then real touches, then fingers held by key bindings.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Bottom-left origin.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Top-left origin.</summary>
    public Vector2 PositionTopLeft { get; internal set; }
    /// <summary>Movement since the last event of this pointer; y grows upwards.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down (bottom-left origin).</summary>
    public Vector2 PressPosition { get; internal set; }
    public bool IsDragging { get; internal set; }
    public bool IsVirtual { get; internal set; }
    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? PressTarget { get; internal set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    public override string ToString() => $"pointer {PointerId} at {Position}";
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>A press and release on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
/// <summary>The mouse came over or left the element (touches do not hover).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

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
