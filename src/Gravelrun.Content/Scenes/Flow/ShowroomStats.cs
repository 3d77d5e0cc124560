using System.Globalization;
using Gravelrun.Content.Templates;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>
/// The showroom's card for the vehicle on show: its name, top speed, drive and price (or that it is owned), and a
/// short note when BUY is pressed without enough coins.
/// </summary>
public sealed class ShowroomStats : Behaviour
{
    public JeepSelection? selection;
    public UiText? nameText, speedText, driveText, priceText, noteText;
    public SceneObject? notePanel;
    /// <summary>Seconds the not-enough-coins note stays up.</summary>
    public float noteSeconds = 3f;

    public static readonly string[] Names = ["TRUCK", "COMBAT BUGGY", "ARMY CAR", "QUAD BIKE"];
    static readonly string[] LockKeys = ["", "lockedcar1", "lockedcar2", "lockedcar3"];

    [NonSerialized] int _shown = -1;
    [NonSerialized] float _noteLeft;

    /// <summary>What vehicle <paramref name="index"/> is charged at (0 for the one that comes free).</summary>
    public int Price(int index) => selection == null ? 0 : index switch { 1 => selection.price_car1, 2 => selection.price_car2, 3 => selection.price_car3, _ => 0 };

    public static string Drive(Velk_CarControllerV3.WheelType drive) => drive switch
    {
        Velk_CarControllerV3.WheelType.AWD => "DRIVE  all four wheels",
        Velk_CarControllerV3.WheelType.FWD => "DRIVE  front wheels",
        _ => "DRIVE  rear wheels",
    };

    protected override void OnFrame()
    {
        if (selection == null) return;
        int i = Math.Clamp(selection.my_car, 0, Names.Length - 1);
        bool owned = i == 0 || Prefs.GetInt(LockKeys[i], 0) == 1;
        int key = i * 2 + (owned ? 1 : 0);
        if (key != _shown)
        {
            // A new card, or the vehicle just bought: the old note no longer applies.
            if (_shown >= 0 && _shown / 2 != i) Note(null);
            _shown = key;
            var tuning = VehicleTemplates.Tuning((VehicleKind)i);
            if (nameText != null) nameText.Text = Names[i];
            if (speedText != null) speedText.Text = "TOP SPEED  " + tuning.MaxSpeed.ToString("0", CultureInfo.InvariantCulture) + " km/h" + (tuning.Nitrous ? " + nitrous" : "");
            if (driveText != null) driveText.Text = Drive(tuning.Drive);
            if (priceText != null) priceText.Text = i == 0 ? "PRICE  free" : owned ? "OWNED" : "PRICE  " + Price(i).ToString(CultureInfo.InvariantCulture) + " coins";
        }
        if (_noteLeft > 0f)
        {
            _noteLeft -= Clock.UnscaledDeltaTime;
            if (_noteLeft <= 0f) Note(null);
        }
    }

    /// <summary>Pressed BUY for vehicle <paramref name="index"/>: says so when the coins fall short, then
    /// hands the press on to the showroom's own purchase (which does nothing in that case).</summary>
    public void Buy(int index, Action purchase)
    {
        int coins = Prefs.GetInt("coins", 0);
        int price = Price(index);
        if (coins < price)
            Note("NOT ENOUGH COINS: " + price.ToString(CultureInfo.InvariantCulture) + " needed, you have " + coins.ToString(CultureInfo.InvariantCulture));
        purchase();
    }

    void Note(string? text)
    {
        notePanel?.SetActive(text != null);
        if (text != null && noteText != null) noteText.Text = text;
        _noteLeft = text != null ? noteSeconds : 0f;
    }
}
