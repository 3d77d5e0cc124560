/*
 * Keeps a GPU copy of each mesh in step with its CPU data. EnsureMesh returns the copy held in
 * DeviceHandle, patches it through UpdateInPlace when triangles and vertex count are unchanged,
 * and otherwise validates the mesh and uploads it anew. The mesh's dirty flags choose the path and
 * are cleared once handled. Each upload is also listed in _uploadedMeshes with a weak reference to
 * its owner, which lets FreeCollectedMeshes find buffers whose mesh is gone. The Unloaded flag,
 * shared by that sweep and Release, prevents a second free.
 */
using System.Numerics;
using Gravelrun.Platform.Rendering;
using Raylib_cs;
using Mesh = Gravelrun.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Gravelrun.Platform.Backend;

/// <summary>Meshes: first uploads, in-place updates, and freeing the buffers of meshes the collector has taken.</summary>
sealed unsafe partial class RaylibGraphics
{
    GpuMesh? EnsureMesh(Mesh mesh)
    {
        var gm = mesh.DeviceHandle as GpuMesh;
        if (gm != null && mesh.Dirty == MeshChannels.None) return gm;
        // Buffers keep the size they were uploaded with and UpdateInPlace never writes indices, so
        // a new vertex count or changed triangles need a full upload.
        if (gm != null && (mesh.Dirty & MeshChannels.Triangles) == 0 && gm.VertexCount == mesh.VertexCount)
        {
            UpdateInPlace(gm, mesh);
            UploadsThisFrame++;
            mesh.ClearDirty();
            return gm;
        }
        // A mesh that failed validation and has not changed since is turned away without being
        // validated again.
        if (_reported.Contains(mesh) && mesh.Dirty == MeshChannels.None) return null;
        string? problem = mesh.Validate();
        if (problem != null)
        {
            if (_reported.Add(mesh)) LogOut?.Error($"{mesh} cannot be drawn: {problem}.");
            mesh.ClearDirty();
            if (gm != null) { Release(mesh); }
            return null;
        }
        if (gm != null) Release(mesh);
        gm = Upload(mesh);
        UploadsThisFrame++;
        mesh.DeviceHandle = gm;
        // Has to follow Release, which marks every channel changed; otherwise the next draw would
        // redo the work.
        mesh.ClearDirty();
        _uploadedMeshes.Add((new WeakReference<Mesh>(mesh), gm));
        // The threshold follows the survivors: 300 kept entries put the next sweep at 600, and 100
        // put it at 256.
        if (_uploadedMeshes.Count >= _sweepAt)
        {
            FreeCollectedMeshes();
            _sweepAt = Math.Max(256, _uploadedMeshes.Count * 2);
        }
        return gm;
    }

    /// <summary>
    /// Does the upload and program lookup ahead of time, so the first draw need not.
    /// </summary>
    public void Prepare(Mesh mesh, Rendering.Material material)
    {
        EnsureMesh(mesh);
        ProgramFor(material);
    }

    /// <summary>
    /// Compacts the list in place: for live, released, live, the third entry moves to index 1 and
    /// the tail is cut to two.
    /// </summary>
    void FreeCollectedMeshes()
    {
        int kept = 0;
        for (int i = 0; i < _uploadedMeshes.Count; i++)
        {
            var entry = _uploadedMeshes[i];
            if (entry.Gpu.Unloaded) continue;
            if (!entry.Owner.TryGetTarget(out _))
            {
                Raylib.UnloadMesh(entry.Gpu.Mesh);
                entry.Gpu.Unloaded = true;
                continue;
            }
            _uploadedMeshes[kept++] = entry;
        }
        _uploadedMeshes.RemoveRange(kept, _uploadedMeshes.Count - kept);
    }

    GpuMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh(n, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        // Missing channels get defaults instead of no buffer, so UpdateInPlace has one to write to
        // if they are filled in later.
        if (mesh.Normals.Length == n) mesh.Normals.AsSpan().CopyTo(normals); else normals.Fill(Vector3.UnitY);
        var uvs = m.TexCoordsAs<Vector2>();
        if (mesh.Uvs.Length == n) mesh.Uvs.AsSpan().CopyTo(uvs); else uvs.Clear();
        FillColors(mesh, m.ColorsAs<byte>());
        var indices = m.IndicesAs<ushort>();
        var tris = mesh.Triangles;
        // Indices are stored in 16 bits, so they must not exceed 65535: 65536 would wrap to 0.
        for (int i = 0; i < tris.Length; i++) indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, mesh.Dynamic);
        return new GpuMesh { Mesh = m, VertexCount = n, IndexCount = tris.Length };
    }

    void UpdateInPlace(GpuMesh gm, Mesh mesh)
    {
        var d = mesh.Dirty;
        int n = mesh.VertexCount;
        // The numbers are raylib's buffer slots: 0 positions, 1 texture coordinates, 2 normals, 3
        // colours.
        if ((d & MeshChannels.Positions) != 0) Raylib.UpdateMeshBuffer(gm.Mesh, 0, (ReadOnlySpan<Vector3>)mesh.Vertices, 0);
        if ((d & MeshChannels.Uvs) != 0 && mesh.Uvs.Length == n) Raylib.UpdateMeshBuffer(gm.Mesh, 1, (ReadOnlySpan<Vector2>)mesh.Uvs, 0);
        if ((d & MeshChannels.Normals) != 0 && mesh.Normals.Length == n) Raylib.UpdateMeshBuffer(gm.Mesh, 2, (ReadOnlySpan<Vector3>)mesh.Normals, 0);
        if ((d & MeshChannels.Colors) != 0)
        {
            // The scratch array only grows, so it may be longer than this mesh needs and is sliced
            // to n * 4 bytes.
            if (_scratchBytes.Length < n * 4) _scratchBytes = new byte[n * 4];
            FillColors(mesh, _scratchBytes.AsSpan(0, n * 4));
            Raylib.UpdateMeshBuffer(gm.Mesh, 3, (ReadOnlySpan<byte>)_scratchBytes.AsSpan(0, n * 4), 0);
        }
    }

    static void FillColors(Mesh mesh, Span<byte> rgba)
    {
        var colors = mesh.Colors;
        // Without one colour per vertex the mesh becomes opaque white. Otherwise vertex 2 fills
        // bytes 8 to 11.
        if (colors.Length != mesh.VertexCount) { rgba.Fill(255); return; }
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            rgba[i * 4] = c.R8; rgba[i * 4 + 1] = c.G8; rgba[i * 4 + 2] = c.B8; rgba[i * 4 + 3] = c.A8;
        }
    }

    public void Release(Mesh mesh)
    {
        if (mesh.DeviceHandle is GpuMesh gm && !gm.Unloaded)
        {
            Raylib.UnloadMesh(gm.Mesh);
            gm.Unloaded = true;
        }
        mesh.DeviceHandle = null;
        // Marking everything makes the next EnsureMesh validate and upload in full, even for a
        // mesh reported before.
        mesh.MarkChanged(MeshChannels.All);
    }
}
