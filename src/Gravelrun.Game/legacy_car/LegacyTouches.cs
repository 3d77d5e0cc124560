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
