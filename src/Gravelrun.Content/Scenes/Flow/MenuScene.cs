/*
 * Builds the main menu as one canvas of panels, labels and buttons around a Main_Manager, which is
 * created first because the buttons bind to its methods. In return the manager receives the
 * objects it works with: the coin label, the menu, both sound buttons, and the quit and loading
 * panels. The quit and extras panels are built once and left switched off until a button calls for
 * them. The extras panel splits the engine's build list into two groups and lays each out with the
 * same grid helper, whose return value places the second group under the first.
 */
using Gravelrun.Content.Scenes.Legacy;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>Build index 0: title, coin total, Play, sound switch, privacy, more, share, extras and quit.</summary>
public static class MenuScene
{
    public static void Build(Engine engine)
    {
        FlowAudio.Add(engine, "music_menu");
        var manager = Objects.Create("Main_Manager").AddComponent<Main_Manager>();
        ShowroomBackdrop.Add(engine, withVehicle: true);

        var canvas = FlowUi.Canvas("MenuCanvas");
        FlowUi.Label(canvas, "Title", new UiPlace(UiAnchor.TopLeft, 60, 40, 560, 110), "GRAVELRUN", 96, FlowUi.Accent, centred: false);
        FlowUi.Label(canvas, "Subtitle", new UiPlace(UiAnchor.TopLeft, 66, 146, 560, 40), "off-road against the clock", 28, centred: false);
        var coinBox = FlowUi.Panel(canvas, "CoinBox", new UiPlace(UiAnchor.TopRight, -24, 24, 250, 64), FlowUi.Box);
        FlowUi.Label(coinBox, "CoinCaption", new UiPlace(UiAnchor.Left, 16, 0, 100, 50), "COINS", 24, FlowUi.Accent, centred: false);
        manager.Coins = FlowUi.Label(coinBox, "Coins", new UiPlace(UiAnchor.Right, -16, 0, 120, 50), "0", 32);

        // Buttons in a column on the left; the vehicle on show stands on the right.
        var menu = FlowUi.Panel(canvas, "MainMenu", new UiPlace(UiAnchor.TopLeft, 60, 220, 440, 420));
        manager.MainMenu = menu;
        const float w = 210, gap = 20;
        FlowUi.Button(menu, "PlayButton", new UiPlace(UiAnchor.TopLeft, 0, 0, 2 * w + gap, 96), "PLAY", manager.LoadScene, FlowUi.Go, 46).FocusFirst = true;
        // Both sound buttons take the same place, so just one of them may be active at a time. The
        // menu opens with this one showing, and the manager is given both objects.
        var soundOn = FlowUi.Button(menu, "SoundOnButton", new UiPlace(UiAnchor.TopLeft, 0, 116, w, 62), "SOUND: ON", manager.soundon, fontSize: 26);
        var soundOff = FlowUi.Button(menu, "SoundOffButton", new UiPlace(UiAnchor.TopLeft, 0, 116, w, 62), "SOUND: OFF", manager.soundoff, FlowUi.Stop, 26);
        manager.soundon_btn = soundOn.Owner;
        manager.soundoff_btn = soundOff.Owner;
        soundOff.Owner.SetActive(false);
        // The extras panel does not exist yet at this point. That is fine because the lambda runs
        // on a press, after the whole scene is built.
        FlowUi.Button(menu, "ExtrasButton", new UiPlace(UiAnchor.TopLeft, w + gap, 116, w, 62), "EXTRAS", () => Extras(canvas, menu, true), fontSize: 26);
        FlowUi.Button(menu, "PrivacyButton", new UiPlace(UiAnchor.TopLeft, 0, 196, w, 56), "PRIVACY", manager.privacy, fontSize: 22);
        FlowUi.Button(menu, "MoreButton", new UiPlace(UiAnchor.TopLeft, w + gap, 196, w, 56), "MORE GAMES", manager.more, fontSize: 22);
        FlowUi.Button(menu, "ShareButton", new UiPlace(UiAnchor.TopLeft, 0, 270, w, 56), "SHARE", manager.share, fontSize: 22);
        // Escape asks before quitting, as the phone's back button would.
        FlowUi.Button(menu, "QuitButton", new UiPlace(UiAnchor.TopLeft, w + gap, 270, w, 56), "QUIT", manager.Quit, FlowUi.Stop, 22).Cancel = true;

        // The mouse is the finger; say once that the keys work too.
        FlowUi.Label(menu, "KeysHint", new UiPlace(UiAnchor.TopLeft, 0, 344, 440, 28), "Keys: arrows or Tab choose, Enter presses, Esc goes back", 17,
            centred: false).ShadowColor = new Platform.Mathematics.Color(0f, 0f, 0f, 0.8f);

        var quit = FlowUi.Panel(canvas, "QuitPanel", new UiPlace(UiAnchor.Stretch, 0, 0, 0, 0), FlowUi.Shade);
        var box = FlowUi.Panel(quit, "QuitBox", new UiPlace(UiAnchor.Center, 0, 0, 560, 280), FlowUi.Ink);
        FlowUi.Label(box, "QuitQuestion", new UiPlace(UiAnchor.Top, 0, 40, 520, 60), "Quit the game?", 40);
        FlowUi.Button(box, "QuitYesButton", new UiPlace(UiAnchor.Bottom, -120, -40, 200, 72), "YES", manager.QuitYes, FlowUi.Stop);
        var no = FlowUi.Button(box, "QuitNoButton", new UiPlace(UiAnchor.Bottom, 120, -40, 200, 72), "NO", manager.QuitNo, FlowUi.Go);
        // NO takes both the opening focus and the cancel key, so a stray Enter or Escape keeps the
        // player in the game.
        no.FocusFirst = no.Cancel = true;
        quit.SetActive(false);
        manager.QuitPanel = quit;

        StorageNotice.Add(canvas);
        BuildExtras(engine, canvas, menu);
        manager.LoadingPanel = FlowUi.LoadingPanel(canvas);
        Ads.Add(engine);
    }

    /// <summary>
    /// Swaps the menu and the extras panel so that one hides as the other shows. The panel is found
    /// by name, which must match the name given in BuildExtras; if the lookup found nothing, the
    /// menu would still be switched.
    /// </summary>
    static void Extras(SceneObject canvas, SceneObject menu, bool open)
    {
        canvas.FindChild("ExtrasPanel")?.SetActive(open);
        menu.SetActive(!open);
    }

    /// <summary>The other scenes of the build list: the player's extras on top, the developer scenarios below.</summary>
    static void BuildExtras(Engine engine, SceneObject canvas, SceneObject menu)
    {
        var panel = FlowUi.Panel(canvas, "ExtrasPanel", new UiPlace(UiAnchor.Stretch, 0, 0, 0, 0), new Platform.Mathematics.Color(0.08f, 0.09f, 0.11f, 1f));
        FlowUi.Label(panel, "ExtrasTitle", new UiPlace(UiAnchor.Top, 0, 30, 800, 60), "EXTRAS", 44, FlowUi.Accent);
        var others = new List<SceneEntry>();
        // Three tests keep a scene here: it comes after the level scene in the build list, it is
        // not a developer scenario, and it is not one of the classic game's inner scenes.
        foreach (var e in engine.Scenes.BuildList)
            if (e.Index > FlowScenes.LevelIndex && Scenarios.ScenarioList.Find(e.Name) == null && !HiddenClassicScene(e.Index)) others.Add(e);
        float bottom = ButtonGrid(panel, others, 120, 4, 270, 54, 22, e => e.Index == LegacyScenes.MainMenuIndex ? "CLASSIC GAME" : Caption(e.Name));

        var scenarios = new List<SceneEntry>();
        foreach (var e in engine.Scenes.BuildList)
            if (Scenarios.ScenarioList.Find(e.Name) != null) scenarios.Add(e);
        // With no scenarios in the build list, the heading is left out too, rather than standing
        // over an empty space.
        if (scenarios.Count > 0)
        {
            FlowUi.Label(panel, "DeveloperTitle", new UiPlace(UiAnchor.Top, 0, bottom + 24, 800, 34), "DEVELOPER SCENARIOS", 24, new Platform.Mathematics.Color(0.70f, 0.75f, 0.82f, 1f));
            // The lookup cannot be null here, because the list was filled with just those entries
            // for which the same lookup succeeded.
            ButtonGrid(panel, scenarios, bottom + 66, 5, 226, 40, 16, e => Scenarios.ScenarioList.Find(e.Name)!.Title);
        }
        FlowUi.Button(panel, "ExtrasBackButton", new UiPlace(UiAnchor.Bottom, 0, -60, 240, 64), "BACK", () => Extras(canvas, menu, false)).Cancel = true;
        panel.SetActive(false);
    }

    /// <summary>A scene name as a button caption, like the menu's others: "CreatureSandbox" reads "CREATURE SANDBOX".</summary>
    static string Caption(string sceneName)
    {
        var sb = new System.Text.StringBuilder(sceneName.Length + 4);
        for (int i = 0; i < sceneName.Length; i++)
        {
            char c = sceneName[i];
            // A space goes in only where a capital follows a lower-case letter, so runs of
            // capitals and digits stay joined: "UITest2Run" becomes "UITEST2RUN".
            if (i > 0 && char.IsUpper(c) && char.IsLower(sceneName[i - 1])) sb.Append(' ');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>The classic game is one entry, its own main menu; its other scenes are reached from there.</summary>
    static bool HiddenClassicScene(int index) => LegacyScenes.Contains(index) && index != LegacyScenes.MainMenuIndex;

    /// <summary>One button per scene, in rows from <paramref name="top"/>; returns the bottom of the last row.</summary>
    static float ButtonGrid(SceneObject panel, List<SceneEntry> entries, float top, int maxColumns, float w, float h, int fontSize,
        Func<SceneEntry, string> caption)
    {
        // A short list uses fewer columns, so its single row stays centred. The lower bound of 1
        // keeps the division for the row count valid when the list is empty.
        int columns = Math.Clamp(entries.Count, 1, maxColumns);
        float gap = 12;
        // Offset of the first column's centre from the middle of the panel. Four columns of 270
        // with gaps of 12 span 1116, so the centres fall at -423, -141, 141 and 423.
        float left = -(columns * w + (columns - 1) * gap) / 2 + w / 2;
        for (int i = 0; i < entries.Count; i++)
        {
            // Held in a local of the loop body so that each button's lambda keeps its own entry;
            // reading entries[i] on a press would use the final i, which is past the end.
            var entry = entries[i];
            int col = i % columns, row = i / columns;
            FlowUi.Button(panel, "Extra_" + entry.Name, new UiPlace(UiAnchor.Top, left + col * (w + gap), top + row * (h + gap), w, h),
                caption(entry), () => Platform.Core.Scenes.Load(entry.Index), FlowUi.Plain, fontSize);
        }
        // Rounds up so that a part-filled last row counts, and the gap after that row is taken off
        // again. Nine entries in four columns make 3 rows; with top 120 and height 54 the result
        // is 120 + 3 * 66 - 12 = 306.
        int rows = (entries.Count + columns - 1) / columns;
        return top + rows * (h + gap) - gap;
    }
}
