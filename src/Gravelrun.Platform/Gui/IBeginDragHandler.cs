/*
 * Receives the start of a drag; EventTrigger forwards it as BeginDrag.
 */
namespace Gravelrun.Platform.Gui;

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
