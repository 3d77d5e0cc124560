using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.game_flow;

/// <summary>Small pieces every screen of the flow repeats.</summary>
static class FlowCommon
{
    /// <summary>Screen sleep value that keeps the display awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>Reapplies the stored sound switch: 0 on, 1 off, anything else leaves the volume alone.</summary>
    public static void ApplySoundSwitch()
    {
        int audio = Prefs.GetInt("audio", 0);
        if (audio == 0) AudioListener.Volume = 1f;
        if (audio == 1) AudioListener.Volume = 0f;
    }

    /// <summary>Sets a label to a number without making a new string when the number has not changed.</summary>
    public static void ShowNumber(UiText? label, int value, ref int shown, ref bool hasShown)
    {
        if (label == null || (hasShown && shown == value)) return;
        label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shown = value;
        hasShown = true;
    }
}
