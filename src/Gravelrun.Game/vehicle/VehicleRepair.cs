using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.vehicle;

/// <summary>
/// The player's way to mend the dents: the <see cref="key"/> (G unless set) and the pause panel's REPAIR button
/// ask the player's vehicle to repair; the vehicle eases its body back over the next seconds. Each request gets
/// an answer on the <see cref="lines"/>: "Nothing to repair", or "Repairing..." until the body is whole, then
/// "Repaired".
/// </summary>
public sealed class VehicleRepair : Behaviour
{
    public const string NothingText = "Nothing to repair", RepairingText = "Repairing...", RepairedText = "Repaired";

    public Key key = Key.G;
    /// <summary>Where the answer is shown (the HUD line, the pause panel's); each is hidden while there is none.</summary>
    public UiText?[] lines = [];
    /// <summary>How long a final answer stays up, in real seconds (the pause panel may have stopped the clock).</summary>
    public float showSeconds = 2f;

    [NonSerialized] Velk_CarControllerV3? _mending;
    [NonSerialized] float _hideAt = float.NegativeInfinity;

    /// <summary>What the last request or repair says now; empty when nothing is shown.</summary>
    public string Answer { get; private set; } = "";

    /// <summary>Asks the player's vehicle for a repair; false when there is no player vehicle or it takes no damage.</summary>
    public static bool RequestForPlayer()
    {
        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        if (car == null || !car.useDamage) return false;
        car.repairNow = true;
        return true;
    }

    /// <summary>Asks for a repair and says whether there is anything to mend.</summary>
    public void Request()
    {
        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        bool dented = car != null && car.useDamage && !car.repaired;
        RequestForPlayer();
        _mending = dented ? car : null;
        Show(dented ? RepairingText : NothingText);
    }

    protected override void OnStart() => Show("");

    protected override void OnFrame()
    {
        if (GameInput.GetKeyDown(key)) Request();
        if (_mending != null)
        {
            // The controller clears the request once every vertex is back.
            if (!_mending.repairNow) { _mending = null; Show(RepairedText); }
        }
        else if (Answer.Length > 0 && Clock.UnscaledTime >= _hideAt) Show("");
    }

    void Show(string text)
    {
        Answer = text;
        _hideAt = Clock.UnscaledTime + showSeconds;
        foreach (var line in lines)
        {
            if (line == null) continue;
            line.Text = text;
            line.Owner.SetActive(text.Length > 0);
        }
    }
}
