namespace Gravelrun.Platform.Animation;

/// <summary>
/// A look at a controller's current or next state. <see cref="NormalizedTime"/> counts whole loops: 1.25 is a
/// quarter into the second pass of the clip. An info without a state (no next state outside a transition) has
/// an empty name and matches no name.
/// </summary>
public readonly struct AnimationStateInfo
{
    public AnimationState? State { get; }
    public float NormalizedTime { get; }

    public AnimationStateInfo(AnimationState? state, float normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
    }

    public bool IsValid => State != null;
    /// <summary>The full name, "Species|State".</summary>
    public string Name => State?.Name ?? "";
    public string ShortName => State?.ShortName ?? "";
    public bool Loop => State?.Loop ?? false;
    /// <summary>Seconds one pass of the clip takes at the state's speed (controller speed 1).</summary>
    public float Length => State == null ? 0f : State.Clip.Length / MathF.Max(1e-4f, MathF.Abs(State.Speed));

    /// <summary>Whether this is the state of that full name ("Comp|Walk").</summary>
    public bool IsName(string fullName) => State != null && string.Equals(State.Name, fullName, StringComparison.Ordinal);

    public override string ToString() => State == null ? "(no state)" : $"{State.Name} @ {NormalizedTime:0.###}";
}
