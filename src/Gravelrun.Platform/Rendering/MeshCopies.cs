using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>Private copies of shared meshes, for renderers that edit their geometry (dents, morphs).</summary>
public static class MeshCopies
{
    /// <summary>
    /// A copy with its own arrays for every stream, marked <see cref="Mesh.Dynamic"/> and not yet on the device,
    /// so editing it leaves the source (and everything else drawing the source) untouched.
    /// </summary>
    public static Mesh CopyForEditing(this Mesh source, string? name = null)
    {
        return new Mesh(name ?? source.Name)
        {
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Uvs = (Vector2[])source.Uvs.Clone(),
            Colors = (Color[])source.Colors.Clone(),
            Triangles = (int[])source.Triangles.Clone(),
            Bounds = source.Bounds,
            DrawTriangleCount = source.DrawTriangleCount,
            Dynamic = true,
        };
    }
}
