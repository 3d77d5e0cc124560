using System.Numerics;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Content.Templates;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>
/// Build index 3, "level1": the shared terrain, all ten levels (each a root switched on by its number), the four
/// vehicles, the driving HUD with the scheme buttons and pause, the touch overlay "ControllerCanvas" and the
/// clear, failed and pause panels.
/// </summary>
public static partial class LevelScene
{
    public static void Build(Engine engine)
    {
        FlowAudio.Add(engine, "music_level");
        var ads = Ads.Add(engine);
        var set = LevelData.Load();
        var gm = Objects.Create("GameplayManager").AddComponent<GameplayManager>();

        LevelWorld.AddTerrain(engine, set);
        gm.levels_objects = new SceneObject?[LevelSet.LevelCount + 1];
        gm.time = new float[LevelSet.LevelCount + 1];
        var levelsRoot = Objects.Create("Levels");
        foreach (var lv in set.Levels)
        {
            gm.levels_objects[lv.Number] = LevelWorld.BuildLevel(engine, lv, levelsRoot);
            gm.time[lv.Number] = lv.Countdown;
        }

        var carsRoot = Objects.Create("Vehicles");
        gm.cars = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            var car = VehicleTemplates.ForDriving((VehicleKind)i, carsRoot);
            LevelGround.Shadow(car, 1 << LevelWorld.GroundLayer, moves: true, spread: 1.15f);
            car.SetActive(false);
            // Where the scene keeps a vehicle when no level is chosen: on the first level's start.
            if (set.Get(1) is { } first) car.Placement.SetPositionAndRotation(first.StartPoint, first.StartRotation);
            gm.cars[i] = car;
        }
        AddCamera(engine, gm);

        BuildHud(engine, gm, ads);
    }

    /// <summary>Camera rigs beside the camera code; a chase rig that takes over switches off the plain
    /// <see cref="LevelViewCamera"/> on "Main Camera".</summary>
    static partial void AddCameraRigs(Engine engine, GameplayManager gm);

    /// <summary>The touch controls, built beside their code into the overlay the run switches on and off.</summary>
    static partial void FillControllerCanvas(Engine engine, SceneObject controllerCanvas);

    static void AddCamera(Engine engine, GameplayManager gm)
    {
        LevelWorld.AddViewCamera(engine, gm);
        AddCameraRigs(engine, gm);
    }

    static void BuildHud(Engine engine, GameplayManager gm, ads_code ads)
    {
        var hud = FlowUi.Canvas("HudCanvas");
        // Arrows and Space drive here; the keyboard focus stays on the panels.
        hud.AddComponent<CanvasGroup>().KeyboardFocus = false;
        var repair = hud.AddComponent<VehicleRepair>();
        var levelBox = FlowUi.Panel(hud, "LevelBox", new UiPlace(UiAnchor.TopLeft, 20, 20, 220, 64), FlowUi.Box);
        FlowUi.Label(levelBox, "LevelCaption", new UiPlace(UiAnchor.Left, 14, 0, 100, 50), "LEVEL", 26, FlowUi.Accent, centred: false);
        gm.misiontxt = FlowUi.Label(levelBox, "misiontxt", new UiPlace(UiAnchor.Right, -14, 0, 90, 50), "1", 36);
        var name = FlowUi.Label(hud, "LevelName", new UiPlace(UiAnchor.TopLeft, 24, 88, 300, 30), "", 22, centred: false);
        hud.AddComponent<LevelNameLabel>().Label = name;
        var timeBox = FlowUi.Panel(hud, "TimeBox", new UiPlace(UiAnchor.Top, 0, 20, 260, 64), FlowUi.Box);
        gm.RemainingTime = FlowUi.Label(timeBox, "RemainingTime", new UiPlace(UiAnchor.Center, 0, 0, 240, 56), "--:--:--", 40);
        FlowUi.Button(hud, "PauseButton", new UiPlace(UiAnchor.TopRight, -20, 20, 140, 64), "PAUSE", gm.LevelPause, FlowUi.Plain, 26);
        gm.accelerometer_btn = FlowUi.SchemeButton(hud, "TiltButton", new UiPlace(UiAnchor.TopRight, -20, 100, 140, 48), "TILT", gm.Accelerometer, 22);
        gm.control_btn = FlowUi.SchemeButton(hud, "ButtonsButton", new UiPlace(UiAnchor.TopRight, -20, 156, 140, 48), "BUTTONS", gm.ControlButtons, 22);
        gm.steering_btn = FlowUi.SchemeButton(hud, "WheelButton", new UiPlace(UiAnchor.TopRight, -20, 212, 140, 48), "WHEEL", gm.Steering, 22);

        // Until the gate: say what starts the clock.
        var hint = FlowUi.Panel(hud, "GateHint", new UiPlace(UiAnchor.Top, 0, 92, 520, 40), FlowUi.Box);
        hint.GetComponent<UiImage>()!.RaycastTarget = false;
        FlowUi.Label(hint, "Text", new UiPlace(UiAnchor.Center, 0, 0, 500, 36), "Drive through the gate to start the clock", 22, FlowUi.Accent);
        gm.gateHint = hint;
        // Under the gate hint: the answer to G or REPAIR.
        var repairLine = FlowUi.Label(hud, "RepairLine", new UiPlace(UiAnchor.Top, 0, 140, 520, 36), "", 26, FlowUi.Accent);
        repairLine.ShadowColor = new Color(0f, 0f, 0f, 0.85f);

        var recovery = hud.AddComponent<TrackRecovery>();
        recovery.manager = gm;
        FlowUi.Button(hud, "ResetButton", new UiPlace(UiAnchor.TopRight, -20, 332, 140, 48), "RESET", recovery.ResetToTrack, FlowUi.Plain, 22);
        AddTrackMap(hud, gm);

        var controller = FlowUi.Canvas("ControllerCanvas");
        gm.ControllerCanvas = controller;
        controller.AddComponent<CanvasGroup>().KeyboardFocus = false;
        FillControllerCanvas(engine, controller);

        var gameIn = FlowUi.Canvas("gameIn_canvas");
        gm.gameIn_canvas = gameIn;
        gm.LevelClearPanel = EndPanel(gameIn, "LevelClearPanel", "LEVEL CLEAR!", "+500 coins", FlowUi.Go, gm, ads, resume: false, extra: 140);
        gm.LevelFailedPanel = EndPanel(gameIn, "LevelFailedPanel", "LEVEL FAILED", "try again", FlowUi.Stop, gm, ads, resume: false);
        gm.PausePanel = EndPanel(gameIn, "PausePanel", "PAUSED", "the clock keeps running", FlowUi.Accent, gm, ads, resume: true, repair: repair);
        var pauseRepairLine = FlowUi.Label(gm.PausePanel.FindChild("Box")!, "RepairLine", new UiPlace(UiAnchor.Top, 0, 452, 580, 32), "", 22, FlowUi.Accent);
        repair.lines = [repairLine, pauseRepairLine];
        // The failed panel names what went wrong; the clear panel shows the time, the best time and the way on.
        gm.failReasonText = gm.LevelFailedPanel.FindChild("Box/Note")!.GetComponent<UiText>();
        gm.failReasonText!.FontSize = 34;
        gm.failReasonText.Color = FlowUi.Accent;
        var clearBox = gm.LevelClearPanel.FindChild("Box")!;
        gm.clearTimeText = FlowUi.Label(clearBox, "ClearTime", new UiPlace(UiAnchor.Top, 0, 142, 580, 40), "", 32);
        gm.bestTimeText = FlowUi.Label(clearBox, "BestTime", new UiPlace(UiAnchor.Top, 0, 184, 580, 34), "", 26, FlowUi.Accent);
        var next = FlowUi.Button(clearBox, "NextLevelButton", new UiPlace(UiAnchor.Top, 0, 226, 400, 62), "NEXT LEVEL", () => { ads.show_ads_init(); gm.NextLevel(); }, FlowUi.Go, 30);
        next.FocusFirst = true;
        gm.nextLevelButton = next.Owner;
        gm.nextLevelButton.SetActive(false);
        gm.LevelClearPanel.SetActive(false);
        gm.LevelFailedPanel.SetActive(false);
        gm.PausePanel.SetActive(false);
    }

    static void AddTrackMap(SceneObject hud, GameplayManager gm)
    {
        var frame = FlowUi.Panel(hud, "TrackMap", new UiPlace(UiAnchor.TopLeft, 20, 124, 130, 230), FlowUi.Box);
        frame.GetComponent<UiImage>()!.RaycastTarget = false;
        var picture = UiBuild.Image(frame, "Track", Color.White);
        picture.RaycastTarget = false;
        picture.Owner.GetComponent<RectPlacement>()!.Stretch();
        var arrow = UiBuild.Image(frame, "Vehicle", FlowUi.Accent);
        arrow.RaycastTarget = false;
        arrow.Texture = TextureBuilder.Icon(IconShape.ArrowUp, 32, Color.White, "map-arrow");
        var place = arrow.Owner.GetComponent<RectPlacement>()!;
        place.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 18));
        var map = frame.AddComponent<TrackMap>();
        map.manager = gm;
        map.image = picture;
        map.arrow = place;
    }

    /// <param name="extra">Room in reference pixels left free above the buttons for the panel's own lines.</param>
    static SceneObject EndPanel(SceneObject parent, string name, string title, string note, Platform.Mathematics.Color tone, GameplayManager gm, ads_code ads, bool resume, float extra = 0, VehicleRepair? repair = null)
    {
        var cover = FlowUi.Panel(parent, name, new UiPlace(UiAnchor.Stretch, 0, 0, 0, 0), FlowUi.Shade);
        var box = FlowUi.Panel(cover, "Box", new UiPlace(UiAnchor.Center, 0, 0, 620, (resume ? 490 : 330) + extra), FlowUi.Ink);
        FlowUi.Label(box, "Title", new UiPlace(UiAnchor.Top, 0, 26, 580, 70), title, 54, tone);
        FlowUi.Label(box, "Note", new UiPlace(UiAnchor.Top, 0, 100, 580, 36), note, 26);
        float y = 160 + extra;
        // Leaving a finished run is where an interstitial is offered (the first request only loads one).
        Action Offer(Action go) => resume ? go : () => { ads.show_ads_init(); go(); };
        if (resume)
        {
            FlowUi.Button(box, "ResumeButton", new UiPlace(UiAnchor.Top, 0, y, 400, 66), "RESUME", gm.Resume, FlowUi.Go, 32);
            y += 80;
        }
        FlowUi.Button(box, "RestartButton", new UiPlace(UiAnchor.Top, 0, y, 400, 62), "RESTART", Offer(gm.Restart), FlowUi.Accent, 30);
        FlowUi.Button(box, "LevelSelectionButton", new UiPlace(UiAnchor.Top, -105, y + 76, 190, 58), "LEVELS", Offer(gm.level_selection), FlowUi.Plain, 26);
        FlowUi.Button(box, "MainMenuButton", new UiPlace(UiAnchor.Top, 105, y + 76, 190, 58), "MENU", Offer(gm.MainMenu), FlowUi.Plain, 26);
        // Mends the player's dents (the G key does the same while driving).
        if (repair != null) FlowUi.Button(box, "RepairButton", new UiPlace(UiAnchor.Top, 0, y + 150, 400, 58), "REPAIR", repair.Request, FlowUi.Plain, 26);
        return cover;
    }
}
