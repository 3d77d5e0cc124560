using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.legacy_car;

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
