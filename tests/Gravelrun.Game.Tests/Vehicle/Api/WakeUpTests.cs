/*
 * Builds a standard box car and inspects the controller without calling for a step. Wheels, rigid
 * body link, torque curve, particle holder and a running engine must therefore be in place once
 * the rig exists.
 */
namespace Gravelrun.Game.Tests.Vehicle.Api;

public class WakeUpTests
{
    [Fact]
    public void Waking_gathers_wheels_builds_curves_and_runs_the_engine()
    {
        using var run = VehicleKit.Runner(out _);
        var rig = new BoxCarRig();
        var car = rig.Car;

        Assert.Equal(4, car.allWheelColliders.Length);
        // Compares references: the collider must hold the very model object assigned to the
        // controller.
        Assert.Same(car.FrontLeftWheelTransform, car.FrontLeftWheelCollider!.wheelModel);
        Assert.Same(car.RearRightWheelTransform, car.RearRightWheelCollider!.wheelModel);
        Assert.Same(rig.Body, car.rigid);
        Assert.Equal(6f, rig.Body.MaxAngularVelocity);
        Assert.True(car.engineRunning && car.fuelInput == 1f, "runEngineAtAwake should start the engine without the start delay");
        Assert.NotNull(car.engineTorqueCurve);
        Assert.Equal(40f, car.orgSteerAngle);
        Assert.NotNull(car.allContactParticles);
        Assert.Equal("All Contact Particles", car.allContactParticles!.Name);
        Assert.Same(car.Owner, car.allContactParticles.Parent);
    }
}
