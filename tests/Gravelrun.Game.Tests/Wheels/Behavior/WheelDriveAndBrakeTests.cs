/*
 * Drives a box-shaped test car on a headless engine and reads torque, brake, steering and slip
 * back from its wheel colliders. Rolling settles the car and gets it moving for the tests that
 * need speed, while Launch measures wheelspin from a standstill and sums it up for the traction
 * control test. An input written to the car stays in force until the test changes it, and the
 * runner has to step before the wheels show its effect.
 */
using Gravelrun.Game.vehicle;
using WheelType = Gravelrun.Game.vehicle.Velk_CarControllerV3.WheelType;

namespace Gravelrun.Game.Tests.Wheels.Behavior;

/// <summary>How the wheels share the drive torque, apply brakes and handbrake, and cut the drive.</summary>
public class WheelDriveAndBrakeTests
{
    /// <summary>
    /// Switches the three assists off before tune runs, so a test can turn one back on, as the
    /// anti-lock test does with ABS. The first half second (25 steps) passes without throttle, then
    /// 150 steps with it. The throttle is still pressed when the rig is returned.
    /// </summary>
    static BoxCarRig Rolling(HeadlessRunner run, Action<Velk_CarControllerV3>? tune = null, float gas = 0.5f)
    {
        var rig = new BoxCarRig(c => { c.TCS = false; c.ABS = false; c.ESP = false; tune?.Invoke(c); });
        run.Seconds(0.5f);
        rig.Car.gasInput = gas;
        run.Seconds(3f);
        return rig;
    }

    [Theory]
    [InlineData(WheelType.FWD, 1f, 0f)]
    [InlineData(WheelType.RWD, 0f, 1f)]
    [InlineData(WheelType.AWD, 1f, 1f)]
    [InlineData(WheelType.BIASED, 0.3f, 0.7f)]
    public void DriveLayoutSharesTheEngineTorque(WheelType layout, float frontShare, float rearShare)
    {
        using var run = WheelKit.Runner();
        // The bias is the rear share in percent: 70 gives the 0.3 front and 0.7 rear of the BIASED
        // row. The other rows expect the same split whatever this value is.
        var rig = Rolling(run, c => { c._wheelTypeChoise = layout; c.biasedWheelTorque = 70f; });
        Assert.True(rig.Car.speed > 5f, $"the {layout} car should be moving ({rig.Car.speed} km/h)");
        // Summed over a second, so gear changes (no torque while the clutch is open) do not matter.
        float fl = 0, fr = 0, rl = 0, rr = 0;
        for (int i = 0; i < 50; i++)
        {
            run.Step();
            fl += rig.FL.wheelCollider.MotorTorque; fr += rig.FR.wheelCollider.MotorTorque;
            rl += rig.RL.wheelCollider.MotorTorque; rr += rig.RR.wheelCollider.MotorTorque;
        }
        float total = fl + fr + rl + rr;
        // Guards the division below. The shares of a row are relative, so AWD with 1 and 1 expects
        // 1 / (1 + 1) = 0.5 at the front.
        Assert.True(total > 0f, "some wheel should be driven");
        // Each wheel evaluates the gear curve at its own rim speed, so the split holds to a few percent.
        Assert.Equal(frontShare / (frontShare + rearShare), (fl + fr) / total, 2);
        // Left and right must match on each axle. An undriven axle would divide by zero, so it
        // scores 1 when both sides are zero and 0, a failure, when just the left one is driven.
        Assert.Equal(1f, fr == 0 ? (fl == 0 ? 1f : 0f) : fl / fr, 2);
        Assert.Equal(1f, rr == 0 ? (rl == 0 ? 1f : 0f) : rl / rr, 2);
    }

    /// <summary>
    /// With 2000 of brake torque, pedal 0.8 gives 0.8 * 2000 = 1600 in front and half of that, 800,
    /// at the rear. A handbrake of exactly 0.5 changes nothing. Above it the rear takes handbrake *
    /// 2000 in place of the pedal's share: 0.6 gives 1200, not 800 + 1200.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1600f, 800f)]
    [InlineData(0.6f, 1600f, 1200f)]
    [InlineData(1f, 1600f, 2000f)]
    public void HandbrakeAboveHalfBrakesOnlyTheRearWheels(float handbrake, float front, float rear)
    {
        using var run = WheelKit.Runner();
        var rig = new BoxCarRig(c => { c.ABS = false; c.ESP = true; c.brakeTorque = 2000f; });
        run.Seconds(0.5f);
        // Brake 0.8 stays below the reverse trigger; a little steering keeps the parked car awake.
        rig.Car.brakeInput = 0.8f;
        rig.Car.steerInput = 0.05f;
        run.Step(3);
        Assert.Equal(1600f, rig.FL.wheelCollider.BrakeTorque, 1f);
        Assert.Equal(800f, rig.RL.wheelCollider.BrakeTorque, 1f);

        rig.Car.handbrakeInput = handbrake;
        run.Step(3);
        Assert.Equal(front, rig.FL.wheelCollider.BrakeTorque, 1f);
        Assert.Equal(front, rig.FR.wheelCollider.BrakeTorque, 1f);
        Assert.Equal(rear, rig.RL.wheelCollider.BrakeTorque, 1f);
        Assert.Equal(rear, rig.RR.wheelCollider.BrakeTorque, 1f);
    }

    [Fact]
    public void NoDriveWithTheEngineOffOrAboveTopSpeed()
    {
        using var run = WheelKit.Runner();
        var rig = Rolling(run, gas: 1f);
        Assert.True(rig.RL.wheelCollider.MotorTorque > 0f, "a running engine at full throttle drives the rear wheels");

        rig.Car.KillEngine();
        run.Step(2);
        Assert.All(rig.Car.allWheelColliders, w => Assert.Equal(0f, w.wheelCollider.MotorTorque));

        rig.Car.StartEngine(true);
        // The throttle is still 1 from Rolling. Halving the limit puts the car over its top speed
        // at once, and the speed check below makes sure it has not dropped back under the limit
        // within the two steps.
        rig.Car.maxspeed = rig.Car.speed * 0.5f;
        run.Step(2);
        Assert.True(rig.Car.speed > rig.Car.maxspeed, "the car is still faster than the lowered top speed");
        Assert.All(rig.Car.allWheelColliders, w => Assert.Equal(0f, w.wheelCollider.MotorTorque));
    }

    [Fact]
    public void SteeringFollowsTheInputWithinTheSpeedLimit()
    {
        using var run = WheelKit.Runner();
        var rig = Rolling(run);
        rig.Car.steerInput = 3f; // touch sources may sum beyond 1
        run.Step(2);
        float limit = rig.Car.steerAngle;
        Assert.True(limit < 40f && limit > 15f, $"the limit should shrink with speed ({limit})");
        // An input of 3 must give the same angle as full lock, not three times the limit.
        Assert.Equal(limit, rig.FL.wheelCollider.SteerAngle, 1);
        Assert.Equal(limit, rig.FR.wheelCollider.SteerAngle, 1);
        Assert.Equal(0f, rig.RL.wheelCollider.SteerAngle);
    }

    /// <summary>
    /// Averages the absolute forward slip of the rear left wheel over 150 steps (3 s) of full
    /// throttle. The flag is latched with |=, so one step of traction control anywhere in the run
    /// counts.
    /// </summary>
    static (float meanSlip, bool acted) Launch(bool tcs)
    {
        using var run = WheelKit.Runner();
        var rig = new BoxCarRig(c => { c.TCS = tcs; c.engineTorque = 6000f; });
        run.Seconds(0.5f);
        rig.Car.gasInput = 1f;
        float sum = 0f; bool acted = false;
        for (int i = 0; i < 150; i++)
        {
            run.Step();
            rig.RL.wheelCollider.GetGroundHit(out var hit);
            sum += MathF.Abs(hit.ForwardSlip);
            acted |= rig.Car.TCSAct;
        }
        return (sum / 150f, acted);
    }

    [Fact]
    public void TractionControlTamesWheelspin()
    {
        var with = Launch(true);
        var without = Launch(false);
        Assert.True(with.acted, "traction control should act on a 6000 N·m launch");
        Assert.False(without.acted, "switched off, traction control never acts");
        Assert.True(without.meanSlip > 0.25f, $"6000 N·m without traction control should spin the wheels (mean slip {without.meanSlip})");
        // Asks for at least 15 percent less slip: a mean of 0.40 without the control needs less
        // than 0.34 with it.
        Assert.True(with.meanSlip < without.meanSlip * 0.85f, $"traction control should cut the spin (mean slip {with.meanSlip} against {without.meanSlip})");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AntiLockReleasesLockingWheels(bool abs)
    {
        using var run = WheelKit.Runner();
        var rig = Rolling(run, c => { c.ABS = abs; c.brakeTorque = 8000f; }, gas: 1f);
        rig.Car.gasInput = 0f;
        rig.Car.brakeInput = 1f;
        bool acted = false, locked = false;
        for (int i = 0; i < 25; i++)
        {
            run.Step();
            acted |= rig.Car.ABSAct;
            rig.FL.wheelCollider.GetGroundHit(out var hit);
            // Braking slip is negative, so below -0.9 the wheel hardly turns. The speed condition
            // keeps a car that has almost stopped from counting as locked.
            locked |= hit.ForwardSlip < -0.9f && rig.Car.speed > 10f;
        }
        Assert.Equal(abs, acted);
        if (!abs) Assert.True(locked, "8000 N·m without anti-lock should lock the front wheels");
    }
}
