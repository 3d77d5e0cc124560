using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>The light, fog and ambient values every shader sees during a pass.</summary>
public struct PassLighting
{
    /// <summary>Direction the light travels (unit); zero when there is no light.</summary>
    public Vector3 LightDirection;
    public Color LightColor;
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public float FogStart, FogEnd;
    public Texture? Cookie;
    /// <summary>Cookie coordinates: u = dot(CookieU.xyz, world) + CookieU.w, likewise v.</summary>
    public Vector4 CookieU, CookieV;
    public float Time;
}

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

/// <summary>
/// What the render system draws through. Only the window backend implements it; without a window the render
/// system runs every callback and computes every matrix but never calls a device.
/// </summary>
public interface IGraphicsDevice
{
    void BeginPass(in RenderPass pass);
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, bool invertCulling);
    /// <summary>Draws one submesh (<see cref="Mesh.GetSubMesh"/>) of a mesh with its own material.</summary>
    void DrawSubMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld, bool invertCulling);
    /// <summary>Fills what the opaque draws left uncovered with the pass's sky (sky-cleared passes only).</summary>
    void DrawBackground();
    void EndPass();
    /// <summary>Between the opaque and the transparent draws of a pass.</summary>
    void BeginTransparent() { }
    void Release(Mesh mesh);
    void Release(Texture texture);
    bool SupportsDepthTextures { get; }
    /// <summary>Triangles and draw calls since the frame began.</summary>
    int TrianglesThisFrame { get; }
    int DrawCallsThisFrame { get; }
    /// <summary>Mesh and texture uploads (first uploads and in-place updates) since the frame began.</summary>
    int UploadsThisFrame { get; }
}
