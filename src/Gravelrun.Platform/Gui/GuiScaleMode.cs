/*
 * Lists the choices for fitting an image into a rectangle.
 */
namespace Gravelrun.Platform.Gui;

public enum GuiScaleMode { StretchToFill, ScaleToFit, ScaleAndCrop }
