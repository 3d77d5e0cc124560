using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Rendering;

/// <summary>What the graphics device can do, as game code asks it. Without a window there is no device and
/// every answer is no.</summary>
public static class GraphicsSupport
{
    /// <summary>Whether a camera's "depth" depth-texture mode is produced (shaders then read "_CameraDepthTexture").</summary>
    public static bool DepthRenderTextures =>
        Engine.CurrentOrNull is { } e && (e.Backend as IGraphicsHost)?.Graphics is { SupportsDepthTextures: true };
}
