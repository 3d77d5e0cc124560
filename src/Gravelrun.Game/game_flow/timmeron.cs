using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.game_flow;

#pragma warning disable CS8981 // the game's own lower-case name
/// <summary>The timer start line: the countdown begins when the player's vehicle drives through.</summary>
public class timmeron : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Car")) return;
        var manager = GameplayManager.instance;
        if (manager != null) manager.timebool = true;
        Log.Info("lets Go!!");
    }
}
