namespace Gravelrun.Platform.Rendering;

/// <summary>A run of a mesh's triangle indices drawn with one material: <see cref="FirstIndex"/> and <see cref="IndexCount"/>
/// count indices (three per triangle).</summary>
public readonly record struct SubMeshRange(int FirstIndex, int IndexCount);
