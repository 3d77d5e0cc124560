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
