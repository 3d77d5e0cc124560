using Gravelrun.Game.periphery;
using Gravelrun.Game.Tests.Vehicle;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Cameras;

/// <summary>
/// A camera rig (rig, pivot, engine camera) watching the small test vehicle, handed over by the registry the way
/// the level does it. The vehicle hangs in the air without gravity unless asked, so its speed is whatever a test sets.
/// </summary>
sealed class CameraKit : IDisposable
{
    public readonly HeadlessRunner Run;
    public readonly BoxCarRig Rig;
    public readonly Velk_Camera Cam;
    public readonly SceneObject Pivot;
    public Velk_CarControllerV3 Car => Rig.Car;
    public Placement CarAt => Rig.Car.Placement;

    public CameraKit(bool floating = true, Action<Velk_Camera>? tune = null, Action<SceneObject>? fitVehicle = null)
    {
        Run = VehicleKit.TouchRunner(out _);
        _ = Velk_SceneManager.Instance;
        Rig = new BoxCarRig(start: floating ? new Vector3(0f, 20f, 0f) : new Vector3(0f, 0.5f, 0f), tune: car => fitVehicle?.Invoke(car.Owner));
        if (floating) Rig.Body.UseGravity = false;

        var rigObject = new SceneObject("Velk_Camera");
        rigObject.SetActive(false);
        Pivot = new SceneObject("Pivot", rigObject);
        var camObject = new SceneObject("Camera", Pivot);
        camObject.AddComponent<Platform.Rendering.Camera>();
        Cam = rigObject.AddComponent<Velk_Camera>();
        Cam.pivot = Pivot;
        tune?.Invoke(Cam);
        rigObject.SetActive(true);
        // The vehicle announces itself at the end of its first frame.
        Run.Step();
    }

    /// <summary>Adds a hood or wheel mount (an empty object with the marker) to the vehicle.</summary>
    public static SceneObject Mount<T>(SceneObject vehicle, Vector3 local) where T : Behaviour, new()
    {
        var m = new SceneObject(typeof(T).Name, vehicle);
        m.Placement.LocalPosition = local;
        m.AddComponent<T>();
        return m;
    }

    /// <summary>Holds the vehicle at a forward speed in km/h for the given frames (drag would slow it otherwise).</summary>
    public void HoldSpeed(float kmh, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Rig.Body.Velocity = CarAt.Forward * (kmh / 3.6f);
            Run.Step();
        }
    }

    /// <summary>A box wall of the given size centred at <paramref name="at"/>.</summary>
    public static SceneObject Wall(Vector3 at, Vector3 size, string name = "Wall")
    {
        var wall = new SceneObject(name);
        wall.AddComponent<BoxCollider>().Size = size;
        wall.Placement.Position = at;
        return wall;
    }

    public void Dispose() => Run.Dispose();
}
