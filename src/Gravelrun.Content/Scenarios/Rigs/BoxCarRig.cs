using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Content.Scenarios.Rigs;

/// <summary>
/// The small vehicle built in code that the vehicle tests, the vehicle bench and the slope scenario share: a
/// 1500 kg box on four wheels, standing on a long ground box (flat, or tilted nose-up), woken the way the level
/// wakes its chosen vehicle (fields first, then activation).
/// </summary>
public sealed class BoxCarRig
{
    public static readonly Vector3 DefaultGroundSize = new(400f, 2f, 2000f);

    public readonly Velk_CarControllerV3 Car;
    public readonly RigidBody Body;
    public readonly SceneObject Ground;

    public Velk_WheelCollider FL => Car.FrontLeftWheelCollider!;
    public Velk_WheelCollider FR => Car.FrontRightWheelCollider!;
    public Velk_WheelCollider RL => Car.RearLeftWheelCollider!;
    public Velk_WheelCollider RR => Car.RearRightWheelCollider!;

    /// <param name="tune">Sets the controller's fields before it wakes.</param>
    /// <param name="slopeDegrees">Tilts the ground (and the car with it) nose-up along +Z.</param>
    /// <param name="looks">Gives the box, the wheels and the ground meshes, for a person to watch.</param>
    public BoxCarRig(Action<Velk_CarControllerV3>? tune = null, float slopeDegrees = 0f, Vector3? start = null,
        Vector3? groundSize = null, bool looks = false)
    {
        Ground = new SceneObject("Ground");
        var box = Ground.AddComponent<BoxCollider>();
        box.Size = groundSize ?? DefaultGroundSize;
        Ground.Placement.Position = new Vector3(0f, -1f, 0f);
        Ground.Placement.Rotation = Rotation.Euler(-slopeDegrees, 0f, 0f);
        if (looks) Props.Box("Ground Look", Vector3.Zero, box.Size, new Color(0.45f, 0.55f, 0.35f), Ground).Placement.LocalPosition = Vector3.Zero;

        var root = new SceneObject("Test Car");
        root.SetActive(false);
        root.Tag = "Car";
        root.Placement.Position = start ?? new Vector3(0f, 0.75f, 0f);
        root.Placement.Rotation = Rotation.Euler(-slopeDegrees, 0f, 0f);

        Body = root.AddComponent<RigidBody>();
        Body.Mass = 1500f;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.8f, 0.8f, 4.2f);
        hull.Center = new Vector3(0f, 0.3f, 0f);
        if (looks) Props.Box("Hull Look", Vector3.Zero, hull.Size, new Color(0.85f, 0.45f, 0.15f), root).Placement.LocalPosition = hull.Center;

        var com = new SceneObject("COM", root);
        com.Placement.LocalPosition = new Vector3(0f, -0.1f, 0f);

        var wheels = new SceneObject("Wheel Colliders", root);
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
            if (looks)
            {
                // A cylinder stands along y: turned onto its side it rolls about the model's x axis.
                var tyre = Props.Cylinder(name + " tyre", Vector3.Zero, pw.Radius, 0.3f, new Color(0.1f, 0.1f, 0.1f), m);
                tyre.Placement.LocalPosition = Vector3.Zero;
                tyre.Placement.LocalRotation = Rotation.Euler(0f, 0f, 90f);
            }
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
        tune?.Invoke(Car);
        root.SetActive(true);
    }
}
