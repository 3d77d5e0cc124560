using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Diagnostics;
using Gravelrun.Platform.Terrains;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// The physics world of one engine: a Jitter2 world stepped once per fixed step, the glue that keeps bodies and
/// placements in sync, the wheels, the terrain heightfields, triggers (overlap queries after the step, the
/// physics engine has none) and the trigger and collision callbacks delivered to behaviours.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IBroadPhaseFilter, IDisposable
{
    internal readonly World World;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _ownBodyColliders = new(); // static colliders and triggers: one physics body each
    readonly List<Collider> _triggers = new();
    readonly List<TerrainCollider> _terrains = new();
    readonly List<PhysicsWheel> _wheels = new();
    /// <summary>Every physics wheel in the world (the wheel debug view draws them).</summary>
    public IReadOnlyList<PhysicsWheel> Wheels => _wheels;
    readonly Dictionary<ulong, Collider> _byShape = new();
    readonly uint[] _layerCollides = new uint[32];
    int _nextColliderId = 1;
    long _step;

    /// <summary>Runs the world on worker threads; off by default, small scenes are faster on one core.</summary>
    public bool MultiThreaded;

    public PhysicsWorld()
    {
        World = new World();
        World.SubstepCount = 2;
        World.AllowDeactivation = true;
        // Gravity is ours, added each sub-step: the engine's own would act one step late after a change.
        World.Gravity = JVector.Zero;
        World.BroadPhaseFilter = this;
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _onBeginCollide = OnBeginCollide;
        World.PreSubStep += OnPreSubStep;
    }

    void OnPreSubStep(Jitter2.TimeStep ts)
    {
        var dg = _gravity * ts.SubstepDt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (!b.IsActive || b.MotionType != MotionType.Dynamic) continue; // asleep (maybe since the start of this step)
            ref var d = ref b.Data;
            if (rb.UseGravity) d.Velocity += dg;
            if (!rb.HasSubstepImpulse) continue;
            d.Velocity += rb.SubstepVelocity;
            d.AngularVelocity += rb.SubstepAngularVelocity;
        }
    }

    public override int Order => SystemOrder.Physics;

    bool _disposed;

    /// <summary>The engine shuts down: the world's native buffers are released; later calls do nothing.</summary>
    protected internal override void Shutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Dispose();
    }

    Vector3 _gravity = new(0, -9.81f, 0);

    public Vector3 Gravity
    {
        get => _gravity;
        set { if (RigidBody.IsFinite(value)) _gravity = value; }
    }

    public int BodyCount => _bodies.Count;
    public long StepCount => _step;

    // ------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) { Engine.Log.Warning($"Layer collision setting ignored: layers {a} and {b} must be 0..31."); return; }
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (_layerCollides[a] & (1u << b)) == 0;

    internal bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int CollisionMaskOf(int layer) => (int)_layerCollides[layer & 31];

    // ------------------------------------------------------------ registration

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
        rb.Body = b;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);

        // Colliders in the subtree that belong to this body now (they may have come up first as static ones).
        _scratchColliders.Clear();
        rb.Owner.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (!c.Registered || c is TerrainCollider) continue;
            if (FindLiveBody(c.Owner) != rb) continue;
            RemoveCollider(c);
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
        rb.StoreVelocitiesOnRemoval();
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders) RemoveCollider(c);
        // Triggers riding on this body keep their own static body; they only lose the link.
        foreach (var t in _triggers) if (t.Host == rb) t.Host = null;
        foreach (var w in rb.Wheels) w.Rb = null;
        rb.Wheels.Clear();
        b.BeginCollide -= _onBeginCollide;
        World.Remove(b);
        rb.Body = null;
        int i = rb.ListIndex;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == rb)
        {
            int last = _bodies.Count - 1;
            _bodies[i] = _bodies[last];
            _bodies[i].ListIndex = i;
            _bodies.RemoveAt(last);
        }
        rb.ListIndex = -1;
        // The colliders that are still live become static, or join a body further up.
        foreach (var c in _scratchColliders) if (c.IsLive) AddCollider(c);
        _scratchColliders.Clear();
    }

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
            _scratchShapes.AddRange(b.Shapes);
            b.RemoveShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
            _scratchShapes.Clear();
        }

        // Centre of mass in the body frame (object rotation, world units, origin at the object).
        Vector3 com;
        if (rb.CenterOfMassSet) com = rb.CenterOfMass * scale;
        else
        {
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
            c.CreateShapes(c.Shapes, c.Placement.LossyScale, rq, rp - com);
            foreach (var s in c.Shapes)
            {
                b.AddShape(s, MassInertiaUpdateMode.Preserve);
                _byShape[s.ShapeId] = c;
            }
        }
        b.Position = bodyPos + Vector3.Transform(com, bodyRot);
        b.Orientation = bodyRot;
        rb.ShapesVersion++;
        UpdateMass(rb);
    }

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
            pos = p.LocalPosition + Vector3.Transform(p.LocalScale * pos, p.LocalRotation);
            rot = p.LocalRotation * rot;
        }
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
        if (motion != MotionType.Dynamic) b.MotionType = MotionType.Dynamic;
        if (any) b.SetMassInertia(rb.Mass);
        else
        {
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
        rb.HoldAsleep = true;
    }

    /// <summary>The engine wakes a body whose sleep timer has not run out; keep a body sent to sleep asleep
    /// until an awake body touches it.</summary>
    static void KeepAsleep(RigidBody rb, JBody b)
    {
        foreach (var arb in b.Contacts)
        {
            var other = arb.Body1 == b ? arb.Body2 : arb.Body1;
            if (other.MotionType != MotionType.Static && other.IsActive) { rb.HoldAsleep = false; return; }
        }
        if (!b.IsActive) return;
        ref var d = ref b.Data;
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
        b.SetActivationState(false);
    }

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
            if (w.Rb != null && w.Rb.Body != null) continue;
            var rb = FindLiveBody(w.Owner);
            if (rb == null) continue;
            w.Rb = rb;
            rb.Wheels.Add(w);
            rb.WheelsChanged = true;
            rb.DefaultContinuous(true); // vehicles reach 70 m/s: far more than a wall's thickness per step
        }
    }

    // ------------------------------------------------------------ stepping

    static readonly string[] LibraryStageNames = MakeLibraryStageNames();

    static string[] MakeLibraryStageNames()
    {
        var names = new string[(int)World.Timings.Last];
        for (int i = 0; i < names.Length; i++) names[i] = ((World.Timings)i).ToString();
        return names;
    }

    /// <summary>How many stages the physics library times in its step.</summary>
    public int LibraryStageCount => LibraryStageNames.Length;
    public string LibraryStageName(int stage) => LibraryStageNames[stage];
    /// <summary>Milliseconds the physics library spent in one of its stages during the last step.</summary>
    public double LibraryStageMs(int stage) => World.DebugTimings[stage];

    protected internal override void PhysicsStep(float dt)
    {
        if (dt <= 0 || _disposed) return;
        _step++;
        FlushDirty();
        SyncIn(dt);
        // Colliders SyncIn found rescaled (or re-parented) are rebuilt before this step, not the next.
        if (_dirty.Count > 0) FlushDirty();
        ResolveWheels();
        var profile = Engine.Profile;
        profile.Begin(FrameStage.PhysicsWheels);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count > 0) WheelSolver.Step(this, rb, dt);
        }
        profile.End(FrameStage.PhysicsWheels, FrameStage.PhysicsCallbacks);
        for (int i = 0; i < _bodies.Count; i++)
        {
            // Approach speeds of new collisions are measured from here: the solver (and swept contacts) have
            // already slowed the bodies by the time a contact is reported.
            var rb = _bodies[i];
            var b = rb.Body!;
            rb.StepStartVelocity = b.Velocity + (rb.HasSubstepImpulse ? rb.SubstepVelocity * World.SubstepCount : Vector3.Zero);
            rb.StepStartAngularVelocity = b.AngularVelocity + (rb.HasSubstepImpulse ? rb.SubstepAngularVelocity * World.SubstepCount : Vector3.Zero);
            rb.StepStartCom = b.Position;
        }
        profile.Begin(FrameStage.PhysicsWorld);
        World.Step(dt, MultiThreaded);
        profile.End(FrameStage.PhysicsWorld, FrameStage.PhysicsCallbacks);
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].HasSubstepImpulse = false; _bodies[i].WakeRequested = false; }
        SyncOut();
        DetectTriggers();
        DetectCollisions();
        Dispatch();
    }

    void SyncIn(float dt)
    {
        for (int i = 0; i < _ownBodyColliders.Count; i++)
        {
            var c = _ownBodyColliders[i];
            var p = c.Owner.Placement;
            if (p.Version == c.PoseVersion || c.Body == null) continue;
            c.Body.Position = p.Position;
            c.Body.Orientation = p.Rotation;
            c.PoseVersion = p.Version;
            if (p.LossyScale != c.BuiltScale) MarkDirty(c);
            // Moved under (or out from under) a body by re-parenting: join the right owner next step.
            var host = FindLiveBody(c.Owner);
            if (host != c.Host) MarkDirty(c);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            var p = rb.Placement;
            if (p.Version != rb.SyncedVersion)
            {
                // A rescaled object needs shapes of the new size (this also places the body).
                if (p.LossyScale != rb.BuiltScale) RebuildBody(rb);
                var rot = p.Rotation;
                b.Position = p.Position + Vector3.Transform(rb.ComOffsetWorldScaled, rot);
                b.Orientation = rot;
                rb.SyncedVersion = p.Version;
                rb.HoldAsleep = false;
                rb.Wake();
            }
            if (rb.HoldAsleep) KeepAsleep(rb, b);
            FollowMovingChildren(rb, b);
            if (rb.HasMoveTarget && b.MotionType == MotionType.Kinematic)
            {
                var rot = rb.MoveTargetRotation;
                var target = rb.MoveTargetPosition + Vector3.Transform(rb.ComOffsetWorldScaled, rot);
                b.Velocity = (target - (Vector3)b.Position) / dt;
                var dq = rot * Quaternion.Inverse(b.Orientation);
                if (dq.W < 0) dq = -dq;
                float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                b.AngularVelocity = sinHalf > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt) : Vector3.Zero;
                rb.Wake();
                rb.HasMoveTarget = false;
                rb.KinematicMoved = true;
            }
            if (b.MotionType != MotionType.Dynamic) { ClearPending(rb); continue; }
            if (rb.HasPending)
            {
                var dv = rb.PendingLinearImpulse / rb.Mass + rb.PendingVelocityChange;
                var dw = (Vector3)JVector.Transform(rb.PendingAngularImpulse, b.Data.InverseInertiaWorld.ToMatrix()) + rb.PendingAngularVelocityChange;
                if (rb.LockTilt) dw = new Vector3(0f, dw.Y, 0f);
                if (dv.LengthSquared() > 0 || dw.LengthSquared() > 0)
                {
                    b.Velocity += dv;
                    b.AngularVelocity += dw;
                    rb.Wake();
                }
                ClearPending(rb);
            }
            if (b.IsActive)
            {
                if (rb.Drag > 0) b.Velocity *= MathF.Max(0f, 1f - rb.Drag * dt);
                if (rb.AngularDrag > 0) b.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
                ClampAngular(rb, b);
            }
        }
    }

    /// <summary>Child colliders that moved inside their body (relative to it) carry their shapes along.</summary>
    void FollowMovingChildren(RigidBody rb, JBody b)
    {
        var cs = rb.Colliders;
        if (cs.Count == 0) return;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.MovesInBody) continue;
            if (FindLiveBody(c.Owner) != rb) { MarkDirty(c); continue; } // re-parented out of the body
            RelativePose(c, rb, out var rq, out var rp);
            if (Vector3.DistanceSquared(rp, c.BuiltRelPos) < 1e-10f && MathF.Abs(Quaternion.Dot(rq, c.BuiltRelRot)) > 0.9999999f) continue;
            c.BuiltRelPos = rp;
            c.BuiltRelRot = rq;
            var com = rb.ComOffsetWorldScaled;
            var offset = rp - com + Vector3.Transform(c.LocalCenter, rq);
            var m = JMatrix.CreateFromQuaternion(rq * c.LocalRot);
            bool rebuilt = false;
            for (int k = 0; k < c.Shapes.Count; k++)
            {
                if (c.Shapes[k] is TransformedShape ts) { ts.Translation = offset; ts.Transformation = m; }
                else if (!rebuilt) { MarkDirty(c); rebuilt = true; }
            }
            if (!b.IsActive) rb.Wake();
        }
    }

    static void ClearPending(RigidBody rb)
    {
        rb.HasPending = false;
        rb.PendingLinearImpulse = rb.PendingAngularImpulse = rb.PendingVelocityChange = rb.PendingAngularVelocityChange = Vector3.Zero;
    }

    static void ClampAngular(RigidBody rb, JBody b)
    {
        float max = rb.MaxAngularVelocity;
        var w = b.AngularVelocity;
        float l2 = w.LengthSquared();
        if (l2 > max * max && l2 > 0) b.AngularVelocity = w * (max / MathF.Sqrt(l2));
    }

    void SyncOut()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (b.MotionType == MotionType.Dynamic)
            {
                if (!b.IsActive) continue;
                ClampAngular(rb, b);
            }
            else if (b.MotionType == MotionType.Kinematic)
            {
                if (rb.KinematicMoved)
                {
                    // A MovePosition/MoveRotation lasts one step.
                    rb.KinematicMoved = false;
                    ref var d = ref b.Data;
                    d.Velocity = JVector.Zero;
                    d.AngularVelocity = JVector.Zero;
                }
                else if (((Vector3)b.Velocity).LengthSquared() == 0 && ((Vector3)b.AngularVelocity).LengthSquared() == 0) continue;
            }
            else continue;
            var rot = (Quaternion)b.Orientation;
            var pos = (Vector3)b.Position - Vector3.Transform(rb.ComOffsetWorldScaled, rot);
            var p = rb.Placement;
            if (rb.Interpolate)
            {
                // The pose before this step: the last synced one, or where the placement was put since.
                rb.PrevPosition = rb.HasStepPoses && p.Version == rb.SyncedVersion ? rb.CurrPosition : p.Position;
                rb.PrevRotation = rb.HasStepPoses && p.Version == rb.SyncedVersion ? rb.CurrRotation : p.Rotation;
                rb.CurrPosition = pos;
                rb.CurrRotation = rot;
                rb.HasStepPoses = true;
                rb.PoseStep = _step;
            }
            p.SetPositionAndRotation(pos, rot);
            rb.SyncedVersion = p.Version;
        }
    }

    // ------------------------------------------------------------ broad phase

    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is RigidBodyShape s) return _byShape.TryGetValue(s.ShapeId, out var c) ? c : null;
        if (proxy is HeightfieldProxy h) return h.Collider;
        return null;
    }

    internal Collider? ColliderOfShapeId(ulong id)
    {
        if (_byShape.TryGetValue(id, out var c)) return c;
        for (int i = 0; i < _terrains.Count; i++)
        {
            var h = _terrains[i].Proxy;
            if (h != null && h.OwnsId(id)) return _terrains[i];
        }
        return null;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is HeightfieldProxy ha) return ha.Collide(this, b);
        if (b is HeightfieldProxy hb) return hb.Collide(this, a);
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (!_byShape.TryGetValue(sa.ShapeId, out var ca) || !_byShape.TryGetValue(sb.ShapeId, out var cb)) return true;
        return ShouldCollide(ca, cb);
    }

    internal bool ShouldCollide(Collider ca, Collider cb)
    {
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (ca.Host != null && !ca.Host.DetectCollisions) return false;
        if (cb.Host != null && !cb.Host.DetectCollisions) return false;
        return LayersCollide(ca.Owner.Layer, cb.Owner.Layer);
    }

    // ------------------------------------------------------------ terrain

    readonly List<TerrainCollider> _waitingTerrains = new();

    void AddTerrain(TerrainCollider tc)
    {
        var terrain = tc.TerrainOrOwn;
        if (terrain?.Data == null)
        {
            // The terrain or its data may come a moment later (set after the collider was added).
            if (!_waitingTerrains.Contains(tc)) _waitingTerrains.Add(tc);
            return;
        }
        var proxy = new HeightfieldProxy(tc, terrain, World);
        tc.Proxy = proxy;
        World.DynamicTree.AddProxy(proxy, false);
        _terrains.Add(tc);
    }

    /// <summary>Terrains waiting for data join; terrains whose heights or position changed refresh their bounds.</summary>
    void CheckTerrains()
    {
        for (int i = _waitingTerrains.Count - 1; i >= 0; i--)
        {
            var tc = _waitingTerrains[i];
            if (tc.TerrainOrOwn?.Data == null) continue;
            _waitingTerrains.RemoveAt(i);
            if (tc.Registered) AddTerrain(tc);
        }
        for (int i = 0; i < _terrains.Count; i++)
        {
            var h = _terrains[i].Proxy;
            if (h != null && h.IsStale) RefreshTerrain(_terrains[i]);
        }
    }

    void RemoveTerrain(TerrainCollider tc)
    {
        _waitingTerrains.Remove(tc);
        if (tc.Proxy == null) return;
        World.DynamicTree.RemoveProxy(tc.Proxy);
        _terrains.Remove(tc);
        tc.Proxy = null;
    }

    /// <summary>Refreshes a terrain collider's bounds after its heights or position changed.</summary>
    internal void RefreshTerrain(TerrainCollider tc)
    {
        if (tc.Proxy == null) return;
        World.DynamicTree.RemoveProxy(tc.Proxy);
        tc.Proxy.UpdateBounds();
        World.DynamicTree.AddProxy(tc.Proxy, false);
    }

    internal JBody BodyOf(Collider c) => c is TerrainCollider ? World.NullBody : c.Body ?? World.NullBody;
}
