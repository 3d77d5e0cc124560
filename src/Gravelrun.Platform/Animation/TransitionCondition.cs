namespace Gravelrun.Platform.Animation;

/// <summary>One test a transition needs; <see cref="Parameter"/> is the parameter's index in its graph.</summary>
public readonly record struct TransitionCondition(int Parameter, ConditionKind Kind, float Threshold);
