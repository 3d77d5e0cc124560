namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Switches that apply to every draw while set: inverted face culling (a mirrored view flips triangle winding)
/// and wireframe. Set them around a pass, for example in a camera's before-render and after-render callbacks.
/// </summary>
public static class GraphicsState
{
    [ThreadStatic] static bool _invertCulling, _wireframe;
    [ThreadStatic] static int _pixelLightCount;
    [ThreadStatic] static bool _pixelLightCountSet;

    public static bool InvertCulling { get => _invertCulling; set => _invertCulling = value; }
    public static bool Wireframe { get => _wireframe; set => _wireframe = value; }

    /// <summary>Per-pixel lights a pass may use (a quality knob; the forward renderer lights with one directional
    /// light either way, so passes that set it to 0 simply cost the same).</summary>
    public static int PixelLightCount
    {
        get => _pixelLightCountSet ? _pixelLightCount : 4;
        set { _pixelLightCount = Math.Max(0, value); _pixelLightCountSet = true; }
    }
}
