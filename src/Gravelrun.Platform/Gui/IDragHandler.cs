/*
 * Receives drag movement; EventTrigger passes it to its Drag entries.
 */
namespace Gravelrun.Platform.Gui;

public interface IDragHandler { void OnDrag(PointerEvent e); }
