/*
 * Turns wheel contact, slip and body motion into forces on the vehicle's rigid body or into values
 * kept in its fields. The anti-roll, drift-yaw and steering aids act on the body directly; the
 * drift and stability measures only set fields, and the traction helper passes its result on as a
 * stiffness for the front wheel colliders. The steering helper also carries state from call to
 * call: two marker objects and the last yaw.
 */
using System.Numerics;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.vehicle;

// Anti-roll bars, drift measure, stability-program decision, steering and traction helpers, behaviour presets.
public partial class Velk_CarControllerV3
{
    // ---------------------------------------------------------------- anti-roll bars

    public void AntiRollBars()
    {
        if (rigid == null) return;
        var fl = _pwFL; var fr = _pwFR; var rl = _pwRL; var rr = _pwRR;
        // The bars work in pairs across and along the car, so one missing wheel switches them all
        // off.
        if (fl == null || fr == null || rl == null || rr == null) return;

        float tFL = Travel(fl, out bool gFL), tFR = Travel(fr, out bool gFR);
        float tRL = Travel(rl, out bool gRL), tRR = Travel(rr, out bool gRR);

        BarForces(tFL, gFL, tFR, gFR, antiRollFrontHorizontal, out float fFL, out float fFR);
        BarForces(tRL, gRL, tRR, gRR, antiRollRearHorizontal, out float fRL, out float fRR);
        // These bars join front to rear on each side and so resist pitch; their forces add to the
        // axle bars' before anything is applied.
        if (antiRollVertical != 0f)
        {
            BarForces(tFL, gFL, tRL, gRL, antiRollVertical, out float a, out float b);
            fFL += a; fRL += b;
            BarForces(tFR, gFR, tRR, gRR, antiRollVertical, out a, out b);
            fFR += a; fRR += b;
        }
        PushAlongUp(fl, fFL);
        PushAlongUp(fr, fFR);
        PushAlongUp(rl, fRL);
        PushAlongUp(rr, fRR);
    }

    /// <summary>
    /// One bar between two wheels: F = (travel a − travel b) × stiffness pushes wheel a by −F and wheel b by +F
    /// along their up axes, each only while it touches the ground (an airborne wheel cannot push).
    /// </summary>
    public static void BarForces(float travelA, bool groundedA, float travelB, bool groundedB, float stiffness,
        out float forceA, out float forceB)
    {
        // With travels 0.25 and 0.75 and stiffness 1000, f is -500: the compressed wheel a gets
        // +500, the extended wheel b -500, which levels the axle.
        float f = (travelA - travelB) * stiffness;
        forceA = groundedA ? -f : 0f;
        forceB = groundedB ? f : 0f;
    }

    /// <summary>Suspension extension as a fraction of its travel: 0 fully compressed, 1 fully extended (or airborne).</summary>
    public static float Travel(PhysicsWheel wheel, out bool grounded)
    {
        grounded = wheel.GetGroundHit(out var hit);
        if (!grounded) return 1f;
        // Measured in the wheel's own frame, so a tilted car reads the same. A contact 0.45 below
        // the centre, radius 0.35 and suspension distance 0.2 give 0.5. The result is not clamped,
        // and the distance must not be zero.
        float below = -wheel.Placement.InverseTransformPoint(hit.Point).Y;
        return (below - wheel.Radius) / wheel.SuspensionDistance;
    }

    /// <summary>
    /// Callers must have checked rigid. Pushing at the wheel's position, not the centre of mass, is
    /// what makes the force roll or pitch the body.
    /// </summary>
    void PushAlongUp(PhysicsWheel wheel, float force)
    {
        if (force == 0f) return;
        rigid!.AddForceAtPosition(wheel.Placement.Up * force, wheel.Placement.Position);
    }

    // ---------------------------------------------------------------- drift measure

    public void DriftVariables() => DriftMeasure(SidewaysSlip(_pwRR));

    /// <summary>Drift flag and counter-steer angle from the rear-right tyre's side slip (0 in the air).</summary>
    public void DriftMeasure(float s)
    {
        // The flag ignores speed, the angle does not: a slip of 0.4 gives true and 0.3 above speed
        // 10, but true and 0 below it.
        driftingNow = MathF.Abs(s) > 0.25f;
        driftAngle = speed > 10f ? 0.75f * s : 0f;
    }

    static float SidewaysSlip(PhysicsWheel? wheel)
    {
        if (wheel == null) return 0f;
        return wheel.GetGroundHit(out var hit) ? hit.SidewaysSlip : 0f;
    }

    /// <summary>The drift preset's extra yaw: steering times throttle, as an angular acceleration, while the rear grips.</summary>
    public void DriftYawTorque()
    {
        if (rigid == null || _pwRL == null || !_pwRL.IsGrounded) return;
        rigid.AddTorque(Placement.Up * (steerInput * _gasInput * direction), ForceMode.Acceleration);
    }

    // ---------------------------------------------------------------- stability program

    /// <summary>Decides under- and oversteer from the axles' side slips; the wheels do the braking.</summary>
    public void ESPCheck(float steering) =>
        ESPDecision(SidewaysSlip(_pwFL) + SidewaysSlip(_pwFR), SidewaysSlip(_pwRL) + SidewaysSlip(_pwRR));

    /// <summary>
    /// Each argument is the signed sum of an axle's two slips, so opposite slips cancel. Reaching
    /// the threshold counts, and both flags can be set at once.
    /// </summary>
    public void ESPDecision(float frontSideSlip, float rearSideSlip)
    {
        frontSlip = frontSideSlip;
        rearSlip = rearSideSlip;
        underSteering = MathF.Abs(frontSlip) >= ESPThreshold;
        overSteering = MathF.Abs(rearSlip) >= ESPThreshold;
        ESPAct = underSteering || overSteering;
    }

    // ---------------------------------------------------------------- steering helper

    public void SteerHelper()
    {
        if (rigid == null) return;
        // The call that creates the markers gives no help; steering starts with the next one.
        if (steeringDirection == null || velocityDirection == null)
        {
            steeringDirection = MakeMarker("Steering Direction", new Vector3(1f, 2f, 0f));
            velocityDirection = MakeMarker("Velocity Direction", new Vector3(-1f, 2f, 0f));
            return;
        }

        var wheels = _pwAll;
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (wheel == null) continue;
            wheel.GetGroundHit(out var hit);
            // A zero normal is taken as no contact. One such wheel ends the whole step, leaving
            // oldRotation at its earlier value.
            if (hit.Normal == Vector3.Zero) return;
        }

        float dt = Clock.DeltaTime;
        float forward = LocalForwardSpeed();
        // Yaw rate in degrees per second, fading out below forward speed 1 and changing sign in
        // reverse.
        velocityAngle = rigid.AngularVelocity.Y * Math.Clamp(forward, -1f, 1f) * 57.29578f;

        var towards = Rotation.Euler(0f, Math.Clamp(velocityAngle / 3f, -45f, 45f), 0f);
        // Closes part of the gap each step, 0.4 of it at a 0.02 s step; the clamp prevents
        // overshoot on long steps.
        velocityDirection.LocalRotation = Quaternion.Slerp(velocityDirection.LocalRotation, towards, clamp01(20f * dt));
        float steer = _pwFL != null ? _pwFL.SteerAngle : 0f;
        steeringDirection.LocalRotation = Rotation.Euler(0f, steer, 0f);

        var steerRot = steeringDirection.LocalRotation;
        var velocityRot = velocityDirection.LocalRotation;
        // Both markers turn only about Y, so comparing the quaternions' Y parts tells which is
        // turned further and gives the kick its sign.
        float normalizer = steerRot.Y > velocityRot.Y ? 1f : -1f;
        float angle2 = Rotation.Angle(velocityRot, steerRot);

        // Grows with speed up to 10 and is zero at standstill: strength 0.1, angle 15 and speed 10
        // give 0.025.
        float yawKick = steerHelperAngularVelStrength * normalizer * angle2 * Math.Clamp(forward, -10f, 10f) / 600f;
        rigid.AddTorque(Placement.Up * yawKick, ForceMode.VelocityChange);

        float yaw = Placement.EulerAngles.Y;
        // Across the 0/360 wrap the difference is large and the nudge is skipped for that step.
        if (MathF.Abs(oldRotation - yaw) < 10f)
        {
            // Turns the velocity after the body by half the yaw change times the strength: 2
            // degrees at strength 0.1 gives 0.1.
            float turn = (yaw - oldRotation) * steerHelperLinearVelStrength * 0.5f;
            rigid.Velocity = Vector3.Transform(rigid.Velocity, Rotation.AngleAxis(turn, Vector3.UnitY));
        }
        // Stored even when the nudge was skipped, so the step after a wrap compares neighbouring
        // yaws again.
        oldRotation = yaw;
    }

    Placement MakeMarker(string name, Vector3 localPosition)
    {
        var marker = new SceneObject(Owner.Engine, name);
        marker.SetParent(Owner, keepWorldPose: false);
        marker.Placement.LocalPosition = localPosition;
        marker.Placement.LocalRotation = Quaternion.Identity;
        marker.Placement.LocalScale = new Vector3(0.1f, 0.1f, 3f);
        return marker.Placement;
    }

    // ---------------------------------------------------------------- traction helper

    public void TractionHelper()
    {
        if (rigid == null) return;
        var up = Placement.Up;
        var v = rigid.Velocity;
        v -= up * Vector3.Dot(v, up);
        float length = v.Length();
        // Near standstill the direction becomes zero instead of NaN; angle is then 0 and both
        // front wheels get full stiffness.
        v = length > 1e-6f ? v / length : Vector3.Zero;

        // Rounding can push the sine just past 1, where Asin would return NaN.
        float sine = Math.Clamp(Vector3.Dot(Vector3.Cross(Placement.Forward, v), up), -1f, 1f);
        angle = -MathF.Asin(sine);
        angularVelo = rigid.AngularVelocity.Y;

        HelpFrontWheel(FrontLeftWheelCollider, _pwFL);
        HelpFrontWheel(FrontRightWheelCollider, _pwFR);
    }

    void HelpFrontWheel(Velk_WheelCollider? wheel, PhysicsWheel? physicsWheel)
    {
        if (wheel == null || physicsWheel == null) return;
        // Only opposite signs of angle and steer lower the grip: strength 0.1 at yaw rate 2 gives
        // 0.8. Otherwise 1 is written back, so a reduction never lingers.
        wheel.tractionHelpedSidewaysStiffness = angle * physicsWheel.SteerAngle < 0f
            ? 1f - clamp01(tractionHelperStrength * MathF.Abs(angularVelo))
            : 1f;
    }
}
