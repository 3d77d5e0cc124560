namespace Gravelrun.Platform.Physics;

/// <summary>How a force or torque given to a body is interpreted.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one physics step, scaled by mass.</summary>
    Force,
    /// <summary>m/s², applied over one physics step, independent of mass.</summary>
    Acceleration,
    /// <summary>N·s, applied at once, scaled by mass.</summary>
    Impulse,
    /// <summary>m/s, applied at once, independent of mass.</summary>
    VelocityChange,
}
