using System.Numerics;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.periphery;

/// <summary>
/// Leans the visible body with the vehicle's acceleration: the nose lifts when pulling away and dips under
/// braking, the body rolls out of a bend. Purely visual; the physics body does not move.
/// </summary>
public sealed class Velk_Chassis : Behaviour
{
    [NonSerialized] Velk_CarControllerV3? carController;
    [NonSerialized] RigidBody? rigid;
    [NonSerialized] Quaternion _restRotation;
    [NonSerialized] Vector3 _lastVelocity;
    [NonSerialized] Vector3 _acceleration;
    [NonSerialized] bool _haveVelocity;
    [NonSerialized] float _pitch, _roll;

    protected override void OnStart()
    {
        carController = GetComponentInParent<Velk_CarControllerV3>();
        rigid = carController?.GetComponent<RigidBody>();
        _restRotation = Placement.LocalRotation;
    }

    protected override void OnPhysicsStep()
    {
        if (rigid == null) return;
        var v = rigid.Velocity;
        if (_haveVelocity)
        {
            var a = (v - _lastVelocity) / Clock.DeltaTime;
            // Impacts give huge one-step spikes; the body should not snap with them.
            if (a.Length() > 30f) a = Vector3.Normalize(a) * 30f;
            _acceleration = Vector3.Lerp(_acceleration, a, Math.Clamp(Clock.DeltaTime * 8f, 0f, 1f));
        }
        _lastVelocity = v;
        _haveVelocity = true;
    }

    protected override void OnFrame()
    {
        var car = carController;
        if (car == null || rigid == null) return;
        var local = car.Placement.InverseTransformDirection(_acceleration) / 9.81f;
        float targetPitch = Math.Clamp(-local.Z * car.chassisVerticalLean, -car.chassisVerticalLean, car.chassisVerticalLean);
        float targetRoll = Math.Clamp(local.X * car.chassisHorizontalLean, -car.chassisHorizontalLean, car.chassisHorizontalLean);
        float f = Math.Clamp(Clock.DeltaTime * 6f, 0f, 1f);
        _pitch += (targetPitch - _pitch) * f;
        _roll += (targetRoll - _roll) * f;
        Placement.LocalRotation = _restRotation * Rotation.Euler(_pitch, 0f, _roll);
    }
}
