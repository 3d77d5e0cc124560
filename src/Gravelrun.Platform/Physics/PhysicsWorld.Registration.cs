/*
 * Keeps the engine's bodies and shapes in step with the colliders, rigid bodies and wheels of the
 * scene. A solid collider below a live body lends its shapes to that body; a trigger, or a
 * collider with no body above it, gets a static body of its own, and terrains take a separate
 * path. AddBody claims the colliders beneath it and RemoveBody hands them back through
 * AddCollider. Changes to a body's solid colliders end in RebuildBody, which makes its shapes
 * anew. The _byShape map has to follow each shape that is added or removed, since it leads from a
 * shape id to its collider.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>Colliders, bodies and wheels joining and leaving the world, and their shapes.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Searches from the object itself upwards, so the nearest body wins. A component without an
    /// engine body is passed over; AddBody and RemoveBody depend on this when they set or clear
    /// rb.Body.
    /// </summary>
    internal static RigidBody? FindLiveBody(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.IsLive && rb.Body != null) return rb;
        }
        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        if (c.Registered) return;
        c.Registered = true;
        c.Id = _nextColliderId++;
        if (c is TerrainCollider tc) { AddTerrain(tc); return; }
        var host = FindLiveBody(c.Owner);
        c.Host = host;
        // A trigger keeps its link to the host but never adds shapes to it, so it has no effect on
        // the host's mass.
        if (c.IsTrigger || host == null) CreateOwnBody(c);
        else
        {
            host.Colliders.Add(c);
            RebuildBody(host);
        }
    }

    void CreateOwnBody(Collider c)
    {
        var p = c.Placement;
        var b = World.CreateRigidBody();
        b.Position = p.Position;
        b.Orientation = p.Rotation;
        // The tag marks the body as the collider's own; a shared body is tagged with its
        // RigidBody. RemoveCollider tells the two cases apart by it.
        b.Tag = c;
        c.Body = b;
        c.Shapes.Clear();
        c.BuiltScale = p.LossyScale;
        c.CreateShapes(c.Shapes, c.BuiltScale, Quaternion.Identity, Vector3.Zero);
        foreach (var s in c.Shapes)
        {
            b.AddShape(s, MassInertiaUpdateMode.Preserve);
            _byShape[s.ShapeId] = c;
        }
        b.MotionType = MotionType.Static;
        c.PoseVersion = p.Version;
        _ownBodyColliders.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (_disposed) return;
        if (!c.Registered) return;
        c.Registered = false;
        DropPairsOf(c);
        if (c is TerrainCollider tc) { RemoveTerrain(tc); return; }
        // The ids must leave the map before c.Shapes is cleared, as that list is the only place
        // they are read from here.
        foreach (var s in c.Shapes) _byShape.Remove(s.ShapeId);
        if (c.Body != null && c.Body.Tag == c)
        {
            _ownBodyColliders.Remove(c);
            if (c.IsTrigger) _triggers.Remove(c);
            World.Remove(c.Body);
            c.Body = null;
            c.Shapes.Clear();
            c.Host = null;
            return;
        }
        var host = c.Host;
        c.Host = null;
        c.Body = null;
        c.Shapes.Clear();
        // The remaining colliders decide the host's new shapes and centre of mass, so the whole
        // body is rebuilt.
        if (host != null && host.Colliders.Remove(c) && host.Body != null) RebuildBody(host);
    }

    readonly List<Collider> _dirty = new();

    internal void MarkDirty(Collider c) { if (!_dirty.Contains(c)) _dirty.Add(c); }

    /// <summary>Rebuilds colliders whose settings changed since they joined.</summary>
    internal void FlushDirty()
    {
        if (_disposed) return;
        if (_terrains.Count > 0 || _waitingTerrains.Count > 0) CheckTerrains();
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            if (!c.Registered) continue;
            // Removing and adding again also looks up the host afresh and gives the collider a new
            // id.
            RemoveCollider(c);
            if (c.IsLive) AddCollider(c);
        }
        _dirty.Clear();
    }

    internal void AddBody(RigidBody rb)
    {
        if (_disposed) return;
        if (rb.Body != null) return;
        var p = rb.Placement;
        var b = World.CreateRigidBody();
        b.Damping = (0f, 0f); // drag is ours, per second
        b.Tag = rb;
        b.AffectedByGravity = false; // see OnPreSubStep
        b.Position = p.Position;
        b.Orientation = p.Rotation;
        b.BeginCollide += _onBeginCollide;
        b.EnableCcd = rb.ContinuousCollision;
        if (rb.LockTilt) b.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
        // Must be set before the loop below, because FindLiveBody finds only bodies whose Body is
        // not null.
        rb.Body = b;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);

        // Colliders in the subtree that belong to this body now (they may have come up first as static ones).
        _scratchColliders.Clear();
        rb.Owner.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c.Registered || c is TerrainCollider) continue;
            // A collider with a nearer live body stays with that one.
            if (FindLiveBody(c.Owner) != rb) continue;
            RemoveCollider(c);
            // Repeats the registration steps of AddCollider instead of calling it, so that the
            // body is rebuilt once after the loop and not once per collider.
            c.Registered = true;
            c.Id = _nextColliderId++;
            c.Host = rb;
            if (c.IsTrigger) CreateOwnBody(c);
            else rb.Colliders.Add(c);
        }
        _scratchColliders.Clear();
        RebuildBody(rb);
        rb.TakeInitialVelocities(out var v, out var w);
        if (rb.IsKinematic) b.MotionType = MotionType.Kinematic;
        b.Velocity = v;
        b.AngularVelocity = w;
        rb.SyncedVersion = p.Version;
    }

    readonly List<Collider> _scratchColliders = new();

    internal void RemoveBody(RigidBody rb)
    {
        if (_disposed) return;
        var b = rb.Body;
        if (b == null) return;
        // Has to run while the engine body still exists.
        rb.StoreVelocitiesOnRemoval();
        _scratchColliders.Clear();
        // A copy is needed because RemoveCollider takes entries out of rb.Colliders, and the same
        // copy serves to add them again at the end.
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders) RemoveCollider(c);
        // Triggers riding on this body keep their own static body; they only lose the link.
        foreach (var t in _triggers) if (t.Host == rb) t.Host = null;
        // The wheels stay in _wheels, so ResolveWheels can bind them to another body later.
        foreach (var w in rb.Wheels) w.Rb = null;
        rb.Wheels.Clear();
        b.BeginCollide -= _onBeginCollide;
        World.Remove(b);
        // Cleared before the colliders are added again; otherwise FindLiveBody could return this
        // body.
        rb.Body = null;
        int i = rb.ListIndex;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == rb)
        {
            int last = _bodies.Count - 1;
            // The last body fills the gap, so no other entries shift: removing A from [A, B, C]
            // leaves [C, B], with C's index now 0.
            _bodies[i] = _bodies[last];
            _bodies[i].ListIndex = i;
            _bodies.RemoveAt(last);
        }
        // Comes after the swap, which writes i back into rb when rb was itself the last entry.
        rb.ListIndex = -1;
        // The colliders that are still live become static, or join a body further up.
        foreach (var c in _scratchColliders) if (c.IsLive) AddCollider(c);
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Separate from _scratchColliders, because RebuildBody can run while that list is being
    /// walked.
    /// </summary>
    readonly List<RigidBodyShape> _scratchShapes = new();

    /// <summary>Re-creates the body's shapes, centre of mass and inertia from its colliders.</summary>
    internal void RebuildBody(RigidBody rb)
    {
        if (_disposed) return;
        var b = rb.Body;
        if (b == null) return;
        var p = rb.Placement;
        var bodyRot = p.Rotation;
        var bodyPos = p.Position;
        var scale = p.LossyScale;
        rb.BuiltScale = scale;

        foreach (var s in b.Shapes) _byShape.Remove(s.ShapeId);
        if (b.Shapes.Count > 0)
        {
            _scratchShapes.Clear();
            // Copied first, since removing shapes changes the collection being read.
            _scratchShapes.AddRange(b.Shapes);
            b.RemoveShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
            _scratchShapes.Clear();
        }

        // Centre of mass in the body frame (object rotation, world units, origin at the object).
        Vector3 com;
        if (rb.CenterOfMassSet) com = rb.CenterOfMass * scale;
        else
        {
            // The first pass builds shapes only to measure them and takes the mass-weighted mean
            // of their centres. Mass 1 at x = 0 and mass 3 at x = 4 give x = 3. Shapes without a
            // usable mass are left out.
            com = Vector3.Zero;
            float total = 0;
            foreach (var c in rb.Colliders)
            {
                c.Shapes.Clear();
                RelativePose(c, rb, out var rq, out var rp);
                c.CreateShapes(c.Shapes, c.Placement.LossyScale, rq, rp);
                foreach (var s in c.Shapes)
                {
                    s.CalculateMassInertia(out _, out var sc, out var sm);
                    if (sm <= 0 || !float.IsFinite(sm)) continue;
                    com += (Vector3)sc * sm;
                    total += sm;
                }
            }
            com = total > 0 ? com / total : Vector3.Zero;
            // Divides the scale out again, as the stored value is in the object's unscaled units.
            rb.SetComputedCenterOfMass(new Vector3(Div(com.X, scale.X), Div(com.Y, scale.Y), Div(com.Z, scale.Z)));
        }
        rb.ComOffsetWorldScaled = com;

        foreach (var c in rb.Colliders)
        {
            c.Shapes.Clear();
            c.Body = b;
            RelativePose(c, rb, out var rq, out var rp);
            c.MovesInBody = c.Owner != rb.Owner;
            c.BuiltRelPos = rp;
            c.BuiltRelRot = rq;
            // The engine body's origin is the centre of mass, so shapes move by -com. With com x =
            // 3, shapes at 0 and 4 end up at -3 and 1. BuiltRelPos keeps the unshifted position.
            c.CreateShapes(c.Shapes, c.Placement.LossyScale, rq, rp - com);
            foreach (var s in c.Shapes)
            {
                b.AddShape(s, MassInertiaUpdateMode.Preserve);
                _byShape[s.ShapeId] = c;
            }
        }
        // Undoes that shift in world space: an object at (10, 0, 0) turned half round about Y,
        // with com (1, 0, 0), puts the body at (9, 0, 0).
        b.Position = bodyPos + Vector3.Transform(com, bodyRot);
        b.Orientation = bodyRot;
        rb.ShapesVersion++;
        UpdateMass(rb);
    }

    /// <summary>
    /// A scale near zero leaves the value undivided, so no infinity arises.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>The collider object's pose in its body's frame (body rotation, world units). Composed from the
    /// local poses up the chain, which stays exact far from the origin.</summary>
    static void RelativePose(Collider c, RigidBody rb, out Quaternion rot, out Vector3 pos)
    {
        rot = Quaternion.Identity;
        pos = Vector3.Zero;
        var top = rb.Owner;
        for (var o = c.Owner; o != null && o != top; o = o.Parent)
        {
            var p = o.Placement;
            // Each step carries the pose into the parent's frame. Without rotation, (1, 0, 0)
            // under an object at (0, 0, 2) with scale 3 becomes (3, 0, 2).
            pos = p.LocalPosition + Vector3.Transform(p.LocalScale * pos, p.LocalRotation);
            rot = p.LocalRotation * rot;
        }
        // Only the body object's scale is applied, not its position or rotation: the result is in
        // the body's frame. A collider on that same object gets the identity pose.
        pos *= top.Placement.LossyScale;
        rot = Quaternion.Normalize(rot);
    }

    internal void UpdateMass(RigidBody rb)
    {
        if (_disposed) return;
        var b = rb.Body;
        if (b == null) return;
        bool any = false;
        foreach (var s in b.Shapes)
        {
            s.CalculateMassInertia(out _, out _, out var m);
            if (m > 0 && float.IsFinite(m)) { any = true; break; }
        }
        var motion = b.MotionType;
        // The mass is set while the body is dynamic, and its former motion type is put back at the
        // end.
        if (motion != MotionType.Dynamic) b.MotionType = MotionType.Dynamic;
        if (any) b.SetMassInertia(rb.Mass);
        else
        {
            // Two fifths of mass times radius squared, with radius 0.5: a mass of 10 gives 1 on
            // each axis. Used when no shape has a usable mass, so that the body still gets a
            // finite inertia.
            float i = 0.4f * rb.Mass * 0.25f; // a 0.5 m sphere of that mass
            b.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), rb.Mass);
        }
        if (motion != MotionType.Dynamic) b.MotionType = motion;
    }

    internal void SleepBody(RigidBody rb)
    {
        if (rb.Body == null) return;
        ref var d = ref rb.Body.Data; // the velocity setters would wake the body again
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
        rb.Body.SetActivationState(false);
        // Tells KeepAsleep's caller state that this sleep was asked for; contact with an active,
        // non-static body clears it.
        rb.HoldAsleep = true;
    }

    /// <summary>The engine wakes a body whose sleep timer has not run out; keep a body sent to sleep asleep
    /// until an awake body touches it.</summary>
    static void KeepAsleep(RigidBody rb, JBody b)
    {
        foreach (var arb in b.Contacts)
        {
            var other = arb.Body1 == b ? arb.Body2 : arb.Body1;
            // Resting on static ground does not end the hold; an active dynamic or kinematic body
            // in contact does.
            if (other.MotionType != MotionType.Static && other.IsActive) { rb.HoldAsleep = false; return; }
        }
        if (!b.IsActive) return;
        ref var d = ref b.Data;
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
        b.SetActivationState(false);
    }

    /// <summary>
    /// The link starts out null, and ResolveWheels fills it in.
    /// </summary>
    internal void AddWheel(PhysicsWheel w) { if (!_wheels.Contains(w)) _wheels.Add(w); w.Rb = null; }

    internal void RemoveWheel(PhysicsWheel w)
    {
        _wheels.Remove(w);
        w.Rb?.Wheels.Remove(w);
        w.Rb = null;
    }

    void ResolveWheels()
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            // A wheel bound to a body that still exists is left alone. One with no live body above
            // it stays unbound and is tried again on the next call.
            if (w.Rb != null && w.Rb.Body != null) continue;
            var rb = FindLiveBody(w.Owner);
            if (rb == null) continue;
            w.Rb = rb;
            rb.Wheels.Add(w);
            rb.WheelsChanged = true;
            rb.DefaultContinuous(true); // vehicles reach 70 m/s: far more than a wall's thickness per step
        }
    }
}
