using System.Numerics;

namespace Gravelrun.Platform.Physics;

/// <summary>What a grounded wheel touches.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction in the ground plane (steered).</summary>
    public Vector3 ForwardDir;
    /// <summary>Points to the wheel's right in the ground plane.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Longitudinal slip ratio (ωr − v)/|v|: 0 rolling, −1 locked while sliding forward (+1 backward),
    /// positive when spinning forward.</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in radians, positive when the contact slides to the right.</summary>
    public float SidewaysSlip;
    /// <summary>Tyre load along the normal, N.</summary>
    public float Force;
    public Collider Collider;
}
