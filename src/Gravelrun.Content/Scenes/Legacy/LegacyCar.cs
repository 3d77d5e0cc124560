using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>
/// The older car: a small hatchback on a body with a box collider, four visual wheels (the car makes its own
/// physics wheels for them), a looping engine sound, and the level's finish check and obstacle reload.
/// </summary>
public static class LegacyCar
{
    public const float Mass = 1000f;
    /// <summary>Height of the wheel objects above the ground the car stands on (the hub rests a little lower).</summary>
    const float WheelY = 0.35f;
    const float Track = 1.56f, Wheelbase = 2.5f;

    public static jCar Build(string name, Vector3 position, Quaternion rotation, Color paint, SceneObject? parent = null)
    {
        var root = Objects.Create(name, parent);
        root.Tag = "Car";
        root.Placement.SetPositionAndRotation(position, rotation);

        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.9f, 3.8f);
        box.Center = new Vector3(0, 0.78f, 0);
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.CenterOfMass = new Vector3(0, 0.55f, 0.1f);

        Look(root, paint);

        var engine = root.AddComponent<AudioSource>();
        engine.Clip = root.Engine.Assets.TryGet<AudioClip>("engine_idle");
        engine.Loop = true;
        engine.PlayOnAwake = false;
        engine.Volume = 0.55f;
        engine.MinDistance = 5f;
        engine.MaxDistance = 60f;

        var car = root.AddComponent<jCar>();
        car.wheelFR = Wheel(root, "WheelFR", Track / 2, Wheelbase / 2, true);
        car.wheelFL = Wheel(root, "WheelFL", -Track / 2, Wheelbase / 2, false);
        car.wheelBR = Wheel(root, "WheelBR", Track / 2, -Wheelbase / 2, true);
        car.wheelBL = Wheel(root, "WheelBL", -Track / 2, -Wheelbase / 2, false);
        root.AddComponent<finishScript>();
        root.AddComponent<gameOver>();
        return car;
    }

    static void Look(SceneObject root, Color paint)
    {
        var look = Objects.Create("Body", root);
        var dark = new Color(0.12f, 0.13f, 0.15f);
        var glass = new Color(0.35f, 0.48f, 0.58f);
        Props.Box("Hull", new Vector3(0, 0.72f, 0), new Vector3(1.72f, 0.62f, 3.8f), paint, look);
        Props.Box("Cabin", new Vector3(0, 1.28f, -0.25f), new Vector3(1.5f, 0.55f, 2.0f), paint, look);
        Props.Box("Windscreen", new Vector3(0, 1.28f, 0.76f), new Vector3(1.38f, 0.46f, 0.04f), glass, look);
        Props.Box("RearWindow", new Vector3(0, 1.28f, -1.26f), new Vector3(1.38f, 0.44f, 0.04f), glass, look);
        Props.Box("SideWindows", new Vector3(0, 1.3f, -0.25f), new Vector3(1.52f, 0.36f, 1.8f), glass, look);
        Props.Box("Bumper", new Vector3(0, 0.5f, 1.92f), new Vector3(1.74f, 0.2f, 0.12f), dark, look);
        Props.Box("RearBumper", new Vector3(0, 0.5f, -1.92f), new Vector3(1.74f, 0.2f, 0.12f), dark, look);
        Props.Box("LampL", new Vector3(-0.6f, 0.78f, 1.91f), new Vector3(0.3f, 0.14f, 0.04f), new Color(1f, 0.95f, 0.75f), look);
        Props.Box("LampR", new Vector3(0.6f, 0.78f, 1.91f), new Vector3(0.3f, 0.14f, 0.04f), new Color(1f, 0.95f, 0.75f), look);
        Props.Box("Stripe", new Vector3(0, 1.035f, 0.9f), new Vector3(0.4f, 0.01f, 1.5f), new Color(0.96f, 0.96f, 0.96f), look);
    }

    /// <summary>A visual wheel: the object the car turns and lifts, with the tyre lying across it.</summary>
    static Placement Wheel(SceneObject root, string name, float x, float z, bool right)
    {
        var w = Objects.Create(name, root);
        w.Placement.LocalPosition = new Vector3(x, WheelY, z);
        var tyre = Props.Cylinder("Tyre", Vector3.Zero, 0.27f, 0.22f, new Color(0.1f, 0.1f, 0.11f), w);
        tyre.Placement.LocalEulerAngles = new Vector3(0, 0, 90);
        var hub = Props.Cylinder("Hub", new Vector3(right ? 0.06f : -0.06f, 0, 0), 0.14f, 0.12f, new Color(0.75f, 0.76f, 0.78f), w);
        hub.Placement.LocalEulerAngles = new Vector3(0, 0, 90);
        // A spoke, so the roll shows.
        Props.Box("Spoke", new Vector3(right ? 0.12f : -0.12f, 0, 0), new Vector3(0.02f, 0.22f, 0.05f), new Color(0.3f, 0.3f, 0.32f), w);
        return w.Placement;
    }
}
