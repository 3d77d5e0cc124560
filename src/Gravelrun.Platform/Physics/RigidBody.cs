using System.Numerics;
using Gravelrun.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// A simulated body. The body drives its object's placement after every physics step; game code that sets the
/// placement itself teleports the body (kinematic bodies follow their placement). The physics engine keeps
/// its body origin at the centre of mass, so collider offsets are expressed relative to it.
/// </summary>
public sealed class RigidBody : Component
{
    // Serialized settings (copied with templates).
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _detectCollisions = true;
    float _maxAngularVelocity = 7f;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    /// <summary>Smooth drawing between physics steps: see <see cref="GetInterpolatedPose"/>. The simulation itself
    /// always steps at the fixed rate and the placement always holds the latest step.</summary>
    public bool Interpolate;
    [NonSerialized] internal Vector3 PrevPosition, CurrPosition;
    [NonSerialized] internal Quaternion PrevRotation = Quaternion.Identity, CurrRotation = Quaternion.Identity;
    [NonSerialized] internal bool HasStepPoses;
    [NonSerialized] internal long PoseStep;

    /// <summary>
    /// Where to draw the object now: with <see cref="Interpolate"/> on, the pose blended between the last two
    /// physics steps by how far the frame has got towards the next step; otherwise the placement's pose.
    /// </summary>
    public void GetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        var p = Placement;
        // Only while the body moved in the latest step and nobody has put it elsewhere since.
        if (!Interpolate || !HasStepPoses || p.Version != SyncedVersion || Body == null || PoseStep != World!.StepCount)
        {
            position = p.Position;
            rotation = p.Rotation;
            return;
        }
        var t = Engine.Time;
        float alpha = t.FixedDeltaTime > 0 ? Math.Clamp((float)(t.Accumulator / t.FixedDeltaTime), 0f, 1f) : 1f;
        position = Vector3.Lerp(PrevPosition, CurrPosition, alpha);
        rotation = Quaternion.Slerp(PrevRotation, CurrRotation, alpha);
    }
    bool _continuous;
    bool _continuousSet;

    /// <summary>Sweeps fast motion so thin walls are not skipped. On by default for bodies with wheels (vehicles).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; _continuousSet = true; if (Body != null) Body.EnableCcd = value; }
    }

    internal void DefaultContinuous(bool on)
    {
        if (_continuousSet || _continuous == on) return;
        _continuous = on;
        if (Body != null) Body.EnableCcd = on;
    }

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal JBody? Body;
    [NonSerialized] internal readonly List<Collider> Colliders = new();
    [NonSerialized] internal readonly List<PhysicsWheel> Wheels = new();
    [NonSerialized] internal int SyncedVersion = -1;
    [NonSerialized] internal Vector3 ComOffsetWorldScaled; // centre of mass in the object's scaled local frame
    [NonSerialized] internal Vector3 PendingLinearImpulse, PendingAngularImpulse, PendingVelocityChange, PendingAngularVelocityChange;
    [NonSerialized] internal bool HasPending;
    [NonSerialized] internal bool HasMoveTarget;
    [NonSerialized] internal Vector3 MoveTargetPosition;
    [NonSerialized] internal Quaternion MoveTargetRotation;
    [NonSerialized] internal bool KinematicMoved;
    [NonSerialized] internal int ShapesVersion;
    [NonSerialized] internal int ListIndex = -1;
    [NonSerialized] internal bool WheelsChanged;
    [NonSerialized] internal bool HoldAsleep;
    [NonSerialized] internal bool WakeRequested;
    /// <summary>Velocities when the current step began (impact speeds of contacts that begin inside the step).</summary>
    [NonSerialized] internal Vector3 StepStartVelocity, StepStartAngularVelocity, StepStartCom;
    [NonSerialized] internal bool HasSubstepImpulse;
    [NonSerialized] internal Vector3 SubstepVelocity, SubstepAngularVelocity;
    [NonSerialized] internal int SprungShapesVersion = -1;
    // Values set before the body exists are applied when it is created.
    [NonSerialized] Vector3 _initialVelocity, _initialAngularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            float m = MathF.Max(1e-4f, float.IsFinite(value) ? value : 1f);
            // Game code may set the mass every step; rebuilding the inertia each time is wasted work.
            if (m == _mass) return;
            _mass = m;
            if (Body != null) World!.UpdateMass(this);
        }
    }

    bool _lockTilt;

    /// <summary>
    /// Freezes pitch and roll: contacts and torques can only turn the body about the world's up axis. Code that
    /// sets the rotation itself (ground alignment) still tilts it.
    /// </summary>
    public bool LockTilt
    {
        get => _lockTilt;
        set
        {
            if (_lockTilt == value) return;
            _lockTilt = value;
            if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear | MotionAxes.AngularY : MotionAxes.All;
        }
    }

    /// <summary>The object's world scale when the shapes were last built; a change rebuilds them.</summary>
    [NonSerialized] internal Vector3 BuiltScale = Vector3.One;

    /// <summary>Centre of mass in the object's local space. Computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set { if (!IsFinite(value)) return; _centerOfMass = value; _centerOfMassSet = true; if (Body != null) World!.RebuildBody(this); }
    }

    /// <summary>Goes back to the centre of mass derived from the colliders.</summary>
    public void ResetCenterOfMass() { _centerOfMassSet = false; if (Body != null) World!.RebuildBody(this); }

    internal bool CenterOfMassSet => _centerOfMassSet;
    internal void SetComputedCenterOfMass(Vector3 c) => _centerOfMass = c;

    public Vector3 WorldCenterOfMass => Body != null ? (Vector3)Body.Position : Placement.TransformPoint(_centerOfMass);

    public float Drag { get => _drag; set { if (float.IsFinite(value)) _drag = MathF.Max(0, value); } }
    public float AngularDrag { get => _angularDrag; set { if (float.IsFinite(value)) _angularDrag = MathF.Max(0, value); } }
    public float MaxAngularVelocity { get => _maxAngularVelocity; set { if (!float.IsNaN(value)) _maxAngularVelocity = MathF.Max(0, value); } }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (value) Wake(); }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            HoldAsleep = false;
            if (Body != null)
            {
                // A kinematic body moves only where it is put: the motion it had must not carry it on.
                if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            }
        }
    }

    /// <summary>Off: the body passes through everything (casts still see it).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set => _detectCollisions = value; // the broad-phase filter asks every step
    }

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity : _initialVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (Body == null) { _initialVelocity = value; return; }
            if (Body.MotionType == MotionType.Static) return;
            Body.Velocity = value;
            HoldAsleep = false;
            Wake();
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : _initialAngularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (_lockTilt) value = new Vector3(0f, value.Y, 0f);
            if (Body == null) { _initialAngularVelocity = value; return; }
            if (Body.MotionType == MotionType.Static) return;
            Body.AngularVelocity = value;
            HoldAsleep = false;
            Wake();
        }
    }

    public bool IsSleeping => Body != null && !Body.IsActive;
    /// <summary>Puts the body to sleep until something touches, pushes, moves or drives it.</summary>
    public void Sleep() { if (Body != null) World!.SleepBody(this); }
    public void WakeUp() { HoldAsleep = false; Wake(); }

    /// <summary>Asks the engine to wake the body at the start of the coming step; its wheels work in that step already.</summary>
    internal void Wake()
    {
        if (Body == null) return;
        WakeRequested = true;
        Body.SetActivationState(true);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return _initialVelocity;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - (Vector3)Body.Position);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Placement.TransformPoint(localPoint));

    // ------------------------------------------------------------ forces

    /// <summary>Force at the centre of mass. It acts within the coming physics step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        float dt = Engine.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: PendingLinearImpulse += force * dt; break;
            case ForceMode.Acceleration: PendingVelocityChange += force * dt; break;
            case ForceMode.Impulse: PendingLinearImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
        HasPending = true;
        HoldAsleep = false;
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Placement.TransformDirection(localForce), mode);

    /// <summary>Force at a world point: also a torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint)) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange) torque *= _mass; // mass-independent modes: as if applied to this mass
        AddTorque(torque, mode == ForceMode.Acceleration ? ForceMode.Force : mode == ForceMode.VelocityChange ? ForceMode.Impulse : mode);
    }

    /// <summary>Torque in world axes (N·m); acceleration and velocity-change modes ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        float dt = Engine.Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * dt; break;
            case ForceMode.Acceleration: PendingAngularVelocityChange += torque * dt; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            default: PendingAngularVelocityChange += torque; break;
        }
        HasPending = true;
        HoldAsleep = false;
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Placement.TransformDirection(localTorque), mode);

    /// <summary>
    /// A blast at <paramref name="centre"/>: the force falls off linearly to zero at <paramref name="radius"/>
    /// (radius 0 = no fall-off) and is applied at the body's point closest to the centre, lifted by
    /// <paramref name="upwardsModifier"/> metres below it so the push tips the body upwards.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = WorldCenterOfMass;
        var blast = centre - new Vector3(0, upwardsModifier, 0);
        Vector3 closest = com;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var p = Colliders[i].ClosestPoint(centre);
            if (i == 0 || Vector3.DistanceSquared(p, centre) < Vector3.DistanceSquared(closest, centre)) closest = p;
        }
        float dist = Vector3.Distance(closest, centre);
        if (radius > 0 && dist > radius) return;
        var dir = closest - blast;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        float scale = radius > 0 ? 1f - dist / radius : 1f;
        AddForceAtPosition(dir * force * scale, closest, mode);
    }

    /// <summary>Moves a kinematic body to a pose over the coming step (pushing what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (Body == null || !_isKinematic) { Placement.Position = position; return; }
        if (!HasMoveTarget) MoveTargetRotation = Placement.Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
        HoldAsleep = false;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (Body == null || !_isKinematic) { Placement.Rotation = rotation; return; }
        if (!HasMoveTarget) MoveTargetPosition = Placement.Position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
    }

    internal void TakeInitialVelocities(out Vector3 v, out Vector3 w)
    {
        v = _initialVelocity; w = _initialAngularVelocity;
        _initialVelocity = Vector3.Zero; _initialAngularVelocity = Vector3.Zero;
    }

    internal void StoreVelocitiesOnRemoval()
    {
        if (Body == null) return;
        _initialVelocity = Body.Velocity;
        _initialAngularVelocity = Body.AngularVelocity;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ------------------------------------------------------------ lifecycle

    internal override void BecameLive()
    {
        World = Engine.System<PhysicsWorld>();
        World.AddBody(this);
    }

    internal override void BecameDormant() => World?.RemoveBody(this);

    internal override void AfterCopied()
    {
        World = null; Body = null; Colliders.Clear(); Wheels.Clear(); SyncedVersion = -1; ListIndex = -1;
        HasPending = false; HasMoveTarget = false;
        PendingLinearImpulse = PendingAngularImpulse = PendingVelocityChange = PendingAngularVelocityChange = Vector3.Zero;
    }
}
