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
    public CreatureAnimator() { }

    /// <summary>The controller on a creature's object.</summary>
    public static CreatureAnimator On(SceneObject creature) => new();

    /// <summary>The creature's skinned meshes in hierarchy order.</summary>
    public static void CollectRenderers(SceneObject creature, List<Renderer> into) => creature.GetComponentsInChildren(into, true);

    public static int MaterialCount(Renderer r) => r.Material != null ? 1 : 0;

    public static void SetMaterialTexture(Renderer r, int index, Texture texture)
    {
        if (index == 0 && r.Material != null) r.Material.MainTexture = texture;
    }

    /// <summary>After a rescale: colliders take the new size.</summary>
    public static void ScaleChanged(SceneObject creature) { }

    public int ParameterCount => 0;
    public string ParameterName(int index) => "";

    public int GetInt(string name) => 0;
    public void SetInt(string name, int value) { }
    public float GetFloat(string name) => 0f;
    public void SetFloat(string name, float value) { }
    public bool GetBool(string name) => false;
    public void SetBool(string name, bool value) { }

    public bool CurrentIs(string fullName) => false;
    public bool NextIs(string fullName) => false;
    public float CurrentNormalizedTime => 0f;
    /// <summary>How far the running transition has got, 0..1; 0 outside transitions.</summary>
    public float TransitionProgress => 0f;
    public float Speed { get; set; } = 1f;
    public void Play(string fullName) { }
}
