namespace Gravelrun.Platform.Physics;

/// <summary>How a wheel reads slip on its friction curves (see PhysicsWheel.md, "Slips").</summary>
public enum WheelSlipUnit
{
    /// <summary>Forward slip as a ratio of the ground speed, sideways slip as an angle in radians.</summary>
    Ratio,
    /// <summary>Both slips as the sliding speed of the contact in m/s, for curves tuned that way.</summary>
    Speed,
}
