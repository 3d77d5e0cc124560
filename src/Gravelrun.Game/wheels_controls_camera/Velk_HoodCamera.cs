using Gravelrun.Platform.Core;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>Marks the vehicle's hood camera mount; the hood view hangs the camera rig here.</summary>
public sealed class Velk_HoodCamera : Behaviour
{
    public void FixShake() => Velk_CameraMount.FixShake(this);

    protected override void OnDisable() => Velk_CameraMount.ReleaseRigIfDoomed(this);
}
