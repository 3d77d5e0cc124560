using System.Collections;

namespace Gravelrun.Platform.Core;

/// <summary>A running routine: work that proceeds in steps across frames, owned by one behaviour.</summary>
public sealed class DelayedRoutine
{
    internal readonly Behaviour Owner;
    // The running body; bodies it is waiting on sit above it. Most routines never nest, so the stack under the
    // top is only made when one does: starting a routine then costs one object, not three.
    internal IEnumerator? Top;
    Stack<IEnumerator>? _below;
    internal WaitKind Kind;
    internal double ResumeAt;            // for timed waits (game or real seconds)
    internal Func<bool>? Until;
    internal DelayedRoutine? AwaitedRoutine;
    // The frame (or physics step) in which the routine was filed: it never resumes before the next one.
    internal long FiledFrame;
    internal long FiledStep;
    // Whether a wait list holds it, and whether its body is being stepped: a handle is only given a new body
    // when neither is so.
    internal bool Filed;
    internal bool Running;

    public bool IsDone { get; internal set; }

    internal DelayedRoutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    /// <summary>Gives a finished handle a new body, as if it had just been made for it.</summary>
    internal void Restart(IEnumerator body)
    {
        Top = body;
        _below?.Clear();
        Kind = WaitKind.Frame;
        ResumeAt = 0;
        Until = null;
        AwaitedRoutine = null;
        FiledFrame = 0;
        FiledStep = 0;
        IsDone = false;
    }

    internal void Push(IEnumerator nested)
    {
        if (Top != null) (_below ??= new Stack<IEnumerator>()).Push(Top);
        Top = nested;
    }

    /// <summary>Drops the finished top body; false when none is left.</summary>
    internal bool Pop()
    {
        Top = _below is { Count: > 0 } ? _below.Pop() : null;
        return Top != null;
    }

    internal enum WaitKind { Frame, GameSeconds, RealSeconds, PhysicsStep, EndOfFrame, Until, Routine }
}
