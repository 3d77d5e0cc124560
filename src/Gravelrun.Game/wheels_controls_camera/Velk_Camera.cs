/*
 * Follows the player's vehicle in two engine steps: OnFrame refreshes the smoothed speed, the
 * local velocity and the field of view, and OnLateFrame lets the current mode place the rig.
 * SetTarget must supply a vehicle first, and GetTarget then collects its body and mounts. A mode
 * change takes hold through cameraMode: the late step sees that it differs from lastCameraMode and
 * calls ResetCamera, which reparents the rig and clears the shared shake and orbit state. The
 * modes write targetFieldOfView, and OnFrame eases the engine camera towards it.
 */
using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// The player's camera rig: follows the active player vehicle in one of six modes, widens the view with speed,
/// shakes on hard hits and keeps the car in sight. The rig carries a <see cref="pivot"/> with the engine camera
/// under it; the chase and top views move the rig itself, the others hang it on a mount or a scene rig.
/// </summary>
public sealed partial class Velk_Camera : Behaviour
{
    /// <summary>
    /// ChangeCamera casts cameraSwitchCount straight to this type, so reordering or adding values
    /// also means changing ModeAvailable and the wrap after 5.
    /// </summary>
    public enum CameraMode { TPS = 0, FPS = 1, WHEEL = 2, FIXED = 3, CINEMATIC = 4, TOP = 5 }

    public delegate void onTarnCameraSpawned(SceneObject cam);

    // Per thread so headless tests running side by side do not hear each other's rigs.
    [ThreadStatic] static onTarnCameraSpawned? s_spawned;
    /// <summary>
    /// Adding and removing act on the calling thread's own list, so a listener has to subscribe on
    /// the thread that enables the rig.
    /// </summary>
    public static event onTarnCameraSpawned OnTarnCameraSpawned { add => s_spawned += value; remove => s_spawned -= value; }

    [NonSerialized] Velk_Settings? VelkSettingsInstance;
    public Velk_Settings VelkSettings => VelkSettingsInstance ??= Velk_Settings.Instance;

    public bool isRendering = true;
    public Velk_CarControllerV3? playerCar;
    /// <summary>
    /// Filled by GetTarget. While it is null the late step does nothing and OnFrame keeps calling
    /// GetTarget.
    /// </summary>
    [NonSerialized] RigidBody? playerRigid;
    [NonSerialized] float playerSpeed;
    /// <summary>
    /// Held in the vehicle's own axes, so X is the sideways slide that tilts the chase view and
    /// turns the hood view.
    /// </summary>
    [NonSerialized] Vector3 playerVelocity;
    public Camera? thisCam;
    public SceneObject? pivot;

    public CameraMode cameraMode = CameraMode.TPS;
    public CameraMode lastCameraMode = CameraMode.TPS;

    public bool useTopCameraMode;
    public bool useHoodCameraMode = true;
    public bool useOrbitInTPSCameraMode;
    public bool useOrbitInHoodCameraMode;
    public bool useWheelCameraMode = true;
    public bool useFixedCameraMode;
    public bool useCinematicCameraMode;
    public bool useOrthoForTopCamera;
    public bool useOcclusion = true;
    public int occlusionLayerMask = Physics.AllLayers;
    public bool useAutoChangeCamera;
    [NonSerialized] float autoChangeCameraTimer;

    public Vector3 topCameraAngle = new(45f, 45f, 0f);
    /// <summary>
    /// How far ahead of the car the top view looks. TOP aims with the value from its previous run
    /// and then renews it: at speed 50 the default maximum of 10 gives 5.
    /// </summary>
    [NonSerialized] float distanceOffset;
    public float maximumZDistanceOffset = 10f;
    public float topCameraDistance = 100f;

    [NonSerialized] Vector3 targetPosition;
    /// <summary>
    /// Together with lastTargetPosition this is the history from which SmoothApproach works out the
    /// target's movement. An exact zero vector in either makes it keep the rig where it is.
    /// </summary>
    [NonSerialized] Vector3 lastFollowerPosition;
    [NonSerialized] Vector3 lastTargetPosition;
    [NonSerialized] int direction = 1;
    [NonSerialized] int lastDirection = 1;

    public float TPSDistance = 6f;
    public float TPSHeight = 2f;
    public float TPSRotationDamping = 5f;
    public float TPSTiltMaximum = 15f;
    public float TPSTiltMultiplier = 2f;
    [NonSerialized] float TPSTiltAngle;
    public float TPSYawAngle;
    public float TPSPitchAngle = 7f;

    /// <summary>
    /// Degrees in most views, but TOP also uses the same number as the orthographic size.
    /// </summary>
    internal float targetFieldOfView = 60f;
    public float TPSMinimumFOV = 50f;
    public float TPSMaximumFOV = 70f;
    public float hoodCameraFOV = 60f;
    public float wheelCameraFOV = 60f;
    public float minimumOrtSize = 10f;
    public float maximumOrtSize = 20f;

    /// <summary>
    /// Place in the ChangeCamera cycle, kept apart from cameraMode. When WHEEL falls back to TPS
    /// this stays at 2, so the next switch tries 3.
    /// </summary>
    internal int cameraSwitchCount;
    [NonSerialized] Velk_HoodCamera? hoodCam;
    [NonSerialized] Velk_WheelCamera? wheelCam;
    [NonSerialized] Velk_FixedCamera? fixedCam;
    [NonSerialized] Velk_CinematicCamera? cinematicCam;

    [NonSerialized] Vector3 collisionVector;
    [NonSerialized] Vector3 collisionPos;
    [NonSerialized] Quaternion collisionRot = Quaternion.Identity;
    /// <summary>
    /// Impact strength, set between 0 and 10 by Collision and lowered by 5 a second in OnFrame, so
    /// a full hit lasts two seconds. TPS adds 5 * cos(index) to the field of view, which swings
    /// while this runs down and rests at +5.
    /// </summary>
    [NonSerialized] float index;

    [NonSerialized] Quaternion orbitRotation = Quaternion.Identity;
    internal float orbitX;
    internal float orbitY;
    public float minOrbitY = -20f;
    public float maxOrbitY = 80f;
    public float orbitXSpeed = 7.5f;
    public float orbitYSpeed = 5f;
    [NonSerialized] internal float orbitResetTimer;
    [NonSerialized] Quaternion currentRotation = Quaternion.Identity;
    [NonSerialized] Quaternion wantedRotation = Quaternion.Identity;

    /// <summary>
    /// Keeps the collision handler subscribed at most once, however often the rig is enabled,
    /// disabled and destroyed.
    /// </summary>
    [NonSerialized] bool _listening;

    /// <summary>The key that looks back over the chase view while held.</summary>
    public const Key LookBackKey = Key.B;

    // ---------------------------------------------------------------- read-outs for the HUD, rigs and tests

    public float TargetFieldOfView { get => targetFieldOfView; set => targetFieldOfView = value; }
    public float PlayerSpeed => playerSpeed;
    public Vector3 TargetPosition => targetPosition;
    public Vector3 CollisionPos => collisionPos;
    public float ImpactIndex => index;
    public float OrbitX { get => orbitX; set => orbitX = value; }
    public float OrbitY { get => orbitY; set => orbitY = value; }
    public float OrbitResetTimer => orbitResetTimer;
    public int CameraSwitchCount => cameraSwitchCount;
    public Velk_HoodCamera? HoodMount => hoodCam;
    public Velk_WheelCamera? WheelMount => wheelCam;
    public Velk_FixedCamera? FixedRig => fixedCam;
    public Velk_CinematicCamera? CinematicRig => cinematicCam;
    public Quaternion CurrentRotation => currentRotation;

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreate()
    {
        thisCam = GetComponentInChildren<Camera>(true);
    }

    protected override void OnEnable()
    {
        // The registry is found or made first, so it hears the rig announce itself.
        _ = Velk_SceneManager.Instance;
        s_spawned?.Invoke(Owner);
        if (!_listening)
        {
            _listening = true;
            Velk_CarControllerV3.OnVelkPlayerCollision += Velk_CarControllerV3_OnVelkPlayerCollision;
        }
        // Starts the smoothing history where the rig stands, so no movement is read from positions
        // held before it was enabled.
        lastFollowerPosition = Placement.Position;
        lastTargetPosition = Placement.Position;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    /// <summary>
    /// Reached from both disabling and destroying; the flag turns the second call into a no-op.
    /// </summary>
    void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        Velk_CarControllerV3.OnVelkPlayerCollision -= Velk_CarControllerV3_OnVelkPlayerCollision;
    }

    // ---------------------------------------------------------------- target

    public void SetTarget(SceneObject player)
    {
        var car = player.GetComponent<Velk_CarControllerV3>();
        // A vehicle from another engine counts as no vehicle: playerCar becomes null, GetTarget
        // returns at once and the late step stays idle.
        playerCar = car != null && ReferenceEquals(car.Owner.Engine, Owner.Engine) ? car : null;
        GetTarget();
    }

    /// <summary>
    /// Leaves the mount before forgetting the vehicle. With playerCar null, OnFrame's repeated
    /// GetTarget calls return early until SetTarget names a new one.
    /// </summary>
    public void RemoveTarget()
    {
        Owner.SetParent(null);
        playerCar = null;
        playerRigid = null;
    }

    public void GetTarget()
    {
        if (playerCar == null || playerCar.IsDestroyed) return;
        var car = playerCar.Owner;
        // A vehicle without a config leaves distance and height as they are, including values
        // taken from the vehicle before it.
        if (car.GetComponent<Velk_CameraConfig>() is { } config)
        {
            TPSDistance = config.distance;
            TPSHeight = config.height;
        }
        playerRigid = car.GetComponent<RigidBody>();
        hoodCam = car.GetComponentInChildren<Velk_HoodCamera>(true);
        wheelCam = car.GetComponentInChildren<Velk_WheelCamera>(true);
        // The fixed and cinematic rigs are looked up among all objects, not under the car like the
        // two mounts above. One that is not found stays null, and ModeAvailable then skips its
        // mode.
        fixedCam = Objects.FindObjectOfType<Velk_FixedCamera>();
        cinematicCam = Objects.FindObjectOfType<Velk_CinematicCamera>();
        ResetCamera();
    }

    // ---------------------------------------------------------------- modes

    /// <summary>Next available mode: chase, hood, wheel, fixed, cinematic, top, and round again.</summary>
    public void ChangeCamera()
    {
        // Each pass raises the count, so the loop ends at the wrap to TPS at the latest, which
        // needs no mount. From 0 with only the top view available it passes 1 to 4 and stops at 5.
        while (true)
        {
            cameraSwitchCount++;
            if (cameraSwitchCount > 5)
            {
                cameraSwitchCount = 0;
                cameraMode = CameraMode.TPS;
                return;
            }
            if (ModeAvailable(cameraSwitchCount))
            {
                cameraMode = (CameraMode)cameraSwitchCount;
                return;
            }
        }
    }

    bool ModeAvailable(int count) => count switch
    {
        1 => useHoodCameraMode && hoodCam != null,
        2 => useWheelCameraMode && wheelCam != null,
        3 => useFixedCameraMode && fixedCam != null,
        4 => useCinematicCameraMode && cinematicCam != null,
        5 => useTopCameraMode,
        _ => false,
    };

    /// <summary>Selects a mode without checking its mount; it takes effect in the next after-update step.</summary>
    public void ChangeCamera(CameraMode mode) => cameraMode = mode;

    /// <summary>
    /// Takes effect in the next OnFrame, which switches the camera's object and not this behaviour.
    /// </summary>
    public void ToggleCamera(bool state) => isRendering = state;

    // ---------------------------------------------------------------- per frame

    protected override void OnFrame()
    {
        if (thisCam != null)
        {
            var camObject = thisCam.Owner;
            if (!isRendering)
            {
                // Returning here also holds speed, velocity and field of view at their last values
                // while hidden; the late step still moves the rig.
                if (camObject.ActiveSelf) camObject.SetActive(false);
                return;
            }
            if (!camObject.ActiveSelf) camObject.SetActive(true);
        }
        else if (!isRendering) return;

        if (playerCar != null && !playerCar.IsDestroyed && playerRigid != null)
        {
            float dt = Clock.DeltaTime;
            // Closes a share of 5 * dt of the gap each frame: at 0.02 s, a rise from 0 to 100
            // starts with a step of 10.
            playerSpeed = lerp(playerSpeed, playerCar.speed, 5f * dt);
            playerVelocity = playerCar.Placement.InverseTransformDirection(playerRigid.Velocity);
            if (index > 0f) index -= 5f * dt;
            if (thisCam != null) thisCam.FieldOfView = lerp(thisCam.FieldOfView, targetFieldOfView, 5f * dt);
        }
        else
        {
            GetTarget();
        }
    }

    protected override void OnLateFrame()
    {
        if (playerCar == null || playerCar.IsDestroyed || playerRigid == null || !playerCar.Owner.ActiveInHierarchy) return;

        switch (cameraMode)
        {
            case CameraMode.TPS:
                TPS();
                // Runs after TPS has read the orbit angles, so the pitch clamp and the timed
                // return show in the next frame.
                if (useOrbitInTPSCameraMode) ORBIT();
                break;
            case CameraMode.FPS:
                FPS();
                if (useOrbitInHoodCameraMode) ORBIT();
                break;
            case CameraMode.WHEEL: WHEEL(); break;
            case CameraMode.FIXED: FIXED(); break;
            case CameraMode.CINEMATIC: CINEMATIC(); break;
            case CameraMode.TOP: TOP(); break;
        }

        // Compared after the mode has run because WHEEL and CINEMATIC may have just fallen back to
        // TPS, which is then set up in the same step. A switch made further down waits for the
        // next late step, where the new mode runs once before its reset.
        if (lastCameraMode != cameraMode) ResetCamera();
        lastCameraMode = cameraMode;

        // Counts whether or not automatic switching is on, and a switch by key does not restart
        // it.
        autoChangeCameraTimer += Clock.DeltaTime;
        if (GameInput.GetKeyDown(VelkSettings.changeCameraKB))
        {
            ChangeCamera();
        }
        else if (useAutoChangeCamera && autoChangeCameraTimer > 10f)
        {
            autoChangeCameraTimer = 0f;
            ChangeCamera();
        }
    }

    public void ResetCamera()
    {
        // Tracking stops for every mode, and the FIXED case below turns it on again.
        if (fixedCam != null) fixedCam.canTrackNow = false;
        TPSTiltAngle = 0f;
        collisionPos = Vector3.Zero;
        collisionRot = Quaternion.Identity;
        if (thisCam != null)
        {
            thisCam.Placement.LocalPosition = Vector3.Zero;
            thisCam.Placement.LocalRotation = Quaternion.Identity;
        }
        if (pivot != null)
        {
            pivot.Placement.LocalPosition = collisionPos;
            pivot.Placement.LocalRotation = collisionRot;
        }
        lastFollowerPosition = Placement.Position;
        lastTargetPosition = targetPosition;
        orbitX = orbitY = 0f;
        // Undoes what TOP may have set; TOP applies useOrthoForTopCamera again each time it runs.
        if (thisCam != null) thisCam.Orthographic = false;

        switch (cameraMode)
        {
            case CameraMode.TPS:
                Owner.SetParent(null);
                targetFieldOfView = TPSMaximumFOV;
                break;
            case CameraMode.FPS:
                if (hoodCam != null)
                {
                    HangOn(hoodCam.Owner);
                    hoodCam.FixShake();
                }
                targetFieldOfView = hoodCameraFOV;
                break;
            case CameraMode.WHEEL:
                if (wheelCam != null) HangOn(wheelCam.Owner);
                targetFieldOfView = wheelCameraFOV;
                break;
            case CameraMode.FIXED:
                if (fixedCam != null)
                {
                    HangOn(fixedCam.Owner);
                    fixedCam.canTrackNow = true;
                }
                targetFieldOfView = 60f;
                break;
            case CameraMode.CINEMATIC:
                // The cinematic rig makes its pivot in OnStart, so it can still be null here; the
                // rig then keeps its present parent.
                if (cinematicCam != null && cinematicCam.pivot != null) HangOn(cinematicCam.pivot);
                // A starting value: CINEMATIC replaces it with the scene rig's targetFOV each time
                // it runs.
                targetFieldOfView = 30f;
                break;
            case CameraMode.TOP:
                Owner.SetParent(null);
                targetFieldOfView = minimumOrtSize;
                if (pivot != null)
                {
                    pivot.Placement.LocalPosition = Vector3.Zero;
                    pivot.Placement.LocalRotation = Quaternion.Identity;
                }
                if (playerCar != null && !playerCar.IsDestroyed)
                {
                    var car = playerCar.Placement;
                    targetPosition = car.Position + car.Forward * distanceOffset;
                    // Jumps straight to the car and restarts the history there, so the top view
                    // does not sweep across the scene from the last mount.
                    Placement.Position = car.Position;
                    lastFollowerPosition = car.Position;
                    lastTargetPosition = targetPosition;
                }
                break;
        }
    }

    /// <summary>
    /// Zeroing the local pose puts the rig exactly on the mount, which then carries it along; this
    /// is why WHEEL has no placement of its own.
    /// </summary>
    void HangOn(SceneObject mount)
    {
        Owner.SetParent(mount, keepWorldPose: false);
        Placement.LocalPosition = Vector3.Zero;
        Placement.LocalRotation = Quaternion.Identity;
    }
}
