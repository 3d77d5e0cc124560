/*
 * Hands a mesh, its material and its object's world matrix to the graphics device, using the same
 * fallback material when preparing as when drawing.
 */
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    /// <summary>
    /// Follows Mesh.Bounds, so in-place vertex edits need those refitted; without a mesh it is a
    /// zero-size box.
    /// </summary>
    public override Bounds WorldBounds =>
        Mesh == null ? new Bounds(Placement.Position, default) : Mesh.Bounds.Transformed(Placement.LocalToWorld);

    internal override void PrepareDevice(IGraphicsDevice device)
    {
        if (Mesh != null) device.Prepare(Mesh, Material ?? RenderSystem.DefaultMaterial);
    }

    internal override void Draw(IGraphicsDevice device, Camera camera, in RenderPass pass)
    {
        if (Mesh == null) return;
        device.DrawMesh(Mesh, Material ?? RenderSystem.DefaultMaterial, Placement.LocalToWorld, InvertCulling);
    }
}
