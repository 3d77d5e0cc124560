using System.Collections;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Platform.Core;

/// <summary>
/// A component with game code. Every callback is optional; the loop detects once per type which ones a
/// subclass overrides and calls only those, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal readonly Callbacks Overrides;
    internal bool Started;
    internal bool InStartQueue;
    /// <summary>This behaviour's index in each of the loop's callback lists, so leaving one is O(1).</summary>
    internal readonly int[] CallbackSlots = { -1, -1, -1, -1 };

    protected Behaviour() { Overrides = CallbackTable.For(GetType()); }

    public Callbacks OverriddenCallbacks => Overrides;

    // ------------------------------------------------------------ callbacks

    /// <summary>Once, when the behaviour first exists on an active object.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, before the first frame or physics-step callback of this behaviour.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    /// <summary>Every frame after all frame callbacks and routines.</summary>
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Once per immediate-mode GUI pass.</summary>
    protected internal virtual void OnGui() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>On a camera's object, before that camera renders.</summary>
    protected internal virtual void OnBeforeRender() { }
    /// <summary>On a camera's object, after that camera rendered.</summary>
    protected internal virtual void OnAfterRender() { }
    /// <summary>On a renderer's object, when a camera is about to draw it (the camera is Camera.Current).</summary>
    protected internal virtual void OnWillBeDrawn() { }
    protected internal virtual void OnDestroy() { }

    // ------------------------------------------------------------ lifecycle plumbing

    internal override void Awaken()
    {
        if ((Overrides & Callbacks.Create) != 0) OnCreate();
    }

    internal override void BecameLive()
    {
        Engine.Loop.Register(this);
        if ((Overrides & Callbacks.Enable) != 0) OnEnable();
    }

    internal override void BecameDormant()
    {
        Engine.Loop.Unregister(this);
        // Routines belong to the object's activity; a disabled behaviour keeps its routines only while its object stays active.
        if (!Owner.ActiveInHierarchy || IsDestroyed) Engine.Routines.StopAll(this);
        if ((Overrides & Callbacks.Disable) != 0) OnDisable();
    }

    internal override void Destroying()
    {
        Engine.Routines.StopAll(this);
        Engine.Routines.CancelInvokes(this, null);
        if ((Overrides & Callbacks.Destroy) != 0) OnDestroy();
    }

    // ------------------------------------------------------------ routines and delayed calls

    /// <summary>
    /// Starts a routine; it runs at once up to its first wait. Every frame-phase wait (<c>yield return null</c>,
    /// seconds, until, another routine) lasts at least until the next frame, a physics-step wait until the next
    /// step, an end-of-frame wait until the end of this frame. Routines keep running while the behaviour is
    /// disabled and stop for good when its object is deactivated or destroyed.
    /// </summary>
    public DelayedRoutine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine as above, on the handle <paramref name="reuse"/> when that routine is over and nothing holds
    /// it any more (otherwise on a new one): a routine started again and again then makes no garbage. The old
    /// handle is the new routine's from then on.
    /// </summary>
    public DelayedRoutine StartRoutine(IEnumerator routine, DelayedRoutine? reuse) => Engine.Routines.Start(this, routine, reuse);

    public void StopRoutine(DelayedRoutine? routine) { if (routine != null) Engine.Routines.Stop(routine); }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>
    /// Calls one of this behaviour's own methods by name after <paramref name="delaySeconds"/> of game time (never
    /// in the frame it was asked for). A call that falls due while the object is inactive is dropped; destroying
    /// the behaviour cancels it. An unknown method name is logged as an error at once.
    /// </summary>
    public void Invoke(string methodName, float delaySeconds) => Engine.Routines.Invoke(this, methodName, delaySeconds, -1f);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Engine.Routines.Invoke(this, methodName, delaySeconds, repeatSeconds);

    public void CancelInvoke(string? methodName = null) => Engine.Routines.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Routines.IsInvoking(this, methodName);

    public void SendMessage(string method, object? argument = null) => Owner.SendMessage(method, argument);
}
