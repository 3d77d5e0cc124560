using System.Globalization;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.legacy_car;

/// <summary>The older car's speed in km/h on a label, rewritten only when the whole number changes.</summary>
public sealed class LegacySpeedLabel : Behaviour
{
    public jCar? car;
    public UiText? label;
    [NonSerialized] int _shown = -1;
    [NonSerialized] string[]? _texts;

    protected override void OnLateFrame()
    {
        if (car == null || label == null) return;
        int kmh = Math.Clamp((int)MathF.Round(car.CurrentSpeed), 0, 399);
        if (kmh == _shown) return;
        _shown = kmh;
        // Made once, so the running display leaves no string behind each frame.
        _texts ??= MakeTexts();
        label.Text = _texts[kmh];
    }

    static string[] MakeTexts()
    {
        var t = new string[400];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        return t;
    }
}
