using Gravelrun.Platform.Core;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>Lets an animation drive the cinematic rig's field of view: whatever <see cref="FOV"/> holds is pushed every frame.</summary>
public sealed class Velk_FOVForCinematicCamera : Behaviour
{
    [NonSerialized] Velk_CinematicCamera? cinematicCamera;
    public float FOV = 30f;

    protected override void OnCreate() => cinematicCamera = GetComponentInParent<Velk_CinematicCamera>();

    protected override void OnFrame()
    {
        if (cinematicCamera != null) cinematicCamera.targetFOV = FOV;
    }
}
