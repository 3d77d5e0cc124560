using System.Collections;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.vehicle;

// Engine speed, clutch, gearbox, rev limiter, fuel, heat, turbo and nitrous.
public partial class Velk_CarControllerV3
{
    // ---------------------------------------------------------------- engine speed

    /// <summary>Speed, steering limit, engine speed and reverse permission for this physics step.</summary>
    public new void Engine()
    {
        float dt = Clock.DeltaTime;
        speed = rigid != null ? rigid.Velocity.Length() * 3.6f : 0f;
        steerAngle = lerp(orgSteerAngle, highspeedsteerAngle, speed / highspeedsteerAngleAtspeed);

        float w = DrivenRimSpeed() * direction * 0.5f;
        float gearTop = maxSpeedForGear![currentGear];
        float load = clamp01((1f - clutchInput) * w / gearTop);
        float x = clamp01(load + _gasInput * clutchInput + idleInput);

        float ceiling = maxEngineRPM * 1.1f;
        rawEngineRPM = Math.Clamp(stepToward(rawEngineRPM, ceiling * x, engineInertia * 100f), 0f, ceiling);
        rawEngineRPM *= _fuelInput;
        engineRPM = lerp(engineRPM, rawEngineRPM, lerp(5f * dt, 50f * dt, rawEngineRPM / maxEngineRPM));

        UpdateReversePermission();
    }

    /// <summary>Sum of the driven pair's rim speeds (front pair for FWD, rear pair otherwise).</summary>
    float DrivenRimSpeed() => _wheelTypeChoise == WheelType.FWD
        ? RimSpeed(FrontLeftWheelCollider) + RimSpeed(FrontRightWheelCollider)
        : RimSpeed(RearLeftWheelCollider) + RimSpeed(RearRightWheelCollider);

    static float RimSpeed(Velk_WheelCollider? wheel) => wheel != null ? wheel.wheelRPMToSpeed : 0f;

    void UpdateReversePermission()
    {
        if (autoReverse) { canGoReverseNow = true; return; }
        if (_brakeInput < 0.5f && speed < 5f) canGoReverseNow = true;
        else if (_brakeInput > 0f && LocalForwardSpeed() > 1f) canGoReverseNow = false;
    }

    // ---------------------------------------------------------------- clutch

    public void Clutch()
    {
        float dt = Clock.DeltaTime;
        idleInput = engineRunning ? lerp(1f, 0f, engineRPM / minEngineRPM) : 0f;

        float target;
        if (currentGear == 0)
        {
            if (useClutchMarginAtFirstGear && launched < 0.25f)
                target = 1f / speed; // infinite at a standstill: fully open after the clamp below
            else
            {
                float rear = (RimSpeed(RearLeftWheelCollider) + RimSpeed(RearRightWheelCollider)) * 0.5f;
                target = lerp(1f, lerp(clutchInertia, 0f, rear / FirstGearShiftSpeed()), MathF.Abs(_gasInput));
            }
        }
        else target = changingGear ? 1f : 0f;

        clutchInput = lerp(clutchInput, target, 5f * dt);
        if (cutGas || handbrakeInput >= 0.1f) clutchInput = 1f;
        if (NGear) clutchInput = 1f;
        clutchInput = clamp01(clutchInput);
    }

    // A one-gear box has no shift speed; its top speed stands in so the clutch still closes.
    float FirstGearShiftSpeed() => targetSpeedForGear is { Length: > 0 } ? targetSpeedForGear[0] : maxSpeedForGear![0];

    // ---------------------------------------------------------------- gearbox

    public void GearBox()
    {
        if (!externalController)
        {
            float forward = LocalForwardSpeed();
            if (brakeInput > 0.9f && forward < 1f && canGoReverseNow && IsAutomaticGearbox && !changingGear && direction != -1)
                StartGearChange(-1);
            else if (brakeInput < 0.1f && forward > -1f && direction == -1 && !changingGear && IsAutomaticGearbox)
                StartGearChange(0);
        }

        if (automaticGear)
        {
            var targets = targetSpeedForGear!;
            if (currentGear < totalGears - 1 && !changingGear && speed >= 0.9f * targets[currentGear]
                && FrontLeftRpm() > 0f && (!semiAutomaticGear || direction != -1))
                StartGearChange(currentGear + 1);

            if (currentGear >= 1 && !changingGear && speed < 0.7f * targets[currentGear - 1] && direction != -1)
                StartGearChange(currentGear - 1);
        }

        ReversingSound();
    }

    public void GearShiftUp()
    {
        if (currentGear >= totalGears - 1 || changingGear) return;
        StartGearChange(direction == -1 ? 0 : currentGear + 1);
    }

    public void GearShiftDown()
    {
        if (currentGear < 0) return;
        StartGearChange(currentGear - 1);
    }

    // One gear change at a time is the rule (every caller but a manual shift down checks it), so each vehicle keeps
    // one change and its routine handle and starts them again: a shift makes no garbage. A change asked for while
    // the last one still runs gets its own, as a fresh routine would.
    [NonSerialized] GearChange? _gearChange;
    [NonSerialized] DelayedRoutine? _gearChangeRoutine;

    void StartGearChange(int gear)
    {
        bool free = _gearChange != null && (_gearChangeRoutine == null || _gearChangeRoutine.IsDone);
        var change = free ? _gearChange! : new GearChange(this);
        change.Begin(gear);
        var routine = StartRoutine(change, free ? _gearChangeRoutine : null);
        if (_gearChange == null || free) { _gearChange = change; _gearChangeRoutine = routine; }
    }

    /// <summary>One gear change: throttle cut for the shifting delay, then the new gear and direction. A routine
    /// body that can be run again.</summary>
    sealed class GearChange(Velk_CarControllerV3 car) : IEnumerator
    {
        // The scheduler reads the delay when the wait is yielded.
        readonly WaitSeconds _wait = new(0f);
        int _gear, _stage;

        public object? Current => _stage == 1 ? _wait : null;

        public void Begin(int gear) { _gear = gear; _stage = 0; }

        public bool MoveNext()
        {
            if (_stage == 0)
            {
                _stage = 1;
                car.changingGear = true;
                if (car.VelkSettings.useTelemetry) Log.Info("Shifted to: " + _gear);
                car.GearShiftingSound();
                _wait.Duration = car.gearShiftingDelay;
                return true;
            }
            if (_stage != 1) return false;
            _stage = 2;
            if (_gear == -1)
            {
                car.currentGear = 0;
                car.direction = car.NGear ? 0 : -1;
            }
            else
            {
                // The gear count may have shrunk while this change was waiting.
                car.currentGear = Math.Clamp(_gear, 0, Math.Max(0, car.totalGears - 1));
                car.direction = car.NGear ? 0 : 1;
            }
            car.changingGear = false;
            return false;
        }

        public void Reset() => _stage = 0;
    }

    // ---------------------------------------------------------------- engine start and stop

    public void StartEngine() => StartRoutine(StartEngineDelayed());

    public void StartEngine(bool instantStart)
    {
        if (instantStart) { engineRunning = true; fuelInput = 1f; }
        else StartEngine();
    }

    public void KillEngine() { engineRunning = false; fuelInput = 0f; }

    public void KillOrStartEngine()
    {
        if (engineRunning) KillEngine();
        else StartEngine();
    }

    public void SetEngine(bool state)
    {
        if (state) StartEngine();
        else KillEngine();
    }

    public IEnumerator StartEngineDelayed()
    {
        engineRunning = false;
        EngineStartSound();
        yield return Wait.Seconds(1f);
        engineRunning = true;
        fuelInput = 1f;
        yield return Wait.Seconds(1f);
    }

    // ---------------------------------------------------------------- rev limiter, fuel, heat, boost

    void RevLimiter()
    {
        if (useRevLimiter && engineRPM >= maxEngineRPM) cutGas = true;
        else if (engineRPM < maxEngineRPM * 0.95f) cutGas = false;
    }

    public void Fuel()
    {
        fuelTank -= engineRPM / 10000f * fuelConsumptionRate * Clock.DeltaTime;
        fuelTank = Math.Clamp(fuelTank, 0f, fuelTankCapacity);
    }

    public void EngineHeat()
    {
        float dt = Clock.DeltaTime;
        engineHeat += engineRPM / 10000f * engineHeatRate * dt;
        if (engineHeat > engineCoolingWaterThreshold) engineHeat -= engineCoolRate * dt;
        engineHeat -= engineCoolRate / 10f * dt;
        engineHeat = Math.Clamp(engineHeat, 15f, 120f);
    }

    public void Turbo()
    {
        if (!useTurbo) return;
        float dt = Clock.DeltaTime;
        float gas = _gasInput;
        float target = Math.Clamp(30f * MathF.Pow(gas, 10f) + 30f * MathF.Pow(engineRPM / maxEngineRPM, 10f), 0f, 30f);
        turboBoost = lerp(turboBoost, target, 10f * dt);
        TurboSound();
    }

    public void NOS()
    {
        if (!useNOS) return;
        float dt = Clock.DeltaTime;
        NOSSoundsEnsure();
        if (boostInput > 1.5f && _gasInput >= 0.8f && NoS > 5f)
        {
            NoS -= NoSConsumption * dt;
            NoSRegenerateTime = 0f;
            NOSFiringSound();
        }
        else
        {
            if (NoS < 100f && NoSRegenerateTime > 3f) NoS += NoSConsumption / 1.5f * dt;
            NoSRegenerateTime += dt;
            NOSStoppedSound();
        }
    }
}
