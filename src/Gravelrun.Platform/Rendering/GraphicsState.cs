namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Switches that apply to every draw while set: inverted face culling (a mirrored view flips triangle winding)
/// and wireframe. Set them around a pass, for example in a camera's before-render and after-render callbacks.
/// </summary>
public static class GraphicsState
{
    [ThreadStatic] static bool _invertCulling, _wireframe;

    public static bool InvertCulling { get => _invertCulling; set => _invertCulling = value; }
    public static bool Wireframe { get => _wireframe; set => _wireframe = value; }
}
