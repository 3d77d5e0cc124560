/*
 * Runs one wheel's share of each physics step: drive, steering, brakes, stability help, grip, skid
 * marks and skid sound. Motor and brake torque are assigned, not added, so a later call in the
 * step replaces an earlier one. Frictions picks the ground row and its sound, SkidMarks updates
 * the smoothed totalSlip and Audio uses both, so their order matters. Particles are switched
 * inside Frictions and therefore see the slip of the previous step. The TCSAct and ABSAct flags
 * sit on the vehicle, so each wheel that runs the check overwrites the result of the one before.
 */
using System.Numerics;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.wheels_controls_camera;

public sealed partial class Velk_WheelCollider
{
    [NonSerialized] PhysicsWheel? _wheelCollider;
    /// <summary>
    /// Looked up on first use and then kept; an object without a physics wheel throws at that
    /// point.
    /// </summary>
    public PhysicsWheel wheelCollider => _wheelCollider ??= GetComponent<PhysicsWheel>()
        ?? throw new InvalidOperationException($"{Name} carries no physics wheel.");

    // ------------------------------------------------------------ physics step

    protected override void OnPhysicsStep()
    {
        var car = carController;
        // On these early exits nothing is written, so the physics wheel keeps its last torques and
        // steer angle.
        if (car == null || !car.Enabled || car.isSleeping) return;
        var wc = wheelCollider;

        // Feeds the gear curve in ApplyMotorTorque, so it must be set before the drive calls
        // below. At 580 rpm, radius 0.35 and scale 1 it is 70.
        wheelRPMToSpeed = wc.Rpm * wc.Radius / 2.9f * (rigid?.Placement.LossyScale.Y ?? 1f);

        // A wheel is placed by identity with the vehicle's four named slots; one in none of them
        // counts as neither front nor rear.
        bool isFL = ReferenceEquals(this, car.FrontLeftWheelCollider), isFR = ReferenceEquals(this, car.FrontRightWheelCollider);
        bool isRL = ReferenceEquals(this, car.RearLeftWheelCollider), isRR = ReferenceEquals(this, car.RearRightWheelCollider);
        bool front = isFL || isFR, rear = isRL || isRR;

        // Each driven wheel is handed the full engine torque; it is not divided by the number of
        // wheels.
        switch (car._wheelTypeChoise)
        {
            case Velk_CarControllerV3.WheelType.FWD: if (front) ApplyMotorTorque(car.engineTorque); break;
            case Velk_CarControllerV3.WheelType.RWD: if (rear) ApplyMotorTorque(car.engineTorque); break;
            case Velk_CarControllerV3.WheelType.AWD: ApplyMotorTorque(car.engineTorque); break;
            case Velk_CarControllerV3.WheelType.BIASED:
                // The bias is the rear share in percent: at 60 each front wheel gets 40 % of the
                // engine torque and each rear wheel 60 %.
                if (front) ApplyMotorTorque(car.engineTorque * (100f - car.biasedWheelTorque) / 100f);
                if (rear) ApplyMotorTorque(car.engineTorque * car.biasedWheelTorque / 100f);
                break;
        }

        // Under AWD an extra wheel has already been driven above; the second call assigns again
        // and does not double the torque.
        if (car.ExtraRearWheelsCollider.Length > 0 && car.applyEngineTorqueToExtraRearWheelColliders && IsExtraRearWheel(car))
            ApplyMotorTorque(car.engineTorque);

        if (front) ApplySteering();

        // Past half travel the handbrake takes the place of the foot brake, and only the two named
        // rear wheels receive it.
        if (car.handbrakeInput > 0.5f)
        {
            if (rear) ApplyBrakeTorque(car.brakeTorque * car.handbrakeInput);
        }
        else
        {
            float b = Clamp01(car._brakeInput);
            // Wheels other than the front pair brake at half strength: with a brake torque of 3000
            // and half pedal, a front wheel gets 1500 and the others 750.
            ApplyBrakeTorque(front ? car.brakeTorque * b : car.brakeTorque * b * 0.5f);
        }

        // These calls replace the brake torque set above. The sign of the slip picks the side:
        // with rearSlip 0.4, brake torque 2000 and strength 0.5, understeer gives the front right
        // wheel 400 and the front left 0.
        if (car.ESP && car.handbrakeInput < 0.5f)
        {
            if (car.underSteering)
            {
                if (isFL) ApplyBrakeTorque(car.brakeTorque * car.ESPStrength * MathF.Max(0f, -car.rearSlip));
                if (isFR) ApplyBrakeTorque(car.brakeTorque * car.ESPStrength * MathF.Max(0f, car.rearSlip));
            }
            // The mirror case: the rear wheels are braked, and the front axle's slip picks the
            // side.
            if (car.overSteering)
            {
                if (isRL) ApplyBrakeTorque(car.brakeTorque * car.ESPStrength * MathF.Max(0f, -car.frontSlip));
                if (isRR) ApplyBrakeTorque(car.brakeTorque * car.ESPStrength * MathF.Max(0f, car.frontSlip));
            }
        }

        Frictions();
        SkidMarks();
        Audio();
    }

    bool IsExtraRearWheel(Velk_CarControllerV3 car)
    {
        var extra = car.ExtraRearWheelsCollider;
        for (int i = 0; i < extra.Length; i++) if (ReferenceEquals(extra[i], this)) return true;
        return false;
    }

    /// <summary>Traction control, then the drive torque through the clutch, boost, throttle and gear curve.</summary>
    public void ApplyMotorTorque(float torque)
    {
        // OnPhysicsStep checks for a missing vehicle; anyone calling this directly must make sure
        // one is assigned.
        var car = carController!;
        var wc = wheelCollider;
        if (car.TCS)
        {
            wc.GetGroundHit(out var hit);
            // Below 100 rpm traction control stays out, so the torque passes uncut when pulling
            // away.
            if (MathF.Abs(wc.Rpm) < 100f) car.TCSAct = false;
            else
            {
                float fs = hit.ForwardSlip;
                if (fs > startSlipValue)
                {
                    car.TCSAct = true;
                    // The cut grows with slip and stops at the engine torque. With both torques
                    // 300 and strength 1, slip 0.5 leaves 150 and slip 2 leaves 0.
                    torque -= Clamp(fs * torque * car.TCSStrength, 0f, car.engineTorque);
                }
                else
                {
                    car.TCSAct = false;
                    // Positive slip below the threshold clamps to 0 and changes nothing; negative
                    // slip lowers the torque, so −0.5 at torque 300 and strength 1 leaves 150.
                    torque += Clamp(fs * torque * car.TCSStrength, -car.engineTorque, 0f);
                }
            }
        }

        if (OverTorque()) torque = 0f;

        // A gear without a curve gives 0 and therefore no drive.
        float c = car.engineTorqueCurve != null && car.currentGear >= 0 && car.currentGear < car.engineTorqueCurve.Length
            ? car.engineTorqueCurve[car.currentGear].Evaluate(wheelRPMToSpeed * car.direction) : 0f;
        // Any factor at 0 removes the drive. Torque 300 with the clutch half in, boost and gas at
        // 1, curve 0.8 and direction −1 gives −120.
        wc.MotorTorque = torque * (1f - car.clutchInput) * car._boostInput * car._gasInput * c * car.direction;
    }

    /// <summary>Anti-lock release, then the brake torque.</summary>
    public void ApplyBrakeTorque(float brake)
    {
        var car = carController!;
        // Anti-lock stays out once the handbrake is pulled past 0.1, so the handbrake can lock the
        // wheels.
        if (car.ABS && car.handbrakeInput <= 0.1f)
        {
            wheelCollider.GetGroundHit(out var hit);
            // The brake value is a torque, so its clamped factor is 1 from a torque of 1 upwards
            // and the slip alone decides against the threshold.
            if (MathF.Abs(hit.ForwardSlip) * Clamp01(brake) >= car.ABSThreshold)
            {
                // The release lasts only for this call; the next one tests the slip again.
                brake = 0f;
                car.ABSAct = true;
            }
            else car.ABSAct = false;
        }
        wheelCollider.BrakeTorque = brake;
    }

    public void ApplySteering()
    {
        var car = carController!;
        // An input beyond ±1 steers no further than the vehicle's limit: 1.5 at a steer angle of
        // 40 still gives 40.
        wheelCollider.SteerAngle = Clamp(car.steerAngle * car._steerInput, -car.steerAngle, car.steerAngle);
    }

    /// <summary>Tyre grip and wheel damping from the ground under the wheel.</summary>
    public void Frictions()
    {
        var car = carController!;
        var frictions = physicsFrictions;
        int g = GetGroundMaterialIndex();
        GroundIndex = g;
        // Row 0, the fallback index, exists because the table puts in a default row when it loads
        // empty.
        var row = frictions[g];

        bool rear = ReferenceEquals(this, car.RearLeftWheelCollider) || ReferenceEquals(this, car.RearRightWheelCollider);
        // A handbrake pulled past 0.75 takes a quarter of the sideways grip from the two rear
        // wheels, which lets the tail slide out.
        float h = rear && car.handbrakeInput > 0.75f ? 0.75f : 1f;

        forwardFrictionCurve.Stiffness = row.forwardStiffness;
        sidewaysFrictionCurve.Stiffness = h * row.sidewaysStiffness * tractionHelpedSidewaysStiffness;

        // Drift edits the same curves, so it must run before they are handed to the physics wheel
        // below.
        if (VelkSettings.behaviorType == Velk_Settings.BehaviorType.Drift) Drift();

        var wc = wheelCollider;
        wc.ForwardFriction = forwardFrictionCurve;
        wc.SidewaysFriction = sidewaysFrictionCurve;
        wc.WheelDampingRate = row.damp;
        audioClip = row.groundSound;

        if (!VelkSettings.dontUseAnyParticleEffects) SetParticleEmission(g, row.slip);
    }

    /// <summary>Loosens the tyres with the sideways speed and wheel slip (drift behaviour only).</summary>
    public void Drift()
    {
        var car = carController!;
        var v = Placement.InverseTransformDirection(rigid?.Velocity ?? Vector3.Zero);
        wheelCollider.GetGroundHit(out var hit);
        float fs = hit.ForwardSlip;
        // Both terms are squared, so direction does not matter: sideways speed 3 and slip 0.4 give
        // 0.9 + 0.08 = 0.98.
        float f = v.X * v.X / 10f + fs * fs * 0.5f;

        bool front = ReferenceEquals(this, car.FrontLeftWheelCollider) || ReferenceEquals(this, car.FrontRightWheelCollider);
        if (front)
        {
            // The front wheels may lose nearly all forward grip: at f = 0.98 the peak would be
            // 0.02 and is held at 0.1.
            forwardFrictionCurve.ExtremumValue = Clamp(1f - f, 0.1f, maxForwardStiffness);
            forwardFrictionCurve.AsymptoteValue = Clamp(0.75f - f * 0.5f, 0.1f, minForwardStiffness);
        }
        else
        {
            // Since f is never negative, the floors decide here: the asymptote is 1.2 at any slip,
            // so the rear wheels keep their forward grip.
            forwardFrictionCurve.ExtremumValue = Clamp(1f - f, 1f, maxForwardStiffness);
            forwardFrictionCurve.AsymptoteValue = Clamp(0.75f - f * 0.5f, 1.2f, minForwardStiffness);
        }
        sidewaysFrictionCurve.ExtremumValue = Clamp(1f - f, 0.5f, maxSidewaysStiffness);
        sidewaysFrictionCurve.AsymptoteValue = Clamp(0.75f - f * 0.5f, 0.5f, minSidewaysStiffness);
    }

    /// <summary>Tracks the slip and lays skid marks while the wheel slides.</summary>
    public void SkidMarks()
    {
        wheelCollider.GetGroundHit(out var hit);
        wheelSlipAmountForward = MathF.Abs(hit.ForwardSlip);
        wheelSlipAmountSideways = MathF.Abs(hit.SidewaysSlip);
        float sum = wheelSlipAmountForward + wheelSlipAmountSideways;
        // Smoothed over time: at a step of 0.02 s the value moves 6 % of the way to the current
        // slip.
        totalSlip = Lerp(totalSlip, sum, Clock.DeltaTime * 3f);

        // Tested only after the slip values are updated, since sound and particles need them even
        // without skid marks.
        if (skidmarks == null) return;
        var velocity = rigid?.Velocity ?? Vector3.Zero;
        // The unsmoothed slip starts and stops the marks at once, while the smoothed value sets
        // their strength. Resetting the index to −1 keeps the next slide from passing on the old
        // mark.
        if (sum > startSlipValue && velocity.Length() > 1f)
            lastSkidmark = skidmarks.AddSkidMark(hit.Point + velocity * 2f * Clock.DeltaTime, hit.Normal, totalSlip, lastSkidmark);
        else
            lastSkidmark = -1;
    }

    /// <summary>Skid sound of the ground under the wheel.</summary>
    public void Audio()
    {
        var source = audioSource;
        if (source == null) return;
        // A shared source belongs to the wheel that slips most; the others leave it alone.
        if (VelkSettings.useSharedAudioSources && AnotherWheelSlipsMore()) return;

        // Uses the smoothed slip, so the sound lags slightly behind the marks.
        if (totalSlip > startSlipValue)
        {
            if (!ReferenceEquals(source.Clip, audioClip)) source.Clip = audioClip;
            if (!source.IsPlaying) source.Play();
            // A wheel spinning on a nearly standing vehicle keeps the clip playing, but at volume
            // 0.
            if ((rigid?.Velocity.Length() ?? 0f) > 1f)
            {
                source.Volume = Clamp01(totalSlip);
                // Harder slides sound deeper: volume 0.5 gives pitch 0.9 and full volume gives
                // 0.8.
                source.Pitch = 1f - 0.2f * source.Volume;
            }
            else source.Volume = 0f;
        }
        else
        {
            source.Volume = 0f;
            if (source.IsPlaying) source.Stop();
        }
    }

    bool AnotherWheelSlipsMore()
    {
        for (int i = 0; i < allWheelColliders.Count; i++)
        {
            var w = allWheelColliders[i];
            // Strictly more, so wheels with equal slip do not all give way and leave the source
            // unattended.
            if (!ReferenceEquals(w, this) && w.totalSlip > totalSlip) return true;
        }
        return false;
    }

    /// <summary>True when any wheel of the vehicle slips more than the skid threshold.</summary>
    public bool isSkidding()
    {
        for (int i = 0; i < allWheelColliders.Count; i++)
            if (allWheelColliders[i].totalSlip > startSlipValue) return true;
        return false;
    }

    /// <summary>No drive above top speed or with the engine off.</summary>
    public bool OverTorque()
    {
        var car = carController!;
        return car.speed > car.maxspeed || !car.engineRunning;
    }

    /// <summary>Row of the ground table for the ground under the wheel (0 when nothing matches).</summary>
    public int GetGroundMaterialIndex()
    {
        // A contact point of exactly zero is treated as no contact.
        if (!wheelCollider.GetGroundHit(out var hit) || hit.Point == Vector3.Zero) return 0;
        var table = physicsMaterials;
        var frictions = table.frictions;
        var material = hit.Collider?.Material;
        int result = 0;
        bool matched = false;
        if (material != null)
        {
            // The loop runs to the end, so when several rows share a material the last one wins.
            for (int i = 0; i < frictions.Length; i++)
                if (ReferenceEquals(frictions[i].groundMaterial, material)) { result = i; matched = true; }
        }
        if (matched) return result;

        // Terrain layers are consulted only when no row names the terrain material itself.
        if (table.useTerrainSplatMapForGroundFrictions && material != null && ReferenceEquals(material, table.terrainPhysicMaterial)
            && mSplatmapData != null && mNumTextures > 0f)
        {
            var cell = ConvertToSplatMapCoordinate(Placement.Position);
            // Clamping keeps a wheel at or beyond the terrain's edge on the nearest valid cell.
            int x = Math.Clamp((int)cell.X, 0, alphamapWidth - 1);
            int z = Math.Clamp((int)cell.Z, 0, alphamapHeight - 1);
            // Layers past the table's end have no row; they are skipped.
            int layers = Math.Min((int)mNumTextures, frictions.Length);
            // Any weight above 0 counts and the highest layer wins: weights 0.7, 0 and 0.3 give
            // row 2.
            for (int k = 0; k < layers; k++)
                if (mSplatmapData[z, x, k] > 0f) result = k;
        }
        return result;
    }

    static float Clamp(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;
    static float Clamp01(float x) => Clamp(x, 0f, 1f);
    /// <summary>
    /// Clamping t keeps a long time step from overshooting the target.
    /// </summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
}
