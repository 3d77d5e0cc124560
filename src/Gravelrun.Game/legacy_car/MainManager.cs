using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Services.Ads;
using Gravelrun.Platform.Storage;
using static Gravelrun.Game.legacy_car.GUIManager;

namespace Gravelrun.Game.legacy_car;

/// <summary>
/// The older game's panel manager: buttons and the Escape key change the <see cref="GUIManager"/> state and,
/// every frame, the panels are set to the row of that state. Completing a mission pays legacy "Coins" and raises
/// "Unlocklevel".
/// </summary>
public class MainManager : Behaviour
{
    public SceneObject? Mainmenu, Options, Gameplay, Pause, Complete, Failed, CarSelection, LevelSelection, Quit;
    public int LevelNum;
    public int Coin;
    public UiButton? Qualityfast, QualityGood, QualityFantastic;

    /// <summary>Name of the last level of the older game; "next" after it goes to <see cref="AfterLastLevel"/>.</summary>
    public const string LastLevel = "scene10";
    public const string AfterLastLevel = "mainMenu";
    public const int CompletePay = 500;

    [NonSerialized] bool _reportedMissing;
    [NonSerialized] bool _adWasShowing;

    /// <summary>The scene's state holder, or null (logged once) when the scene has none or it is gone.</summary>
    GUIManager? Gui
    {
        get
        {
            var g = GUIManager.instance;
            if (g != null && !g.IsDestroyed) return g;
            if (!_reportedMissing)
            {
                _reportedMissing = true;
                Engine.Log.Warning($"{this}: no GUIManager in this scene; its buttons and panels do nothing.");
            }
            return null;
        }
    }

    void SetState(MainStates s) { if (Gui is { } g) g.mainstate = s; }

    public void Start() { }
    public void Level1OnClick() { }

    public void CallPlay() => SetState(MainStates.CARSELECTION);
    public void CarSellectionCall() => SetState(MainStates.CARSELECTION);
    public void LevelSelectionCall() => SetState(MainStates.LEVELS);

    public void NextCall()
    {
        // Completing paused the listener, which survives the load: the next level would be silent.
        AudioListener.Pause = false;
        Clock.TimeScale = 1f;
        SetState(MainStates.GAME);
        LevelNum++;
        if (Scenes.ActiveName == LastLevel) Scenes.Load(AfterLastLevel);
        else Scenes.Load(Scenes.ActiveIndex + 1);
    }

    public void RestartCall()
    {
        AudioListener.Pause = false;
        Clock.TimeScale = 1f;
        Scenes.Load(Scenes.ActiveIndex);
        SetState(MainStates.GAME);
    }

    public void ResumeCall()
    {
        AudioListener.Pause = false;
        Clock.TimeScale = 1f;
        SetState(MainStates.GAME);
    }

    public void PauseCall()
    {
        AudioListener.Pause = true;
        Clock.TimeScale = 0f;
        SetState(MainStates.PAUSE);
    }

    public void MenuCall()
    {
        AudioListener.Pause = false;
        Clock.TimeScale = 1f;
        Scenes.Load("MainMenu");
        SetState(MainStates.MENU);
    }

    public void CompleteCall()
    {
        AudioListener.Pause = true;
        // Add to the stored total: writing this scene's own count over it would lose coins earned elsewhere.
        long total = (long)Prefs.GetInt("Coins", 0) + CompletePay;
        Coin = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        Prefs.SetInt("Coins", Coin);
        Clock.TimeScale = 0f;
        if (LevelNum >= Prefs.GetInt("Unlocklevel", 1) - 1)
            Prefs.SetInt("Unlocklevel", Prefs.GetInt("Unlocklevel", 1) + 1);
        SetState(MainStates.MISSIONCOMPLETE);
    }

    public void FailedCall()
    {
        AudioListener.Pause = true;
        Clock.TimeScale = 0f;
        SetState(MainStates.GAMEOVER);
    }

    public void SettingCall()
    {
        switch (Prefs.GetInt("Quality", 0))
        {
            case 0: Choose(Qualityfast); break;
            case 3: Choose(QualityGood); break;
            case 5: Choose(QualityFantastic); break;
        }
        SetState(MainStates.OPTIONS);
    }

    void Choose(UiButton? chosen)
    {
        if (Qualityfast != null) Qualityfast.Interactable = Qualityfast != chosen;
        if (QualityGood != null) QualityGood.Interactable = QualityGood != chosen;
        if (QualityFantastic != null) QualityFantastic.Interactable = QualityFantastic != chosen;
    }

    protected override void OnFrame()
    {
        var gui = Gui;
        if (gui == null) return;
        // Escape (the phone's back button) over a full-screen ad closes the ad, before any behaviour runs; the
        // same press must not also open the quit or pause panel underneath.
        bool adClosed = _adWasShowing;
        _adWasShowing = Engine.TryGetSystem<AdPlugin>()?.IsFullScreenShowing == true;
        if (!adClosed) KeyStep(gui);
        PanelStep(gui.mainstate);
    }

    static void KeyStep(GUIManager gui)
    {
        if (!GameInput.GetKeyDown(Key.Escape)) return;
        gui.mainstate = gui.mainstate switch
        {
            MainStates.MENU => MainStates.QUIT,
            MainStates.QUIT => MainStates.MENU,
            MainStates.GAME => MainStates.PAUSE,
            MainStates.OPTIONS => MainStates.MENU,
            MainStates.LOAD => MainStates.MENU,
            var s => s,
        };
    }

    // Panel rows in the order Mainmenu, Gameplay, Pause, Complete, Failed, Options, CarSelection, LevelSelection, Quit.
    const int RowMenu = 0b100000000, RowGame = 0b010000000, RowPause = 0b001000000, RowComplete = 0b000100000,
        RowFailed = 0b000010000, RowOptions = 0b000001000, RowCars = 0b000000100, RowLevels = 0b000000010,
        RowQuit = 0b100000001;

    public static int RowOf(MainStates s) => s switch
    {
        MainStates.MENU => RowMenu,
        MainStates.GAME => RowGame,
        MainStates.PAUSE => RowPause,
        MainStates.GAMEOVER => RowFailed,
        MainStates.MISSIONCOMPLETE => RowComplete,
        MainStates.OPTIONS => RowOptions,
        MainStates.CARSELECTION => RowCars,
        MainStates.LEVELS => RowLevels,
        MainStates.QUIT => RowQuit,
        _ => -1,
    };

    /// <summary>
    /// Sets the panels to the state's row whenever any of them differs from it. (Testing only the state's own
    /// panel would leave the quit panel open over the menu once Escape goes back to MENU.)
    /// </summary>
    void PanelStep(MainStates s)
    {
        int row = RowOf(s);
        if (row < 0 || Matches(row)) return;
        for (int i = 0; i < 9; i++) Panel(i)?.SetActive((row & (1 << (8 - i))) != 0);
    }

    bool Matches(int row)
    {
        for (int i = 0; i < 9; i++)
        {
            var p = Panel(i);
            if (p != null && p.ActiveSelf != ((row & (1 << (8 - i))) != 0)) return false;
        }
        return true;
    }

    SceneObject? Panel(int i) => i switch
    {
        0 => Mainmenu, 1 => Gameplay, 2 => Pause, 3 => Complete, 4 => Failed,
        5 => Options, 6 => CarSelection, 7 => LevelSelection, _ => Quit,
    };
}
