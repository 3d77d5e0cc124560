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

    public bool IsDone { get; internal set; }

    internal DelayedRoutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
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
