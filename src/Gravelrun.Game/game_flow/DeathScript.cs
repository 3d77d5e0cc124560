using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.game_flow;

/// <summary>A failure zone (deep water, the bottom of a drop, the edge of the level): the level fails when the
/// vehicle gets in, naming <see cref="reason"/> on the failed panel.</summary>
public class DeathScript : Behaviour
{
    public string reason = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Car")) return;
        GameplayManager.instance?.LevelFailed(reason);
    }
}
