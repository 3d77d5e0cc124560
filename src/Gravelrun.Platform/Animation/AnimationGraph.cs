using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Animation;

/// <summary>
/// What a controller plays: ordered typed parameters, one layer of states with their clips and transitions, and
/// the transitions that leave any state. A graph is shared, like a mesh, by every creature made from a template;
/// each <see cref="AnimationController"/> keeps its own parameter values, state and times.
/// </summary>
public sealed class AnimationGraph
{
    readonly List<AnimationParameter> _parameters = new();
    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    readonly List<AnimationState> _states = new();
    readonly Dictionary<string, AnimationState> _stateByName = new(StringComparer.Ordinal);
    internal readonly List<AnimationTransition> AnyStateList = new();
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public string Name { get; }
    /// <summary>
    /// Path from the controller's object to the top bone of the skeleton (e.g. "Comp/root"). Every object below it
    /// is a bone, and each evaluation writes every bone: the clip's key where it has one, the rest pose elsewhere.
    /// Null: only the bones the clips name.
    /// </summary>
    public string? SkeletonRoot { get; set; }
    public IReadOnlyList<AnimationParameter> Parameters => _parameters;
    public IReadOnlyList<AnimationState> States => _states;
    public IReadOnlyList<AnimationTransition> AnyStateTransitions => AnyStateList;
    /// <summary>The state a controller starts in: the first one added unless set.</summary>
    public AnimationState? DefaultState { get; set; }

    public AnimationGraph(string name = "graph") { Name = name; }

    // ------------------------------------------------------------ parameters

    public int AddFloat(string name, float initial = 0f) => AddParameter(new AnimationParameter(name, ParameterKind.Float, initial, 0, false));
    public int AddInt(string name, int initial = 0) => AddParameter(new AnimationParameter(name, ParameterKind.Int, 0f, initial, false));
    public int AddBool(string name, bool initial = false) => AddParameter(new AnimationParameter(name, ParameterKind.Bool, 0f, 0, initial));

    int AddParameter(AnimationParameter p)
    {
        if (_parameterIndex.TryGetValue(p.Name, out int existing))
        {
            Log.Warning($"Animation graph '{Name}': parameter '{p.Name}' is declared twice; the first one stays.");
            return existing;
        }
        _parameterIndex[p.Name] = _parameters.Count;
        _parameters.Add(p);
        return _parameters.Count - 1;
    }

    /// <summary>The parameter's index in <see cref="Parameters"/>, or -1.</summary>
    public int ParameterIndex(string name) => name != null && _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    // ------------------------------------------------------------ states

    public AnimationState AddState(string name, AnimationClip clip, float speed = 1f, bool loop = true)
    {
        if (_stateByName.TryGetValue(name, out var existing))
        {
            Log.Warning($"Animation graph '{Name}': state '{name}' is declared twice; the first one stays.");
            return existing;
        }
        var s = new AnimationState(this, _states.Count, name, clip, float.IsFinite(speed) ? speed : 1f, loop);
        _states.Add(s);
        _stateByName[name] = s;
        DefaultState ??= s;
        return s;
    }

    /// <summary>The state of that full name, or null.</summary>
    public AnimationState? FindState(string name) => name != null && _stateByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>A transition that may leave whichever state is current; these are tried before the state's own.</summary>
    public AnimationTransition FromAnyState(AnimationState target, float blendSeconds = 0.15f)
    {
        var t = new AnimationTransition(this, null, target, blendSeconds);
        AnyStateList.Add(t);
        return t;
    }

    /// <summary>Logs an unknown name once per graph, so a call made every frame leaves one line.</summary>
    internal void ReportUnknown(string? name, string what)
    {
        name ??= "(null)";
        if (!_reported.Add(what + "\u0000" + name)) return;
        Log.Warning($"Animation graph '{Name}' has no {what} named '{name}'; the call does nothing.");
    }

    /// <summary>A bone path that does not resolve under an object: one error per graph and path.</summary>
    internal void ReportMissingBone(string path, string objectName)
    {
        if (!_reported.Add("bone\u0000" + path)) return;
        Log.Error($"Animation graph '{Name}': no bone at path '{path}' under '{objectName}'; its keys are skipped.");
    }

    public override string ToString() => $"AnimationGraph '{Name}' ({_parameters.Count} parameters, {_states.Count} states)";
}
