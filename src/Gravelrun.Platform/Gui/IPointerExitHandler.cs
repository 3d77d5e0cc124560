/*
 * Receives the pointer leaving an element, the counterpart of IPointerEnterHandler.
 */
namespace Gravelrun.Platform.Gui;

public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
