using System.Collections;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>What the hood and wheel mounts share.</summary>
internal static class Velk_CameraMount
{
    /// <summary>
    /// A mount that carries its own body jitters under a camera that has just been hung on it until the body's
    /// interpolation restarts, so it is switched off and on again over two physics steps.
    /// </summary>
    public static void FixShake(Behaviour mount)
    {
        var body = mount.GetComponent<RigidBody>();
        if (body == null) return;
        mount.StartRoutine(Sequence(body));
    }

    static IEnumerator Sequence(RigidBody body)
    {
        yield return Wait.PhysicsStep;
        body.Interpolate = false;
        yield return Wait.PhysicsStep;
        body.Interpolate = true;
    }

    /// <summary>
    /// When the vehicle under the mount is being destroyed, hands a camera rig riding on the mount back to the scene
    /// root with its world placement, in the chase view. Children go before their parents, so by the time the
    /// vehicle itself hears of its end the rig would be gone with it.
    /// </summary>
    public static void ReleaseRigIfDoomed(Behaviour mount)
    {
        var o = mount.Owner;
        bool doomed = false;
        for (var p = o; p != null && !doomed; p = p.Parent) doomed = p.IsDestroyPending;
        if (!doomed) return;
        for (int i = o.ChildCount - 1; i >= 0; i--)
        {
            var cam = o.GetChild(i).GetComponent<Velk_Camera>();
            if (cam == null || cam.IsDestroyed) continue;
            cam.cameraMode = Velk_Camera.CameraMode.TPS;
            cam.Owner.SetParent(null, keepWorldPose: true);
        }
    }
}
