using Gravelrun.Content.Templates;
using Gravelrun.Game.Flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Flow;

/// <summary>Build index 1, "CarLevel": the four vehicles on a turning platform, buying, control scheme and Play.</summary>
public static class ShowroomScene
{
    /// <summary>Charged prices (the shown figures are fixed texts).</summary>
    public const int Price1 = 1500, Price2 = 2000, Price3 = 2500;

    public static void Build(Engine engine)
    {
        FlowAudio.Add(engine, "music_menu");
        var sel = Objects.Create("JeepSelection").AddComponent<JeepSelection>();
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
        FlowUi.Button(canvas, "BackButton", new UiPlace(UiAnchor.TopLeft, 24, 24, 150, 60), "BACK", sel.back_btn);
        var coinBox = FlowUi.Panel(canvas, "CoinBox", new UiPlace(UiAnchor.TopRight, -24, 24, 250, 64), FlowUi.Box);
        FlowUi.Label(coinBox, "CoinCaption", new UiPlace(UiAnchor.Left, 16, 0, 100, 50), "COINS", 24, FlowUi.Accent, centred: false);
        sel.coins_text = FlowUi.Label(coinBox, "coins_text", new UiPlace(UiAnchor.Right, -16, 0, 120, 50), "0", 32);

        sel.prev_btn = FlowUi.Button(canvas, "PrevButton", new UiPlace(UiAnchor.Left, 60, 0, 110, 110), "<", sel.prev, fontSize: 64).Owner;
        sel.next_btn = FlowUi.Button(canvas, "NextButton", new UiPlace(UiAnchor.Right, -60, 0, 110, 110), ">", sel.next, fontSize: 64).Owner;

        var lockImg = FlowUi.Panel(canvas, "LockedImage", new UiPlace(UiAnchor.Bottom, 0, -190, 300, 70), FlowUi.Shade);
        FlowUi.Label(lockImg, "LockedText", new UiPlace(UiAnchor.Left, 20, 0, 140, 60), "LOCKED", 30, FlowUi.Stop, centred: false);
        sel.car_lock = FlowUi.Label(lockImg, "car_lock", new UiPlace(UiAnchor.Right, -20, 0, 120, 60), "1500", 34, FlowUi.Accent);
        sel.locked_img = lockImg;
        sel.unlock_me_btn1 = FlowUi.Button(canvas, "BuyButton1", new UiPlace(UiAnchor.Bottom, 0, -100, 300, 80), "BUY", sel.Unlock_Car1, FlowUi.Accent, 40).Owner;
        sel.unlock_me_btn2 = FlowUi.Button(canvas, "BuyButton2", new UiPlace(UiAnchor.Bottom, 0, -100, 300, 80), "BUY", sel.Unlock_Car2, FlowUi.Accent, 40).Owner;
        sel.unlock_me_btn3 = FlowUi.Button(canvas, "BuyButton3", new UiPlace(UiAnchor.Bottom, 0, -100, 300, 80), "BUY", sel.Unlock_Car3, FlowUi.Accent, 40).Owner;
        sel.play_btn = FlowUi.Button(canvas, "PlayButton", new UiPlace(UiAnchor.Bottom, 0, -100, 300, 80), "PLAY", sel.gOtOMAPsEL, FlowUi.Go, 44).Owner;

        FlowUi.Label(canvas, "SchemeCaption", new UiPlace(UiAnchor.BottomLeft, 24, -236, 190, 36), "CONTROLS", 24, FlowUi.Accent, centred: false);
        sel.accelerometer_btn = FlowUi.SchemeButton(canvas, "TiltButton", new UiPlace(UiAnchor.BottomLeft, 24, -172, 190, 56), "TILT", sel.Accelerometer, 24);
        sel.control_btn = FlowUi.SchemeButton(canvas, "ButtonsButton", new UiPlace(UiAnchor.BottomLeft, 24, -108, 190, 56), "BUTTONS", sel.ControlButtons, 24);
        sel.steering_btn = FlowUi.SchemeButton(canvas, "WheelButton", new UiPlace(UiAnchor.BottomLeft, 24, -44, 190, 56), "WHEEL", sel.Steering, 24);

        sel.LoadingPanel = FlowUi.LoadingPanel(canvas);
        Ads.Add(engine);
    }
}
