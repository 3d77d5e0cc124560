using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>One camera's pass: where it draws, how it clears, and its matrices (row-vector convention).</summary>
public struct RenderPass
{
    public RenderTexture? Target;
    /// <summary>Viewport in target pixels, bottom-left origin.</summary>
    public int X, Y, Width, Height;
    public CameraClearFlags Clear;
    public Color Background;
    public Color SkyColor, HorizonColor;
    /// <summary>Cloud cover of a sky-cleared pass (red channel), or null for a clear sky.</summary>
    public Texture? Clouds;
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Vector3 CameraPosition;
    public PassLighting Lighting;
    /// <summary>Keep the opaque draws' depth as "_CameraDepthTexture" for the transparent ones (screen passes that clear).</summary>
    public bool DepthTexture;
}
