using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.vehicle;

// Hooks for the vehicle's sounds, damage and camera hand-over. The controller calls them at the points where the
// drive train and set-up need them; the features that fill them in live in their own files of this class.
// An unimplemented hook compiles to nothing.
public partial class Velk_CarControllerV3
{
    partial void SoundsInitialize();
    partial void Sounds();
    partial void EngineSounds();
    partial void ReversingSound();
    partial void GearShiftingSound();
    partial void EngineStartSound();
    partial void TurboSound();
    partial void NOSSoundsEnsure();
    partial void NOSFiringSound();
    partial void NOSStoppedSound();

    partial void DamageInit();
    partial void Damage();
    partial void CollisionDamage(Collision collision);

    /// <summary>Gives the leaning body mesh its lean component when it has none.</summary>
    partial void AttachChassisLean();

    /// <summary>Hands a chase camera riding on the vehicle back to the scene root when the vehicle goes away.</summary>
    partial void DetachVehicleCamera();
}
