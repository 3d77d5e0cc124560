using System.Numerics;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.wheels_controls_camera;

// The six views, orbit, obstacle handling and the impact shake.
public sealed partial class Velk_Camera
{
    public void TPS()
    {
        var car = playerCar!;
        var carPlacement = car.Placement;
        float dt = Clock.DeltaTime;

        if (car.direction != lastDirection)
        {
            direction = car.direction;
            orbitX = orbitY = 0f;
        }
        lastDirection = car.direction;

        float yaw = (direction == 1 ? 0f : 180f) + (useOrbitInTPSCameraMode ? orbitX : 0f);
        float pitch = useOrbitInTPSCameraMode ? orbitY : 0f;
        wantedRotation = carPlacement.Rotation * Rotation.AngleAxis(yaw, Rotation.Up) * Rotation.AngleAxis(pitch, Rotation.Right);
        if (GameInput.GetKey(LookBackKey)) wantedRotation *= Rotation.AngleAxis(180f, Rotation.Up);

        // Snapping in the first second keeps the view from swinging in from wherever the rig was built.
        if (Clock.Time <= 1f) currentRotation = wantedRotation;
        else currentRotation = lerp(currentRotation, wantedRotation, TPSRotationDamping * dt);

        TPSTiltAngle = lerp(0f, TPSTiltMaximum * clamp(-playerVelocity.X, -1f, 1f), MathF.Abs(playerVelocity.X) / 50f) * TPSTiltMultiplier;

        // Closes in by a quarter at 100 km/h.
        float k = lerp(1f, 0.75f, playerRigid!.Velocity.Length() * 3.6f / 100f);
        var carPos = carPlacement.Position;
        targetPosition = carPos - Vector3.Transform(Rotation.Forward, currentRotation) * TPSDistance * k + Rotation.Up * TPSHeight * k;
        Placement.Position = targetPosition;

        if (thisCam != null)
            thisCam.Placement.LocalPosition = lerp(thisCam.Placement.LocalPosition, new Vector3(TPSTiltAngle / 10f, 0f, 0f), 3f * dt);

        Placement.LookAt(carPos);
        float yawAfterFacing = Placement.EulerAngles.Y;
        Placement.EulerAngles = new Vector3(
            Rotation.ToEuler(currentRotation).X + TPSPitchAngle * k,
            yawAfterFacing,
            TPSYawAngle - clamp(TPSTiltAngle, -TPSTiltMaximum, TPSTiltMaximum));

        lastFollowerPosition = Placement.Position;
        lastTargetPosition = targetPosition;

        // The shake offset decays in real time so it never freezes on the screen while the game is stopped.
        collisionPos = lerp(collisionPos, Vector3.Zero, 5f * Clock.UnscaledDeltaTime);
        if (dt != 0f) collisionRot = lerp(collisionRot, Quaternion.Identity, 5f * dt);
        if (pivot != null)
        {
            pivot.Placement.LocalPosition = lerp(pivot.Placement.LocalPosition, collisionPos, 10f * dt);
            pivot.Placement.LocalRotation = lerp(pivot.Placement.LocalRotation, collisionRot, 10f * dt);
        }

        targetFieldOfView = lerp(TPSMinimumFOV, TPSMaximumFOV, MathF.Abs(playerSpeed) / 150f) + 5f * MathF.Cos(index);

        if (useOcclusion) OccludeRay(carPos);
    }

    public void ORBIT()
    {
        orbitY = clamp(orbitY, minOrbitY, maxOrbitY);
        orbitRotation = Rotation.Euler(orbitY, orbitX, 0f);
        if (playerSpeed > 10f && MathF.Abs(orbitX) > 1f) orbitResetTimer += Clock.DeltaTime;
        // Two seconds of driving with the view turned away brings it back behind the car.
        if (playerSpeed > 10f && orbitResetTimer >= 2f)
        {
            orbitX = 0f;
            orbitY = 0f;
            orbitResetTimer = 0f;
        }
    }

    /// <summary>Orbit input from a drag (pointer movement in pixels, y up).</summary>
    public void OnDrag(PointerEvent pointerData) => OnDrag(pointerData.Delta);

    public void OnDrag(Vector2 delta)
    {
        orbitX += delta.X * orbitXSpeed * 0.02f;
        orbitY -= delta.Y * orbitYSpeed * 0.02f;
        orbitResetTimer = 0f;
    }

    public void FPS()
    {
        float dt = Clock.DeltaTime;
        Placement.Rotation = lerp(Placement.Rotation, playerCar!.Placement.Rotation * orbitRotation, 5f * dt);
        if (thisCam != null)
        {
            var slide = Rotation.Euler(0f, clamp(playerVelocity.X, -25f, 25f), 0f);
            thisCam.Placement.LocalRotation = lerp(thisCam.Placement.LocalRotation, slide, 3f * dt);
        }
    }

    public void WHEEL()
    {
        if (useOcclusion && Occluding(playerCar!.Placement.Position)) cameraMode = CameraMode.TPS;
    }

    public void FIXED()
    {
        if (fixedCam == null) return;
        fixedCam.Owner.SetParent(null);
        if (useOcclusion && Occluding(playerCar!.Placement.Position)) fixedCam.ChangePosition();
    }

    public void CINEMATIC()
    {
        if (cinematicCam == null) return;
        cinematicCam.Owner.SetParent(null);
        targetFieldOfView = cinematicCam.targetFOV;
        if (useOcclusion && Occluding(playerCar!.Placement.Position)) cameraMode = CameraMode.TPS;
    }

    public void TOP()
    {
        var car = playerCar!.Placement;
        targetPosition = car.Position + car.Forward * distanceOffset;

        if (thisCam != null) thisCam.Orthographic = useOrthoForTopCamera;

        float f = MathF.Abs(playerSpeed) / 100f;
        distanceOffset = lerp(0f, maximumZDistanceOffset, f);
        targetFieldOfView = lerp(minimumOrtSize, maximumOrtSize, f);
        if (thisCam != null) thisCam.OrthographicSize = targetFieldOfView;

        Placement.Position = SmoothApproach(lastFollowerPosition, lastTargetPosition, targetPosition, TopSmoothing(playerSpeed));
        Placement.Rotation = Rotation.Euler(topCameraAngle);

        lastFollowerPosition = Placement.Position;
        lastTargetPosition = targetPosition;
        if (pivot != null) pivot.Placement.LocalPosition = new Vector3(0f, 0f, -topCameraDistance);
    }

    /// <summary>How hard the top view holds on to its target: never below 0.1, half the speed in km/h above that.</summary>
    public static float TopSmoothing(float speed) => MathF.Max(0.1f, MathF.Abs(speed) * 0.5f);

    /// <summary>Follows a moving target without lag; falls back to the rig's own position on anything degenerate.</summary>
    public Vector3 SmoothApproach(Vector3 pastPosition, Vector3 pastTargetPosition, Vector3 targetPosition, float delta)
    {
        var here = Placement.Position;
        if (Clock.TimeScale == 0f || !float.IsFinite(delta) || delta == 0f
            || pastPosition == Vector3.Zero || pastTargetPosition == Vector3.Zero || targetPosition == Vector3.Zero)
            return here;
        float t = Clock.DeltaTime * delta + 0.00001f;
        var v = (targetPosition - pastTargetPosition) / t;
        var f = pastPosition - pastTargetPosition + v;
        var result = targetPosition - v + f * MathF.Exp(-t);
        if (result == new Vector3(float.NegativeInfinity) || result == new Vector3(float.PositiveInfinity) || result == Vector3.Zero)
            return here;
        return result;
    }

    // ---------------------------------------------------------------- obstacles

    /// <summary>Whether something solid other than the vehicle stands between <paramref name="targetFollow"/> and the rig.</summary>
    public bool Occluding(Vector3 targetFollow) =>
        // The engine has no layer names, so the vehicle is left out by identity: its own colliders never occlude.
        LinecastPastVehicle(playerCar, targetFollow, Placement.Position, Physics.AllLayers, out _);

    /// <summary>Pulls the rig in front of whatever stands between it and <paramref name="targetFollow"/>.</summary>
    public void OccludeRay(Vector3 targetFollow)
    {
        if (LinecastPastVehicle(playerCar, targetFollow, Placement.Position, occlusionLayerMask, out var hit))
            Placement.Position = hit.Point + hit.Normal * 0.2f;
    }

    /// <summary>
    /// A line cast that looks through the vehicle's own colliders: a vehicle can sit on any layer, so its parts are
    /// skipped by identity as well as by mask. Triggers never count.
    /// </summary>
    internal static bool LinecastPastVehicle(Velk_CarControllerV3? car, Vector3 from, Vector3 to, int mask, out RaycastHit hit)
    {
        var d = to - from;
        float len = d.Length();
        hit = default;
        if (!(len > 1e-6f)) return false;
        return RaycastPastVehicle(car, from, d / len, len, mask, out hit);
    }

    internal static bool RaycastPastVehicle(Velk_CarControllerV3? car, Vector3 from, Vector3 dir, float maxDistance, int mask, out RaycastHit hit)
    {
        float travelled = 0f;
        var origin = from;
        // A handful of vehicle parts at most lie on one line; the bound keeps a bad scene from looping.
        for (int i = 0; i < 8; i++)
        {
            if (!Physics.Raycast(origin, dir, out hit, maxDistance - travelled, mask, QueryTriggers.Ignore)) return false;
            if (!BelongsTo(hit.Collider, car))
            {
                hit.Distance += travelled;
                return true;
            }
            const float skip = 0.01f;
            travelled += hit.Distance + skip;
            if (travelled >= maxDistance) return false;
            origin = from + dir * travelled;
        }
        hit = default;
        return false;
    }

    static bool BelongsTo(Collider? c, Velk_CarControllerV3? car)
    {
        if (c == null || car == null || car.IsDestroyed) return false;
        if (car.rigid != null && ReferenceEquals(c.AttachedRigidBody, car.rigid)) return true;
        for (var o = c.Owner; o != null; o = o.Parent)
            if (ReferenceEquals(o, car.Owner)) return true;
        return false;
    }

    // ---------------------------------------------------------------- impact shake

    void Velk_CarControllerV3_OnVelkPlayerCollision(Velk_CarControllerV3 vehicle, Platform.Physics.Collision collision)
    {
        // A rig of an engine that was shut down on this thread may still be listening.
        if (IsDestroyed || !ReferenceEquals(vehicle.Owner.Engine, Owner.Engine)) return;
        Collision(collision);
    }

    public void Collision(Platform.Physics.Collision collision)
    {
        if (!Enabled || !IsLive || !isRendering || cameraMode != CameraMode.TPS) return;
        if (collision.ContactCount < 1) return;
        var n = collision.GetContact(0).Normal;
        // Hits from below or above (landings, bumps) shake less than hits from the side.
        var v = collision.RelativeVelocity * (1f - MathF.Abs(Vector3.Dot(Placement.Up, n)));
        float vLen = v.Length();
        float c = vLen > 0f ? MathF.Abs(Vector3.Dot(n, v / vLen)) : 0f;
        if (vLen * c < 5f) return;

        collisionVector = Placement.InverseTransformDirection(v) / 30f;
        collisionPos -= collisionVector * 5f;
        collisionRot = Rotation.Euler(-10f * collisionVector.Z, -10f * collisionVector.Y, -10f * collisionVector.X);
        float fov = thisCam != null ? thisCam.FieldOfView : targetFieldOfView;
        targetFieldOfView = fov - clamp(collision.RelativeVelocity.Length(), 0f, 15f);
        index = clamp(c * vLen * 50f, 0f, 10f);
    }
}
