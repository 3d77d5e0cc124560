using System.Collections;
using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.vehicle;

// Wake-up, enable, the per-frame and per-physics-step order, reset, collision and destruction.
public partial class Velk_CarControllerV3
{
    // Physics wheels of the four corner wheels and of every wheel, looked up once at wake-up.
    [NonSerialized] PhysicsWheel? _pwFL, _pwFR, _pwRL, _pwRR;
    [NonSerialized] PhysicsWheel?[] _pwAll = Array.Empty<PhysicsWheel?>();

    protected override void OnCreate()
    {
        var settings = VelkSettings;
        if (settings.overrideFixedTimeStep) Clock.FixedDeltaTime = settings.fixedTimeStep;

        rigid = GetComponent<RigidBody>();
        if (rigid != null) rigid.MaxAngularVelocity = settings.maxAngularVelocity;

        allWheelColliders = Owner.GetComponentsInChildren<Velk_WheelCollider>(true);
        AssignWheelModel(FrontLeftWheelCollider, FrontLeftWheelTransform);
        AssignWheelModel(FrontRightWheelCollider, FrontRightWheelTransform);
        AssignWheelModel(RearLeftWheelCollider, RearLeftWheelTransform);
        AssignWheelModel(RearRightWheelCollider, RearRightWheelTransform);
        for (int i = 0; i < ExtraRearWheelsCollider.Length; i++)
            AssignWheelModel(ExtraRearWheelsCollider[i], i < ExtraRearWheelsTransform.Length ? ExtraRearWheelsTransform[i] : null);

        _pwFL = PhysicsOf(FrontLeftWheelCollider);
        _pwFR = PhysicsOf(FrontRightWheelCollider);
        _pwRL = PhysicsOf(RearLeftWheelCollider);
        _pwRR = PhysicsOf(RearRightWheelCollider);
        _pwAll = new PhysicsWheel?[allWheelColliders.Length];
        for (int i = 0; i < allWheelColliders.Length; i++) _pwAll[i] = PhysicsOf(allWheelColliders[i]);

        orgSteerAngle = steerAngle;

        var particles = new SceneObject(Owner.Engine, "All Contact Particles");
        particles.SetParent(Owner, keepWorldPose: false);
        allContactParticles = particles;

        SetTorqueCurves();
        SoundsInitialize();
        if (useDamage) DamageInit();

        if (settings.runEngineAtAwake || externalController)
        {
            fuelInput = 1f;
            engineRunning = true;
        }

        AttachChassisLean();

        ApplyBehaviorPreset(settings.behaviorType);
    }

    static PhysicsWheel? PhysicsOf(Velk_WheelCollider? wheel) => wheel?.GetComponent<PhysicsWheel>();

    static void AssignWheelModel(Velk_WheelCollider? wheel, Placement? model)
    {
        if (wheel != null) wheel.wheelModel = model;
    }

    protected override void OnEnable()
    {
        StartRoutine(VelkPlayerSpawned());
        currentGear = 0;
        changingGear = false;
    }

    IEnumerator VelkPlayerSpawned()
    {
        yield return Wait.EndOfFrame;
        if (!externalController) s_spawned?.Invoke(this);
    }

    // ---------------------------------------------------------------- every frame

    protected override void OnFrame()
    {
        MapControlScheme();

        if (canControl)
        {
            if (!externalController) Inputs();
        }
        else if (!externalController)
        {
            gasInput = 0f;
            brakeInput = 0f;
            handbrakeInput = 1f;
            boostInput = 1f;
        }

        Sounds();
        ResetCar();
        if (useDamage) Damage();
        OtherVisuals();

        float dt = Clock.DeltaTime;
        indicatorTimer += dt;

        float gas = _gasInput;
        launched += gas >= 0.1f ? gas * dt : -dt;
        launched = clamp01(launched);
    }

    /// <summary>Self-righting: a car lying on its side or roof, nearly still, is stood up after three seconds.</summary>
    public void ResetCar()
    {
        if (speed >= 5f || rigid == null || rigid.IsKinematic || !VelkSettings.autoReset) return;
        var euler = Placement.EulerAngles;
        if (euler.Z <= 60f || euler.Z >= 300f) return;

        resetTime += Clock.DeltaTime;
        if (resetTime > 3f)
        {
            var upright = Rotation.Euler(0f, euler.Y, 0f);
            var lifted = Placement.Position + new Vector3(0f, 3f, 0f);
            Placement.SetPositionAndRotation(lifted, upright); // the body follows its placement
            resetTime = 0f;
        }
    }

    void OtherVisuals()
    {
        if (SteeringWheel == null) return;
        if (Rotation.ToEuler(orgSteeringWheelRot) == Vector3.Zero) orgSteeringWheelRot = SteeringWheel.LocalRotation;

        float wheelAngle = _pwFL != null ? _pwFL.SteerAngle : 0f;
        float degrees = wheelAngle * steeringWheelAngleMultiplier;
        var axis = steeringWheelRotateAround switch
        {
            SteeringWheelRotateAround.ZAxis => Vector3.UnitZ,
            SteeringWheelRotateAround.YAxis => Vector3.UnitY,
            _ => Vector3.UnitX,
        };
        SteeringWheel.LocalRotation = orgSteeringWheelRot * Rotation.AngleAxis(degrees, axis);
    }

    // ---------------------------------------------------------------- every physics step

    protected override void OnPhysicsStep()
    {
        // A sleeping car's wheels keep the brakes they last set, so a brake or handbrake moved since then wakes
        // it: otherwise a car parked on its handbrake would stay held after the handbrake is let go.
        float brake = _brakeInput;
        bool brakesAsSet = handbrakeInput == _wheelsHandbrake && brake == _wheelsBrake;
        isSleeping = brakesAsSet && rigid != null && rigid.Velocity.Length() < 0.01f && MathF.Abs(_steerInput) < 0.01f
                     && MathF.Abs(_gasInput) < 0.01f && rigid.AngularVelocity.Length() < 0.01f;
        if (!isSleeping) { _wheelsHandbrake = handbrakeInput; _wheelsBrake = brake; }

        SetTorqueCurves();
        Engine();
        EngineSounds();
        if (canControl)
        {
            GearBox();
            Clutch();
        }
        AntiRollBars();
        DriftVariables();
        RevLimiter();
        Turbo();
        NOS();
        if (useFuelConsumption) Fuel();
        if (useEngineHeat) EngineHeat();
        if (steeringHelper) SteerHelper();
        if (tractionHelper) TractionHelper();
        if (ESP) ESPCheck(_pwFL != null ? _pwFL.SteerAngle : 0f);

        if (VelkSettings.behaviorType == Velk_Settings.BehaviorType.Drift) DriftYawTorque();

        if (COM != null && rigid != null)
        {
            // Setting the centre of mass rebuilds the body, so only a marker that really moved is written; a marker
            // right under the vehicle is read exactly, others through the world pose, whose rounding grows with
            // the distance from the origin.
            var com = ReferenceEquals(COM.Owner.Parent, Owner) ? COM.LocalPosition : Placement.InverseTransformPoint(COM.Position);
            if (Vector3.DistanceSquared(com, rigid.CenterOfMass) > 1e-6f) rigid.CenterOfMass = com;
        }
    }

    // The brake inputs the wheels last applied (they apply them on every step the car is awake).
    [NonSerialized] float _wheelsHandbrake, _wheelsBrake;

    /// <summary>Forward speed of the body in its own frame, metres per second.</summary>
    float LocalForwardSpeed() => rigid != null ? Placement.InverseTransformDirection(rigid.Velocity).Z : 0f;

    float FrontLeftRpm() => _pwFL != null ? _pwFL.Rpm : 0f;

    // ---------------------------------------------------------------- collision and destruction

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount < 1 || collision.RelativeVelocity.Length() < minimumCollisionForce) return;

        if (s_collision != null && Velk_SceneManager.Existing?.activePlayerVehicle == this)
            s_collision.Invoke(this, collision);

        if (useDamage && (damageFilter & (1 << collision.Object.Layer)) != 0) CollisionDamage(collision);
    }

    /// <summary>The physics' collision entry, for scripted hits (tests, benches).</summary>
    internal void ReceiveCollision(Collision collision) => OnCollisionEnter(collision);

    protected override void OnDestroy()
    {
        s_destroyed?.Invoke(this);
        if (canControl) DetachVehicleCamera();
    }

    // ---------------------------------------------------------------- other operations

    public void SetCanControl(bool state) => canControl = state;

    /// <summary>Spins the wheels in place for the showroom: held kinematic with full throttle.</summary>
    public void PreviewSmokeParticle(bool state)
    {
        permanentGas = state;
        canControl = state;
        if (rigid != null) rigid.IsKinematic = state;
    }
}
