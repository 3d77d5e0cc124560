namespace Gravelrun.Platform.Physics;

/// <summary>Suspension spring: stiffness (N/m), damper (N·s/m) and rest point (0 = fully extended, 1 = fully compressed).</summary>
public struct SuspensionSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring; Damper = damper; TargetPosition = targetPosition;
    }

    public static SuspensionSpring Default => new(35000f, 4500f, 0.5f);
}
