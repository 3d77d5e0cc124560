namespace Gravelrun.Game.legacy_car;

/// <summary>Which wheels of the older car receive motor torque.</summary>
public enum JWheelDrive
{
    Front = 0,
    Back = 1,
    All = 2,
}
