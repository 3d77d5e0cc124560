using Gravelrun.Platform.Core;

namespace Gravelrun.Game.game_flow;

/// <summary>Turns the showroom platform a fixed step each frame.</summary>
public class CarRotation : Behaviour
{
    protected override void OnFrame() => Placement.Rotate(new System.Numerics.Vector3(0, 0.3f, 0), worldSpace: true);
}
