using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Physics;

/// <summary>
/// A suspension wheel of a vehicle body (found in the parents). Each physics step it casts across the tyre's
/// profile for ground, pushes the body with its spring and damper and applies tyre friction from its slip.
/// Radius, suspension travel and force height are in this object's space: they scale with its world height.
/// The model and the numbers that matter are described in PhysicsWheel.md beside this file.
/// </summary>
public sealed class PhysicsWheel : Component
{
    /// <summary>Top of the suspension travel in this object's local space: the hub sits here fully compressed and
    /// <see cref="SuspensionDistance"/> below it fully extended.</summary>
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Mass = 20f;
    /// <summary>Spin damping, N·m·s/rad.</summary>
    public float WheelDampingRate = 0.25f;
    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance = 0.3f;
    /// <summary>Height above the contact point where tyre and suspension forces act (m).</summary>
    public float ForceAppPointDistance;
    public SuspensionSpring Suspension = SuspensionSpring.Default;
    public FrictionCurve ForwardFriction = FrictionCurve.DefaultForward;
    public FrictionCurve SidewaysFriction = FrictionCurve.DefaultSideways;
    /// <summary>What the curves' slip axis means; <see cref="WheelSlipUnit.Ratio"/> unless a car's numbers were written for speeds.</summary>
    public WheelSlipUnit SlipUnit = WheelSlipUnit.Ratio;

    float _motorTorque, _brakeTorque, _steerAngle;

    /// <summary>Drive torque on the axle, N·m (positive drives forward).</summary>
    public float MotorTorque { get => _motorTorque; set { if (float.IsFinite(value)) { if (value != _motorTorque) InputsChanged = true; _motorTorque = value; } } }
    /// <summary>Brake torque, N·m (never negative).</summary>
    public float BrakeTorque { get => _brakeTorque; set { if (float.IsFinite(value)) { value = MathF.Max(0, value); if (value != _brakeTorque) InputsChanged = true; _brakeTorque = value; } } }
    /// <summary>Steer angle in degrees; positive steers right.</summary>
    public float SteerAngle { get => _steerAngle; set { if (float.IsFinite(value)) { if (value != _steerAngle) InputsChanged = true; _steerAngle = value; } } }

    [NonSerialized] internal RigidBody? Rb;
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal bool InputsChanged;
    [NonSerialized] internal float Omega;          // spin, rad/s, positive rolls forward
    [NonSerialized] internal float SpinAngle;      // radians
    [NonSerialized] internal float Extension;      // 0..SuspensionDistance, how far the hub hangs below the anchor
    [NonSerialized] internal bool Grounded;
    [NonSerialized] internal WheelHit Hit;
    [NonSerialized] internal float Sprung;
    [NonSerialized] internal float R = 0.5f, D = 0.3f, ScaleY = 1f; // radius and travel in world units
    // What the wheel stood on last step: a parked car wakes when it moves.
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? GroundBody;
    // Where a braked wheel at a crawl stands, in the ground body's frame (world frame on static ground).
    [NonSerialized] internal bool Holding;
    [NonSerialized] internal Vector3 HoldPoint;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? HoldGround;

    /// <summary>Spin in revolutions per minute.</summary>
    public float Rpm => Omega * 60f / (2f * MathF.PI);
    public bool IsGrounded => Grounded;
    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float SprungMass => Sprung;
    /// <summary>The vehicle body the wheel pushes, or null.</summary>
    public RigidBody? AttachedRigidBody => Rb;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Grounded ? Hit : default;
        return Grounded;
    }

    /// <summary>Pose for the visible wheel: hub position after suspension travel, rotated by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var p = Placement;
        var anchor = p.TransformPoint(Center);
        position = anchor - p.Up * Extension;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        rotation = Quaternion.Normalize(p.Rotation * steer * spin);
    }

    internal override void BecameLive()
    {
        World = Engine.System<PhysicsWorld>();
        Extension = MathF.Max(0, SuspensionDistance) * MathF.Abs(Placement.LossyScale.Y);
        World.AddWheel(this);
    }

    internal override void BecameDormant()
    {
        World?.RemoveWheel(this);
        Grounded = false;
        Hit = default;
    }

    internal override void AfterCopied()
    {
        Rb = null; World = null; Omega = 0; SpinAngle = 0; Grounded = false; Hit = default; Sprung = 0;
        Holding = false; HoldGround = null;
    }
}
