/*
 * Builds the vehicle showroom and ties it to one JeepSelection component, which holds the
 * references to the models, labels and buttons and supplies most of the button handlers. Build
 * creates that component first, then the models on their platform, then the canvas. Stats adds the
 * vehicle card and the hidden coin note and returns the ShowroomStats that the buy buttons call. A
 * press on BUY goes through ShowroomStats.Buy, which compares the stored coins with the price,
 * puts up the note if they fall short, and then calls the selection's own unlock method.
 */
using Gravelrun.Content.Templates;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>Build index 1, "CarLevel": the four vehicles on a turning platform, buying, control scheme and Play.</summary>
public static class ShowroomScene
{
    /// <summary>Charged prices (the shown figures are fixed texts).</summary>
    public const int Price1 = 1500, Price2 = 2000, Price3 = 2500;

    public static void Build(Engine engine)
    {
        FlowAudio.Add(engine, "music_menu");
        var sel = Objects.Create("JeepSelection").AddComponent<JeepSelection>();
        // ShowroomStats.Price reads these fields back, so they decide both the price on the card
        // and the coin check. The numbers follow the order of ShowroomStats.Names: 0 is free, and
        // 1 to 3 cost 1500, 2000 and 2500.
        sel.price_car1 = Price1;
        sel.price_car2 = Price2;
        sel.price_car3 = Price3;

        var platform = Showroom.Platform(engine);
        sel.truck = VehicleLooks.Build(VehicleKind.Truck, platform);
        sel.combat = VehicleLooks.Build(VehicleKind.Combat, platform);
        sel.ArmyCar = VehicleLooks.Build(VehicleKind.ArmyCar, platform);
        sel.Scooter = VehicleLooks.Build(VehicleKind.Scooter, platform);

        var canvas = FlowUi.Canvas("ShowroomCanvas");
        FlowUi.Label(canvas, "Title", new UiPlace(UiAnchor.Top, 0, 24, 700, 70), "CHOOSE YOUR RIDE", 52, FlowUi.Accent);
        FlowUi.Button(canvas, "BackButton", new UiPlace(UiAnchor.TopLeft, 24, 24, 150, 60), "BACK", sel.back_btn).Cancel = true;
        var coinBox = FlowUi.Panel(canvas, "CoinBox", new UiPlace(UiAnchor.TopRight, -24, 24, 250, 64), FlowUi.Box);
        FlowUi.Label(coinBox, "CoinCaption", new UiPlace(UiAnchor.Left, 16, 0, 100, 50), "COINS", 24, FlowUi.Accent, centred: false);
        sel.coins_text = FlowUi.Label(coinBox, "coins_text", new UiPlace(UiAnchor.Right, -16, 0, 120, 50), "0", 32);

        // The selection keeps the scene object rather than the button component, hence Owner on
        // the buttons stored here and below.
        sel.prev_btn = FlowUi.Button(canvas, "PrevButton", new UiPlace(UiAnchor.Left, 60, 0, 110, 110), "<", sel.prev, fontSize: 64).Owner;
        sel.next_btn = FlowUi.Button(canvas, "NextButton", new UiPlace(UiAnchor.Right, -60, 0, 110, 110), ">", sel.next, fontSize: 64).Owner;

        var lockImg = FlowUi.Panel(canvas, "LockedImage", new UiPlace(UiAnchor.Bottom, 0, -190, 300, 70), FlowUi.Shade);
        FlowUi.Label(lockImg, "LockedText", new UiPlace(UiAnchor.Left, 20, 0, 140, 60), "LOCKED", 30, FlowUi.Stop, centred: false);
        sel.car_lock = FlowUi.Label(lockImg, "car_lock", new UiPlace(UiAnchor.Right, -20, 0, 120, 60), "1500", 34, FlowUi.Accent);
        sel.locked_img = lockImg;
        // Has to come before the buy buttons, because their callbacks capture the ShowroomStats
        // returned here.
        var stats = Stats(canvas, sel);
        // The three buy buttons and PLAY share one rectangle, so showing more than one at a time
        // would stack them. The number given to Buy picks the price to check and must match the
        // unlock method beside it: 2 checks price_car2 and then runs Unlock_Car2.
        sel.unlock_me_btn1 = FlowUi.Button(canvas, "BuyButton1", new UiPlace(UiAnchor.Bottom, 0, -100, 300, 80), "BUY", () => stats.Buy(1, sel.Unlock_Car1), FlowUi.Accent, 40).Owner;
        sel.unlock_me_btn2 = FlowUi.Button(canvas, "BuyButton2", new UiPlace(UiAnchor.Bottom, 0, -100, 300, 80), "BUY", () => stats.Buy(2, sel.Unlock_Car2), FlowUi.Accent, 40).Owner;
        sel.unlock_me_btn3 = FlowUi.Button(canvas, "BuyButton3", new UiPlace(UiAnchor.Bottom, 0, -100, 300, 80), "BUY", () => stats.Buy(3, sel.Unlock_Car3), FlowUi.Accent, 40).Owner;
        var play = FlowUi.Button(canvas, "PlayButton", new UiPlace(UiAnchor.Bottom, 0, -100, 300, 80), "PLAY", sel.gOtOMAPsEL, FlowUi.Go, 44);
        play.FocusFirst = true;
        sel.play_btn = play.Owner;

        FlowUi.Label(canvas, "SchemeCaption", new UiPlace(UiAnchor.BottomLeft, 24, -236, 190, 36), "CONTROLS", 24, FlowUi.Accent, centred: false);
        // The three scheme buttons are 56 high and 64 apart, which leaves gaps of 8; a fourth
        // would need the same step.
        sel.accelerometer_btn = FlowUi.SchemeButton(canvas, "TiltButton", new UiPlace(UiAnchor.BottomLeft, 24, -172, 190, 56), "TILT", sel.Accelerometer, 24);
        sel.control_btn = FlowUi.SchemeButton(canvas, "ButtonsButton", new UiPlace(UiAnchor.BottomLeft, 24, -108, 190, 56), "BUTTONS", sel.ControlButtons, 24);
        sel.steering_btn = FlowUi.SchemeButton(canvas, "WheelButton", new UiPlace(UiAnchor.BottomLeft, 24, -44, 190, 56), "WHEEL", sel.Steering, 24);

        sel.LoadingPanel = FlowUi.LoadingPanel(canvas);
        Ads.Add(engine);
    }

    /// <summary>The card of the vehicle on show, on the right under the coins, and the note above BUY.</summary>
    static ShowroomStats Stats(SceneObject canvas, JeepSelection sel)
    {
        // The coin box starts 24 down and is 64 high, so it ends at 88 and the card at 100 clears
        // it by 12.
        var card = FlowUi.Panel(canvas, "VehicleCard", new UiPlace(UiAnchor.TopRight, -24, 100, 330, 170), FlowUi.Box);
        // The panel is only for reading, so it takes no pointer hits of its own.
        card.GetComponent<Platform.Gui.UiImage>()!.RaycastTarget = false;
        var stats = card.AddComponent<ShowroomStats>();
        // Without a selection the card's OnFrame returns at once and Price gives 0 for every
        // vehicle.
        stats.selection = sel;
        // The card's texts start empty; ShowroomStats fills them on its first frame with a
        // selection, as its remembered state of -1 matches no vehicle.
        stats.nameText = FlowUi.Label(card, "VehicleName", new UiPlace(UiAnchor.Top, 0, 10, 310, 44), "", 32, FlowUi.Accent);
        stats.speedText = FlowUi.Label(card, "TopSpeed", new UiPlace(UiAnchor.TopLeft, 16, 60, 300, 32), "", 22, centred: false);
        stats.driveText = FlowUi.Label(card, "Drive", new UiPlace(UiAnchor.TopLeft, 16, 94, 300, 32), "", 22, centred: false);
        stats.priceText = FlowUi.Label(card, "Price", new UiPlace(UiAnchor.TopLeft, 16, 128, 300, 32), "", 22, centred: false);
        var note = FlowUi.Panel(canvas, "NotEnoughCoins", new UiPlace(UiAnchor.Bottom, 0, -276, 560, 50), FlowUi.Stop);
        note.GetComponent<Platform.Gui.UiImage>()!.RaycastTarget = false;
        stats.noteText = FlowUi.Label(note, "Text", new UiPlace(UiAnchor.Center, 0, 0, 540, 44), "", 24);
        stats.notePanel = note;
        // Hiding the panel hides its text too. ShowroomStats sits on the card, not on the note, so
        // it keeps running and can bring the note back.
        note.SetActive(false);
        return stats;
    }
}
