namespace Gravelrun.Platform.Core;

/// <summary>
/// What a routine yields to say how long to wait. <c>yield return null</c> waits one frame; a nested
/// <see cref="System.Collections.IEnumerator"/> runs to its end first; a <see cref="DelayedRoutine"/> waits for that routine.
/// </summary>
public abstract class Wait
{
    /// <summary>Game (scaled) seconds. Reuse one instance in a loop to avoid allocating.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static readonly Wait PhysicsStep = new WaitPhysicsStep();
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    sealed class WaitPhysicsStep : Wait { }
    sealed class WaitEndOfFrame : Wait { }
}
