using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.vehicle;

// Collision damage: dents pushed into the body meshes where the vehicle hits something, sparks at the contact,
// a crash sound, and a smooth repair on request.
public partial class Velk_CarControllerV3
{
    // Entries of deformableMeshFilters already reported as unusable, so each is logged once.
    [NonSerialized] bool[] _deformSkipReported = Array.Empty<bool>();
    [NonSerialized] bool _badCollisionReported;

    partial void DamageInit()
    {
        if (deformableMeshFilters.Length == 0) deformableMeshFilters = GatherBodyMeshes();

        // Body parts share their meshes with other parts, other vehicles and the showroom: each deformable
        // renderer gets its own copy before the undamaged shape is taken, so a dent stays on this vehicle.
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var r = deformableMeshFilters[i];
            if (r?.Mesh == null) continue;
            if (!IsOwnCopy(r.Mesh, i)) r.Mesh = r.Mesh.CopyForEditing();
        }
        _deformSkipReported = new bool[deformableMeshFilters.Length];
        LoadOriginalMeshData();

        var sparks = contactSparkle;
        if (sparks != null && maximumContactSparkle > 0)
        {
            for (int i = 0; i < maximumContactSparkle; i++)
            {
                var copy = Objects.Instantiate(sparks, Placement.Position, Quaternion.Identity, allContactParticles);
                var emitter = copy.GetComponent<ParticleEmitter>();
                if (emitter == null) continue;
                contactSparkeList.Add(emitter);
                emitter.Emitting = false;
            }
        }

        // One crash source per vehicle, made now: a crash in the middle of a drive makes no object.
        if (crashClips.Length > 0)
            crashSound = Velk_CreateAudioSource.NewAudioSource(Owner, "Crash Sound AudioSource", 5f, 20f,
                VelkSettings.maxCrashSoundVolume, null, false, false, false);
    }

    // A renderer listed twice keeps the copy it already got.
    bool IsOwnCopy(Mesh mesh, int index)
    {
        for (int j = 0; j < index; j++)
            if (ReferenceEquals(deformableMeshFilters[j]?.Mesh, mesh)) return true;
        return false;
    }

    /// <summary>Every mesh on the vehicle's active children that is not part of a wheel, in hierarchy order.</summary>
    MeshRenderer?[] GatherBodyMeshes()
    {
        // At wake-up the children are not awake yet, so "active" is read from their own switches.
        var all = Owner.GetComponentsInChildren<MeshRenderer>(true);
        var found = new List<MeshRenderer?>(all.Length);
        foreach (var r in all)
        {
            if (r.Owner == Owner || !SwitchedOnUnderVehicle(r.Owner) || UnderWheel(r.Owner)) continue;
            found.Add(r);
        }
        return found.ToArray();
    }

    bool SwitchedOnUnderVehicle(SceneObject o)
    {
        for (var p = o; p != null && p != Owner; p = p.Parent)
            if (!p.ActiveSelf) return false;
        return true;
    }

    bool UnderWheel(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (IsWheelModel(p, FrontLeftWheelTransform) || IsWheelModel(p, FrontRightWheelTransform)
                || IsWheelModel(p, RearLeftWheelTransform) || IsWheelModel(p, RearRightWheelTransform)) return true;
        }
        return false;
    }

    static bool IsWheelModel(SceneObject o, Placement? wheel) => wheel != null && ReferenceEquals(o, wheel.Owner);

    /// <summary>Takes the undamaged vertex positions of every deformable mesh, index-aligned with the meshes.</summary>
    public void LoadOriginalMeshData()
    {
        originalMeshData = new originalMeshVerts[deformableMeshFilters.Length];
        for (int i = 0; i < deformableMeshFilters.Length; i++)
        {
            var mesh = deformableMeshFilters[i]?.Mesh;
            originalMeshData[i] = new originalMeshVerts
            {
                meshVerts = mesh != null ? (Vector3[])mesh.Vertices.Clone() : Array.Empty<Vector3>(),
            };
        }
        if (_deformSkipReported.Length != deformableMeshFilters.Length) _deformSkipReported = new bool[deformableMeshFilters.Length];
    }

    partial void CollisionDamage(Collision collision)
    {
        var first = collision.GetContact(0);
        var relative = collision.RelativeVelocity;
        if (!IsFinite(relative) || !IsFinite(first.Point) || !IsFinite(first.Normal))
        {
            // A broken contact from the physics must not put NaN into the body or the sparks.
            if (!_badCollisionReported) Log.Warning($"{Owner.Name}: ignored a collision with non-finite contact data (no dent, no sparks).");
            _badCollisionReported = true;
            return;
        }

        CollisionParticles(first.Point);

        var up = Placement.Up;
        var v = relative * (1f - MathF.Abs(Vector3.Dot(up, first.Normal)));
        float cos = MathF.Abs(Vector3.Dot(first.Normal, NormalizedOrZero(v)));
        if (v.Length() * cos >= minimumCollisionForce)
        {
            repaired = false;
            localVector = Placement.InverseTransformDirection(v) * (damageMultiplier / 50f);
            if (originalMeshData == null) LoadOriginalMeshData();
            for (int i = 0; i < deformableMeshFilters.Length; i++)
            {
                var r = deformableMeshFilters[i];
                if (!UsableRecord(i, r)) continue;
                DeformMesh(r!.Mesh!, originalMeshData![i].meshVerts, collision, cos, r.Placement, rot);
            }
        }

        CrashSound(first);
    }

    void CrashSound(in ContactPoint first)
    {
        var clips = crashClips;
        if (clips.Length == 0 || crashSound == null) return;
        // A vehicle carried by another body does not crash into its carrier.
        var parent = Owner.Parent;
        if (parent != null && first.ThisCollider != null && ReferenceEquals(first.ThisCollider.Owner, parent)) return;
        // Each crash rings over any still sounding, through the one source.
        crashSound.Volume = VelkSettings.maxCrashSoundVolume;
        crashSound.PlayOneShot(clips[randomInt(0, clips.Length)]);
    }

    /// <summary>Fires the idle spark emitters at the contact: every one up to the first still playing.</summary>
    public void CollisionParticles(Vector3 point)
    {
        for (int i = 0; i < contactSparkeList.Count; i++)
        {
            var e = contactSparkeList[i];
            if (e.IsPlaying) break;
            e.Placement.Position = point;
            e.Emitting = true;
            e.Play();
        }
    }

    /// <summary>
    /// Pushes the vertices near each contact along <see cref="localVector"/>, falling off to nothing at
    /// <see cref="damageRadius"/>, never further than <see cref="maximumDamage"/> from the undamaged shape.
    /// </summary>
    public void DeformMesh(Mesh mesh, Vector3[] originalMesh, Collision collision, float cos, Placement meshTransform, Quaternion rot)
    {
        var verts = mesh.Vertices;
        if (originalMesh.Length != verts.Length) return;
        float radius = damageRadius, jitterScale = randomizeVertices / 500f, limit = maximumDamage;
        bool moved = false;
        for (int c = 0; c < collision.ContactCount; c++)
        {
            var world = collision.GetContact(c).Point;
            if (!IsFinite(world)) continue;
            var p = meshTransform.InverseTransformPoint(world);
            for (int i = 0; i < verts.Length; i++)
            {
                var vi = verts[i];
                float d = Vector3.Distance(p, vi);
                if (!(d < radius)) continue;
                var push = localVector * ((radius - d) / radius * cos);
                var jitter = NormalizedOrZero(new Vector3(MathF.Sin(vi.Y * 1000f), MathF.Sin(vi.Z * 1000f), MathF.Sin(vi.X * 100f))) * jitterScale;
                vi += Vector3.Transform(push + jitter, rot);
                if (limit > 0f)
                {
                    var off = vi - originalMesh[i];
                    if (off.Length() > limit) vi = originalMesh[i] + NormalizedOrZero(off) * limit;
                }
                verts[i] = vi;
                moved = true;
            }
        }
        if (!moved) return;
        mesh.MarkChanged(MeshChannels.Positions);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    partial void Damage()
    {
        if (!repairNow) return;
        // Nothing dented: the request is done at once rather than left to repair the next dent on its own.
        if (repaired) { repairNow = false; return; }

        repaired = true;
        if (originalMeshData == null) LoadOriginalMeshData();
        // Each frame closes this fraction of what is left, so the repair eases out; a paused game waits.
        float k = clamp01(2f * Clock.DeltaTime);
        float done = minimumVertDistanceForDamagedMesh;
        for (int m = 0; m < deformableMeshFilters.Length; m++)
        {
            var r = deformableMeshFilters[m];
            if (!UsableRecord(m, r)) continue;
            var mesh = r!.Mesh!;
            var verts = mesh.Vertices;
            var original = originalMeshData![m].meshVerts;
            bool moved = false;
            for (int i = 0; i < verts.Length; i++)
            {
                var o = original[i];
                var vi = verts[i];
                if (vi == o) continue;
                if (k > 0f)
                {
                    vi += (o - vi) * k;
                    verts[i] = vi;
                    moved = true;
                }
                if (Vector3.Distance(o, vi) >= done) repaired = false;
            }
            if (!moved) continue;
            mesh.MarkChanged(MeshChannels.Positions);
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
        }
        if (repaired) repairNow = false;
    }

    /// <summary>Whether entry <paramref name="i"/> has a mesh matching its undamaged record; logs a bad one once.</summary>
    bool UsableRecord(int i, MeshRenderer? r)
    {
        string? why = null;
        if (r?.Mesh == null) why = "has no mesh";
        else if (originalMeshData == null || i >= originalMeshData.Length) why = "has no undamaged record";
        else if (originalMeshData[i].meshVerts.Length != r.Mesh.VertexCount) why = "changed its vertex count since wake-up";
        if (why == null) return true;
        if (i < _deformSkipReported.Length && !_deformSkipReported[i])
        {
            _deformSkipReported[i] = true;
            Log.Warning($"{Owner.Name}: deformable mesh {i} {why}; it is left out of the damage.");
        }
        return false;
    }

    /// <summary>The unit vector along v, or zero for a zero (or broken) vector instead of NaN.</summary>
    static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-12f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
