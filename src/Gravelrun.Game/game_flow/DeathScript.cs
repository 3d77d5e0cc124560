using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Flow;

/// <summary>A failure zone (deep water, the bottom of a drop): the level fails when the vehicle gets in.</summary>
public class DeathScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Car")) return;
        GameplayManager.instance?.LevelFailed();
    }
}
