namespace Gravelrun.Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It fires when every condition holds and, with an exit
/// time, once the source state's normalised time has reached it; the two states then blend over
/// <see cref="BlendSeconds"/>.
/// </summary>
public sealed class AnimationTransition
{
    readonly AnimationGraph _graph;
    internal readonly List<TransitionCondition> ConditionList = new();

    /// <summary>Null for a transition from any state.</summary>
    public AnimationState? From { get; }
    public AnimationState Target { get; }
    public float BlendSeconds { get; set; }
    /// <summary>Normalised time of the source state the transition waits for; negative: no exit time.</summary>
    public float ExitTime { get; set; } = -1f;
    /// <summary>A from-any-state transition may restart its own target only when this is set.</summary>
    public bool CanTransitionToSelf { get; set; }
    public IReadOnlyList<TransitionCondition> Conditions => ConditionList;

    internal AnimationTransition(AnimationGraph graph, AnimationState? from, AnimationState target, float blendSeconds)
    {
        _graph = graph;
        From = from;
        Target = target;
        BlendSeconds = float.IsFinite(blendSeconds) ? Math.Max(0f, blendSeconds) : 0f;
    }

    /// <summary>Adds a condition on a parameter by name; an unknown name is logged and the condition never holds.</summary>
    public AnimationTransition When(string parameter, ConditionKind kind, float threshold = 0f)
    {
        int index = _graph.ParameterIndex(parameter);
        if (index < 0) _graph.ReportUnknown(parameter, "parameter");
        ConditionList.Add(new TransitionCondition(index, kind, threshold));
        return this;
    }

    /// <summary>Waits for the source state's normalised time to reach <paramref name="normalisedTime"/>.</summary>
    public AnimationTransition AfterExitTime(float normalisedTime)
    {
        ExitTime = float.IsFinite(normalisedTime) ? Math.Max(0f, normalisedTime) : -1f;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any state"} -> {Target.Name}";
}
