/*
 * Prepares a wheel for driving and then places its visible model frame by frame. OnStart finds the
 * vehicle controller, loads a friction preset into the physics wheel, reads the terrain through
 * GetTerrainData and obtains the skid mark and skid sound objects. It ends with MakePivot, which
 * swaps wheelModel for a pivot around the model. From then on OnFrame calls WheelAlign, which
 * moves and turns that pivot, so set-up has to come first. The friction curves, terrain weights
 * and compression are kept in fields of the class.
 */
using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Game.wheels_controls_camera;

public sealed partial class Velk_WheelCollider
{
    protected override void OnStart()
    {
        carController = GetComponentInParent<Velk_CarControllerV3>();
        // On this path carController stays null, which OnFrame also checks before it touches the
        // model.
        if (carController == null)
        {
            Log.Error($"{Name} wheel has no vehicle controller above it. This wheel is disabled");
            Enabled = false;
            return;
        }
        rigid = carController.GetComponent<RigidBody>();
        allWheelColliders.Clear();
        carController.Owner.GetComponentsInChildren(allWheelColliders, true);

        // The registry must hear this vehicle's spawned event at the end of this frame.
        _ = Velk_SceneManager.Instance;

        GetTerrainData();

        var settings = VelkSettings;
        if (!settings.dontUseSkidmarks)
        {
            // The first wheel to start creates the skid mark object and later ones find it in the
            // scene. With no manager in the settings the field stays null.
            skidmarks = Objects.FindObjectOfType<Velk_Skidmarks>();
            if (skidmarks == null && settings.skidmarksManager != null)
                skidmarks = Objects.Instantiate(settings.skidmarksManager, Vector3.Zero, Quaternion.Identity).GetComponent<Velk_Skidmarks>();
        }

        var wc = wheelCollider;
        // Ties wheel mass to body mass: a 1500 kg body gives 75 kg for this wheel. Without a rigid
        // body the wheel keeps its own mass.
        if (settings.useFixedWheelColliders && rigid != null) wc.Mass = rigid.Mass / 20f;

        forwardFrictionCurve = wc.ForwardFriction;
        sidewaysFrictionCurve = wc.SidewaysFriction;
        // A behaviour type with no case here keeps the wheel's own curves and force point.
        switch (settings.behaviorType)
        {
            case Velk_Settings.BehaviorType.Simulator:
                forwardFrictionCurve = SetFrictionCurves(forwardFrictionCurve, 0.2f, 1f, 0.8f, 0.75f);
                sidewaysFrictionCurve = SetFrictionCurves(sidewaysFrictionCurve, 0.25f, 1f, 0.5f, 0.75f);
                wc.ForceAppPointDistance = Math.Clamp(wc.ForceAppPointDistance, 0f, 1f);
                break;
            case Velk_Settings.BehaviorType.Racing:
                forwardFrictionCurve = SetFrictionCurves(forwardFrictionCurve, 0.2f, 1f, 0.8f, 0.75f);
                sidewaysFrictionCurve = SetFrictionCurves(sidewaysFrictionCurve, 0.3f, 1f, 0.25f, 0.75f);
                wc.ForceAppPointDistance = Math.Clamp(wc.ForceAppPointDistance, 0.25f, 1f);
                break;
            case Velk_Settings.BehaviorType.SemiArcade:
            case Velk_Settings.BehaviorType.Fun:
                // The asymptote value equals the extremum value, so grip does not drop once the
                // tyre slides past its peak. The Simulator preset, by contrast, falls from 1 to
                // 0.75.
                forwardFrictionCurve = SetFrictionCurves(forwardFrictionCurve, 0.2f, 2f, 2f, 2f);
                sidewaysFrictionCurve = SetFrictionCurves(sidewaysFrictionCurve, 0.25f, 2f, 2f, 2f);
                wc.ForceAppPointDistance = Math.Clamp(wc.ForceAppPointDistance, 0.35f, 1f);
                break;
            case Velk_Settings.BehaviorType.Drift:
                forwardFrictionCurve = SetFrictionCurves(forwardFrictionCurve, 0.3f, 1f, 0.8f, 1f);
                sidewaysFrictionCurve = SetFrictionCurves(sidewaysFrictionCurve, 0.3f, 1f, 0.5f, 1f);
                wc.ForceAppPointDistance = Math.Clamp(wc.ForceAppPointDistance, 0.1f, 1f);
                // This changes the controller, not just this wheel, so the vehicle's wheels that
                // start later already see RWD and do not repeat the warning.
                if (carController._wheelTypeChoise == Velk_CarControllerV3.WheelType.FWD)
                {
                    Log.Warning("Current behavior mode is ''Drift'', but your vehicle named " + carController.Name +
                        " was FWD. You have to use RWD, AWD, or BIASED to rear wheels. Setting it to *RWD* now. ");
                    carController._wheelTypeChoise = Velk_CarControllerV3.WheelType.RWD;
                }
                break;
        }
        // The cases above edit working copies, so the preset reaches the physics wheel only
        // through these two assignments.
        wc.ForwardFriction = forwardFrictionCurve;
        wc.SidewaysFriction = sidewaysFrictionCurve;

        SetUpSkidSound(settings);

        if (!settings.dontUseAnyParticleEffects) CreateParticles();

        if (wheelModel != null) MakePivot();
    }

    void SetUpSkidSound(Velk_Settings settings)
    {
        var vehicle = carController!.Owner;
        if (!settings.useSharedAudioSources)
        {
            audioSource = Velk_CreateAudioSource.NewAudioSource(vehicle, "Skid Sound AudioSource", 5f, 50f, 0f, audioClip, true, true, false);
            // The source is created on the vehicle, so it is moved to the wheel for the skid to be
            // heard from there.
            audioSource.Placement.Position = Placement.Position;
            return;
        }
        // Reuse depends on this exact path and name. A missing child, or one without an
        // AudioSource, leads to a new source.
        audioSource = vehicle.FindChild("All Audio Sources/Skid Sound AudioSource")?.GetComponent<AudioSource>()
            ?? Velk_CreateAudioSource.NewAudioSource(vehicle, "Skid Sound AudioSource", 5f, 50f, 0f, audioClip, true, true, false);
    }

    /// <summary>
    /// Puts the model under a pivot at the centre of its own geometry, so it spins true whatever its origin.
    /// </summary>
    void MakePivot()
    {
        var model = wheelModel!;
        var pivot = Objects.Create("Pivot_" + model.Owner.Name);
        // A model without any renderer has no geometry to centre on; its own origin is the best guess.
        var centre = Velk_GetBounds.HasRenderers(model) ? Velk_GetBounds.GetBoundsCenter(model) : model.Position;
        // Taking the wheel's rotation, not the model's, makes the later spin and steer angles turn
        // about the wheel's axes.
        pivot.Placement.SetPositionAndRotation(centre, Placement.Rotation);
        // The pivot must take the model's parent before the model moves under it; afterwards that
        // parent would be the pivot itself.
        pivot.SetParent(model.Owner.Parent, true);
        model.Owner.SetParent(pivot, true);
        wheelModel = pivot.Placement;
    }

    /// <summary>A copy of the curve with the four shape values replaced; its stiffness stays.</summary>
    public FrictionCurve SetFrictionCurves(FrictionCurve curve, float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var c = curve;
        c.ExtremumSlip = extremumSlip;
        c.ExtremumValue = extremumValue;
        c.AsymptoteSlip = asymptoteSlip;
        c.AsymptoteValue = asymptoteValue;
        return c;
    }

    /// <summary>Reads the active terrain's whole texture-layer weight map once.</summary>
    public void GetTerrainData()
    {
        var terrain = Terrain.ActiveTerrain;
        // Without terrain data the fields keep their earlier values, and mTerrainData is still
        // null if nothing was read before.
        if (terrain == null || terrain.Data == null) return;
        mTerrainData = terrain.Data;
        alphamapWidth = mTerrainData.AlphamapResolution;
        alphamapHeight = mTerrainData.AlphamapResolution;
        mSplatmapData = mTerrainData.GetAlphamaps(0, 0, alphamapWidth, alphamapHeight);
        // The array holds width * height * layers weights: 512 * 512 * 4 = 1048576, divided by
        // 262144, gives 4 layers. The zero test avoids an integer division by zero.
        mNumTextures = alphamapWidth * alphamapHeight == 0 ? 0 : mSplatmapData.Length / (alphamapWidth * alphamapHeight);
        if (mNumTextures > physicsFrictions.Length)
            Log.Warning($"Velk_GroundMaterials: the terrain has {mNumTextures} texture layers but the table only {physicsFrictions.Length} rows; the extra layers count as row 0.");
    }

    /// <summary>World position to a cell of the terrain's weight map (y is 0).</summary>
    public Vector3 ConvertToSplatMapCoordinate(Vector3 playerPos)
    {
        var terrain = Terrain.ActiveTerrain;
        if (terrain == null || mTerrainData == null) return Vector3.Zero;
        var t = terrain.Position;
        var s = mTerrainData.Size;
        // With the terrain at X -500, 1000 wide and a map of 512 cells, X 0 gives 500 / 1000 * 512
        // = 256. The result is neither rounded nor clamped, so a position off the terrain lands
        // outside the map.
        return new Vector3((playerPos.X - t.X) / s.X * alphamapWidth, 0f, (playerPos.Z - t.Z) / s.Z * alphamapHeight);
    }

    // ------------------------------------------------------------ every frame

    protected override void OnFrame()
    {
        var car = carController;
        if (car == null || !car.Enabled || car.isSleeping) return;
        WheelAlign();
    }

    /// <summary>Places and spins the model at the suspension position and tilts the wheel by the camber.</summary>
    public void WheelAlign()
    {
        if (wheelModel == null)
        {
            Log.Error(Name + " wheel of the " + carController!.Name + " is missing wheel model. This wheel is disabled");
            Enabled = false;
            return;
        }
        var wc = wheelCollider;
        var p = Placement;
        float dt = Clock.DeltaTime;
        float target;
        if (wc.GetGroundHit(out var hit))
        {
            // Distance from the wheel's origin to the contact along its up axis. With d 0.45,
            // radius 0.35, scale 1 and suspension distance 0.2, the target is 1 - 0.1 / 0.2 = 0.5.
            float d = Vector3.Dot(p.Position - hit.Point, p.Up);
            target = 1f - (d - wc.Radius * p.LossyScale.Y) / wc.SuspensionDistance;
        }
        else target = wc.SuspensionDistance;
        // A 0.01 s frame closes half of the remaining gap, and a 0.02 s frame reaches the target
        // at once.
        compression = Lerp(compression, target, dt * 50f);

        // Compression 1 puts the model at the wheel's origin and 0 a full suspension distance
        // below it; 0.5 with 0.2 puts it 0.1 below.
        wheelModel.Position = p.Position + p.Up * (compression - 1f) * wc.SuspensionDistance;
        // One revolution per minute is 360 / 60 = 6 degrees per second, so 100 rpm over 0.02 s
        // adds 12 degrees.
        wheelRotation += wc.Rpm * 6f * dt;
        // Keeps the angle small so the spin stays exact on long drives.
        if (wheelRotation > 360f || wheelRotation < -360f) wheelRotation %= 360f;
        var rot = p.Rotation;
        wheelModel.Rotation = rot * Rotation.Euler(wheelRotation, wc.SteerAngle, rot.Z);

        // The sign flips with the side of the vehicle so that both sides lean as mirror images.
        // The whole local rotation is replaced, so another turn set on this object does not last.
        p.LocalRotation = Rotation.AngleAxis(p.LocalPosition.X > 0f ? camber : -camber, Vector3.UnitZ);
    }
}
