using System.Numerics;
using Gravelrun.Game.vehicle;

namespace Gravelrun.Content.Templates;

/// <summary>The numbers that make one vehicle drive the way it does (see VehicleRigs.md).</summary>
public sealed record VehicleTuning
{
    public float Mass { get; init; }
    public float EngineTorque { get; init; }
    public float BrakeTorque { get; init; }
    public float MaxSpeed { get; init; }
    public int Gears { get; init; }
    public Velk_CarControllerV3.WheelType Drive { get; init; }
    public float BiasedRear { get; init; } = 100f;
    public float SteerAngle { get; init; } = 40f;
    public float HighSpeedSteerAngle { get; init; } = 15f;
    public float HighSpeedSteerAngleAtSpeed { get; init; } = 100f;
    public float Spring { get; init; }
    public float Damper { get; init; }
    public float SuspensionDistance { get; init; }
    public float AntiRollFront { get; init; } = 5000f;
    public float AntiRollRear { get; init; } = 5000f;
    /// <summary>Where the centre of mass sits relative to the look's marker (lower is steadier).</summary>
    public Vector3 ComOffset { get; init; }
    public float GearShiftingDelay { get; init; } = 0.35f;
    public float MaxEngineRpm { get; init; } = 7000f;
    public float Drag { get; init; } = 0.02f;
    public float AngularDrag { get; init; } = 0.1f;
    public float TyreGrip { get; init; } = 1f;
    /// <summary>A nitrous bottle: the boost button and key work.</summary>
    public bool Nitrous { get; init; }
}
