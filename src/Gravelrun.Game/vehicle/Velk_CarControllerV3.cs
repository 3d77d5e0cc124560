/*
 * Holds the state and tuning that the rest of the class works on: references, engine and gearbox
 * values, inputs, sounds, damage and driving aids. OnCreate looks up the body and wheels, builds
 * the curves and sounds and applies the behaviour preset, which may overwrite tuning set here.
 * After that OnFrame refreshes inputs and visuals, while OnPhysicsStep runs engine, gearbox and
 * aids on the same fields. Both therefore share the raw inputs, which the underscore properties
 * turn into effective ones.
 */
using System.Numerics;
using Gravelrun.Game.common;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.vehicle;

/// <summary>
/// Turns one vehicle object into a drivable car: inputs, engine, clutch, gearbox, driving aids, self-righting.
/// The wheels (<c>Velk_WheelCollider</c> on child objects) read these fields every physics step and drive their
/// physics wheels; the controller reads each wheel's rim speed back.
/// </summary>
public partial class Velk_CarControllerV3 : Behaviour
{
    public enum SteeringWheelRotateAround { XAxis = 0, YAxis = 1, ZAxis = 2 }
    public enum WheelType { FWD = 0, RWD = 1, AWD = 2, BIASED = 3 }
    public enum AudioType { OneSource = 0, TwoSource = 1, ThreeSource = 2, Off = 3 }
    public enum IndicatorsOn { Off = 0, Right = 1, Left = 2, All = 3 }

    /// <summary>Undamaged vertex positions of one deformable mesh.</summary>
    [Serializable]
    public class originalMeshVerts
    {
        public Vector3[] meshVerts = Array.Empty<Vector3>();
    }

    public delegate void onVelkPlayerSpawned(Velk_CarControllerV3 vehicle);
    public delegate void onVelkPlayerDestroyed(Velk_CarControllerV3 vehicle);
    public delegate void onVelkPlayerCollision(Velk_CarControllerV3 vehicle, Collision collision);

    // Per thread so headless tests running side by side do not hear each other's vehicles.
    [ThreadStatic] static onVelkPlayerSpawned? s_spawned;
    [ThreadStatic] static onVelkPlayerDestroyed? s_destroyed;
    /// <summary>
    /// Raised only for the scene manager's active player vehicle, and only for hits that reach
    /// minimumCollisionForce.
    /// </summary>
    [ThreadStatic] static onVelkPlayerCollision? s_collision;

    /// <summary>
    /// The handlers live in per-thread fields, so subscribe on the thread that runs the vehicle; a
    /// handler added elsewhere is not called. Being static, a subscription outlives the vehicle
    /// until it is removed. This event comes at the end of the frame in which a vehicle is enabled,
    /// again on each enabling, and not for externally controlled ones.
    /// </summary>
    public static event onVelkPlayerSpawned OnVelkPlayerSpawned { add => s_spawned += value; remove => s_spawned -= value; }
    public static event onVelkPlayerDestroyed OnVelkPlayerDestroyed { add => s_destroyed += value; remove => s_destroyed -= value; }
    public static event onVelkPlayerCollision OnVelkPlayerCollision { add => s_collision += value; remove => s_collision -= value; }

    // ---------------------------------------------------------------- references and control flags

    [NonSerialized] public RigidBody? rigid;
    /// <summary>
    /// Recomputed at the start of each physics step. It needs speed, spin, throttle and steering
    /// all under 0.01 and brake inputs equal to those the wheels last applied.
    /// </summary>
    public bool isSleeping;
    /// <summary>
    /// When true, OnFrame neither reads the keyboard nor resets the inputs, so whoever controls the
    /// car must write them. It also starts the engine at wake-up.
    /// </summary>
    public bool externalController;

    public Placement? FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform;
    /// <summary>
    /// Their physics wheels are looked up once at wake-up, so assigning another collider later does
    /// not change the ones the controller reads.
    /// </summary>
    public Velk_WheelCollider? FrontLeftWheelCollider, FrontRightWheelCollider, RearLeftWheelCollider, RearRightWheelCollider;
    [NonSerialized] public Velk_WheelCollider[] allWheelColliders = Array.Empty<Velk_WheelCollider>();
    /// <summary>
    /// Paired by index with ExtraRearWheelsCollider; a collider without a matching entry gets no
    /// wheel model.
    /// </summary>
    public Placement?[] ExtraRearWheelsTransform = Array.Empty<Placement?>();
    public Velk_WheelCollider?[] ExtraRearWheelsCollider = Array.Empty<Velk_WheelCollider?>();
    public bool applyEngineTorqueToExtraRearWheelColliders = true;

    public Placement? SteeringWheel;
    /// <summary>
    /// Rest pose of the steering wheel. While its Euler angles are zero, OtherVisuals takes it from
    /// the model, so a non-zero stored pose is kept.
    /// </summary>
    public Quaternion orgSteeringWheelRot = Quaternion.Identity;
    public SteeringWheelRotateAround steeringWheelRotateAround = SteeringWheelRotateAround.XAxis;
    /// <summary>
    /// Degrees of steering wheel turn per degree of front-left wheel angle: 40 degrees at 3 turns
    /// it by 120.
    /// </summary>
    public float steeringWheelAngleMultiplier = 3f;

    public WheelType _wheelTypeChoise = WheelType.RWD;
    public float biasedWheelTorque = 100f;

    /// <summary>
    /// Marker for the centre of mass, checked each physics step; null leaves the body's own.
    /// </summary>
    public Placement? COM;
    /// <summary>
    /// When false, OnPhysicsStep skips GearBox and Clutch, and OnFrame releases the pedals and
    /// pulls the handbrake unless the car is externally controlled.
    /// </summary>
    public bool canControl = true;
    public bool engineRunning;
    /// <summary>
    /// Turns off the automatic pedal swap even while the settings ask for an automatic gearbox.
    /// </summary>
    public bool semiAutomaticGear;
    public bool canGoReverseNow;

    // ---------------------------------------------------------------- engine, gearbox and steering tuning

    public KeyedCurve[]? engineTorqueCurve;
    /// <summary>
    /// Refilled on each physics step while autoGenerateTargetSpeedsForChangingGear is on, so
    /// hand-set values last only with it off and with a length of totalGears - 1.
    /// </summary>
    public float[]? targetSpeedForGear;
    public float[]? maxSpeedForGear;
    public float engineTorque = 2000f;
    public float brakeTorque = 2000f;
    public float minEngineRPM = 1000f;
    public float maxEngineRPM = 7000f;
    public float engineInertia = 1f;
    public bool useRevLimiter = true;
    public bool useExhaustFlame = true;
    public bool useClutchMarginAtFirstGear = true;
    public bool steerAngleSensitivityAdjuster;
    /// <summary>
    /// Copied to orgSteerAngle at wake-up, before any preset is applied.
    /// </summary>
    public float steerAngle = 40f;
    public float highspeedsteerAngle = 15f;
    public float highspeedsteerAngleAtspeed = 100f;
    public float antiRollFrontHorizontal = 5000f;
    public float antiRollRearHorizontal = 5000f;
    public float antiRollVertical;
    public float downForce = 25f;
    public float speed;
    /// <summary>
    /// The maxspeed the current curves were built for; a difference from maxspeed triggers a
    /// rebuild.
    /// </summary>
    public float orgMaxSpeed;
    public float maxspeed = 220f;
    /// <summary>
    /// Seconds spent tipped over and nearly still, summed by ResetCar; past 3 the car is stood up
    /// and the count returns to 0.
    /// </summary>
    public float resetTime;
    public float orgSteerAngle;
    public bool useFuelConsumption;
    public float fuelTankCapacity = 62f;
    /// <summary>
    /// At 0 or below the engine stops as soon as _gasInput or _fuelInput is read.
    /// </summary>
    public float fuelTank = 62f;
    public float fuelConsumptionRate = 0.1f;
    public bool useEngineHeat;
    public float engineHeat = 15f;
    public float engineCoolingWaterThreshold = 60f;
    public float engineHeatRate = 1f;
    public float engineCoolRate = 1f;
    /// <summary>
    /// Zero-based: 0 is first gear. SetTorqueCurves keeps it between 0 and totalGears - 1 so that
    /// it can index the gear tables.
    /// </summary>
    public int currentGear;
    public int totalGears = 6;
    public float gearShiftingDelay = 0.35f;
    public float gearShiftingThreshold = 0.85f;
    public float clutchInertia = 0.25f;
    public float orgGearShiftingThreshold;
    /// <summary>
    /// Holds _gasInput at 0 while true. OnEnable clears it, so a re-enabled car does not start with
    /// its throttle blocked.
    /// </summary>
    public bool changingGear;
    public bool NGear;
    /// <summary>
    /// 1 is forward and -1 reverse, where the beeper sounds; it also decides which pedal drives in
    /// automatic mode.
    /// </summary>
    public int direction = 1;
    /// <summary>
    /// Kept between 0 and 1 by OnFrame. Full throttle for half a second adds 0.5; throttle under
    /// 0.1 takes it back down at 1 per second.
    /// </summary>
    public float launched;
    public bool autoGenerateGearCurves = true;
    public bool autoGenerateTargetSpeedsForChangingGear = true;

    // ---------------------------------------------------------------- sound tuning

    public AudioType audioType = AudioType.OneSource;
    /// <summary>
    /// When true, the off-load layers reuse the on-load clips through a low-pass filter and the
    /// separate off-load clips go unused.
    /// </summary>
    public bool autoCreateEngineOffSounds = true;
    [NonSerialized] public AudioSource? engineStartSound;
    public AudioClip? engineStartClip;
    /// <summary>
    /// SoundsInitialize creates only the layers audioType asks for; the others stay null and the
    /// mix skips them.
    /// </summary>
    [NonSerialized] public AudioSource? engineSoundHigh, engineSoundMed, engineSoundLow, engineSoundIdle;
    public AudioClip? engineClipHigh, engineClipMed, engineClipLow, engineClipIdle;
    [NonSerialized] public AudioSource? gearShiftingSound;
    [NonSerialized] public AudioSource? engineSoundHighOff, engineSoundMedOff, engineSoundLowOff;
    public AudioClip? engineClipHighOff, engineClipMedOff, engineClipLowOff;
    [NonSerialized] public AudioSource? crashSound, reversingSound, windSound, brakeSound, NOSSound, turboSound, blowSound;
    /// <summary>
    /// The pitch runs between these by engine speed over 7000: at 3500 rpm the target is 1.25.
    /// </summary>
    public float minEngineSoundPitch = 0.75f, maxEngineSoundPitch = 1.75f;
    public float minEngineSoundVolume = 0.05f, maxEngineSoundVolume = 0.85f;

    // ---------------------------------------------------------------- inputs and engine state

    public SceneObject? allContactParticles;
    /// <summary>
    /// Raw pedal value, possibly negative; read _gasInput for the throttle that actually applies.
    /// </summary>
    public float gasInput;
    public float brakeInput;
    public float steerInput;
    public float clutchInput;
    public float handbrakeInput;
    public float boostInput = 1f;
    public bool cutGas;
    public float idleInput;
    /// <summary>
    /// At 0 or below _gasInput returns 0. Wake-up sets it to 1 when the engine is to start running.
    /// </summary>
    public float fuelInput;
    public bool permanentGas;
    public float rawEngineRPM;
    public float engineRPM;

    // ---------------------------------------------------------------- visual extras

    public SceneObject? chassis;
    public float chassisVerticalLean = 4f, chassisHorizontalLean = 4f;
    public bool lowBeamHeadLightsOn, highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn = IndicatorsOn.Off;
    public float indicatorTimer;

    // ---------------------------------------------------------------- damage

    public bool useDamage = true;
    public originalMeshVerts[]? originalMeshData;
    /// <summary>Meshes that dent on impact, each with its renderer's placement.</summary>
    public MeshRenderer?[] deformableMeshFilters = Array.Empty<MeshRenderer?>();
    /// <summary>
    /// Bit mask of the layers that can cause damage: layer 3 is bit value 8, and -1 has every bit
    /// set.
    /// </summary>
    public int damageFilter = -1;
    public float randomizeVertices = 1f;
    public float damageRadius = 0.5f;
    public float minimumVertDistanceForDamagedMesh = 0.002f;
    public bool repairNow;
    public bool repaired = true;
    public float maximumDamage = 0.5f;
    /// <summary>
    /// Compared with the length of the relative velocity, so it is an impact speed; slower hits
    /// neither dent the car nor raise the collision event.
    /// </summary>
    public float minimumCollisionForce = 5f;
    public float damageMultiplier = 1f;
    public int maximumContactSparkle = 5;
    [NonSerialized] public List<ParticleEmitter> contactSparkeList = new();
    public Vector3 localVector;
    public Quaternion rot = Quaternion.Identity;

    // ---------------------------------------------------------------- driving-aid state

    public float oldRotation;
    public Placement? velocityDirection, steeringDirection;
    public float velocityAngle, angle, angularVelo;
    /// <summary>
    /// Starting values only: a preset may switch these on or off at wake-up.
    /// </summary>
    public bool ABS = true, TCS = true, ESP = true, steeringHelper = true, tractionHelper = true;
    public float ABSThreshold = 0.35f;
    public float TCSThreshold = 0.5f;
    public float TCSStrength = 1f;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.5f;
    public float steerHelperLinearVelStrength = 0.1f;
    public float steerHelperAngularVelStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public bool ABSAct, TCSAct, ESPAct, underSteering, overSteering, driftingNow;
    public float driftAngle;
    public bool applyCounterSteering = true;
    /// <summary>
    /// Scales driftAngle before it is added to the steering: 0.2 at factor 1 turns a steerInput of
    /// 0.5 into 0.7.
    /// </summary>
    public float counterSteeringFactor = 1f;
    public float frontSlip, rearSlip;

    // ---------------------------------------------------------------- boost

    public float turboBoost;
    /// <summary>
    /// Has to be above 5 for _boostInput to pass the boost on.
    /// </summary>
    public float NoS = 100f;
    public float NoSConsumption = 25f;
    public float NoSRegenerateTime = 10f;
    public bool useNOS;
    public bool useTurbo;

    // ---------------------------------------------------------------- properties

    public bool AIController { get => externalController; set => externalController = value; }
    [NonSerialized] Velk_Settings? VelkSettingsInstance;

    /// <summary>
    /// Fetched on first use and kept for this vehicle's lifetime, so a later change of
    /// Velk_Settings.Instance is not noticed, while changes inside the kept object are.
    /// </summary>
    public Velk_Settings VelkSettings => VelkSettingsInstance ??= Velk_Settings.Instance;

    public bool runEngineAtAwake => VelkSettings.runEngineAtAwake;
    public bool autoReverse => VelkSettings.autoReverse;
    /// <summary>
    /// Read through on each call, so switching the setting while driving changes the gearbox mode
    /// and pedal roles at the next read.
    /// </summary>
    public bool automaticGear => VelkSettings.useAutomaticGear;
}
