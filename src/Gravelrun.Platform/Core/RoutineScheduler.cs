using System.Collections;
using System.Reflection;

namespace Gravelrun.Platform.Core;

/// <summary>
/// Runs delayed routines and delayed calls by name. Routines resume at the wait point they asked for:
/// in the frame phase (one frame, seconds, until), after each physics step's callbacks, or at the end of the frame.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Engine _engine;
    readonly List<DelayedRoutine> _frame = new();
    readonly List<DelayedRoutine> _physics = new();
    readonly List<DelayedRoutine> _endOfFrame = new();
    readonly List<DelayedRoutine> _swap = new();
    readonly List<PendingCall> _calls = new();
    readonly List<PendingCall> _dueCalls = new();
    DelayedRoutine? _current;
    /// <summary>Frame lengths are floats summed into doubles: a wait that is due "now" may miss by a few ulps.</summary>
    internal const double TimeTolerance = 1e-6;

    sealed class PendingCall
    {
        public required Behaviour Owner;
        public required string Method;
        public required MethodInfo? Target;
        public double Due;
        public long FiledFrame;
        public float Repeat;
        public bool Cancelled;
    }

    internal RoutineScheduler(Engine engine) { _engine = engine; }

    public int ActiveCount => _frame.Count + _physics.Count + _endOfFrame.Count;

    internal DelayedRoutine Start(Behaviour owner, IEnumerator body, DelayedRoutine? reuse = null)
    {
        DelayedRoutine r;
        if (reuse != null && CanReuse(reuse, owner)) { r = reuse; r.Restart(body); }
        else r = new DelayedRoutine(owner, body);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine not started: '{owner.Owner.Path}' is inactive.");
            r.IsDone = true;
            return r;
        }
        Advance(r);
        return r;
    }

    /// <summary>A handle can carry a new body once its routine is over and no list or resume still holds it.</summary>
    bool CanReuse(DelayedRoutine r, Behaviour owner)
    {
        return r.IsDone && !r.Filed && !r.Running && r.Owner == owner;
    }

    internal void Stop(DelayedRoutine r)
    {
        r.IsDone = true; // lists drop done routines when they next run
    }

    internal void StopAll(Behaviour owner)
    {
        // The list being resumed sits in _swap meanwhile; its routines must stop too.
        StopIn(_frame, owner); StopIn(_physics, owner); StopIn(_endOfFrame, owner); StopIn(_swap, owner);
        if (_current != null && _current.Owner == owner) _current.IsDone = true;
    }

    static void StopIn(List<DelayedRoutine> list, Behaviour owner)
    {
        foreach (var r in list) if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Steps the routine until it yields a wait, then files it under that wait's list.</summary>
    void Advance(DelayedRoutine r)
    {
        var outer = _current;
        _current = r;
        r.Running = true;
        try { AdvanceCore(r); }
        finally { _current = outer; r.Running = false; }
    }

    void AdvanceCore(DelayedRoutine r)
    {
        var time = _engine.Time;
        while (!r.IsDone)
        {
            var top = r.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportException(r.Owner, e);
                r.IsDone = true;
                return;
            }
            // The body may have stopped itself, deactivated or destroyed its own object.
            if (r.IsDone) return;
            if (!OwnerCanRun(r)) { r.IsDone = true; return; }
            r.FiledFrame = time.FrameCount;
            // A wait for a physics step asked inside one means the next step, not the rest of this one.
            r.FiledStep = time.InPhysicsStep ? time.PhysicsStepCount : time.PhysicsStepCount - 1;
            if (!moved)
            {
                if (!r.Pop()) { r.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = DelayedRoutine.WaitKind.Frame; File(_frame, r); return;
                case WaitSeconds s:
                    r.Kind = DelayedRoutine.WaitKind.GameSeconds; r.ResumeAt = _engine.Time.GameTime + s.Duration; File(_frame, r); return;
                case WaitRealSeconds s:
                    r.Kind = DelayedRoutine.WaitKind.RealSeconds; r.ResumeAt = _engine.Time.RealTime + s.Duration; File(_frame, r); return;
                case WaitUntil u:
                    r.Kind = DelayedRoutine.WaitKind.Until; r.Until = u.Condition; File(_frame, r); return;
                case Wait w when ReferenceEquals(w, Wait.PhysicsStep):
                    r.Kind = DelayedRoutine.WaitKind.PhysicsStep; File(_physics, r); return;
                case Wait w when ReferenceEquals(w, Wait.EndOfFrame):
                    r.Kind = DelayedRoutine.WaitKind.EndOfFrame; File(_endOfFrame, r); return;
                case DelayedRoutine other:
                    r.Kind = DelayedRoutine.WaitKind.Routine; r.AwaitedRoutine = other; File(_frame, r); return;
                case IEnumerator nested:
                    r.Push(nested); continue;
                default:
                    // Anything else counts as "one frame", as a plain value would.
                    r.Kind = DelayedRoutine.WaitKind.Frame; File(_frame, r); return;
            }
        }
    }

    static void File(List<DelayedRoutine> list, DelayedRoutine r) { r.Filed = true; list.Add(r); }

    internal void ResumeFrame()
    {
        RunDueCalls();
        ResumeList(_frame);
    }

    internal void ResumePhysics() => ResumeList(_physics);

    internal void ResumeEndOfFrame() => ResumeList(_endOfFrame);

    void ResumeList(List<DelayedRoutine> list)
    {
        if (list.Count == 0) return;
        _swap.Clear();
        _swap.AddRange(list);
        list.Clear();
        for (int i = 0; i < _swap.Count; i++)
        {
            var r = _swap[i];
            // Out of every list from here; kept or refiled below sets it again.
            r.Filed = false;
            if (r.IsDone) continue;
            if (!OwnerCanRun(r)) { r.IsDone = true; continue; }
            if (!Ready(r)) { File(list, r); continue; }
            Advance(r);
        }
        _swap.Clear();
    }

    static bool OwnerCanRun(DelayedRoutine r) => !r.Owner.IsDestroyed && r.Owner.OwnerOrNull is { ActiveInHierarchy: true };

    bool Ready(DelayedRoutine r)
    {
        var t = _engine.Time;
        if (r.Kind == DelayedRoutine.WaitKind.PhysicsStep) return t.PhysicsStepCount > r.FiledStep;
        if (r.Kind == DelayedRoutine.WaitKind.EndOfFrame) return true;
        // Every frame-phase wait lasts at least until the next frame, even when started earlier in this one.
        if (t.FrameCount <= r.FiledFrame) return false;
        return ReadyInFrame(r);
    }

    bool ReadyInFrame(DelayedRoutine r) => r.Kind switch
    {
        DelayedRoutine.WaitKind.GameSeconds => _engine.Time.GameTime >= r.ResumeAt - TimeTolerance,
        DelayedRoutine.WaitKind.RealSeconds => _engine.Time.RealTime >= r.ResumeAt - TimeTolerance,
        DelayedRoutine.WaitKind.Until => SafeCondition(r),
        DelayedRoutine.WaitKind.Routine => r.AwaitedRoutine == null || r.AwaitedRoutine.IsDone,
        _ => true,
    };

    bool SafeCondition(DelayedRoutine r)
    {
        try { return r.Until!(); }
        catch (Exception e) { _engine.ReportException(r.Owner, e); r.IsDone = true; return false; }
    }

    // ------------------------------------------------------------ delayed calls by name

    internal void Invoke(Behaviour owner, string method, float delay, float repeat)
    {
        var target = Messages.Find(owner.GetType(), method);
        if (target == null)
            _engine.Log.Error($"Delayed call: {owner.GetType().Name} has no method '{method}'.");
        _calls.Add(new PendingCall { Owner = owner, Method = method, Target = target, Due = _engine.Time.GameTime + Math.Max(0f, delay), FiledFrame = _engine.Time.FrameCount, Repeat = repeat });
    }

    internal void CancelInvokes(Behaviour owner, string? method)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (method == null || c.Method == method)) c.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string method)
    {
        foreach (var c in _calls) if (!c.Cancelled && c.Owner == owner && c.Method == method) return true;
        return false;
    }

    void RunDueCalls()
    {
        if (_calls.Count == 0) return;
        double now = _engine.Time.GameTime;
        _dueCalls.Clear();
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { _calls.RemoveAt(i--); continue; }
            if (now >= c.Due - TimeTolerance && _engine.Time.FrameCount > c.FiledFrame) _dueCalls.Add(c);
        }
        foreach (var c in _dueCalls)
        {
            if (c.Cancelled) continue;
            if (c.Repeat > 0) c.Due += c.Repeat;
            else { c.Cancelled = true; _calls.Remove(c); }
            // Delayed calls do not fire on inactive objects (they would act on hidden screens).
            if (c.Target == null || !c.Owner.Owner.ActiveInHierarchy) continue;
            try { Messages.Call(c.Target, c.Owner, null); }
            catch (Exception e) { _engine.ReportException(c.Owner, e); }
        }
        _dueCalls.Clear();
    }

    internal void ClearForOwnersGone()
    {
        _frame.RemoveAll(static r => r.IsDone || r.Owner.IsDestroyed);
        _physics.RemoveAll(static r => r.IsDone || r.Owner.IsDestroyed);
        _endOfFrame.RemoveAll(static r => r.IsDone || r.Owner.IsDestroyed);
        _calls.RemoveAll(static c => c.Cancelled || c.Owner.IsDestroyed);
    }

    internal void Clear()
    {
        _frame.Clear(); _physics.Clear(); _endOfFrame.Clear(); _calls.Clear();
    }
}
