/*
 * Turns pedal, brake, gear and steering input into wheel torque, brakes and steering once per
 * physics step. OnStart builds four physics wheels through SetWheelParams, tunes them and sets
 * _ready last; OnPhysicsStep does nothing until then. GasScript, BrakeScript and GearScript write
 * speed, brakeButton and currentGear in their frame callbacks, and the next physics step reads
 * them. Each step picks a gear from the previous step's motorRPM, poses the visual wheels, updates
 * motorRPM from the driven wheels, then sets torque and the sound. motorRPM, wantedRPM and each
 * wheel's motor torque carry over between steps as running averages.
 */
using System.Numerics;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.legacy_car;

/// <summary>
/// The older car: makes one physics wheel per visual wheel at start-up, then every physics step turns the pedal,
/// brake, reverse and gear fields (written by its touch controls) and the on-screen wheel into motor torque,
/// brakes and steering, runs a small engine-speed model with a gear table and an efficiency table, shifts by
/// itself, poses the visual wheels and sets the engine sound's pitch.
/// </summary>
public class jCar : Behaviour
{
    public SceneObject? checkForActive;
    public bool geri;
    public Placement? wheelFR, wheelFL, wheelBR, wheelBL;
    public Direction? direksiyon;
    public float totaldist;
    public float rpmtodist;
    public float suspensionDistance = 0.2f;
    public float springs = 1000f;
    public float dampers = 2f;
    public float wheelRadius = 0.25f;
    public float FrontWheelRadius = 1.5f;
    public float BackWheelRadius = 1.5f;
    public bool isTractor;
    public bool brakeButton;
    public float torque = 100f;
    public float brakeTorque = 2000f;
    public float wheelWeight = 3f;
    public Vector3 shiftCentre = Vector3.Zero;
    /// <summary>
    /// Throttle, not velocity: GasScript writes 1 or 0, and a negative value asks for reverse.
    /// CurrentSpeed holds the real speed.
    /// </summary>
    public float speed;
    public float wantedRPM;
    public float motorRPM;
    public float killEngine;
    /// <summary>
    /// Recomputed at the start of each physics step, so a value written from outside is lost;
    /// brakeButton is the input.
    /// </summary>
    public bool brake;
    /// <summary>
    /// A point in time on the TimeSinceLevelLoad clock, not a duration: ShiftUp and ShiftDown both
    /// refuse until it is reached.
    /// </summary>
    public float shiftDelay;
    public float maxSteerAngle = 30f;
    public JWheelDrive wheelDrive = JWheelDrive.Front;
    public float shiftDownRPM = 1500f;
    public float shiftUpRPM = 2500f;
    public float idleRPM = 500f;
    public float fwdStiffness = 0.1f;
    public float swyStiffness = 0.1f;
    /// <summary>
    /// Index 0 is reverse, and its negative ratio is what turns the drive torque backwards; forward
    /// gears start at index 1.
    /// </summary>
    public List<float> gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
    public bool automatic = true;
    public float killEngineSoundTimeout = 3f;
    public List<float> efficiencyTable =
        [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    public float efficiencyTableStep = 250f;
    public int currentGear = 1;
    public AudioSource? audioSource;
    public List<WheelData> wheels = new();

    public const string MissingWheel = "wheel not connected to script!";
    public const string MissingAudio = "No audio source, add one to the car with looping engine noise (but can be turned off";
    public const float MaxMotorRpm = 5500f;

    [NonSerialized] RigidBody? _body;
    /// <summary>False when start-up could not make a drivable car (a wheel or a table missing): no drive step runs.</summary>
    [NonSerialized] bool _ready;

    public float CurrentSpeed => (_body?.Velocity.Length() ?? 0f) * 3.6f;
    public int CurrentGear => currentGear;
    public float MotorRPM => motorRPM;
    public bool MotorRunning => audioSource != null && audioSource.IsPlaying;
    public float TotalDistance => totaldist;
    public bool IsDrivable => _ready;

    protected override void OnStart()
    {
        _ready = false;
        wheels.Clear();
        bool front = wheelDrive is JWheelDrive.Front or JWheelDrive.All;
        bool back = wheelDrive is JWheelDrive.Back or JWheelDrive.All;
        var fr = SetWheelParams(wheelFR, maxSteerAngle, front);
        // Each wheel is built only if the one before it was, so a missing wheel logs one error and
        // ends start-up with _ready still false.
        var fl = fr == null ? null : SetWheelParams(wheelFL, maxSteerAngle, front);
        var br = fl == null ? null : SetWheelParams(wheelBR, 0f, back);
        var bl = br == null ? null : SetWheelParams(wheelBL, 0f, back);
        if (bl == null) return;
        wheels.Add(fr!); wheels.Add(fl!); wheels.Add(br!); wheels.Add(bl);

        for (int i = 0; i < wheels.Count; i++)
        {
            var col = wheels[i].col;
            col.SuspensionDistance = suspensionDistance;
            var spring = col.Suspension;
            spring.Spring = springs;
            spring.Damper = dampers;
            col.Suspension = spring;
            // The list order is FR, FL, BR, BL, so indices 0 and 1 are the front axle.
            col.Radius = isTractor ? (i < 2 ? FrontWheelRadius : BackWheelRadius) : wheelRadius;
            col.Mass = wheelWeight;
            var f = col.ForwardFriction;
            f.ExtremumSlip = 2f;
            f.AsymptoteSlip = 20f;
            f.AsymptoteValue = 5000f;
            f.Stiffness = fwdStiffness;
            col.ForwardFriction = f;
            var s = col.SidewaysFriction;
            s.AsymptoteSlip = 2f;
            s.AsymptoteValue = 7500f;
            s.Stiffness = swyStiffness;
            if (!isTractor) s.ExtremumValue = 9000000f;
            col.SidewaysFriction = s;
        }

        _body = GetComponent<RigidBody>();
        if (_body != null) _body.CenterOfMass += shiftCentre;

        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) Engine.Log.Info(MissingAudio);

        _ready = TablesUsable();
    }

    /// <summary>The tables are scene data; one that cannot be indexed would throw every step, so the car stays parked.</summary>
    bool TablesUsable()
    {
        string? fault = null;
        // The first fault found wins, and null is tested before Count is read. The negated
        // comparison on the step also rejects NaN, which "<= 0" would let through.
        if (gears == null || gears.Count < 2) fault = "needs at least a reverse and a first gear in 'gears'";
        else if (currentGear < 0 || currentGear >= gears.Count) fault = $"starts in gear {currentGear}, which 'gears' does not have";
        else if (efficiencyTable == null || efficiencyTable.Count == 0) fault = "has an empty 'efficiencyTable'";
        else if (!(efficiencyTableStep > 0f)) fault = $"has an 'efficiencyTableStep' of {efficiencyTableStep}; it must be above 0";
        if (fault == null) return true;
        Engine.Log.Error($"{this}: the car {fault}; it will not drive.");
        return false;
    }

    public WheelData? SetWheelParams(Placement? wheel, float maxSteer, bool motor)
    {
        if (wheel == null)
        {
            Engine.Log.Error(MissingWheel);
            return null;
        }
        var go = new SceneObject(Engine, "WheelCollider", Owner);
        // Placed at the visual wheel but turned like the car, so a wheel model's own rotation does
        // not tilt the physics wheel.
        go.Placement.Position = wheel.Position;
        go.Placement.Rotation = Placement.Rotation;
        var col = go.AddComponent<PhysicsWheel>();
        // These curves were written for slip in m/s, not as a ratio of ground speed.
        col.SlipUnit = WheelSlipUnit.Speed;
        col.MotorTorque = 0f;
        return new WheelData
        {
            transform = wheel,
            go = go,
            col = col,
            startPos = go.Placement.LocalPosition,
            maxSteer = maxSteer,
            motor = motor,
            rotation = 0f,
        };
    }

    public void ShiftUp()
    {
        float t = Clock.TimeSinceLevelLoad;
        if (t < shiftDelay || gears == null || currentGear >= gears.Count - 1) return;
        currentGear++;
        // An upshift blocks further shifts for a full second, a downshift for only 0.1 s.
        shiftDelay = t + 1.0f;
    }

    public void ShiftDown()
    {
        float t = Clock.TimeSinceLevelLoad;
        if (t < shiftDelay || currentGear < 1) return;
        currentGear--;
        shiftDelay = t + 0.1f;
    }

    protected override void OnPhysicsStep()
    {
        if (!_ready) return;
        float dt = Clock.FixedDeltaTime;

        // While checkForActive is assigned but inactive, these defaults stand: brakes on, no
        // throttle, wheels straight.
        brake = true;
        float steer = 0f, accel = 0f;
        if (checkForActive == null || checkForActive.ActiveInHierarchy)
        {
            steer = direksiyon != null ? -direksiyon.GetAngle() : 0f;
            brake = brakeButton;
            accel = speed;
        }

        if (automatic)
        {
            // The gear is read once and the branches exclude each other, so a step shifts at most
            // once.
            int g = currentGear;
            if (accel < 0 && g == 1) ShiftDown();
            else if (accel > 0 && g == 0) ShiftUp();
            else if (accel > 0 && motorRPM > shiftUpRPM) ShiftUp();
            else if (motorRPM < shiftDownRPM && g >= 2) ShiftDown();
            // In reverse the throttle becomes positive, since the negative gear ratio already
            // supplies the direction.
            if (currentGear == 0) accel = -accel;
        }

        // Negative throttle still in first gear, because automatic is off or the shift delay
        // refused reverse, acts as a brake.
        if (accel < 0 && currentGear == 1)
        {
            accel = 0;
            wantedRPM = 0;
            brake = true;
        }

        // Moves a tenth of the way to the target each step: full throttle from rest gives 550,
        // then 1045, nearing 5500.
        wantedRPM = MaxMotorRpm * accel * 0.1f + wantedRPM * 0.9f;

        float rpmSum = 0;
        int driven = 0;
        var carUp = Placement.Up;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var col = w.col;
            float rpm = col.Rpm;
            if (w.motor) { rpmSum += rpm; driven++; }
            // One rpm is 6 degrees per second, so 100 rpm over a 0.02 s step adds 12 degrees.
            w.rotation = Wrap360(w.rotation + dt * rpm * 360f / 60f);
            w.transform.LocalRotation = Rotation.Euler(w.rotation, col.SteerAngle, 0f);
            var local = w.transform.LocalPosition;
            // On the ground the wheel centre is put one radius above the contact point: 0.40 above
            // it with radius 0.25 lowers the wheel by 0.15. In the air it hangs at full suspension
            // travel.
            if (col.GetGroundHit(out var hit))
                local.Y -= Vector3.Dot(w.transform.Position - hit.Point, carUp) - col.Radius;
            else
                local.Y = w.startPos.Y - suspensionDistance;
            w.transform.LocalPosition = local;
        }

        float meanRpm = driven >= 2 ? rpmSum / driven : rpmSum;
        totaldist += dt * meanRpm * rpmtodist;

        int gear = Math.Clamp(currentGear, 0, gears.Count - 1);
        float ratio = gears[gear];
        // The absolute value keeps engine speed positive in reverse. Wheels at 300 rpm pull it
        // towards 2700 in first gear (ratio 9), past the 2500 upshift point; second gear (6) then
        // gives 1800, above the 1500 downshift point, so the gears do not hunt.
        motorRPM = MathF.Min(0.95f * motorRPM + 0.05f * MathF.Abs(meanRpm * ratio), MaxMotorRpm);

        int k = (int)(motorRPM / efficiencyTableStep);
        // At 5500 rpm the default step of 250 gives index 22, one past the 22-entry table, so the
        // last entry is used.
        if (k >= efficiencyTable.Count) k = efficiencyTable.Count - 1;
        if (k <= 0) k = 0;
        float newTorque = torque * ratio * efficiencyTable[k] * 0.1f;

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var col = w.col;
            if (w.motor)
            {
                // A wheel already turning faster than wanted gets no torque, so the car coasts as
                // wantedRPM decays after the pedal is released.
                if (MathF.Abs(col.Rpm) > MathF.Abs(wantedRPM)) col.MotorTorque = 0f;
                else
                {
                    float m = col.MotorTorque;
                    // Torque builds up over steps: 0.9 carry-over settles at ten times newTorque,
                    // cancelling the 0.1 in its formula. With geri set the sign flips and it
                    // settles near 3.3 times.
                    col.MotorTorque = !geri ? newTorque + 0.9f * m : 0.7f * m - newTorque;
                }
            }
            col.BrakeTorque = brake ? brakeTorque : 0f;
            // Rear wheels were made with maxSteer 0 and stay straight. The visual wheels show this
            // angle from the next step on.
            col.SteerAngle = steer * w.maxSteer;
        }

        if (audioSource != null) EngineSound(audioSource);
    }

    void EngineSound(AudioSource source)
    {
        float span = shiftUpRPM - idleRPM;
        // Equal thresholds would divide by zero and freeze the pitch; the idle pitch is the sensible reading.
        float pitch = span != 0f ? 1f + 2.5f * (motorRPM - idleRPM) / span : 1f;
        source.Pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 1f, 10f) : 1f;
        float now = Clock.Time;
        if (motorRPM > 100f)
        {
            if (!source.IsPlaying) source.Play();
            // Pushed forward while the engine turns, so the sound stops only after
            // killEngineSoundTimeout seconds at or below 100 rpm.
            killEngine = now + killEngineSoundTimeout;
        }
        else if (source.IsPlaying && now > killEngine) source.Stop();
    }

    /// <summary>Into [0, 360): the remainder keeps the sign of a wheel rolling backwards.</summary>
    static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        // Adding 360 to a tiny negative remainder can round to exactly 360, which must become 0 to
        // stay in range.
        return r >= 360f ? 0f : r;
    }
}
