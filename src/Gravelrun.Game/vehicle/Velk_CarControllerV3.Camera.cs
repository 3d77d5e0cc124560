using Gravelrun.Game.wheels_controls_camera;
namespace Gravelrun.Game.vehicle;

public partial class Velk_CarControllerV3
{
    // A camera rig riding on a vehicle that goes away would go with it. (Children are destroyed before their
    // parents, so a rig on one of the camera mounts has already been handed back by the mount itself.)
    partial void DetachVehicleCamera()
    {
        var cam = Owner.GetComponentInChildren<Velk_Camera>(true);
        if (cam != null && !cam.IsDestroyed) cam.Owner.SetParent(null, keepWorldPose: true);
    }
}
