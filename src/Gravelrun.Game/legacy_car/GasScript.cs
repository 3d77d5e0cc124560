using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.legacy_car;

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
