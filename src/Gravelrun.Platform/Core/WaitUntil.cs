/*
 * Stores a routine's wait condition; constructing it does not call the delegate.
 */
namespace Gravelrun.Platform.Core;

public sealed class WaitUntil : Wait
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}
