using Gravelrun.Platform.Core;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>Marks the vehicle's wheel camera mount; the wheel view hangs the camera rig here.</summary>
public sealed class Velk_WheelCamera : Behaviour
{
    public void FixShake() => Velk_CameraMount.FixShake(this);

    protected override void OnDisable() => Velk_CameraMount.ReleaseRigIfDoomed(this);
}
