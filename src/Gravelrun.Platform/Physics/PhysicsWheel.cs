using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Physics;

/// <summary>Suspension spring: stiffness (N/m), damper (N·s/m) and rest point (0 = fully extended, 1 = fully compressed).</summary>
public struct SuspensionSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring; Damper = damper; TargetPosition = targetPosition;
    }

    public static SuspensionSpring Default => new(35000f, 4500f, 0.5f);
}

/// <summary>
/// Tyre grip against slip: rises from 0 to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, then
/// eases to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays there; everything is scaled
/// by <see cref="Stiffness"/>. Values are friction coefficients (force / tyre load).
/// </summary>
public struct FrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public FrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip; ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip; AsymptoteValue = asymptoteValue; Stiffness = stiffness;
    }

    public static FrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static FrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>
    /// Friction coefficient at slip <paramref name="slip"/> (sign ignored). Below the extremum
    /// f = y_e·τ(2−τ), τ = s/x_e; between extremum and asymptote a smoothstep from y_e to y_a; flat after.
    /// The curve is C¹ and never overshoots its three points, which keeps the implicit tyre solve well behaved.
    /// </summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float xe = MathF.Max(ExtremumSlip, 1e-4f);
        float xa = MathF.Max(AsymptoteSlip, xe + 1e-4f);
        float f;
        if (s < xe) { float t = s / xe; f = ExtremumValue * t * (2f - t); }
        else if (s < xa) { float q = (s - xe) / (xa - xe); f = ExtremumValue + (AsymptoteValue - ExtremumValue) * q * q * (3f - 2f * q); }
        else f = AsymptoteValue;
        return MathF.Max(0f, Stiffness * f);
    }

    /// <summary>Largest coefficient the curve reaches.</summary>
    public readonly float Peak => MathF.Max(0f, Stiffness * MathF.Max(ExtremumValue, AsymptoteValue));
}

/// <summary>How a wheel reads slip on its friction curves (see PhysicsWheel.md, "Slips").</summary>
public enum WheelSlipUnit
{
    /// <summary>Forward slip as a ratio of the ground speed, sideways slip as an angle in radians.</summary>
    Ratio,
    /// <summary>Both slips as the sliding speed of the contact in m/s, for curves tuned that way.</summary>
    Speed,
}

/// <summary>What a grounded wheel touches.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction in the ground plane (steered).</summary>
    public Vector3 ForwardDir;
    /// <summary>Points to the wheel's right in the ground plane.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Longitudinal slip ratio (ωr − v)/|v|: 0 rolling, −1 locked while sliding forward (+1 backward),
    /// positive when spinning forward.</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in radians, positive when the contact slides to the right.</summary>
    public float SidewaysSlip;
    /// <summary>Tyre load along the normal, N.</summary>
    public float Force;
    public Collider Collider;
}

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
    }
}
