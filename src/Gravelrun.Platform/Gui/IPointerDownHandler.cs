/*
 * Receives a pointer press; EventTrigger passes it to its PointerDown entries.
 */
namespace Gravelrun.Platform.Gui;

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
