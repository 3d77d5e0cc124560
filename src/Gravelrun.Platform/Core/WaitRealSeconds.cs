/*
 * Carries a routine's wait length in real seconds, not scaled game time.
 */
namespace Gravelrun.Platform.Core;

public sealed class WaitRealSeconds : Wait
{
    public float Duration;
    public WaitRealSeconds(float seconds) { Duration = seconds; }
}
