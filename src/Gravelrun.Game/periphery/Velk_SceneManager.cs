using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;

namespace Gravelrun.Game.periphery;

/// <summary>
/// Registry of the scene's vehicles and of the active player vehicle, the one the touch controls write into
/// and the camera follows. Vehicles report themselves through the controller's spawned and destroyed events.
/// </summary>
public sealed class Velk_SceneManager : Behaviour
{
    [ThreadStatic] static Velk_SceneManager? instance;

    public Velk_CarControllerV3? activePlayerVehicle;
    /// <summary>The rig that last announced itself; it is handed the player vehicle.</summary>
    public Velk_Camera? activePlayerCamera;
    /// <summary>Every newly spawned vehicle becomes the player's.</summary>
    public bool registerFirstVehicleAsPlayer = true;
    [NonSerialized] public List<Velk_CarControllerV3> allVehicles = new();
    [NonSerialized] bool _listening;

    /// <summary>Raised when the active player vehicle changes (the new one, or null when it went away).</summary>
    public static event Action<Velk_CarControllerV3?>? ActivePlayerVehicleChanged
    {
        add => s_changed += value;
        remove => s_changed -= value;
    }
    [ThreadStatic] static Action<Velk_CarControllerV3?>? s_changed;

    /// <summary>The scene's registry; made on an object of its own when the scene has none.</summary>
    public static Velk_SceneManager Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed || !ReferenceEquals(instance.Engine, Engine.Current))
            {
                instance = Objects.FindObjectOfType<Velk_SceneManager>()
                    ?? Objects.Create("Velk_SceneManager").AddComponent<Velk_SceneManager>();
            }
            return instance;
        }
    }

    /// <summary>The registry if one exists, without making one.</summary>
    public static Velk_SceneManager? Existing =>
        instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Engine, Engine.CurrentOrNull) ? instance : null;

    protected override void OnCreate()
    {
        if (Existing == null) instance = this;
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        Velk_CarControllerV3.OnVelkPlayerSpawned += VehicleSpawned;
        Velk_CarControllerV3.OnVelkPlayerDestroyed += VehicleDestroyed;
        Velk_Camera.OnTarnCameraSpawned += CameraSpawned;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        StopListening();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        Velk_CarControllerV3.OnVelkPlayerSpawned -= VehicleSpawned;
        Velk_CarControllerV3.OnVelkPlayerDestroyed -= VehicleDestroyed;
        Velk_Camera.OnTarnCameraSpawned -= CameraSpawned;
    }

    void CameraSpawned(SceneObject rig)
    {
        // The events are per thread, and a thread runs one engine after another: a registry left behind by an
        // engine that was shut down must not take the next engine's rig.
        if (IsDestroyed || !ReferenceEquals(rig.Engine, Engine)) return;
        var cam = rig.GetComponent<Velk_Camera>();
        // A registry left behind by an earlier engine on this thread must not take the new scene's camera.
        if (cam == null || !ReferenceEquals(cam.Owner.Engine, Owner.Engine)) return;
        activePlayerCamera = cam;
        // A rig that arrives after the vehicle still gets it.
        if (activePlayerVehicle != null && !activePlayerVehicle.IsDestroyed && !ReferenceEquals(cam.playerCar, activePlayerVehicle))
            cam.SetTarget(activePlayerVehicle.Owner);
    }

    Velk_Camera? LiveCamera => activePlayerCamera != null && !activePlayerCamera.IsDestroyed ? activePlayerCamera : null;

    void VehicleSpawned(Velk_CarControllerV3 vehicle)
    {
        // The events are per thread; an earlier engine's registry on this thread lets the new scene's vehicles be.
        if (!ReferenceEquals(vehicle.Owner.Engine, Owner.Engine)) return;
        if (!allVehicles.Contains(vehicle)) allVehicles.Add(vehicle);
        if (registerFirstVehicleAsPlayer) RegisterPlayer(vehicle);
    }

    void VehicleDestroyed(Velk_CarControllerV3 vehicle)
    {
        allVehicles.Remove(vehicle);
        if (ReferenceEquals(activePlayerVehicle, vehicle)) DeRegisterPlayer();
    }

    /// <summary>Makes the vehicle the player's.</summary>
    public void RegisterPlayer(Velk_CarControllerV3 vehicle)
    {
        if (ReferenceEquals(activePlayerVehicle, vehicle)) return;
        activePlayerVehicle = vehicle;
        LiveCamera?.SetTarget(vehicle.Owner);
        s_changed?.Invoke(vehicle);
    }

    public void DeRegisterPlayer()
    {
        if (activePlayerVehicle == null) return;
        activePlayerVehicle = null;
        LiveCamera?.RemoveTarget();
        s_changed?.Invoke(null);
    }
}
