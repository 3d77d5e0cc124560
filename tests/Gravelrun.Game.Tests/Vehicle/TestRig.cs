/*
 * Builds a complete drivable car and its ground inside one constructor, leaving the controller,
 * body and ground exposed for tests. The order matters: the root is made inactive first, then
 * parts and references are added, then the caller's tuning runs, and activation comes last so that
 * the controller wakes with its final fields.
 */
using Gravelrun.Game.Vehicle;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Vehicle;

/// <summary>
/// A small vehicle built in code: a 1500 kg box on four wheels, standing on a long ground box (flat, or tilted nose-up),
/// woken the way the level wakes its chosen vehicle (fields first, then activation).
/// </summary>
sealed class TestRig
{
    public readonly Velk_CarControllerV3 Car;
    public readonly RigidBody Body;
    public readonly SceneObject Ground;

    /// <summary>
    /// The shorthands read the controller's references at the time of use, so they follow a wheel
    /// that the tuning callback replaced.
    /// </summary>
    public Velk_WheelCollider FL => Car.FrontLeftWheelCollider!;
    public Velk_WheelCollider FR => Car.FrontRightWheelCollider!;
    public Velk_WheelCollider RL => Car.RearLeftWheelCollider!;
    public Velk_WheelCollider RR => Car.RearRightWheelCollider!;

    public TestRig(Action<Velk_CarControllerV3>? tune = null, float slopeDegrees = 0f, Vector3? start = null)
    {
        Ground = new SceneObject("Ground");
        var box = Ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(400f, 2f, 2000f);
        // The box is 2 high and centred at y = -1, which puts the top of flat ground at y = 0.
        Ground.Placement.Position = new Vector3(0f, -1f, 0f);
        Ground.Placement.Rotation = Rotation.Euler(-slopeDegrees, 0f, 0f); // nose up the slope along +Z

        var root = new SceneObject("Test Car");
        root.SetActive(false);
        root.Tag = "Car";
        // On flat ground the hubs start at 0.75 and the 0.35 radius leaves the tyres 0.4 up,
        // beyond the 0.2 suspension distance, so the car drops a little before it settles. Tests
        // run some time first for that reason.
        root.Placement.Position = start ?? new Vector3(0f, 0.75f, 0f);
        root.Placement.Rotation = Rotation.Euler(-slopeDegrees, 0f, 0f);

        Body = root.AddComponent<RigidBody>();
        Body.Mass = 1500f;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.8f, 0.8f, 4.2f);
        hull.Center = new Vector3(0f, 0.3f, 0f);

        var com = new SceneObject("COM", root);
        // Local y of -0.1 is level with the underside of the hull: centre 0.3 minus half of 0.8.
        com.Placement.LocalPosition = new Vector3(0f, -0.1f, 0f);

        var wheels = new SceneObject("Wheel Colliders", root);
        // Makes the physical wheel under the collider group and a separate visual object under the
        // root, both at the same local position. The visual is not a child of the wheel, so the
        // controller gets its placement through the out parameter.
        Velk_WheelCollider Wheel(string name, Vector3 local, out Placement model)
        {
            var w = new SceneObject(name, wheels);
            w.Placement.LocalPosition = local;
            var pw = w.AddComponent<PhysicsWheel>();
            pw.Radius = 0.35f;
            pw.SuspensionDistance = 0.2f;
            pw.Mass = 40f;
            pw.Suspension = new SuspensionSpring(40000f, 1500f, 0.5f);
            var m = new SceneObject(name + " model", root);
            m.Placement.LocalPosition = local;
            model = m.Placement;
            return w.AddComponent<Velk_WheelCollider>();
        }

        Car = root.AddComponent<Velk_CarControllerV3>();
        Car.FrontLeftWheelCollider = Wheel("FL", new Vector3(-0.8f, 0f, 1.35f), out var flm);
        Car.FrontRightWheelCollider = Wheel("FR", new Vector3(0.8f, 0f, 1.35f), out var frm);
        Car.RearLeftWheelCollider = Wheel("RL", new Vector3(-0.8f, 0f, -1.35f), out var rlm);
        Car.RearRightWheelCollider = Wheel("RR", new Vector3(0.8f, 0f, -1.35f), out var rrm);
        Car.FrontLeftWheelTransform = flm; Car.FrontRightWheelTransform = frm;
        Car.RearLeftWheelTransform = rlm; Car.RearRightWheelTransform = rrm;
        Car.COM = com.Placement;
        // Runs after the defaults are in place, so a caller can override them, and before
        // activation, so waking sees the changes.
        tune?.Invoke(Car);
        root.SetActive(true);
    }
}
