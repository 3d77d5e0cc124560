using System.Numerics;
using Gravelrun.Platform.Input;

namespace Gravelrun.Platform.Gui;

/// <summary>
/// The event of the current immediate-mode pass. Pointer events come from the one pointer stream (mouse as
/// finger 0, touches, virtual fingers); each carries its pointer id so two fingers can hold two controls.
/// </summary>
public sealed class GuiEvent
{
    internal ImmediateGuiContext? Context;
    GuiEventType _type = GuiEventType.Ignore;

    public GuiEventType Type => _type;
    /// <summary>The type before <see cref="Use"/> was called.</summary>
    public GuiEventType RawType { get; private set; } = GuiEventType.Ignore;
    /// <summary>Pointer position in window pixels, top-left origin.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    /// <summary>Pointer position in the current GUI space (matrix and scroll views applied).</summary>
    public Vector2 MousePosition => Context?.ToLocal(ScreenPosition) ?? ScreenPosition;
    /// <summary>Pointer movement (window pixels, y down) or wheel notches for <see cref="GuiEventType.ScrollWheel"/>.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Mouse button (0 left, 1 right, 2 middle); touches use 0.</summary>
    public int Button { get; internal set; }
    public int PointerId { get; internal set; }
    public Key Key { get; internal set; }

    public bool IsMouse => RawType is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseDrag or GuiEventType.ScrollWheel;

    /// <summary>Marks the event handled: later controls in this pass see <see cref="GuiEventType.Used"/>.</summary>
    public void Use()
    {
        if (_type is GuiEventType.Layout or GuiEventType.Repaint or GuiEventType.Ignore) return;
        _type = GuiEventType.Used;
    }

    internal void Set(GuiEventType type) { _type = type; RawType = type; }

    public override string ToString() => $"{Type} at {ScreenPosition} (pointer {PointerId})";
}
