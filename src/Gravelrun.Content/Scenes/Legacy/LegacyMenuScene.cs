/*
 * Builds the classic game's menu scene in code: a display car on a stand, and one canvas holding
 * the menu, car, level, options and quit panels. Build stores each panel in the MainManager and
 * leaves them all inactive, while LegacyScreenStart carries the state to begin with. Buttons then
 * call that manager, load a scene, or write a state to GUIManager.instance through Set. The coin
 * count and level locks are read from Prefs during the build, so they show the values of that
 * moment.
 */
using System.Globalization;
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Storage;
using static Gravelrun.Game.legacy_car.GUIManager;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>
/// The older game's menu scenes, all panels of one <see cref="MainManager"/>: "MainMenu" and "mainMenu" open on
/// the menu, "levelMenu" on the level list (a level is open once the one before it was passed).
/// </summary>
public static class LegacyMenuScene
{
    /// <summary>
    /// Wraps Build in a delegate, so a scene can be listed with its first state long before an
    /// engine exists to build it in.
    /// </summary>
    public static Action<Engine> Builder(MainStates first) => engine => Build(engine, first);

    public static void Build(Engine engine, MainStates first)
    {
        FlowAudio.Add(engine, "music_menu");
        ShowroomBackdrop.Country();
        var stand = Objects.Create("CarStand");
        stand.Placement.Position = new Vector3(2.6f, 0, 2f);
        stand.AddComponent<CarRotation>();
        Props.Cylinder("Disc", new Vector3(0, 0.12f, 0), 2.8f, 0.24f, new Color(0.22f, 0.23f, 0.25f), stand);
        // The car's height matches the top of the disc: 0.24 thick and centred at 0.12, it ends at
        // 0.24. Change the two together.
        var show = LegacyCar.Build("ShowCar", new Vector3(2.6f, 0.24f, 2f), Quaternion.Identity, new Color(0.80f, 0.16f, 0.14f), stand);
        // On show only: no physics, no engine, no finish check.
        foreach (var c in show.Owner.GetComponents<Behaviour>()) c.Enabled = false;
        // A kinematic body ignores gravity and forces, so the car stays put on the stand.
        show.Owner.GetComponent<Platform.Physics.RigidBody>()!.IsKinematic = true;
        Props.Camera("Main Camera", new Vector3(-2.0f, 2.3f, -6.4f), new Vector3(-0.2f, 1.1f, 2f), 55f)
            .Owner.AddComponent<Platform.Audio.AudioListener>();

        var gui = Objects.Create("GUIManager").AddComponent<GUIManager>();
        var mm = gui.Owner.AddComponent<MainManager>();
        // The first state is only stored here, because the panels it concerns have not been
        // created yet.
        gui.Owner.AddComponent<LegacyScreenStart>().state = first;

        var canvas = FlowUi.Canvas("LegacyMenuCanvas");
        FlowUi.Label(canvas, "Title", new UiPlace(UiAnchor.TopLeft, 60, 40, 700, 100), "GRAVELRUN CLASSIC", 72, FlowUi.Accent, centred: false);
        FlowUi.Label(canvas, "Subtitle", new UiPlace(UiAnchor.TopLeft, 66, 130, 700, 40), "the old hatchback, ten roads", 28, centred: false);
        var coinBox = FlowUi.Panel(canvas, "CoinBox", new UiPlace(UiAnchor.TopRight, -24, 24, 250, 64), FlowUi.Box);
        FlowUi.Label(coinBox, "CoinCaption", new UiPlace(UiAnchor.Left, 16, 0, 100, 50), "COINS", 24, FlowUi.Accent, centred: false);
        // Read once, with a missing key counting as 0; nothing here refreshes the label later.
        FlowUi.Label(coinBox, "Coins", new UiPlace(UiAnchor.Right, -16, 0, 120, 50), Prefs.GetInt("Coins", 0).ToString(CultureInfo.InvariantCulture), 32);

        Action toMenu = () => Set(MainStates.MENU);
        var menu = Column(canvas, "Mainmenu");
        mm.Mainmenu = menu;
        FlowUi.Button(menu, "PlayButton", Slot(0), "PLAY", mm.CallPlay, FlowUi.Go, 40);
        FlowUi.Button(menu, "LevelsButton", Slot(1), "LEVELS", mm.LevelSelectionCall, FlowUi.Plain, 28);
        FlowUi.Button(menu, "OptionsButton", Slot(2), "OPTIONS", mm.SettingCall, FlowUi.Plain, 28);
        // The class needs its longer name because plain Scenes would mean the enclosing
        // Gravelrun.Content.Scenes namespace.
        FlowUi.Button(menu, "BackToGameButton", Slot(3), "GRAVELRUN MENU", () => Platform.Core.Scenes.Load(FlowScenes.MenuIndex), FlowUi.Plain, 24);
        FlowUi.Button(menu, "QuitButton", Slot(4), "QUIT", () => Set(MainStates.QUIT), FlowUi.Stop, 26);

        var cars = Column(canvas, "CarSelection");
        mm.CarSelection = cars;
        FlowUi.Label(cars, "CarTitle", new UiPlace(UiAnchor.TopLeft, 0, 0, 440, 60), "YOUR CAR", 40, FlowUi.Accent, centred: false);
        FlowUi.Label(cars, "CarNote", new UiPlace(UiAnchor.TopLeft, 0, 60, 440, 40), "front drive, five gears", 24, centred: false);
        // Rows 0 and 1 are left out because the title and note fill the top 100 units; row 2
        // starts at 164.
        FlowUi.Button(cars, "DriveButton", Slot(2), "DRIVE", mm.LevelSelectionCall, FlowUi.Go, 36);
        FlowUi.Button(cars, "CarBackButton", Slot(3), "BACK", toMenu, FlowUi.Plain, 26);

        mm.LevelSelection = Levels(canvas, toMenu);
        mm.Options = Options(canvas, mm, toMenu);

        var quit = FlowUi.Panel(canvas, "Quit", new UiPlace(UiAnchor.Center, 0, 60, 560, 260), FlowUi.Ink);
        FlowUi.Label(quit, "QuitQuestion", new UiPlace(UiAnchor.Top, 0, 36, 520, 60), "Leave the classic game?", 36);
        // YES loads the flow's menu scene, the same one as the GRAVELRUN MENU button; it does not
        // end the program.
        FlowUi.Button(quit, "QuitYesButton", new UiPlace(UiAnchor.Bottom, -120, -36, 200, 72), "YES", () => Platform.Core.Scenes.Load(FlowScenes.MenuIndex), FlowUi.Stop);
        // Escape in the classic menus is the manager's own key; the keyboard focus only starts on NO here.
        FlowUi.Button(quit, "QuitNoButton", new UiPlace(UiAnchor.Bottom, 120, -36, 200, 72), "NO", toMenu, FlowUi.Go).FocusFirst = true;
        mm.Quit = quit;

        // Must come after Levels and Options have returned, since it reads their panels back from
        // the manager.
        foreach (var p in new[] { menu, cars, mm.LevelSelection, mm.Options, quit }) p.SetActive(false);
    }

    /// <summary>
    /// Looks the manager up at click time and does nothing when there is none or it has been
    /// destroyed.
    /// </summary>
    static void Set(MainStates s)
    {
        if (GUIManager.instance is { IsDestroyed: false } g) g.mainstate = s;
    }

    static SceneObject Column(SceneObject canvas, string name) => FlowUi.Panel(canvas, name, new UiPlace(UiAnchor.TopLeft, 60, 220, 440, 440));

    /// <summary>
    /// Rows are 68 high at a step of 82, leaving gaps of 14. Row 4 spans 328 to 396 and fits the
    /// 440-high column; a row 5 would end at 478, outside it.
    /// </summary>
    static UiPlace Slot(int row) => new(UiAnchor.TopLeft, 0, row * 82, 440, 68);

    /// <summary>Ten level buttons; level n opens once "sahne" n is set (the pass flag of the level before it).</summary>
    static SceneObject Levels(SceneObject canvas, Action back)
    {
        var panel = FlowUi.Panel(canvas, "LevelSelection", new UiPlace(UiAnchor.Center, 0, 60, 860, 420), FlowUi.Ink);
        FlowUi.Label(panel, "LevelsTitle", new UiPlace(UiAnchor.Top, 0, 20, 800, 60), "CHOOSE A ROAD", 42, FlowUi.Accent);
        for (int n = 1; n <= LegacyCourses.All.Count; n++)
        {
            // The click handler needs its own copy: a for loop has a single n, so with ten levels
            // every button would otherwise ask for level 11.
            int level = n;
            // Five tiles to a row, centred on x 0. Level 7 gets column 1, row 1, so x is -160 and
            // y is 210. A third row would start at 320 and run into the BACK button, which begins
            // at 336 in this 420-high panel.
            int col = (n - 1) % 5, row = (n - 1) / 5;
            string label = n.ToString(CultureInfo.InvariantCulture);
            var b = FlowUi.Button(panel, "Level" + label, new UiPlace(UiAnchor.Top, -320 + col * 160, 100 + row * 110, 130, 90), label,
                () => Platform.Core.Scenes.Load(LegacyLevelScene.Name(level)), FlowUi.Go, 40);
            b.DisabledColor = new Color(0.3f, 0.3f, 0.32f, 1f);
            // The lock is decided once, while building; a level passed later shows as open only
            // when the scene is built again.
            b.Interactable = IsOpen(level);
            // The dimmed tile alone reads as a darker green; say why it does not open.
            if (!b.Interactable)
            {
                // The button's own caption is hidden so that it does not show through the smaller
                // number and the LOCKED line drawn in its place.
                b.Owner.FindChild("Text")?.SetActive(false);
                FlowUi.Label(b.Owner, "LockNumber", new UiPlace(UiAnchor.Top, 0, 8, 126, 40), label, 34, new Color(0.6f, 0.62f, 0.66f, 1f));
                FlowUi.Label(b.Owner, "LockCaption", new UiPlace(UiAnchor.Bottom, 0, -8, 126, 28), "LOCKED", 20, FlowUi.Stop);
            }
        }
        FlowUi.Button(panel, "LevelsBackButton", new UiPlace(UiAnchor.Bottom, 0, -24, 240, 60), "BACK", back, FlowUi.Plain, 26);
        return panel;
    }

    /// <summary>
    /// Level 1 and anything below it is open without a lookup. Level 3 needs "sahne3" to be exactly
    /// 1, and a missing key reads as 0, which means locked.
    /// </summary>
    public static bool IsOpen(int level) =>
        level <= 1 || Prefs.GetInt("sahne" + level.ToString(CultureInfo.InvariantCulture), 0) == 1;

    static SceneObject Options(SceneObject canvas, MainManager mm, Action back)
    {
        var panel = FlowUi.Panel(canvas, "Options", new UiPlace(UiAnchor.Center, 0, 60, 620, 360), FlowUi.Ink);
        FlowUi.Label(panel, "OptionsTitle", new UiPlace(UiAnchor.Top, 0, 20, 580, 60), "GRAPHICS", 42, FlowUi.Accent);
        UiButton Quality(string name, float x, string label, int value)
        {
            var b = FlowUi.SchemeButton(panel, name, new UiPlace(UiAnchor.Top, x, 120, 170, 70), label, () =>
            {
                // The choice is saved and applied before SettingCall runs, so the manager already
                // finds the new value in both places.
                Prefs.SetInt("Quality", value);
                Platform.Services.App.QualityLevel = value;
                mm.SettingCall();
            }, 26);
            return b;
        }
        // The manager keeps all three buttons. The values are quality levels, not button
        // positions, so they are not consecutive.
        mm.Qualityfast = Quality("QualityFast", -190, "FAST", 0);
        mm.QualityGood = Quality("QualityGood", 0, "GOOD", 3);
        mm.QualityFantastic = Quality("QualityFantastic", 190, "FANTASTIC", 5);
        FlowUi.Button(panel, "OptionsBackButton", new UiPlace(UiAnchor.Bottom, 0, -30, 240, 60), "BACK", back, FlowUi.Plain, 26);
        return panel;
    }
}
