using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.legacy_car;

/// <summary>One wheel of the older car: the visual wheel and the physics wheel made for it at start-up.</summary>
public sealed class WheelData
{
    public Placement transform = null!;
    public SceneObject go = null!;
    public PhysicsWheel col = null!;
    public Vector3 startPos;
    /// <summary>Roll angle of the visual wheel, degrees in [0, 360).</summary>
    public float rotation;
    public float maxSteer;
    public bool motor;
}
