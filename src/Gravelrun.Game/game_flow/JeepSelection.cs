/*
 * Runs the vehicle shop screen as a per-frame redraw of stored state. The button methods only
 * change my_car or a stored preference, and OnFrame turns my_car, the lock keys and the coin count
 * into visible buttons, price text and the vehicle on the platform. A purchase or a step therefore
 * needs no refresh call of its own. The chosen index goes to "selectedCar" on each step and again
 * on leaving, when gOtOMAPsEL shows the loading panel and loads scene 2 after a delay.
 */
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Services;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.game_flow;

/// <summary>
/// The showroom: steps through the four vehicles, sells the locked ones for "coins", sets the control scheme
/// and goes on to level selection with the vehicle on show.
/// </summary>
public class JeepSelection : Behaviour
{
    [ThreadStatic] static JeepSelection? _instance;
    /// <summary>The live one of this scene, per engine thread (tests run engines side by side).</summary>
    public static JeepSelection? instance { get => _instance; set => _instance = value; }

    public SceneObject? truck, combat, Scooter, ArmyCar;
    public SceneObject? LoadingPanel;
    public UiText? coins_text;
    public UiText? car_lock;
    /// <summary>
    /// Index of the vehicle on show: 0 truck, 1 combat, 2 ArmyCar, 3 Scooter. This is not the order
    /// in which the fields above are declared.
    /// </summary>
    public int my_car;
    /// <summary>
    /// Buy checks and deducts these amounts, while the price text on screen comes from the literals
    /// in OnFrame, so a price has to be changed in both places.
    /// </summary>
    public int price_car1 = 1500, price_car2 = 2000, price_car3 = 2500;
    public SceneObject? next_btn, prev_btn, play_btn, locked_img;
    public SceneObject? unlock_me_btn1, unlock_me_btn2, unlock_me_btn3;
    public UiButton? steering_btn, accelerometer_btn, control_btn;

    [NonSerialized] int _shownCoins;
    [NonSerialized] bool _coinsShown;

    // A destroyed one is no scene's any more, and holding it would keep its whole engine alive on this thread.
    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this object, so a late destruction can't wipe
        // a newer showroom that registered itself in OnStart.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        App.SleepTimeout = FlowCommon.NeverSleep;
        LoadingPanel?.SetActive(false);
        _coinsShown = false;
        FlowCommon.ShowNumber(coins_text, Prefs.GetInt("coins", 0), ref _shownCoins, ref _coinsShown);
        instance = this;
        locked_img?.SetActive(false);
        truck?.SetActive(true);
        combat?.SetActive(false);
        ArmyCar?.SetActive(false);
        Scooter?.SetActive(false);
        Clock.TimeScale = 1f;
        // Uses the same codes that Accelerometer, ControlButtons and Steering store: 0, 1 and 2. A
        // missing preference reads as 0 and marks the accelerometer; another value marks nothing
        // here.
        switch (Prefs.GetInt("controls", 0))
        {
            case 0: MarkScheme(accelerometer_btn); break;
            case 1: MarkScheme(control_btn); break;
            case 2: MarkScheme(steering_btn); break;
        }
    }

    protected override void OnFrame()
    {
        FlowCommon.ShowNumber(coins_text, Prefs.GetInt("coins", 0), ref _shownCoins, ref _coinsShown);

        // An index outside 0 to 3 would match no case and leave the buttons as they were, while
        // the lines below would hide all four vehicles.
        switch (my_car)
        {
            case 0:
                // The first vehicle has no lock key, so it can be played without a purchase, and
                // there is nothing before it to step back to.
                Show(prev: false, next: true, play: true, locked: false, buy: null);
                break;
            case 1: ShowVehicle("lockedcar1", next: true, unlock_me_btn1, "1500"); break;
            case 2: ShowVehicle("lockedcar2", next: true, unlock_me_btn2, "2000"); break;
            case 3: ShowVehicle("lockedcar3", next: false, unlock_me_btn3, "2500"); break;
        }

        // Exactly the vehicle on show stands on the platform.
        truck?.SetActive(my_car == 0);
        combat?.SetActive(my_car == 1);
        ArmyCar?.SetActive(my_car == 2);
        Scooter?.SetActive(my_car == 3);

        FlowCommon.ApplySoundSwitch();
    }

    void ShowVehicle(string lockKey, bool next, SceneObject? buyButton, string price)
    {
        // A lock key holds 0 or is missing while the vehicle is locked, and 1 once bought. Any
        // other value leaves the buttons as the last frame set them.
        int bought = Prefs.GetInt(lockKey, 0);
        if (bought == 0)
        {
            Show(prev: true, next: next, play: false, locked: true, buy: buyButton);
            // Runs each frame while a locked vehicle is on show, so the label is written only when
            // its text differs.
            if (car_lock != null && car_lock.Text != price) car_lock.Text = price;
        }
        else if (bought == 1)
        {
            Show(prev: true, next: next, play: true, locked: false, buy: null);
        }
    }

    void Show(bool prev, bool next, bool play, bool locked, SceneObject? buy)
    {
        prev_btn?.SetActive(prev);
        next_btn?.SetActive(next);
        play_btn?.SetActive(play);
        locked_img?.SetActive(locked);
        // At most the button passed as buy is shown; null hides all three, as for an owned
        // vehicle.
        unlock_me_btn1?.SetActive(buy != null && buy == unlock_me_btn1);
        unlock_me_btn2?.SetActive(buy != null && buy == unlock_me_btn2);
        unlock_me_btn3?.SetActive(buy != null && buy == unlock_me_btn3);
    }

    public void next()
    {
        // Stops at the ends instead of wrapping round: at 3 the index stays 3, and the same value
        // is stored again.
        if (my_car is >= 0 and < 3) my_car++;
        Prefs.SetInt("selectedCar", my_car);
    }

    public void prev()
    {
        if (my_car is > 0 and <= 3) my_car--;
        Prefs.SetInt("selectedCar", my_car);
    }

    public void Unlock_Car1() => Buy("lockedcar1", price_car1);
    public void Unlock_Car2() => Buy("lockedcar2", price_car2);
    public void Unlock_Car3() => Buy("lockedcar3", price_car3);

    /// <summary>
    /// Having exactly the price is enough: 2000 coins and a price of 1500 set the key to 1 and
    /// leave 500. With too few coins it returns without any message. The next OnFrame reads both
    /// values and swaps the buy button for play.
    /// </summary>
    static void Buy(string lockKey, int price)
    {
        int coins = Prefs.GetInt("coins", 0);
        if (coins < price) return;
        Prefs.SetInt(lockKey, 1);
        Prefs.SetInt("coins", coins - price);
    }

    public void gOtOMAPsEL()
    {
        LoadingPanel?.SetActive(true);
        Prefs.SetInt("selectedCar", my_car);
        // The panel is switched on first and the load delayed by 0.5, so the panel can be seen
        // before the scene changes.
        Invoke(nameof(map_selectioncALL), 0.5f);
    }

    public void map_selectioncALL() => Scenes.Load(2);

    public void back_btn() => Scenes.Load(0);

    public void Accelerometer() { Prefs.SetInt("controls", 0); MarkScheme(accelerometer_btn); }
    public void ControlButtons() { Prefs.SetInt("controls", 1); MarkScheme(control_btn); }
    public void Steering() { Prefs.SetInt("controls", 2); MarkScheme(steering_btn); }

    void MarkScheme(UiButton? chosen) => ControlScheme.Mark(chosen, accelerometer_btn, control_btn, steering_btn);
}
