namespace Gravelrun.Platform.Animation;

/// <summary>
/// A state of a graph: its full name ("Species|State"), the clip it plays, a speed factor and whether its clip
/// loops. Its own transitions are tried in the order they were added.
/// </summary>
public sealed class AnimationState
{
    internal readonly List<AnimationTransition> TransitionList = new();

    public AnimationGraph Graph { get; }
    public int Index { get; }
    public string Name { get; }
    /// <summary>The part after the last '|' (the whole name when there is none).</summary>
    public string ShortName { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTransition> Transitions => TransitionList;

    internal AnimationState(AnimationGraph graph, int index, string name, AnimationClip clip, float speed, bool loop)
    {
        Graph = graph;
        Index = index;
        Name = name;
        int bar = name.LastIndexOf('|');
        ShortName = bar >= 0 ? name[(bar + 1)..] : name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>Adds a transition from this state to <paramref name="target"/>; add conditions on the result.</summary>
    public AnimationTransition To(AnimationState target, float blendSeconds = 0.15f)
    {
        var t = new AnimationTransition(Graph, this, target, blendSeconds);
        TransitionList.Add(t);
        return t;
    }

    public override string ToString() => $"AnimationState '{Name}'";
}
