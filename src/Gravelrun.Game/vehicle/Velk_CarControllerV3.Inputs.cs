/*
 * Turns the stored control choice and the keyboard into raw input fields, then filters those into
 * the effective values used for driving. OnFrame runs MapControlScheme first and then, for a
 * controllable car without an external controller, Inputs. The underscore properties compute their
 * result on every read from the raw fields, gearbox mode, direction and fuel state, so nothing is
 * cached between a frame and a physics step. Their setters write the raw field, so a value written
 * may not be the value read back.
 */
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Storage;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.vehicle;

// Driver inputs: the stored touch scheme, the keyboard path and the effective inputs the drive train reads.
public partial class Velk_CarControllerV3
{
    /// <summary>The player's stored control choice picks the touch scheme; unknown values leave it alone.</summary>
    public void MapControlScheme()
    {
        var settings = VelkSettings;
        if (Prefs.GetInt("controls", 0) == 1) settings.mobileController = Velk_Settings.MobileController.TouchScreen;
        if (Prefs.GetInt("controls", 0) == 2) settings.mobileController = Velk_Settings.MobileController.SteeringWheel;
        if (Prefs.GetInt("controls", 0) == 0) settings.mobileController = Velk_Settings.MobileController.Gyro;
        // An unknown value matches none of the three tests above, so settings.mobileController is
        // still the scheme in force when the warning prints it.
        int stored = Prefs.GetInt("controls", 0);
        if ((stored < 0 || stored > 2) && stored != _reportedControls)
        {
            // Read every frame: say it once per value, and keep driving with the scheme in force.
            _reportedControls = stored;
            Platform.Core.Log.Warning($"Stored control scheme {stored} is not 0, 1 or 2; keeping {settings.mobileController}.");
        }
    }

    /// <summary>
    /// Holds the last unknown value reported. A valid choice in between does not clear it: 7, then
    /// 1, then 7 again warns once, while 7, 8, 7 warns three times.
    /// </summary>
    [NonSerialized] int _reportedControls = int.MinValue;

    /// <summary>The keyboard path (only with the keyboard controller type), then the showroom's forced throttle.</summary>
    public void Inputs()
    {
        var settings = VelkSettings;
        if (settings.controllerType == Velk_Settings.ControllerType.Keyboard)
        {
            float vertical = GameInput.GetAxis(settings.verticalInput);
            // One axis feeds both pedals. At -0.6 gasInput stays -0.6 and brakeInput becomes 0.6;
            // the negative throttle is only cut to 0 when _gasInput or _brakeInput clamps it.
            gasInput = vertical;
            brakeInput = clamp01(-vertical);
            handbrakeInput = GameInput.GetKey(settings.handbrakeKB) ? 1f : 0f;
            steerInput = GameInput.GetAxis(settings.horizontalInput);
            // 1 is the neutral boost, the same value _boostInput falls back to when its conditions
            // fail.
            boostInput = GameInput.GetKey(settings.boostKB) ? 2.5f : 1f;

            if (GameInput.GetKeyDown(settings.lowBeamHeadlightsKB)) lowBeamHeadLightsOn = !lowBeamHeadLightsOn;
            // Held keys: a press and its release both count, even when they arrive together.
            if (GameInput.GetKeyDown(settings.highBeamHeadlightsKB)) highBeamHeadLightsOn = true;
            if (GameInput.GetKeyUp(settings.highBeamHeadlightsKB)) highBeamHeadLightsOn = false;

            if (GameInput.GetKeyDown(settings.startEngineKB)) KillOrStartEngine();

            // Pressing the key of the active state switches it off; another key switches straight
            // over, so Left becomes Right without passing Off. The tests run in sequence: from
            // Off, right and left pressed in one frame end at Left.
            if (GameInput.GetKeyDown(settings.rightIndicatorKB))
                indicatorsOn = indicatorsOn == IndicatorsOn.Right ? IndicatorsOn.Off : IndicatorsOn.Right;
            if (GameInput.GetKeyDown(settings.leftIndicatorKB))
                indicatorsOn = indicatorsOn == IndicatorsOn.Left ? IndicatorsOn.Off : IndicatorsOn.Left;
            if (GameInput.GetKeyDown(settings.hazardIndicatorKB))
                indicatorsOn = indicatorsOn == IndicatorsOn.All ? IndicatorsOn.Off : IndicatorsOn.All;

            if (GameInput.GetKeyDown(settings.NGear)) NGear = true;
            if (GameInput.GetKeyUp(settings.NGear)) NGear = false;

            if (!settings.useAutomaticGear)
            {
                if (GameInput.GetKeyDown(settings.shiftGearUp)) GearShiftUp();
                if (GameInput.GetKeyDown(settings.shiftGearDown)) GearShiftDown();
            }
        }

        // Stands outside the keyboard branch so that it holds for every controller type, and after
        // it so that the axis cannot overwrite the forced throttle.
        if (permanentGas) gasInput = 1f;
    }

    /// <summary>Automatic gearbox: the settings ask for it and the semi-automatic mode is off.</summary>
    bool IsAutomaticGearbox => automaticGear && !semiAutomaticGear;

    /// <summary>
    /// Effective throttle, 0 to 1. Reading it can change state: with an empty tank the getter
    /// itself stops a running engine and clears fuelInput, even when useFuelConsumption is off.
    /// </summary>
    public float _gasInput
    {
        get
        {
            if (fuelTank <= 0f)
            {
                if (engineRunning) { engineRunning = false; fuelInput = 0f; }
                return 0f;
            }
            if (fuelInput <= 0f) return 0f;
            if (changingGear || cutGas) return 0f;
            // In automatic mode the pedals swap roles unless direction is 1. With direction -1,
            // gasInput 0 and brakeInput 0.8, the throttle is 0.8 and _brakeInput gives 0, so the
            // brake pedal drives the car backwards.
            if (IsAutomaticGearbox) return direction == 1 ? clamp01(gasInput) : clamp01(brakeInput);
            return clamp01(gasInput);
        }
        set => gasInput = value;
    }

    /// <summary>
    /// Effective brake, 0 to 1, the mirror image of _gasInput's pedal swap; both must test
    /// direction alike or one pedal would do both jobs. cutGas silences it in automatic mode only.
    /// </summary>
    public float _brakeInput
    {
        get
        {
            if (IsAutomaticGearbox)
            {
                if (cutGas) return 0f;
                return direction == 1 ? clamp01(brakeInput) : clamp01(gasInput);
            }
            return clamp01(brakeInput);
        }
        set => brakeInput = value;
    }

    public float _boostInput
    {
        // Boost needs NoS above 5 and at least half effective throttle, so a gear change or an
        // empty tank also drops it to 1.
        get => useNOS && NoS > 5f && _gasInput >= 0.5f ? boostInput : 1f;
        set => boostInput = value;
    }

    public float _steerInput
    {
        // The sum is not clamped: steerInput 1 with a counter-steer of 0.2 gives 1.2.
        get => steerInput + _counterSteerInput;
        set => steerInput = value;
    }

    public float _counterSteerInput => applyCounterSteering ? driftAngle * counterSteeringFactor : 0f;

    /// <summary>
    /// Repeats the empty-tank shutdown of _gasInput, so whichever property is read first stops the
    /// engine.
    /// </summary>
    public float _fuelInput
    {
        get
        {
            if (fuelTank <= 0f)
            {
                if (engineRunning) { engineRunning = false; fuelInput = 0f; }
                return 0f;
            }
            return fuelInput;
        }
        set => fuelInput = value;
    }

}
