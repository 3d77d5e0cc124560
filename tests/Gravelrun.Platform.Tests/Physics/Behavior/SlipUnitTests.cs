using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Tests.Physics.Behavior;

/// <summary>Curves read with slip as a speed (m/s) against the usual ratio, with the older car's numbers.</summary>
public class SlipUnitTests
{
    static Action<PhysicsWheel> Legacy(WheelSlipUnit unit) => w =>
    {
        w.Radius = 0.25f;
        w.Mass = 3f;
        w.SuspensionDistance = 0.2f;
        w.Suspension = new SuspensionSpring(1000f, 2f, 0.5f);
        w.ForceAppPointDistance = 0f;
        w.ForwardFriction = new FrictionCurve(2f, 1f, 20f, 5000f, 0.1f);
        w.SidewaysFriction = new FrictionCurve(0.2f, 9000000f, 2f, 7500f, 0.1f);
        w.SlipUnit = unit;
    };

    /// <summary>Seconds to stop with 2000 N·m on every wheel from 20 m/s, rolling freely at the start.</summary>
    static float BrakingSeconds(WheelSlipUnit unit, out float lockedSlip)
    {
        using var s = new PhysicsScene();
        s.Ground(0, 3000);
        var rig = new BoxCarRig(s, new Vector3(0, 0.7f, 0), null, 1000f, Legacy(unit));
        s.Seconds(1f);
        rig.Body.Velocity = new Vector3(0, 0, 20f);
        foreach (var w in rig.Wheels) w.Omega = 20f / w.Radius;
        rig.Brake(2000f);
        s.Steps(5);
        rig.FrontLeft.GetGroundHit(out var hit);
        lockedSlip = hit.ForwardSlip;
        int steps = 5;
        while (rig.ForwardSpeed > 0.1f && steps < 3000) { s.Steps(1); steps++; }
        return steps * 0.02f;
    }

    [Fact]
    public void The_older_curves_brake_hard_read_as_speeds_and_barely_at_all_read_as_ratios()
    {
        float asSpeed = BrakingSeconds(WheelSlipUnit.Speed, out float speedSlip);
        float asRatio = BrakingSeconds(WheelSlipUnit.Ratio, out float ratioSlip);
        Assert.True(asSpeed < 4f, $"read as m/s the locked wheels should stop the car from 20 m/s within 4 s, took {asSpeed:F2} s");
        Assert.True(asRatio > 10f, $"read as a ratio the same curves give almost no grip, stopped in {asRatio:F2} s");
        // Read as m/s the tyre grips well enough that the brake, not the ground, is the limit: the wheel slides a
        // few m/s (reported in m/s). Read as a ratio the wheel locks (slip −1) and the car slides on.
        Assert.InRange(speedSlip, -4f, -1.5f);
        Assert.InRange(ratioSlip, -1.01f, -0.99f);
    }
}
