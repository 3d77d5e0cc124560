using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// A roadside camera post: while the fixed view is on it watches the player's vehicle go by, zooms in as it
/// gets away, and jumps ahead along the road once the vehicle is too far off.
/// </summary>
public sealed class Velk_FixedCamera : Behaviour
{
    [NonSerialized] Vector3 targetPosition;
    [NonSerialized] Vector3 smoothedPosition;
    public float maxDistance = 50f;
    [NonSerialized] float distance;
    public float minimumFOV = 20f;
    public float maximumFOV = 60f;
    public bool canTrackNow;
    [NonSerialized] bool _trackedBefore;

    public float Distance => distance;

    protected override void OnLateFrame()
    {
        if (!canTrackNow) return;
        var registry = Velk_SceneManager.Existing;
        var cam = registry?.activePlayerCamera;
        var car = registry?.activePlayerVehicle;
        if (cam == null || car == null || car.IsDestroyed) return;

        var carPlacement = car.Placement;
        float dt = Clock.DeltaTime;
        targetPosition = carPlacement.Position + carPlacement.Forward * (car.speed * 0.05f);
        // When the view comes back the look-at point eases over from where it was left; only the very first
        // time does it start on the vehicle, rather than swinging in from the world origin.
        if (!_trackedBefore) smoothedPosition = targetPosition;
        _trackedBefore = true;
        smoothedPosition = lerp(smoothedPosition, targetPosition, 5f * dt);

        // Close by, the view opens wider than the far-away range starts from.
        float s = distance > maxDistance / 10f ? maximumFOV : 70f;
        cam.targetFieldOfView = lerp(s, minimumFOV, distance * 1.5f / maxDistance);

        Placement.LookAt(smoothedPosition);
        Placement.Translate(-carPlacement.Forward * car.speed / 50f * dt);

        distance = Vector3.Distance(Placement.Position, carPlacement.Position);
        if (distance > maxDistance) ChangePosition();
    }

    /// <summary>Moves the post ahead of the vehicle: onto whatever stands in front of it, else out along the road.</summary>
    public void ChangePosition()
    {
        if (!canTrackNow) return;
        var registry = Velk_SceneManager.Existing;
        var car = registry?.activePlayerVehicle;
        if (registry?.activePlayerCamera == null || car == null || car.IsDestroyed) return;

        var carPlacement = car.Placement;
        float a = randomFloat(-15f, 15f);
        var d = Vector3.Transform(carPlacement.Forward, Rotation.AngleAxis(a, carPlacement.Up));
        var carPos = carPlacement.Position;

        if (Velk_Camera.RaycastPastVehicle(car, carPos, d, maxDistance, Physics.AllLayers, out var hit))
        {
            Placement.Position = hit.Point;
            Placement.LookAt(carPos + Rotation.Up * clamp(a, 0.5f, 5f));
            Placement.Translate(Rotation.Forward * 5f);
        }
        else
        {
            Placement.Position = carPos + Rotation.Up * clamp(a, 0f, 5f) + d * maxDistance * 0.9f;
        }
        distance = Vector3.Distance(Placement.Position, carPos);
    }
}
