/*
 * Adds Velk_Chassis to the chassis object unless that is null or already has one.
 */
using Gravelrun.Game.periphery;

namespace Gravelrun.Game.vehicle;

public partial class Velk_CarControllerV3
{
    partial void AttachChassisLean()
    {
        if (chassis != null && chassis.GetComponent<Velk_Chassis>() == null) chassis.AddComponent<Velk_Chassis>();
    }
}
