using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Animation;

/// <summary>
/// The evaluation phase of the frame: after the frame callbacks and routines, before the after-frame callbacks,
/// every live controller advances by the scaled frame time and writes its skeleton's pose. After-frame code
/// therefore sees this frame's pose and may bend bones on top of it; the next evaluation overwrites them again.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<AnimationController> _controllers = new();

    public static AnimationSystem For(Engine? engine = null) => (engine ?? Engine.Current).System<AnimationSystem>();

    public IReadOnlyList<AnimationController> Controllers => _controllers;

    internal void Add(AnimationController c)
    {
        if (c.SystemIndex >= 0) return;
        c.SystemIndex = _controllers.Count;
        _controllers.Add(c);
    }

    internal void Remove(AnimationController c)
    {
        int i = c.SystemIndex;
        if (i < 0 || i >= _controllers.Count || _controllers[i] != c) return;
        int last = _controllers.Count - 1;
        _controllers[i] = _controllers[last];
        _controllers[i].SystemIndex = i;
        _controllers.RemoveAt(last);
        c.SystemIndex = -1;
    }

    protected internal override void Animate()
    {
        float dt = Engine.Time.FrameDelta;
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            try { c.Evaluate(dt); }
            catch (Exception e) { Engine.ReportException(c, e); }
        }
    }
}
