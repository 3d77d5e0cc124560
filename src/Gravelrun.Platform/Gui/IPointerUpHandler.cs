/*
 * Receives a pointer release; EventTrigger passes it to its PointerUp entries.
 */
namespace Gravelrun.Platform.Gui;

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
