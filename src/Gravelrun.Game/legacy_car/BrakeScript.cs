using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.legacy_car;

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
