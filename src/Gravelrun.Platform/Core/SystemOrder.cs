namespace Gravelrun.Platform.Core;

/// <summary>
/// The one table of the engine systems' order within each hook of the frame (lower first). The frame itself runs,
/// in this order: input (and the systems' frame start), physics steps (behaviours' physics-step callbacks and
/// routines, then the systems' step: wheels, the physics library, triggers and collisions), starts, frame callbacks,
/// routines, after-frame callbacks, rendering (every camera), GUI passes, end-of-frame routines, the systems' frame
/// end (the audio mix), destroys, a pending scene load, saves, present. <see cref="Diagnostics.FrameStage"/> names
/// the same stages for the developer overlay.
/// </summary>
public static class SystemOrder
{
    /// <summary>Steps the bodies before anything else reads their poses.</summary>
    public const int Physics = -100;
    /// <summary>Draws the cameras.</summary>
    public const int Render = 0;
    /// <summary>The simulated ad network: its banners and interstitials go over the scene, under the GUI.</summary>
    public const int Ads = 900;
    /// <summary>The GUI passes, over everything drawn.</summary>
    public const int Gui = 1000;
    /// <summary>Mixes the sound of the finished frame.</summary>
    public const int Audio = 1000;
}
