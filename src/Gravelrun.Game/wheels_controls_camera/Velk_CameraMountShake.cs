using System.Collections;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Vehicle;

/// <summary>
/// What the hood and wheel mounts share: a mount that carries its own body jitters under a camera that has just
/// been hung on it until the body's interpolation restarts, so it is switched off and on again over two steps.
/// </summary>
internal static class Velk_CameraMountShake
{
    public static void Fix(Behaviour mount)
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
}
