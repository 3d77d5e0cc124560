/*
 * Eases its heading towards the opposite of the active vehicle's, then derives its position from
 * that heading, so the vehicle stays ten metres along its forward axis throughout the turn.
 */
using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>An orbit rig that circles round to face the player's vehicle from ten metres in front of it.</summary>
public sealed class Velk_CinematicCamera : Behaviour
{
    public SceneObject? pivot;
    [NonSerialized] Vector3 targetPosition;
    public float targetFOV = 60f;

    protected override void OnStart()
    {
        // A pivot assigned beforehand is kept with its own pose.
        if (pivot != null) return;
        pivot = new SceneObject(Owner.Engine, "Pivot", Owner);
        pivot.Placement.LocalPosition = Vector3.Zero;
        pivot.Placement.LocalRotation = Quaternion.Identity;
    }

    protected override void OnFrame()
    {
        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        if (car == null || car.IsDestroyed) return;
        var own = Placement.EulerAngles;
        // Pitch and roll stay its own: a car heading of 90 asks for 270.
        var want = Rotation.Euler(own.X, car.Placement.EulerAngles.Y + 180f, own.Z);
        Placement.Rotation = slerp(Placement.Rotation, want, 3f * Clock.DeltaTime);
        // Needs the rotation set just above; an older one would put the car off centre.
        targetPosition = car.Placement.Position - Vector3.Transform(Rotation.Forward, Placement.Rotation) * 10f;
        Placement.Position = targetPosition;
    }
}
