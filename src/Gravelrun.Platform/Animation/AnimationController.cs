using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on the skeleton below its object: its own parameter values, the current
/// state (and the next one while a transition blends), their normalised times, and a playback speed. The
/// animation system evaluates every live controller once per frame between the frame callbacks and the
/// after-frame callbacks; each evaluation writes every bone, so bends added after it never pile up.
/// Unknown parameter or state names are logged once per graph and the call does nothing.
/// </summary>
public sealed class AnimationController : Component
{
    float _speed = 1f;

    /// <summary>Shared by every copy of a template; set before the controller first plays.</summary>
    public AnimationGraph? Graph;
    /// <summary>
    /// Holds the clock (the pose is still written) while none of the renderers below this object was drawn, so an
    /// unseen creature's bones and bone colliders stay still and its sleeping body stays asleep.
    /// </summary>
    public bool PauseWhenUnseen;

    [NonSerialized] internal int SystemIndex = -1;
    [NonSerialized] AnimationGraph? _valuesFor;
    [NonSerialized] float[] _floats = Array.Empty<float>();
    [NonSerialized] int[] _ints = Array.Empty<int>();
    [NonSerialized] bool[] _bools = Array.Empty<bool>();

    [NonSerialized] AnimationState? _current, _next;
    [NonSerialized] double _currentTime, _nextTime;
    [NonSerialized] float _blendSeconds, _blendElapsed;

    [NonSerialized] AnimationGraph? _boundFor;
    [NonSerialized] Placement[] _bones = Array.Empty<Placement>();
    [NonSerialized] Vector3[] _restPosition = Array.Empty<Vector3>();
    [NonSerialized] Quaternion[] _restRotation = Array.Empty<Quaternion>();
    [NonSerialized] Vector3[] _posA = Array.Empty<Vector3>(), _posB = Array.Empty<Vector3>();
    [NonSerialized] Quaternion[] _rotA = Array.Empty<Quaternion>(), _rotB = Array.Empty<Quaternion>();
    // Per state, the bone slot of each of its clip's tracks (-1: the bone is missing).
    [NonSerialized] int[][] _trackSlots = Array.Empty<int[]>();
    [NonSerialized] Renderer[] _renderers = Array.Empty<Renderer>();

    /// <summary>Playback speed for every state (0 holds the pose; the bones are still written).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    // ------------------------------------------------------------ parameters

    public int ParameterCount => Graph?.Parameters.Count ?? 0;
    public AnimationParameter GetParameter(int index) => Graph!.Parameters[index];
    /// <summary>The parameter's index, or -1 (no log line: for probing).</summary>
    public int ParameterIndex(string name) => Graph?.ParameterIndex(name) ?? -1;
    public bool HasParameter(string name) => ParameterIndex(name) >= 0;

    public float GetFloat(string name) => GetFloat(Resolve(name, ParameterKind.Float));
    public int GetInt(string name) => GetInt(Resolve(name, ParameterKind.Int));
    public bool GetBool(string name) => GetBool(Resolve(name, ParameterKind.Bool));
    public void SetFloat(string name, float value) => SetFloat(Resolve(name, ParameterKind.Float), value);
    public void SetInt(string name, int value) => SetInt(Resolve(name, ParameterKind.Int), value);
    public void SetBool(string name, bool value) => SetBool(Resolve(name, ParameterKind.Bool), value);

    /// <summary>By index (see <see cref="ParameterIndex"/>); an index out of range reads 0 and writes nothing.</summary>
    public float GetFloat(int index) => EnsureValues() && (uint)index < (uint)_floats.Length ? _floats[index] : 0f;
    public int GetInt(int index) => EnsureValues() && (uint)index < (uint)_ints.Length ? _ints[index] : 0;
    public bool GetBool(int index) => EnsureValues() && (uint)index < (uint)_bools.Length && _bools[index];

    public void SetFloat(int index, float value)
    {
        // A NaN would poison every blend that reads it.
        if (EnsureValues() && (uint)index < (uint)_floats.Length && float.IsFinite(value)) _floats[index] = value;
    }

    public void SetInt(int index, int value) { if (EnsureValues() && (uint)index < (uint)_ints.Length) _ints[index] = value; }
    public void SetBool(int index, bool value) { if (EnsureValues() && (uint)index < (uint)_bools.Length) _bools[index] = value; }

    int Resolve(string name, ParameterKind kind)
    {
        var g = Graph;
        if (g == null) return -1;
        int i = g.ParameterIndex(name);
        if (i < 0) { g.ReportUnknown(name, "parameter"); return -1; }
        if (g.Parameters[i].Kind != kind) { g.ReportUnknown(name, kind.ToString().ToLowerInvariant() + " parameter"); return -1; }
        return i;
    }

    bool EnsureValues()
    {
        var g = Graph;
        if (g == null) return false;
        if (ReferenceEquals(_valuesFor, g) && _floats.Length == g.Parameters.Count) return true;
        int n = g.Parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = g.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.DefaultBool;
        }
        _valuesFor = g;
        return true;
    }

    // ------------------------------------------------------------ states

    public AnimationStateInfo Current { get { EnsureState(); return new AnimationStateInfo(_current, (float)_currentTime); } }
    /// <summary>The state being blended in; invalid outside a transition.</summary>
    public AnimationStateInfo Next => _next == null ? default : new AnimationStateInfo(_next, (float)_nextTime);
    public bool IsInTransition => _next != null;
    /// <summary>How far the running transition has blended, 0..1; 0 outside a transition.</summary>
    public float TransitionProgress => _next == null ? 0f : _blendSeconds <= 0f ? 1f : Math.Clamp(_blendElapsed / _blendSeconds, 0f, 1f);

    public bool HasState(string fullName) => Graph?.FindState(fullName) != null;

    /// <summary>
    /// Switches straight to a state, ending any transition. When it is already current its time runs on; when it is
    /// the state a transition was blending in, it becomes current with that state's time; otherwise it starts at 0.
    /// </summary>
    public void SwitchTo(string fullName)
    {
        var s = FindOrReport(fullName);
        if (s == null) return;
        EnsureState();
        if (_next != null)
        {
            if (_next == s) { _current = s; _currentTime = _nextTime; }
            _next = null;
        }
        if (_current == s) return;
        _current = s;
        _currentTime = 0;
    }

    /// <summary>Switches straight to a state at a normalised time, also when it is already current.</summary>
    public void SwitchTo(string fullName, float normalizedTime)
    {
        var s = FindOrReport(fullName);
        if (s == null) return;
        _next = null;
        _current = s;
        _currentTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
    }

    /// <summary>Blends from the current state into another over <paramref name="seconds"/> (starting it at 0).</summary>
    public void BlendTo(string fullName, float seconds)
    {
        var s = FindOrReport(fullName);
        if (s == null) return;
        EnsureState();
        if (_next == null && _current == s) return;
        if (_next != null) { _current = _next; _currentTime = _nextTime; }
        StartTransition(s, float.IsFinite(seconds) ? seconds : 0f);
    }

    AnimationState? FindOrReport(string fullName)
    {
        var g = Graph;
        if (g == null) return null;
        var s = g.FindState(fullName);
        if (s == null) g.ReportUnknown(fullName, "state");
        return s;
    }

    void EnsureState()
    {
        if (_current != null && ReferenceEquals(_current.Graph, Graph)) return;
        _current = Graph?.DefaultState;
        _next = null;
        _currentTime = 0;
    }

    void StartTransition(AnimationState target, float seconds)
    {
        _next = target;
        _nextTime = 0;
        _blendSeconds = MathF.Max(0f, seconds);
        _blendElapsed = 0f;
        if (_blendSeconds <= 0f) FinishTransition();
    }

    void FinishTransition()
    {
        _current = _next;
        _currentTime = _nextTime;
        _next = null;
    }

    // ------------------------------------------------------------ evaluation

    /// <summary>
    /// Advances by <paramref name="deltaSeconds"/> (times <see cref="Speed"/>), takes at most one transition and
    /// writes the pose of every bone. The animation system calls this once per frame.
    /// </summary>
    public void Evaluate(float deltaSeconds)
    {
        var g = Graph;
        if (g == null) return;
        EnsureState();
        EnsureValues();
        if (!ReferenceEquals(_boundFor, g)) Bind();
        if (_current == null) return;

        float d = float.IsFinite(deltaSeconds) ? MathF.Max(0f, deltaSeconds) * _speed : 0f;
        if (PauseWhenUnseen && !AnyRendererVisible()) d = 0f;
        if (d > 0f)
        {
            _currentTime = Advance(_current, _currentTime, d);
            if (_next != null)
            {
                _nextTime = Advance(_next, _nextTime, d);
                _blendElapsed += d;
                if (_blendElapsed >= _blendSeconds) FinishTransition();
            }
        }
        if (_next == null) TakeTransition(g);
        Pose();
    }

    static double Advance(AnimationState s, double time, float d) =>
        Math.Max(0.0, time + d * s.Speed / s.Clip.Length);

    void TakeTransition(AnimationGraph g)
    {
        var any = g.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Target == _current && !t.CanTransitionToSelf) continue;
            if (Holds(t)) { StartTransition(t.Target, t.BlendSeconds); return; }
        }
        var own = _current!.TransitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(t)) { StartTransition(t.Target, t.BlendSeconds); return; }
        }
    }

    bool Holds(AnimationTransition t)
    {
        if (t.ExitTime >= 0f && _currentTime < t.ExitTime - 1e-6) return false;
        var cs = t.ConditionList;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            int p = c.Parameter;
            if ((uint)p >= (uint)_floats.Length) return false;
            var kind = Graph!.Parameters[p].Kind;
            bool ok = c.Kind switch
            {
                ConditionKind.IsTrue => _bools[p],
                ConditionKind.IsFalse => !_bools[p],
                ConditionKind.Equals => kind == ParameterKind.Int ? _ints[p] == (int)c.Threshold : _floats[p] == c.Threshold,
                ConditionKind.NotEquals => kind == ParameterKind.Int ? _ints[p] != (int)c.Threshold : _floats[p] != c.Threshold,
                ConditionKind.Greater => kind == ParameterKind.Int ? _ints[p] > c.Threshold : _floats[p] > c.Threshold,
                ConditionKind.Less => kind == ParameterKind.Int ? _ints[p] < c.Threshold : _floats[p] < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Pose()
    {
        int n = _bones.Length;
        if (n == 0) return;
        Sample(_current!, _currentTime, _rotA, _posA);
        if (_next != null)
        {
            Sample(_next, _nextTime, _rotB, _posB);
            float w = TransitionProgress;
            for (int i = 0; i < n; i++)
            {
                var a = _rotA[i];
                var b = _rotB[i];
                if (Quaternion.Dot(a, b) < 0f) b = -b;
                _rotA[i] = Quaternion.Normalize(Quaternion.Lerp(a, b, w));
                _posA[i] = Vector3.Lerp(_posA[i], _posB[i], w);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var p = _bones[i];
            if (p.Owner.IsDestroyed) continue;
            p.LocalPosition = _posA[i];
            p.LocalRotation = _rotA[i];
        }
    }

    void Sample(AnimationState s, double normalizedTime, Quaternion[] rot, Vector3[] pos)
    {
        Array.Copy(_restRotation, rot, rot.Length);
        Array.Copy(_restPosition, pos, pos.Length);
        float t = s.Loop ? (float)(normalizedTime - Math.Floor(normalizedTime)) : (float)Math.Min(normalizedTime, 1.0);
        var tracks = s.Clip.Tracks;
        var slots = _trackSlots[s.Index];
        for (int k = 0; k < slots.Length && k < tracks.Count; k++)
        {
            int b = slots[k];
            if (b < 0) continue;
            var track = tracks[k];
            if (track.KeyCount == 0) continue;
            track.Sample(t, s.Loop, out var q, out var o);
            rot[b] = _restRotation[b] * q;
            pos[b] = _restPosition[b] + o;
        }
    }

    bool AnyRendererVisible()
    {
        for (int i = 0; i < _renderers.Length; i++) if (_renderers[i].IsVisible) return true;
        return false;
    }

    // ------------------------------------------------------------ binding

    /// <summary>The bones the controller writes, in the order they are posed.</summary>
    public int BoneCount { get { if (!ReferenceEquals(_boundFor, Graph)) Bind(); return _bones.Length; } }
    public Placement GetBone(int index) => _bones[index];

    /// <summary>
    /// Finds the skeleton and every bone the clips name, and takes the current local poses as the rest pose. Runs by
    /// itself before the first evaluation; call it again after rebuilding the hierarchy. A bone path that does not
    /// resolve is logged once (as an error naming the path) and its keys are skipped.
    /// </summary>
    public void Bind()
    {
        var g = Graph;
        _boundFor = g;
        if (g == null) return;
        var bones = new List<Placement>();
        var slotByPath = new Dictionary<string, int>(StringComparer.Ordinal);
        if (g.SkeletonRoot != null)
        {
            var top = Owner.FindChild(g.SkeletonRoot);
            if (top == null) g.ReportMissingBone(g.SkeletonRoot, Owner.Name);
            else Collect(top, g.SkeletonRoot, bones, slotByPath);
        }
        var states = g.States;
        _trackSlots = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip.Tracks;
            var slots = new int[tracks.Count];
            for (int k = 0; k < tracks.Count; k++)
            {
                string path = tracks[k].BonePath;
                if (!slotByPath.TryGetValue(path, out int slot))
                {
                    var o = Owner.FindChild(path);
                    if (o == null || o == Owner) { g.ReportMissingBone(path, Owner.Name); slot = -1; }
                    else { slot = bones.Count; bones.Add(o.Placement); }
                    slotByPath[path] = slot;
                }
                slots[k] = slot;
            }
            _trackSlots[s] = slots;
        }
        int n = bones.Count;
        _bones = bones.ToArray();
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            _restPosition[i] = _bones[i].LocalPosition;
            _restRotation[i] = _bones[i].LocalRotation;
        }
        _posA = new Vector3[n]; _posB = new Vector3[n];
        _rotA = new Quaternion[n]; _rotB = new Quaternion[n];
        _renderers = Owner.GetComponentsInChildren<Renderer>(includeInactive: true);
    }

    static void Collect(SceneObject o, string path, List<Placement> bones, Dictionary<string, int> slotByPath)
    {
        slotByPath[path] = bones.Count;
        bones.Add(o.Placement);
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            Collect(c, path + "/" + c.Name, bones, slotByPath);
        }
    }

    // ------------------------------------------------------------ lifecycle

    internal override void BecameLive() => AnimationSystem.For(Engine).Add(this);
    internal override void BecameDormant() => Engine.TryGetSystem<AnimationSystem>()?.Remove(this);
}
