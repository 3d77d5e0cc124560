namespace Gravelrun.Platform.Animation;

/// <summary>A named, typed value of an animation graph; each controller holds its own current values.</summary>
public readonly record struct AnimationParameter(string Name, ParameterKind Kind, float DefaultFloat, int DefaultInt, bool DefaultBool);
