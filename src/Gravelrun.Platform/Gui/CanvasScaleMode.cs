namespace Gravelrun.Platform.Gui;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> window pixels.</summary>
    ConstantPixelSize,
    /// <summary>The canvas is laid out at <see cref="Canvas.ReferenceResolution"/> and scaled to the window.</summary>
    ScaleWithScreenSize,
}
