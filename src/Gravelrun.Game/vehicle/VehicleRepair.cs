using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.vehicle;

/// <summary>
/// The player's way to mend the dents: the <see cref="Key"/> (G unless set) and the pause panel's REPAIR button
/// ask the player's vehicle to repair; the vehicle eases its body back over the next seconds.
/// </summary>
public sealed class VehicleRepair : Behaviour
{
    public Key key = Key.G;

    /// <summary>Asks the player's vehicle for a repair; false when there is no player vehicle or it takes no damage.</summary>
    public static bool RequestForPlayer()
    {
        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        if (car == null || !car.useDamage) return false;
        car.repairNow = true;
        return true;
    }

    protected override void OnFrame()
    {
        if (GameInput.GetKeyDown(key)) RequestForPlayer();
    }
}
