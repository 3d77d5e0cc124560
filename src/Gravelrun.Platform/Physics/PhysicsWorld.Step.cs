/*
 * Advances the simulation by one fixed step, carrying state from placements to bodies and back.
 * PhysicsStep rebuilds dirty colliders, SyncIn turns placement changes, move targets and queued
 * impulses into body poses and velocities, the wheels and the library's solver run, and SyncOut
 * writes the new poses to the placements before triggers and collisions are examined. Placement
 * version numbers link the two directions: SyncOut records the version left by its own write, so a
 * different version in SyncIn means other code moved the object.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>One physics step: poses in, wheels, the library's step, poses out, triggers and collisions.</summary>
public sealed partial class PhysicsWorld
{
    static readonly string[] LibraryStageNames = MakeLibraryStageNames();

    static string[] MakeLibraryStageNames()
    {
        // Last serves as the count and gets no name itself; an index here is also the index into
        // DebugTimings.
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
        // SyncIn divides by dt to get kinematic velocities, so a zero step must not get past this
        // point.
        if (dt <= 0 || _disposed) return;
        // Counted before SyncOut stamps PoseStep, because GetInterpolatedPose compares that stamp
        // with StepCount.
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
            if (rb.Wheels.Count > 0) _wheelSolver.Step(rb, dt);
        }
        profile.End(FrameStage.PhysicsWheels, FrameStage.PhysicsCallbacks);
        for (int i = 0; i < _bodies.Count; i++)
        {
            // Approach speeds of new collisions are measured from here: the solver (and swept contacts) have
            // already slowed the bodies by the time a contact is reported.
            var rb = _bodies[i];
            var b = rb.Body!;
            // OnPreSubStep adds SubstepVelocity once per sub-step, so the whole step's share is
            // counted here: 0.1 m/s over 2 sub-steps adds 0.2 m/s. Gravity is not included.
            rb.StepStartVelocity = b.Velocity + (rb.HasSubstepImpulse ? rb.SubstepVelocity * World.SubstepCount : Vector3.Zero);
            rb.StepStartAngularVelocity = b.AngularVelocity + (rb.HasSubstepImpulse ? rb.SubstepAngularVelocity * World.SubstepCount : Vector3.Zero);
            rb.StepStartCom = b.Position;
        }
        profile.Begin(FrameStage.PhysicsWorld);
        World.Step(dt, MultiThreaded);
        profile.End(FrameStage.PhysicsWorld, FrameStage.PhysicsCallbacks);
        // Cleared only after World.Step, since OnPreSubStep reads HasSubstepImpulse during it; a
        // flag left set would apply the same impulse again next step.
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
            // PhysicsStep flushes the dirty list right after SyncIn, so the collider changes host
            // before this step is solved.
            if (host != c.Host) MarkDirty(c);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            var p = rb.Placement;
            // A version SyncOut did not record means a teleport: the body takes the placement's
            // pose, loses any forced sleep and is woken, while this block leaves its velocity
            // alone.
            if (p.Version != rb.SyncedVersion)
            {
                // A rescaled object needs shapes of the new size (this also places the body).
                if (p.LossyScale != rb.BuiltScale) RebuildBody(rb);
                var rot = p.Rotation;
                // The body's origin is its centre of mass, so the offset is rotated and added: a
                // placement at y = 1 with an unrotated offset of 0.5 puts the body at y = 1.5.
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
                // The velocity that covers the remaining distance in exactly one step, so the body
                // pushes what it meets: 0.1 m with dt 0.02 gives 5 m/s.
                b.Velocity = (target - (Vector3)b.Position) / dt;
                var dq = rot * Quaternion.Inverse(b.Orientation);
                // q and -q are the same rotation; a non-negative W picks the shorter way round. W
                // = -0.5 would mean a 240 degree turn, flipped it is 120 degrees the other way.
                if (dq.W < 0) dq = -dq;
                float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                // With almost no rotation the axis cannot be normalized reliably, so the spin is
                // zero.
                b.AngularVelocity = sinHalf > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt) : Vector3.Zero;
                rb.Wake();
                rb.HasMoveTarget = false;
                rb.KinematicMoved = true;
            }
            // Impulses queued on a body that is not dynamic are dropped, not kept for when it
            // becomes dynamic.
            if (b.MotionType != MotionType.Dynamic) { ClearPending(rb); continue; }
            if (rb.HasPending)
            {
                // Impulses are divided by mass, velocity changes are not: 100 N over 0.02 s is 2
                // N·s, which gives a 4 kg body 0.5 m/s.
                var dv = rb.PendingLinearImpulse / rb.Mass + rb.PendingVelocityChange;
                var dw = (Vector3)JVector.Transform(rb.PendingAngularImpulse, b.Data.InverseInertiaWorld.ToMatrix()) + rb.PendingAngularVelocityChange;
                if (rb.LockTilt) dw = new Vector3(0f, dw.Y, 0f);
                // Pushes that cancel out exactly do not wake the body.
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
                // Drag 0.5 with dt 0.02 keeps 99% of the speed; the floor at zero stops a large
                // drag from reversing the motion.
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
            // Compared with the last applied pose, so slow drift adds up until it passes about
            // 0.01 mm instead of being lost. Abs is needed because q and -q are the same rotation.
            if (Vector3.DistanceSquared(rp, c.BuiltRelPos) < 1e-10f && MathF.Abs(Quaternion.Dot(rq, c.BuiltRelRot)) > 0.9999999f) continue;
            c.BuiltRelPos = rp;
            c.BuiltRelRot = rq;
            var com = rb.ComOffsetWorldScaled;
            // Shape offsets are measured from the centre of mass, hence the subtraction; the
            // collider's own centre turns with the child.
            var offset = rp - com + Vector3.Transform(c.LocalCenter, rq);
            var m = JMatrix.CreateFromQuaternion(rq * c.LocalRot);
            bool rebuilt = false;
            for (int k = 0; k < c.Shapes.Count; k++)
            {
                // A TransformedShape is moved in place; for other shapes the whole collider is
                // queued for rebuilding, once however many it has.
                if (c.Shapes[k] is TransformedShape ts) { ts.Translation = offset; ts.Transformation = m; }
                else if (!rebuilt) { MarkDirty(c); rebuilt = true; }
            }
            // A body game code sent to sleep stays asleep while its animated parts move (an unseen creature's
            // bones); being touched still wakes it.
            if (!b.IsActive && !rb.HoldAsleep) rb.Wake();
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
        // Scales the vector, so the spin axis is kept: 14 rad/s with a limit of 7 is halved.
        // SyncOut repeats the clamp because the solver can add spin.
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
                // A sleeping body leaves its placement untouched, so the version does not change.
                if (!b.IsActive) continue;
                ClampAngular(rb, b);
            }
            else if (b.MotionType == MotionType.Kinematic)
            {
                // SyncIn set this flag together with the velocity towards the target. That
                // velocity is zeroed here, or the body would carry on past the target next step;
                // the pose reached is still written below.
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
            // Undoes the centre of mass offset added in SyncIn, using the rotation after the step.
            var pos = (Vector3)b.Position - Vector3.Transform(rb.ComOffsetWorldScaled, rot);
            var p = rb.Placement;
            if (rb.Interpolate)
            {
                // The pose before this step: the last synced one, or where the placement was put since.
                rb.PrevPosition = rb.HasStepPoses && p.Version == rb.SyncedVersion ? rb.CurrPosition : p.Position;
                // Must use the same condition as the position, or the blend would start from a mix
                // of two poses.
                rb.PrevRotation = rb.HasStepPoses && p.Version == rb.SyncedVersion ? rb.CurrRotation : p.Rotation;
                rb.CurrPosition = pos;
                rb.CurrRotation = rot;
                rb.HasStepPoses = true;
                rb.PoseStep = _step;
            }
            // Has to follow the interpolation block, which still needs the placement's pose and
            // version from before this write.
            p.SetPositionAndRotation(pos, rot);
            // Read after the write, so SyncIn does not take this move for a teleport and wake the
            // body every step.
            rb.SyncedVersion = p.Version;
        }
    }
}
