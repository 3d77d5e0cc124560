using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// Draws a skinned mesh: once per frame, when first drawn, each vertex is moved by its bones (linear blend on the
/// CPU) into a dynamic mesh of its own, expressed in this object's space. Submesh i draws with material i
/// (0 body, 1 eyes for the creatures). World bounds come from the bones' current placements, so they follow the
/// pose and are right straight after a rescale.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public SkinnedMesh? Skin;
    /// <summary>One per bind pose of <see cref="Skin"/>; copied templates point at their own bones.</summary>
    public Placement[] Bones = Array.Empty<Placement>();
    /// <summary>Material per submesh (shared until <see cref="SetTexture"/> makes one this renderer's own).</summary>
    public Material[] Materials = Array.Empty<Material>();

    [NonSerialized] Mesh? _posed;
    [NonSerialized] Matrix4x4[] _matrices = Array.Empty<Matrix4x4>();
    [NonSerialized] long _skinnedFrame = -1;
    [NonSerialized] bool[] _ownMaterial = Array.Empty<bool>();
    [NonSerialized] bool _reported;

    public int MaterialCount => Materials.Length;

    /// <summary>The material of a submesh; falls back to <see cref="Renderer.Material"/>, then the default.</summary>
    public Material GetMaterial(int index) =>
        (uint)index < (uint)Materials.Length && Materials[index] != null ? Materials[index] : Material ?? RenderSystem.DefaultMaterial;

    /// <summary>
    /// Sets a texture of one material slot on this renderer only: the first call per slot replaces the shared
    /// material with a copy, so other creatures made from the same template keep theirs. A slot out of range does nothing.
    /// </summary>
    public void SetTexture(int materialIndex, Texture? texture, string property = "_MainTex")
    {
        if ((uint)materialIndex >= (uint)Materials.Length) return;
        if (_ownMaterial.Length != Materials.Length) Array.Resize(ref _ownMaterial, Materials.Length);
        if (!_ownMaterial[materialIndex])
        {
            Materials[materialIndex] = new Material(Materials[materialIndex] ?? RenderSystem.DefaultMaterial);
            _ownMaterial[materialIndex] = true;
            if (materialIndex == 0) Material = Materials[0];
        }
        Materials[materialIndex].SetTexture(property, texture);
    }

    /// <summary>The posed mesh (this object's space) as of the last skinning; null before the first.</summary>
    public Mesh? PosedMesh => _posed;

    public override Bounds WorldBounds
    {
        get
        {
            var skin = Skin;
            if (skin == null || Bones.Length == 0) return new Bounds(Placement.Position, default);
            bool any = false;
            Bounds all = default;
            int n = Math.Min(Bones.Length, skin.BoneBounds.Length);
            for (int i = 0; i < n; i++)
            {
                if (!skin.BoneUsed[i] || Bones[i] == null) continue;
                var b = skin.BoneBounds[i].Transformed(Bones[i].LocalToWorld);
                if (!any) { all = b; any = true; }
                else all.Encapsulate(b);
            }
            return any ? all : new Bounds(Placement.Position, default);
        }
    }

    /// <summary>Moves the vertices to the bones' current placements (the draw does this once per frame by itself).</summary>
    public void UpdateSkin()
    {
        var skin = Skin;
        if (skin == null) return;
        var bind = skin.BindMesh;
        int bones = skin.BindPoses.Length;
        if (Bones.Length < bones)
        {
            if (!_reported) { _reported = true; Log.Error($"{this}: the skin needs {bones} bones but {Bones.Length} are set; it is not drawn."); }
            return;
        }
        if (_posed == null || _posed.VertexCount != bind.VertexCount)
        {
            _posed = new Mesh(bind.Name + " (posed)")
            {
                Dynamic = true,
                Vertices = (Vector3[])bind.Vertices.Clone(),
                Normals = bind.Normals.Length == bind.VertexCount ? (Vector3[])bind.Normals.Clone() : Array.Empty<Vector3>(),
                Uvs = bind.Uvs,
                Colors = bind.Colors,
                Triangles = bind.Triangles,
                SubMeshes = bind.SubMeshes,
            };
        }
        if (_matrices.Length != bones) _matrices = new Matrix4x4[bones];
        var toLocal = Placement.WorldToLocal;
        // A missing bone holds its vertices where they were bound.
        for (int i = 0; i < bones; i++)
            _matrices[i] = Bones[i] == null ? Matrix4x4.Identity : skin.BindPoses[i] * Bones[i].LocalToWorld * toLocal;

        var src = bind.Vertices;
        var srcN = bind.Normals;
        bool normals = srcN.Length == src.Length;
        var dst = _posed.Vertices;
        var dstN = _posed.Normals;
        var weights = skin.Weights;
        var m = _matrices;
        for (int v = 0; v < src.Length; v++)
        {
            ref readonly var w = ref weights[v];
            var p = src[v];
            var pos = Vector3.Transform(p, m[w.Bone0]) * w.Weight0;
            if (w.Weight1 > 0f) pos += Vector3.Transform(p, m[w.Bone1]) * w.Weight1;
            if (w.Weight2 > 0f) pos += Vector3.Transform(p, m[w.Bone2]) * w.Weight2;
            if (w.Weight3 > 0f) pos += Vector3.Transform(p, m[w.Bone3]) * w.Weight3;
            dst[v] = pos;
            if (!normals) continue;
            var nrm = srcN[v];
            var n = Vector3.TransformNormal(nrm, m[w.Bone0]) * w.Weight0;
            if (w.Weight1 > 0f) n += Vector3.TransformNormal(nrm, m[w.Bone1]) * w.Weight1;
            if (w.Weight2 > 0f) n += Vector3.TransformNormal(nrm, m[w.Bone2]) * w.Weight2;
            if (w.Weight3 > 0f) n += Vector3.TransformNormal(nrm, m[w.Bone3]) * w.Weight3;
            float l2 = n.LengthSquared();
            dstN[v] = l2 > 1e-12f ? n * (1f / MathF.Sqrt(l2)) : nrm;
        }
        _posed.MarkChanged(normals ? MeshChannels.Positions | MeshChannels.Normals : MeshChannels.Positions);
        _skinnedFrame = OwnerOrNull != null ? Engine.Time.FrameCount : -1;
    }

    internal override void Draw(IGraphicsDevice device, Camera camera, in RenderPass pass)
    {
        if (Skin == null) return;
        if (_skinnedFrame != Engine.Time.FrameCount || _posed == null) UpdateSkin();
        if (_posed == null) return;
        var world = Placement.LocalToWorld;
        if (_posed.SubMeshes.Length == 0)
        {
            device.DrawMesh(_posed, GetMaterial(0), world, InvertCulling);
            return;
        }
        for (int i = 0; i < _posed.SubMeshes.Length; i++) device.DrawSubMesh(_posed, i, GetMaterial(i), world, InvertCulling);
    }

    internal override void AfterCopied()
    {
        _posed = null;
        _skinnedFrame = -1;
        _ownMaterial = Array.Empty<bool>();
        _reported = false;
    }
}
