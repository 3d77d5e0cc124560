namespace Gravelrun.Platform.Gui;

/// <summary>
/// A layer above every behaviour's immediate-mode GUI (the ad screens): it sees each input event before the
/// behaviours, so it can take clicks that land on it, and it paints after them, so it is drawn on top.
/// </summary>
public interface IGuiOverlay
{
    /// <summary>Called in every pass, like a behaviour's OnGui, with <see cref="ImmediateGui"/> ready to use.</summary>
    void OnOverlayGui();

    /// <summary>
    /// Whether the layer lies over a window point (top-left origin). A pointer that goes down there reaches no
    /// retained-mode element under the layer, so a covered canvas button cannot be pressed through it.
    /// </summary>
    bool Covers(System.Numerics.Vector2 pointTopLeft) => false;
}
