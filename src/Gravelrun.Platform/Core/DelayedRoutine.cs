using System.Collections;

namespace Gravelrun.Platform.Core;

/// <summary>A running routine: work that proceeds in steps across frames, owned by one behaviour.</summary>
public sealed class DelayedRoutine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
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
        Stack.Push(body);
    }

    internal enum WaitKind { Frame, GameSeconds, RealSeconds, PhysicsStep, EndOfFrame, Until, Routine }
}
