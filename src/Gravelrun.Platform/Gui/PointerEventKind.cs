/*
 * Names the steps of a pointer's hover, press, click and drag.
 */
namespace Gravelrun.Platform.Gui;

public enum PointerEventKind { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag }
