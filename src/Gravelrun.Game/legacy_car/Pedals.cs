using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.legacy_car;

/// <summary>Touch helpers the older car's pedals and gear indicator share.</summary>
static class LegacyTouches
{
    /// <summary>
    /// Whether a finger that is still down (began, moved or stationary) lies on the element. Read once per frame
    /// from the live touches, so a finger sliding off, lifting elsewhere or lifting in a frame without a physics
    /// step lets go as well as one lifted on the pedal.
    /// </summary>
    public static bool Pressed(ScreenTexture? element)
    {
        if (element == null || !element.IsLive) return false;
        for (int i = 0; i < GameInput.TouchCount; i++)
        {
            var t = GameInput.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled) continue;
            if (element.HitTest(t.Position)) return true;
        }
        return false;
    }
}

/// <summary>The gas pedal: the car's throttle is 1 while a finger is on it.</summary>
public class GasScript : Behaviour
{
    public ScreenTexture? gasPedal;
    public jCar? car;

    protected override void OnFrame()
    {
        if (car != null) car.speed = LegacyTouches.Pressed(gasPedal) ? 1f : 0f;
    }

    // A hidden pedal is not held.
    protected override void OnDisable() { if (car != null) car.speed = 0f; }
}

/// <summary>The brake pedal: the car brakes while a finger is on it.</summary>
public class BrakeScript : Behaviour
{
    public ScreenTexture? brakePedal;
    public jCar? car;

    protected override void OnFrame()
    {
        if (car != null) car.brakeButton = LegacyTouches.Pressed(brakePedal);
    }

    protected override void OnDisable() { if (car != null) car.brakeButton = false; }
}

/// <summary>
/// The gear indicator: a touch that begins on it switches the car between first gear and reverse (gear 0) and
/// shows the matching image. Once per touch, so a finger resting on it does not keep flipping the gear.
/// </summary>
public class GearScript : Behaviour
{
    public ScreenTexture? gear;
    public Platform.Rendering.Texture? backGear, frontGear;
    public jCar? car;

    protected override void OnFrame()
    {
        if (car == null || gear == null || !gear.IsLive) return;
        for (int i = 0; i < GameInput.TouchCount; i++)
        {
            var t = GameInput.GetTouch(i);
            if (t.Phase != TouchPhase.Began || !gear.HitTest(t.Position)) continue;
            if (car.currentGear == 1)
            {
                gear.Texture = backGear;
                car.currentGear = 0;
                return;
            }
            if (car.currentGear == 0)
            {
                gear.Texture = frontGear;
                car.currentGear = 1;
                return;
            }
        }
    }
}
