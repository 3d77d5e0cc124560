namespace Gravelrun.Game.Vehicle;

public partial class Velk_CarControllerV3
{
    /// <summary>Automatic gearbox: the settings ask for it and the semi-automatic mode is off.</summary>
    bool IsAutomaticGearbox => automaticGear && !semiAutomaticGear;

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
            if (IsAutomaticGearbox) return direction == 1 ? Clamp01(gasInput) : Clamp01(brakeInput);
            return Clamp01(gasInput);
        }
        set => gasInput = value;
    }

    public float _brakeInput
    {
        get
        {
            if (IsAutomaticGearbox)
            {
                if (cutGas) return 0f;
                return direction == 1 ? Clamp01(brakeInput) : Clamp01(gasInput);
            }
            return Clamp01(brakeInput);
        }
        set => brakeInput = value;
    }

    public float _boostInput
    {
        get => useNOS && NoS > 5f && _gasInput >= 0.5f ? boostInput : 1f;
        set => boostInput = value;
    }

    public float _steerInput
    {
        get => steerInput + _counterSteerInput;
        set => steerInput = value;
    }

    public float _counterSteerInput => applyCounterSteering ? driftAngle * counterSteeringFactor : 0f;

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

    static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
}
