using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Terrains;


namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// One wheel of a vehicle: turns the controller's torque, brake, steering and aid decisions into the settings
/// of its physics wheel every physics step, picks the tyre grip from the ground under it, lays skid marks,
/// runs the ground's dust and skid sound, and places the visible wheel model every frame.
/// </summary>
public sealed partial class Velk_WheelCollider : Behaviour
{
    [NonSerialized] Velk_Settings? VelkSettingsInstance;
    [NonSerialized] Velk_GroundMaterials? VelkGroundMaterialsInstance;

    public Velk_Settings VelkSettings => VelkSettingsInstance ??= Velk_Settings.Instance;
    public Velk_GroundMaterials VelkGroundMaterials => VelkGroundMaterialsInstance ??= Velk_GroundMaterials.Instance;
    public Velk_GroundMaterials physicsMaterials => VelkGroundMaterials;
    public GroundMaterialFrictions[] physicsFrictions => VelkGroundMaterials.frictions;

    [NonSerialized] Velk_CarControllerV3? carController;
    [NonSerialized] RigidBody? rigid;
    [NonSerialized] readonly List<Velk_WheelCollider> allWheelColliders = new();

    /// <summary>The visible wheel; after set-up the pivot that carries it.</summary>
    public Placement? wheelModel;
    [NonSerialized] float wheelRotation;
    public float camber;
    /// <summary>Rim speed of this wheel, read by the controller's engine and clutch.</summary>
    [NonSerialized] internal float wheelRPMToSpeed;
    [NonSerialized] Velk_Skidmarks? skidmarks;
    [NonSerialized] readonly float startSlipValue = 0.25f;
    [NonSerialized] int lastSkidmark = -1;
    [NonSerialized] float wheelSlipAmountForward;
    [NonSerialized] float wheelSlipAmountSideways;
    [NonSerialized] internal float totalSlip;
    /// <summary>Working copy of the physics wheel's forward friction (rewritten every physics step).</summary>
    public FrictionCurve forwardFrictionCurve;
    public FrictionCurve sidewaysFrictionCurve;
    [NonSerialized] AudioSource? audioSource;
    [NonSerialized] AudioClip? audioClip;
    /// <summary>Sideways grip factor written by the controller's traction helper for the front wheels.</summary>
    [NonSerialized] internal float tractionHelpedSidewaysStiffness = 1f;
    [NonSerialized] readonly float minForwardStiffness = 0.75f;
    [NonSerialized] readonly float maxForwardStiffness = 1f;
    [NonSerialized] readonly float minSidewaysStiffness = 0.75f;
    [NonSerialized] readonly float maxSidewaysStiffness = 1f;
    [NonSerialized] TerrainData? mTerrainData;
    [NonSerialized] int alphamapWidth;
    [NonSerialized] int alphamapHeight;
    [NonSerialized] float[,,]? mSplatmapData;
    [NonSerialized] float mNumTextures;
    /// <summary>Smoothed suspension compression used to place the model (1 = fully compressed).</summary>
    public float compression;

    /// <summary>The vehicle this wheel belongs to (after set-up).</summary>
    public Velk_CarControllerV3? CarController => carController;
    /// <summary>Row index of the ground under the wheel in the last physics step.</summary>
    public int GroundIndex { get; private set; }
    internal Velk_Skidmarks? Skidmarks => skidmarks;
    internal AudioSource? SkidAudioSource => audioSource;

    partial void CreateParticles();
    partial void SetParticleEmission(int groundIndex, float rowSlip);
}
