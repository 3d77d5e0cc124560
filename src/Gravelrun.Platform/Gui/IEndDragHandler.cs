/*
 * Receives the end of a drag; EventTrigger forwards it as EndDrag.
 */
namespace Gravelrun.Platform.Gui;

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
