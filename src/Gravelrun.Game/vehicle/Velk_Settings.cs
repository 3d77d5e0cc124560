/*
 * Holds the vehicle tuning values and hands out one shared copy per thread and engine. Reading
 * Instance loads the asset, or makes a default object when the load gives null, and passes it to
 * AfterLoad; SetInstance sends a ready-made object the same way. AfterLoad runs once per object:
 * it repairs bad stored values, then applies the input override from the engine's settings, then
 * records the engine used for asset lookups. Code that changes a field later gets no second check.
 */
using System.Text.Json.Serialization;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Services;

namespace Gravelrun.Game.vehicle;

/// <summary>
/// Project-wide tuning of the vehicle package, stored as a data asset under "Velk Assets/Velk_Settings".
/// References to templates and clips are stored by name and resolved through the engine's asset registry.
/// </summary>
public sealed partial class Velk_Settings
{
    public const string ResourcePath = "Velk Assets/Velk_Settings";

    /// <summary>
    /// Sanitize accepts only the numbers named in these enums, and a stored number picks its member
    /// by value, so renumbering changes the meaning of existing assets.
    /// </summary>
    public enum BehaviorType { Simulator = 0, Racing = 1, SemiArcade = 2, Drift = 3, Fun = 4, Custom = 5 }
    public enum ControllerType { Keyboard = 0, Mobile = 1, Custom = 2 }
    public enum Units { KMH = 0, MPH = 1 }
    public enum UIType { UI = 0, NGUI = 1, None = 2 }
    public enum MobileController { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3 }

    // One shared instance per running engine; tests run several engines on separate threads.
    [ThreadStatic] static Velk_Settings? instance;
    /// <summary>
    /// The engine that instance was loaded for; when another engine becomes current on this thread,
    /// the next read of Instance loads afresh.
    /// </summary>
    [ThreadStatic] static Engine? instanceEngine;

    /// <summary>
    /// The initial values here are also the fallbacks: Sanitize reads them from a new object, so
    /// changing one changes what a rejected stored value becomes.
    /// </summary>
    public string VelkVersion = "3.2b";
    public int toolbarSelectedIndex;
    public bool overrideFixedTimeStep = true;
    /// <summary>
    /// Seconds per step: 0.02 is 50 steps a second. Sanitize accepts values above 0.0005 and up to
    /// 0.1.
    /// </summary>
    public float fixedTimeStep = 0.02f;
    public float maxAngularVelocity = 6f;
    public BehaviorType behaviorType = BehaviorType.Simulator;
    public bool useFixedWheelColliders = true;
    public ControllerType controllerType = ControllerType.Keyboard;
    public string verticalInput = "Vertical";
    public string horizontalInput = "Horizontal";
    public Key handbrakeKB = Key.Space;
    public Key startEngineKB = Key.I;
    public Key lowBeamHeadlightsKB = Key.L;
    public Key highBeamHeadlightsKB = Key.K;
    public Key rightIndicatorKB = Key.E;
    public Key leftIndicatorKB = Key.Q;
    public Key hazardIndicatorKB = Key.Z;
    public Key shiftGearUp = Key.LeftShift;
    public Key shiftGearDown = Key.LeftControl;
    public Key NGear = Key.N;
    public Key boostKB = Key.F;
    public Key slowMotionKB = Key.G;
    public Key changeCameraKB = Key.C;
    public Key recordKB = Key.R;
    public Key playbackKB = Key.P;
    public Key lookBackKB = Key.B;
    public bool useAutomaticGear = true;
    public bool runEngineAtAwake = true;
    public bool autoReverse = true;
    public bool autoReset = true;
    /// <summary>Template name of the collision spark emitter.</summary>
    [JsonPropertyName("contactParticles")] public string? contactParticlesName;
    public Units units = Units.KMH;
    public UIType uiType = UIType.UI;
    public bool useTelemetry;
    public MobileController mobileController = MobileController.TouchScreen;
    /// <summary>
    /// Also paces the steering keys in TouchKeyBindings, as full steering per second: 3 reaches
    /// full lock in a third of a second.
    /// </summary>
    public float UIButtonSensitivity = 3f;
    public float UIButtonGravity = 5f;
    /// <summary>
    /// The steering keys tip the emulated phone by 1 / this value, at most 1: with 2 they reach
    /// 0.5, and with UIButtonSensitivity 3 the tilt rate is 0.5 * 3 = 1.5.
    /// </summary>
    public float gyroSensitivity = 2f;
    public bool useLightsAsVertexLights = true;
    public bool useLightProjectorForLightingEffect;
    public bool setTagsAndLayers;
    public string? VelkLayer;
    public string? VelkTag;
    /// <summary>
    /// The JSON key is the same word as the property that returns the resolved template. That
    /// property must stay JsonIgnore, or two members would claim one key.
    /// </summary>
    [JsonPropertyName("chassisJoint")] public string? chassisJointName;
    [JsonPropertyName("exhaustGas")] public string? exhaustGasName;
    [JsonPropertyName("skidmarksManager")] public string? skidmarksManagerName;
    [JsonPropertyName("projector")] public string? projectorName;
    public int projectorIgnoreLayer;
    [JsonPropertyName("headLights")] public string? headLightsName;
    [JsonPropertyName("brakeLights")] public string? brakeLightsName;
    [JsonPropertyName("reverseLights")] public string? reverseLightsName;
    [JsonPropertyName("indicatorLights")] public string? indicatorLightsName;
    [JsonPropertyName("mirrors")] public string? mirrorsName;
    [JsonPropertyName("VelkMainCamera")] public string? VelkMainCameraName;
    [JsonPropertyName("hoodCamera")] public string? hoodCameraName;
    [JsonPropertyName("cinematicCamera")] public string? cinematicCameraName;
    [JsonPropertyName("VelkCanvas")] public string? VelkCanvasName;
    public bool dontUseAnyParticleEffects;
    public bool dontUseChassisJoint;
    public bool dontUseSkidmarks;
    [JsonPropertyName("gearShiftingClips")] public string[] gearShiftingClipNames = [];
    [JsonPropertyName("crashClips")] public string[] crashClipNames = [];
    [JsonPropertyName("reversingClip")] public string? reversingClipName;
    [JsonPropertyName("windClip")] public string? windClipName;
    [JsonPropertyName("brakeClip")] public string? brakeClipName;
    [JsonPropertyName("indicatorClip")] public string? indicatorClipName;
    [JsonPropertyName("NOSClip")] public string? NOSClipName;
    [JsonPropertyName("turboClip")] public string? turboClipName;
    [JsonPropertyName("blowoutClip")] public string[] blowoutClipNames = [];
    [JsonPropertyName("exhaustFlameClips")] public string[] exhaustFlameClipNames = [];
    public bool useSharedAudioSources = true;
    public float maxGearShiftingSoundVolume = 0.25f;
    public float maxCrashSoundVolume = 1f;
    public float maxWindSoundVolume = 0.1f;
    public float maxBrakeSoundVolume = 0.1f;
    public bool foldGeneralSettings, foldControllerSettings, foldUISettings, foldWheelPhysics, foldSFX, foldOptimization, foldTagsAndLayers;

    /// <summary>
    /// The shared settings, loaded on first use from "Velk Assets/Velk_Settings". An unreadable asset leaves
    /// one error line in the log and the values of a new asset in its place, so the vehicles still drive.
    /// </summary>
    public static Velk_Settings Instance
    {
        get
        {
            var engine = Engine.Current;
            // Compared by reference, so an engine restarted on the same thread does not inherit
            // settings tied to the previous one.
            if (instance == null || !ReferenceEquals(instanceEngine, engine))
            {
                instanceEngine = engine;
                instance = Resources.Load<Velk_Settings>(ResourcePath) ?? new Velk_Settings();
                instance.AfterLoad(engine);
            }
            return instance;
        }
    }

    /// <summary>Replaces the shared instance (tests and tools that build settings in code).</summary>
    public static void SetInstance(Velk_Settings settings)
    {
        // Without recording the engine here, the next read of Instance would see a mismatch and
        // load the asset over the given settings.
        instanceEngine = Engine.Current;
        instance = settings;
        settings.AfterLoad(instanceEngine);
    }

    /// <summary>
    /// Set on the first pass, so handing the same object to SetInstance again neither rechecks its
    /// values nor changes its recorded engine.
    /// </summary>
    bool _afterLoadDone;

    void AfterLoad(Engine engine)
    {
        if (_afterLoadDone) return;
        _afterLoadDone = true;
        // Repair comes before the override, so the override starts from a defined controllerType
        // and its error line can name the value being kept.
        Sanitize(engine.Log);
        ApplyDevelopmentOverride(engine);
        ResolveReferences(engine);
    }

    /// <summary>Out-of-range stored values are reported and replaced by a new asset's values.</summary>
    void Sanitize(GameLog log)
    {
        // A plain new object supplies the defaults; it does not go through AfterLoad, so this
        // cannot recurse.
        var d = new Velk_Settings();
        // The test is written as "not inside the range" because every comparison with NaN is
        // false: NaN fails the inner test and is replaced, as 0 is, by 0.02.
        if (!(fixedTimeStep > 0.0005f && fixedTimeStep <= 0.1f)) { log.Error($"Velk_Settings: fixedTimeStep {fixedTimeStep} is out of range; using {d.fixedTimeStep}."); fixedTimeStep = d.fixedTimeStep; }
        if (!(maxAngularVelocity > 0f && maxAngularVelocity <= 1000f)) { log.Error($"Velk_Settings: maxAngularVelocity {maxAngularVelocity} is out of range; using {d.maxAngularVelocity}."); maxAngularVelocity = d.maxAngularVelocity; }
        // The touch controls divide and scale by these every physics step: a NaN stops every vehicle.
        InRange(ref UIButtonSensitivity, d.UIButtonSensitivity, 0.01f, 100f, nameof(UIButtonSensitivity), log);
        InRange(ref UIButtonGravity, d.UIButtonGravity, 0.01f, 100f, nameof(UIButtonGravity), log);
        InRange(ref gyroSensitivity, d.gyroSensitivity, 0.01f, 100f, nameof(gyroSensitivity), log);
        InRange(ref maxGearShiftingSoundVolume, d.maxGearShiftingSoundVolume, 0f, 1f, nameof(maxGearShiftingSoundVolume), log);
        InRange(ref maxCrashSoundVolume, d.maxCrashSoundVolume, 0f, 1f, nameof(maxCrashSoundVolume), log);
        InRange(ref maxWindSoundVolume, d.maxWindSoundVolume, 0f, 1f, nameof(maxWindSoundVolume), log);
        InRange(ref maxBrakeSoundVolume, d.maxBrakeSoundVolume, 0f, 1f, nameof(maxBrakeSoundVolume), log);
        // An enum field can hold a number that has no member, such as 9, so the value is checked
        // before other code switches on it.
        if (!Enum.IsDefined(behaviorType)) { log.Error($"Velk_Settings: behaviorType {(int)behaviorType} is unknown; using {d.behaviorType}."); behaviorType = d.behaviorType; }
        if (!Enum.IsDefined(controllerType)) { log.Error($"Velk_Settings: controllerType {(int)controllerType} is unknown; using {d.controllerType}."); controllerType = d.controllerType; }
        if (!Enum.IsDefined(mobileController)) { log.Error($"Velk_Settings: mobileController {(int)mobileController} is unknown; using {d.mobileController}."); mobileController = d.mobileController; }
        // These two fall back without a log line.
        if (!Enum.IsDefined(units)) units = d.units;
        if (!Enum.IsDefined(uiType)) uiType = d.uiType;
        // A null in the stored data can overwrite the initial value despite the non-nullable type.
        // An empty string is kept as it is.
        verticalInput ??= d.verticalInput;
        horizontalInput ??= d.horizontalInput;
        // Clips reads names.Length, so these arrays must not stay null.
        gearShiftingClipNames ??= [];
        crashClipNames ??= [];
        blowoutClipNames ??= [];
        exhaustFlameClipNames ??= [];
    }

    /// <summary>
    /// Both ends are allowed. The ref lets it rewrite the caller's field: a
    /// maxGearShiftingSoundVolume of 1.5 is outside 0..1, so it is logged and becomes 0.25.
    /// </summary>
    static void InRange(ref float value, float fallback, float min, float max, string name, GameLog log)
    {
        if (value >= min && value <= max) return; // false for NaN too
        log.Error($"Velk_Settings: {name} {value} is out of range ({min}..{max}); using {fallback}.");
        value = fallback;
    }

    /// <summary>
    /// Development switch: the settings file may name another input source ("velkControllerType": "Keyboard")
    /// without editing the shipped asset.
    /// </summary>
    void ApplyDevelopmentOverride(Engine engine)
    {
        // An absent or empty entry leaves the asset's choice alone.
        var choice = engine.Settings.GetString("velkControllerType", "");
        if (choice.Length == 0) return;
        // Case is ignored, so "mobile" works. TryParse also accepts digits: "1" gives Mobile,
        // while "7" parses too and is turned down only by IsDefined.
        if (Enum.TryParse<ControllerType>(choice, true, out var c) && Enum.IsDefined(c)) controllerType = c;
        else engine.Log.Error($"Settings: velkControllerType '{choice}' is not Keyboard, Mobile or Custom; keeping {controllerType}.");
    }

    /// <summary>
    /// With no body for this partial method the compiler would silently drop the call in AfterLoad,
    /// and lookups would go to whichever engine is current.
    /// </summary>
    partial void ResolveReferences(Engine engine);
}
