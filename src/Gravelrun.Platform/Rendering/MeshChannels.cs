namespace Gravelrun.Platform.Rendering;

/// <summary>Which vertex streams changed since the last upload.</summary>
[Flags]
public enum MeshChannels
{
    None = 0,
    Positions = 1,
    Normals = 2,
    Uvs = 4,
    Colors = 8,
    Triangles = 16,
    All = Positions | Normals | Uvs | Colors | Triangles,
}
