using System.Globalization;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// The small driving display of the level: the player vehicle's speed, its gear (R in reverse, N in neutral)
/// and an engine-speed bar that turns red near the limit. Texts change only when the shown numbers do.
/// </summary>
public sealed class DrivingDisplay : Behaviour
{
    public UiText? speedText;
    public UiText? gearText;
    /// <summary>Stretched from the left of its parent to the engine speed's share of the maximum.</summary>
    public RectPlacement? rpmFill;
    public UiImage? rpmFillImage;
    public Color rpmColor = new(0.98f, 0.66f, 0.16f, 0.95f);
    public Color rpmLimitColor = new(0.9f, 0.2f, 0.16f, 1f);
    /// <summary>Share of the maximum engine speed from which the bar warns.</summary>
    public float rpmWarn = 0.88f;

    [NonSerialized] int _shownSpeed = int.MinValue;
    [NonSerialized] int _shownGear = int.MinValue;
    static readonly string[] GearNames = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    // Speeds as text made once, so a changing speed costs no new strings.
    static readonly string[] SpeedNames = MakeSpeedNames(500);

    static string[] MakeSpeedNames(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>Speed and gear as shown, for tests.</summary>
    public int ShownSpeed => _shownSpeed;
    public string ShownGear => gearText?.Text ?? "";

    protected override void OnLateFrame()
    {
        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        int speed = car == null ? 0 : (int)MathF.Round(MathF.Abs(car.speed));
        // -1 reverse, 0 neutral, n for gear n.
        int gear = car == null ? 0 : car.direction == -1 ? -1 : car.NGear ? 0 : car.currentGear + 1;
        if (speed != _shownSpeed)
        {
            _shownSpeed = speed;
            if (speedText != null) speedText.Text = speed < SpeedNames.Length ? SpeedNames[speed] : speed.ToString(CultureInfo.InvariantCulture);
        }
        if (gear != _shownGear)
        {
            _shownGear = gear;
            if (gearText != null) gearText.Text = gear + 1 < GearNames.Length ? GearNames[gear + 1] : gear.ToString(CultureInfo.InvariantCulture);
        }
        float share = car == null || car.maxEngineRPM <= 0f ? 0f : Math.Clamp(car.engineRPM / car.maxEngineRPM, 0f, 1f);
        if (rpmFill != null) rpmFill.AnchorMax = new System.Numerics.Vector2(share, rpmFill.AnchorMax.Y);
        if (rpmFillImage != null) rpmFillImage.Color = share >= rpmWarn ? rpmLimitColor : rpmColor;
    }
}
