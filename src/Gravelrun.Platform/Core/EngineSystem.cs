namespace Gravelrun.Platform.Core;

/// <summary>
/// An engine service that takes part in the frame (physics world, renderer, GUI, audio mixer). The loop calls
/// these hooks at the fixed places of the frame order; a system overrides only what it needs.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within a hook; the values live in one table, <see cref="SystemOrder"/>.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the system joins the engine.</summary>
    protected internal virtual void Started() { }
    /// <summary>Start of the frame, after input is sampled.</summary>
    protected internal virtual void FrameBegin() { }
    /// <summary>Once per physics step, after behaviours' physics-step callbacks and routines.</summary>
    protected internal virtual void PhysicsStep(float dt) { }
    /// <summary>After the frame callbacks and routines, before the after-frame callbacks (animation poses).</summary>
    protected internal virtual void Animate() { }
    /// <summary>Draw every camera.</summary>
    protected internal virtual void Render() { }
    /// <summary>The GUI passes.</summary>
    protected internal virtual void Gui() { }
    /// <summary>After end-of-frame routines, before destroys and scene loads (audio mixing, saves).</summary>
    protected internal virtual void FrameEnd() { }
    /// <summary>Every non-surviving object of the old scene is gone.</summary>
    protected internal virtual void SceneUnloaded() { }
    /// <summary>The engine shuts down.</summary>
    protected internal virtual void Shutdown() { }
}
