/*
 * Exercises CreateWheelColliders, which builds physics wheels from a vehicle's wheel models. Model
 * makes a stand-alone wheel object with known size and position, and the tests assign these to the
 * controller of an inactive vehicle before making the call. One test checks count, names, sizes,
 * positions and suspension values of the result; the other checks that a missing front left model
 * stops the work before anything is created.
 */
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Game.Tests.Vehicle.Api;

public class CreateWheelCollidersTests
{
    /// <summary>
    /// Builds a wheel with a hub as its child. The hub is wider along X (0.4 against 0.3) but only
    /// 0.1 deep and tall, so code that took the wrong renderer would report a radius of 0.05
    /// instead of the one asked for.
    /// </summary>
    static Placement Model(SceneObject vehicle, string name, Vector3 local, float radius)
    {
        var m = new SceneObject(name, vehicle);
        m.Placement.LocalPosition = local;
        // A wheel-shaped box: deep along Z (the largest by depth), 2 x radius tall.
        m.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(0.3f, 2f * radius, 2f * radius));
        var hub = new SceneObject(name + " hub", m);
        hub.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(0.4f, 0.1f, 0.1f));
        return m.Placement;
    }

    [Fact]
    public void Builds_one_wheel_per_model_sized_from_its_renderers_and_keeps_the_vehicle_rotation()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var vehicle = new SceneObject("Authoring Car");
        // The vehicle is inactive before the controller is added, so the models can be assigned
        // before it is ever switched on.
        vehicle.SetActive(false);
        // A heading other than zero is needed for the rotation check below to mean anything: a
        // method that left the vehicle at zero would otherwise pass.
        vehicle.Placement.Rotation = Rotation.Euler(0f, 40f, 0f);
        var car = vehicle.AddComponent<Velk_CarControllerV3>();
        car.FrontLeftWheelTransform = Model(vehicle, "FL", new Vector3(-0.8f, 0f, 1.3f), 0.4f);
        car.FrontRightWheelTransform = Model(vehicle, "FR", new Vector3(0.8f, 0f, 1.3f), 0.4f);
        car.RearLeftWheelTransform = Model(vehicle, "RL", new Vector3(-0.8f, 0f, -1.3f), 0.45f);
        car.RearRightWheelTransform = Model(vehicle, "RR", new Vector3(0.8f, 0f, -1.3f), 0.45f);
        car.ExtraRearWheelsTransform = new Placement?[] { Model(vehicle, "RL2", new Vector3(-0.8f, 0f, -2.6f), 0.45f) };
        var before = vehicle.Placement.Rotation;

        car.CreateWheelColliders();

        var holder = vehicle.FindChild("Wheel Colliders");
        Assert.NotNull(holder);
        // Four corner wheels and one extra rear wheel.
        Assert.Equal(5, holder!.ChildCount);
        Assert.True(Rotation.Angle(before, vehicle.Placement.Rotation) < 0.01f, "the vehicle's rotation is restored");
        Assert.Equal("FL", car.FrontLeftWheelCollider!.Name);
        Assert.Equal("RR", car.RearRightWheelCollider!.Name);
        Assert.Single(car.ExtraRearWheelsCollider);
        Assert.Equal("RL2", car.ExtraRearWheelsCollider[0]!.Name);

        // Front and rear models differ in radius (0.4 and 0.45), so one shared size for the whole
        // car would fail one of the two checks.
        var fl = car.FrontLeftWheelCollider.GetComponent<PhysicsWheel>()!;
        var rl = car.RearLeftWheelCollider!.GetComponent<PhysicsWheel>()!;
        Assert.True(MathF.Abs(fl.Radius - 0.4f) < 1e-3f, $"front radius from the model's size, got {fl.Radius}");
        Assert.True(MathF.Abs(rl.Radius - 0.45f) < 1e-3f, $"rear radius from the model's size, got {rl.Radius}");
        Assert.True(Vector3.Distance(fl.Placement.Position, car.FrontLeftWheelTransform!.Position) < 1e-3f, "wheel at its model");
        // The test sets none of these four values; they come from the controller and do not depend
        // on the size of the model.
        Assert.Equal(40000f, fl.Suspension.Spring);
        Assert.Equal(0.2f, fl.SuspensionDistance);
        Assert.Equal(0.5f, fl.SidewaysFriction.AsymptoteSlip);
        Assert.Equal(0.8f, fl.ForwardFriction.AsymptoteSlip);
    }

    [Fact]
    public void Without_a_front_left_model_nothing_is_made()
    {
        using var run = VehicleKit.TouchRunner(out _);
        var vehicle = new SceneObject("Authoring Car");
        vehicle.SetActive(false);
        var car = vehicle.AddComponent<Velk_CarControllerV3>();
        // One valid model is present, so this also shows that no partial set of wheels is built
        // when the front left one is missing.
        car.FrontRightWheelTransform = Model(vehicle, "FR", new Vector3(0.8f, 0f, 1.3f), 0.4f);

        car.CreateWheelColliders();

        Assert.Null(vehicle.FindChild("Wheel Colliders"));
        // The search uses the message word for word, so any change to its text has to be made here
        // too.
        Assert.True(run.Log.Contains("You haven't choose your Wheel Models. Please select all of your Wheel Models before creating Wheel Colliders. Script needs to know their sizes and positions, aye?"), "the missing-model error should be logged");
    }
}
