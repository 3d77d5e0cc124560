namespace Gravelrun.Platform.Gui;

public enum GuiEventType
{
    /// <summary>First pass of a frame: controls only reserve their ids.</summary>
    Layout,
    MouseDown,
    MouseUp,
    MouseDrag,
    ScrollWheel,
    KeyDown,
    /// <summary>Last pass of a frame: controls draw.</summary>
    Repaint,
    /// <summary>A control took the event; later controls ignore it.</summary>
    Used,
    /// <summary>Outside the GUI passes.</summary>
    Ignore,
}
