using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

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
    /// <summary>Between the opaque and the transparent draws of a pass. <paramref name="sceneDepthArea"/> is the part
    /// of the pass's viewport (pixels from its bottom-left corner) that the transparent draws read the scene depth in;
    /// empty when none does.</summary>
    void BeginTransparent(Rect sceneDepthArea) { }
    /// <summary>Hands the draws issued so far to the renderer without waiting for them.</summary>
    void Flush() { }
    /// <summary>Uploads a mesh and readies the shader of its material before the first draw, so a renderer first
    /// seen in the middle of a drive costs no upload (nor garbage) then.</summary>
    void Prepare(Mesh mesh, Material material) { }
    void Release(Mesh mesh);
    void Release(Texture texture);
    bool SupportsDepthTextures { get; }
    /// <summary>Triangles and draw calls since the frame began.</summary>
    int TrianglesThisFrame { get; }
    int DrawCallsThisFrame { get; }
    /// <summary>Mesh and texture uploads (first uploads and in-place updates) since the frame began.</summary>
    int UploadsThisFrame { get; }
}
