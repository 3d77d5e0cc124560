using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Creatures;

/// <summary>
/// The creature code's one door to its animation state machine: parameters by name, the current and next state
/// of layer 0, transition progress, playback speed and switching straight to a state. Keeping every call here
/// means the behaviours read like their rules and the engine's controller can change underneath in one place.
/// </summary>
public sealed class CreatureAnimator
{
    readonly AnimationController? _c;

    public CreatureAnimator(AnimationController? controller = null) { _c = controller; }

    /// <summary>The controller on a creature's object (a creature without one gets a controller-less stand-in).</summary>
    public static CreatureAnimator On(SceneObject creature) => new(creature.GetComponent<AnimationController>());

    public AnimationController? Controller => _c;

    /// <summary>The creature's skinned meshes in hierarchy order.</summary>
    public static void CollectRenderers(SceneObject creature, List<SkinnedMeshRenderer> into) => creature.GetComponentsInChildren(into, true);

    public int ParameterCount => _c?.ParameterCount ?? 0;
    public string ParameterName(int index) => _c != null && index >= 0 && index < _c.ParameterCount ? _c.GetParameter(index).Name : "";

    public int GetInt(string name) => _c?.GetInt(name) ?? 0;
    public void SetInt(string name, int value) => _c?.SetInt(name, value);
    public float GetFloat(string name) => _c?.GetFloat(name) ?? 0f;
    public void SetFloat(string name, float value) => _c?.SetFloat(name, value);
    public bool GetBool(string name) => _c?.GetBool(name) ?? false;
    public void SetBool(string name, bool value) => _c?.SetBool(name, value);

    public bool CurrentIs(string fullName) => _c != null && _c.Current.IsName(fullName);
    public bool NextIs(string fullName) => _c != null && _c.Next.IsName(fullName);
    public string CurrentName => _c?.Current.Name ?? "";
    /// <summary>Counts whole loops: 1.25 is a quarter into the second pass.</summary>
    public float CurrentNormalizedTime => _c?.Current.NormalizedTime ?? 0f;
    /// <summary>How far the running transition has got, 0..1; 0 outside transitions.</summary>
    public float TransitionProgress => _c?.TransitionProgress ?? 0f;

    float _speed = 1f;
    public float Speed
    {
        get => _c?.Speed ?? _speed;
        set { if (_c != null) _c.Speed = value; else _speed = value; }
    }

    /// <summary>Straight to a state; the current state keeps its time.</summary>
    public void Play(string fullName) => _c?.SwitchTo(fullName);
}
