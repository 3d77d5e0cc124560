using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// A mesh in its bind pose with what skinning needs: per vertex the bones that move it, and per bone its bind
/// pose (the matrix from the mesh's space into the bone's space when the mesh was bound). Shared by every copy
/// of a template, like the mesh itself; each renderer skins into its own dynamic mesh.
/// </summary>
public sealed class SkinnedMesh
{
    public Mesh BindMesh { get; }
    public BoneWeights[] Weights { get; }
    public Matrix4x4[] BindPoses { get; }
    /// <summary>Per bone, the box (in the bone's space) around the vertices it moves; for world bounds that follow the pose.</summary>
    internal readonly Bounds[] BoneBounds;
    internal readonly bool[] BoneUsed;

    /// <param name="bindPoses">Row-vector matrices taking mesh-space points into each bone's space at bind time.</param>
    public SkinnedMesh(Mesh bindMesh, BoneWeights[] weights, Matrix4x4[] bindPoses)
    {
        if (weights.Length != bindMesh.VertexCount)
            throw new ArgumentException($"{bindMesh} has {bindMesh.VertexCount} vertices but {weights.Length} bone weights.");
        BindMesh = bindMesh;
        Weights = weights;
        BindPoses = bindPoses;
        int bones = bindPoses.Length;
        BoneBounds = new Bounds[bones];
        BoneUsed = new bool[bones];
        var v = bindMesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            ref readonly var w = ref weights[i];
            Include(w.Bone0, w.Weight0, v[i]);
            Include(w.Bone1, w.Weight1, v[i]);
            Include(w.Bone2, w.Weight2, v[i]);
            Include(w.Bone3, w.Weight3, v[i]);
        }
    }

    void Include(int bone, float weight, Vector3 meshPoint)
    {
        if (weight <= 0f) return;
        if ((uint)bone >= (uint)BindPoses.Length)
            throw new ArgumentException($"A bone weight names bone {bone}; the skin has {BindPoses.Length} bones.");
        var p = Vector3.Transform(meshPoint, BindPoses[bone]);
        if (!BoneUsed[bone]) { BoneBounds[bone] = new Bounds(p, Vector3.Zero); BoneUsed[bone] = true; }
        else BoneBounds[bone].Encapsulate(p);
    }

    /// <summary>Bind poses for bones placed as they are now, relative to the renderer's object.</summary>
    public static Matrix4x4[] BindPosesFor(Core.Placement renderer, IReadOnlyList<Core.Placement> bones)
    {
        var poses = new Matrix4x4[bones.Count];
        var meshToWorld = renderer.LocalToWorld;
        for (int i = 0; i < poses.Length; i++) poses[i] = meshToWorld * bones[i].WorldToLocal;
        return poses;
    }
}
