namespace Gravelrun.Platform.Animation;

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum ConditionKind
{
    /// <summary>Bool parameter is true.</summary>
    IsTrue,
    /// <summary>Bool parameter is false.</summary>
    IsFalse,
    /// <summary>Int parameter equals the threshold.</summary>
    Equals,
    /// <summary>Int parameter differs from the threshold.</summary>
    NotEquals,
    /// <summary>Int or float parameter is above the threshold.</summary>
    Greater,
    /// <summary>Int or float parameter is below the threshold.</summary>
    Less,
}
