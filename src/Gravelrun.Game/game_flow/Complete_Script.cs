using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.game_flow;

/// <summary>The finish line: pays 500 coins, opens the next level when this was the newest one, clears the level.</summary>
public class Complete_Script : Behaviour
{
    protected override void OnStart()
    {
        Log.Info("Here isLevel" + Prefs.GetInt("level_num", 0));
        Log.Info("Here isULevel" + Prefs.GetInt("unlocked_levels", 0));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag("Car")) return;
        int n = Prefs.GetInt("level_num", 0);
        int u = Prefs.GetInt("unlocked_levels", 0);
        if (n == u + 1)
        {
            Prefs.SetInt("unlocked_levels", u + 1);
            Log.Info("After Complete" + Prefs.GetInt("unlocked_levels", 0));
        }
        int coins = Prefs.GetInt("coins", 0);
        // A balance at the top of the range stays there instead of wrapping round to a debt.
        Prefs.SetInt("coins", coins > int.MaxValue - 500 ? int.MaxValue : coins + 500);
        GameplayManager.instance?.LevelClear();
    }
}
