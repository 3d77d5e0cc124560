/*
 * Holds only a length in game seconds, no progress, so loops can yield one instance repeatedly.
 */
namespace Gravelrun.Platform.Core;

public sealed class WaitSeconds : Wait
{
    public float Duration;
    public WaitSeconds(float seconds) { Duration = seconds; }
}
