/*
 * Checks what a wheel takes over from the chosen behaviour type: its friction curves, force point
 * and mass, and the drive layout that Drift insists on. The behaviour is set through
 * WheelKit.Runner before the car exists, and the rig's callback adjusts the car before the first
 * step. The extension method at the end collects the wheels for that callback. Drift gets its own
 * tests because it also rewrites the layout and changes the front curves while driving.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using BehaviorType = Gravelrun.Game.vehicle.Velk_Settings.BehaviorType;
using WheelType = Gravelrun.Game.vehicle.Velk_CarControllerV3.WheelType;

namespace Gravelrun.Game.Tests.Wheels.Behavior;

/// <summary>What a wheel takes from the settings when it sets itself up.</summary>
public class WheelSetUpTests
{
    /// <summary>
    /// Four forward values come first (extremum slip and value, asymptote slip and value), then the
    /// same four sideways, then the force point. The Custom row repeats the numbers written to the
    /// wheels below, because that mode leaves them alone.
    /// </summary>
    [Theory]
    [InlineData(BehaviorType.Simulator, 0.2f, 1f, 0.8f, 0.75f, 0.25f, 1f, 0.5f, 0.75f, 0.3f)]
    [InlineData(BehaviorType.Racing, 0.2f, 1f, 0.8f, 0.75f, 0.3f, 1f, 0.25f, 0.75f, 0.3f)]
    [InlineData(BehaviorType.SemiArcade, 0.2f, 2f, 2f, 2f, 0.25f, 2f, 2f, 2f, 0.35f)]
    [InlineData(BehaviorType.Fun, 0.2f, 2f, 2f, 2f, 0.25f, 2f, 2f, 2f, 0.35f)]
    [InlineData(BehaviorType.Custom, 0.3f, 1f, 0.8f, 0.6f, 0.3f, 1f, 0.5f, 0.8f, 0.3f)]
    public void BehaviourPicksTheTyreCurves(BehaviorType behavior, float fxe, float fye, float fxa, float fya,
        float sxe, float sye, float sxa, float sya, float forcePoint)
    {
        using var run = WheelKit.Runner(s => s.behaviorType = behavior);
        var rig = new BoxCarRig(c =>
        {
            foreach (var w in c.allWheelCollidersInChildren())
            {
                var pw = w.GetComponent<Gravelrun.Platform.Physics.PhysicsWheel>()!;
                // These starting curves differ from those of the presets, so a preset that was not
                // applied shows up. The force point of 0.3 survives in Simulator and Racing, while
                // SemiArcade and Fun replace it with 0.35.
                pw.ForwardFriction = new(0.3f, 1f, 0.8f, 0.6f, 1.5f);
                pw.SidewaysFriction = new(0.3f, 1f, 0.5f, 0.8f, 1.5f);
                pw.ForceAppPointDistance = 0.3f;
            }
        });
        run.Step();
        var wc = rig.RL.wheelCollider;
        Assert.Equal((fxe, fye, fxa, fya), (wc.ForwardFriction.ExtremumSlip, wc.ForwardFriction.ExtremumValue, wc.ForwardFriction.AsymptoteSlip, wc.ForwardFriction.AsymptoteValue));
        Assert.Equal((sxe, sye, sxa, sya), (wc.SidewaysFriction.ExtremumSlip, wc.SidewaysFriction.ExtremumValue, wc.SidewaysFriction.AsymptoteSlip, wc.SidewaysFriction.AsymptoteValue));
        Assert.Equal(forcePoint, wc.ForceAppPointDistance);
        // A wheel weighs a twentieth of the body: 1500 would give 75.
        Assert.Equal(rig.Body.Mass / 20f, wc.Mass);
    }

    [Fact]
    public void DriftTurnsAFrontDrivenCarIntoARearDrivenOneWithAWarning()
    {
        using var run = WheelKit.Runner(s => s.behaviorType = BehaviorType.Drift);
        var rig = new BoxCarRig(c => c._wheelTypeChoise = WheelType.FWD);
        run.Step();
        Assert.Equal(WheelType.RWD, rig.Car._wheelTypeChoise);
        // Single also fails on a repeated warning, so the four wheels together may log it only
        // once. The text is compared in full, including the doubled quotes and the trailing space.
        var warning = Assert.Single(run.Log.Lines, l => l.Message.Contains("was FWD"));
        Assert.Equal("Current behavior mode is ''Drift'', but your vehicle named Test Car was FWD. You have to use RWD, AWD, or BIASED to rear wheels. Setting it to *RWD* now. ", warning.Message);
    }

    [Fact]
    public void DriftKeepsTheRearTyresFirmAndLoosensTheFrontOnes()
    {
        using var run = WheelKit.Runner(s => s.behaviorType = BehaviorType.Drift);
        var rig = new BoxCarRig();
        run.Seconds(0.5f);
        rig.Car.gasInput = 1f;
        // Full throttle with full steering pushes the car into a slide, which is what the front
        // curves react to.
        rig.Car.steerInput = 1f;
        run.Seconds(2f);
        var rear = rig.RL.wheelCollider.ForwardFriction;
        // The lower bound is tested first, so the rear curve keeps 1.0 and 1.2 whatever the slide.
        Assert.Equal(1f, rear.ExtremumValue);
        Assert.Equal(1.2f, rear.AsymptoteValue);
        var front = rig.FL.wheelCollider.ForwardFriction;
        // The front values depend on the slide at this moment, so they are held to a range and not
        // to exact numbers.
        Assert.InRange(front.ExtremumValue, 0.1f, 1f);
        Assert.InRange(front.AsymptoteValue, 0.1f, 0.75f);
        Assert.InRange(rig.FL.wheelCollider.SidewaysFriction.ExtremumValue, 0.5f, 1f);
    }
}

static class WheelSetUpKit
{
    public static Velk_WheelCollider[] allWheelCollidersInChildren(this Velk_CarControllerV3 c) => c.Owner.GetComponentsInChildren<Velk_WheelCollider>(true);
}
