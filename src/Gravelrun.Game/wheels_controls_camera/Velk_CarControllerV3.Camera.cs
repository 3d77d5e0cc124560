namespace Gravelrun.Game.Vehicle;

public partial class Velk_CarControllerV3
{
    // A camera rig riding on a vehicle that goes away would go with it.
    partial void DetachVehicleCamera()
    {
        var cam = Owner.GetComponentInChildren<Velk_Camera>(true);
        cam?.Owner.SetParent(null, keepWorldPose: true);
    }
}
