/*
 * Tags a GuiDrawCall with the kind of drawing it records.
 */
namespace Gravelrun.Platform.Gui;

public enum GuiDrawKind { FillRect, RoundedRect, Outline, Text, Texture }
