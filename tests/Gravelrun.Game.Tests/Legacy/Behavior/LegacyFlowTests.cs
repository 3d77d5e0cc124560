/*
 * Checks the classic game's flow from outside: which panel goes with which state, what a completed
 * level pays and unlocks, and how finish lines and obstacles change the scene. Tests start from
 * the menu scene or from a LegacyLevel, act through keys, button clicks or the manager's own
 * calls, step frames, then read the state holder, the stored preferences, the time scale and the
 * sound switch. The manager and the state holder are found through lookups tied to the current
 * engine or through static fields, so the helpers make the test's engine current first.
 */
using Gravelrun.Content;
using Gravelrun.Content.Scenes.Legacy;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Services.Ads;
using static Gravelrun.Game.legacy_car.GUIManager;

namespace Gravelrun.Game.Tests.Legacy.Behavior;

/// <summary>The classic game's panels and states, its mission pay, finish lines and obstacle reloads.</summary>
public class LegacyFlowTests
{
    /// <summary>
    /// Boots the game's content, loads a menu scene and runs three frames so that its objects have
    /// started before a test touches them. The caller owns the runner and disposes of it.
    /// </summary>
    static HeadlessRunner Menu(string scene = LegacyScenes.MainMenuName, string? dataDirectory = null)
    {
        var run = new HeadlessRunner(dataDirectory, GameContent.Boot);
        run.LoadScene(scene);
        run.Step(3);
        run.Engine.MakeCurrent();
        return run;
    }

    static MainManager Manager(HeadlessRunner run) { run.Engine.MakeCurrent(); return Objects.FindObjectOfType<MainManager>()!; }

    /// <summary>
    /// Names the active panels in a fixed order joined by a plus sign, so one text comparison shows
    /// both that the right panel is up and that no other listed one is. The quit question lies over
    /// the menu, which reads as "Mainmenu+Quit".
    /// </summary>
    static string Shown(MainManager m)
    {
        var names = new List<string>();
        foreach (var p in new[] { m.Mainmenu, m.Gameplay, m.Pause, m.Complete, m.Failed, m.Options, m.CarSelection, m.LevelSelection, m.Quit })
            if (p != null && p.ActiveSelf) names.Add(p.Name);
        return string.Join("+", names);
    }

    /// <summary>
    /// Escape opens the quit question from the menu and closes it again, and leads back to the menu
    /// from options and loading. Level and car selection do not react to it, so their rows expect
    /// the same state before and after.
    /// </summary>
    [Theory]
    [InlineData(MainStates.MENU, MainStates.QUIT, "Mainmenu+Quit")]
    [InlineData(MainStates.QUIT, MainStates.MENU, "Mainmenu")]
    [InlineData(MainStates.OPTIONS, MainStates.MENU, "Mainmenu")]
    [InlineData(MainStates.LOAD, MainStates.MENU, "Mainmenu")]
    [InlineData(MainStates.LEVELS, MainStates.LEVELS, "LevelSelection")]
    [InlineData(MainStates.CARSELECTION, MainStates.CARSELECTION, "CarSelection")]
    public void Escape_moves_between_the_menu_panels(MainStates from, MainStates to, string panels)
    {
        using var run = Menu();
        var m = Manager(run);
        // Get there the way a player does: through the state's own panels first.
        GUIManager.instance!.mainstate = from == MainStates.MENU ? MainStates.MENU : MainStates.QUIT;
        run.Step();
        GUIManager.instance.mainstate = from;
        run.Step();
        run.TapKey(Key.Escape);
        run.Step();
        Assert.Equal(to, GUIManager.instance.mainstate);
        Assert.Equal(panels, Shown(m));
    }

    [Fact]
    public void Escape_in_play_shows_the_pause_panel_while_the_world_runs_and_the_car_brakes_and_pause_button_stops_time()
    {
        using var l = new LegacyLevel();
        var m = Manager(l.Run);
        Assert.Equal(MainStates.GAME, l.State);
        Assert.Equal("Gameplay", Shown(m));
        l.Run.HoldKey(Key.W);
        l.Run.RunSeconds(2f);
        l.Run.TapKey(Key.Escape);
        l.Run.Step();
        Assert.Equal(MainStates.PAUSE, l.State);
        Assert.Equal("Pause", Shown(m));
        // Escape changes the state and the panel but leaves time running, while the pause button
        // further down also stops time and sound. Both end in the same PAUSE state, so the state
        // alone does not tell them apart.
        Assert.Equal(1f, l.Engine.Time.TimeScale);
        Assert.False(AudioListener.Pause);
        // W stays held during these 4 s. The car has to stop all the same, because its controls
        // count as inactive once the Gameplay panel is hidden.
        l.Run.RunSeconds(4f);
        // The velocity's share along the car's forward axis, times 3.6, gives km/h with a sign, so
        // rolling backwards would fail the check too.
        float forward = Vector3.Dot(l.Car.GetComponent<RigidBody>()!.Velocity, l.Car.Placement.Forward) * 3.6f;
        Assert.True(MathF.Abs(forward) < 1f, $"with its controls hidden the car should brake to a stop, {forward:F1} km/h");
        l.Run.ReleaseKey(Key.W);

        // The pause button can be clicked only while its panel is showing, so play is resumed
        // first and given a frame to bring the panel back.
        m.ResumeCall();
        l.Run.Step();
        Assert.True(l.Run.ClickUi("PauseButton"), "the pause button should take the click");
        Assert.Equal(MainStates.PAUSE, l.State);
        Assert.Equal(0f, l.Engine.Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.True(l.Run.ClickUi("ResumeButton"));
        Assert.Equal(MainStates.GAME, l.State);
        Assert.Equal(1f, l.Engine.Time.TimeScale);
        Assert.False(AudioListener.Pause);
    }

    /// <summary>
    /// The chosen quality is marked by making its button not clickable. The stored numbers 0, 3 and
    /// 5 have a button each, and 1 has none.
    /// </summary>
    [Theory]
    [InlineData(0, "QualityFast")]
    [InlineData(3, "QualityGood")]
    [InlineData(5, "QualityFantastic")]
    [InlineData(1, "QualityFast,QualityGood,QualityFantastic")]
    public void Settings_mark_the_stored_quality_as_chosen(int quality, string notInteractable)
    {
        using var run = Menu();
        var m = Manager(run);
        run.Engine.Prefs.SetInt("Quality", quality);
        // An unknown value leaves the buttons as they were: all chosen-looking here, to see that nothing changed.
        if (quality == 1) foreach (var b in new[] { m.Qualityfast!, m.QualityGood!, m.QualityFantastic! }) b.Interactable = false;
        m.SettingCall();
        run.Step();
        Assert.Equal(MainStates.OPTIONS, GUIManager.instance!.mainstate);
        Assert.Equal("Options", Shown(m));
        var off = new List<string>();
        foreach (var b in new[] { m.Qualityfast!, m.QualityGood!, m.QualityFantastic! }) if (!b.Interactable) off.Add(b.Owner.Name);
        Assert.Equal(notInteractable, string.Join(",", off));
    }

    /// <summary>
    /// The rows fit one rule: the stored level, 1 if missing, goes up by one when levelNum + 1 is
    /// at least that level. With 3 stored, levelNum 2 gives 4, levelNum 1 leaves 3, and levelNum 5
    /// gives 4, not 6, since the rise is a single step however far ahead the level was.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 2)]
    [InlineData(null, -1, 1)]
    [InlineData(3, 2, 4)]
    [InlineData(3, 1, 3)]
    [InlineData(3, 5, 4)]
    public void Completing_raises_the_unlock_level_by_one_only_from_the_level_before_it(int? stored, int levelNum, int expected)
    {
        using var l = new LegacyLevel();
        if (stored is { } s) l.Engine.Prefs.SetInt("Unlocklevel", s);
        var m = Manager(l.Run);
        m.LevelNum = levelNum;
        m.CompleteCall();
        l.Run.Step();
        Assert.Equal(expected, l.Engine.Prefs.GetInt("Unlocklevel", 1));
        Assert.Equal(MainStates.MISSIONCOMPLETE, l.State);
        Assert.Equal("Complete", Shown(m));
        Assert.Equal(0f, l.Engine.Time.TimeScale);
        Assert.True(AudioListener.Pause);
    }

    /// <summary>
    /// The last row starts 100 below the largest int, where adding 500 would wrap round to a
    /// negative balance; the sum has to stop at the top instead. The second call pays again, so a
    /// completion called twice counts twice.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 1000)]
    [InlineData(5000, 5500, 6000)]
    [InlineData(int.MaxValue - 100, int.MaxValue, int.MaxValue)]
    public void Completing_adds_500_to_the_stored_coins_and_stops_at_the_top(int stored, int once, int twice)
    {
        using var l = new LegacyLevel();
        l.Engine.Prefs.SetInt("Coins", stored);
        var m = Manager(l.Run);
        m.CompleteCall();
        Assert.Equal(once, l.Engine.Prefs.GetInt("Coins", 0));
        m.CompleteCall();
        Assert.Equal(twice, l.Engine.Prefs.GetInt("Coins", 0));
    }

    /// <summary>
    /// Level n leads to the scene numbered n + 1, and level 10, the last, leads to the main menu.
    /// </summary>
    [Theory]
    [InlineData(1, "scene2")]
    [InlineData(9, "scene10")]
    [InlineData(10, "mainMenu")]
    public void Next_after_a_completion_plays_the_next_level_with_sound_and_after_the_last_goes_to_the_menu(int level, string next)
    {
        using var l = new LegacyLevel(level);
        var m = Manager(l.Run);
        // Completing stops time and sound, so the checks after the click also prove that going on
        // to the next scene turns both back on.
        m.CompleteCall();
        l.Run.Step();
        Assert.True(l.Run.ClickUi("NextButton"), "the complete panel's next button should take the click");
        l.Run.Step();
        Assert.Equal(next, l.Scene);
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, l.Engine.Time.TimeScale);
        Assert.Equal(0, l.Run.Log.ErrorCount);
    }

    [Theory]
    [InlineData("failed", "RestartButton", "scene1")]
    [InlineData("pause", "MenuButton", "MainMenu")]
    [InlineData("failed", "MenuButton", "MainMenu")]
    public void Restart_and_menu_leave_a_stopped_level_with_time_and_sound_back_on(string stop, string button, string next)
    {
        using var l = new LegacyLevel();
        var m = Manager(l.Run);
        // The car is remembered from before the click. A restart loads a scene of the same name,
        // so the destroyed car is what tells a fresh load from no load at all.
        var car = l.Car;
        if (stop == "failed") m.FailedCall(); else m.PauseCall();
        l.Run.Step();
        Assert.Equal(stop == "failed" ? "Failed" : "Pause", Shown(m));
        Assert.True(l.Run.ClickUi(button), $"the {stop} panel's {button} should take the click");
        l.Run.Step(3);
        Assert.Equal(next, l.Scene);
        Assert.True(car.Owner.IsDestroyed, "the scene should have been loaded afresh");
        Assert.Equal(1f, l.Engine.Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.Equal(next == "scene1" ? MainStates.GAME : MainStates.MENU, GUIManager.instance!.mainstate);
    }

    [Fact]
    public void Without_a_state_holder_the_manager_does_nothing_and_says_so_once()
    {
        using var run = new HeadlessRunner(null, GameContent.Boot);
        run.LoadScene(LegacyScenes.MainMenuName);
        run.Step(2);
        run.Engine.MakeCurrent();
        // The scene's holder is gone: what is left in the class-wide reference is a destroyed one.
        Objects.DestroyImmediate(GUIManager.instance!);
        var m = Manager(run);
        m.PauseCall();
        m.CallPlay();
        run.TapKey(Key.Escape);
        // Thirty frames give the manager many chances to repeat its message, and the check below
        // still expects exactly one.
        run.Step(30);
        Assert.Single(run.Log.Lines, x => x.Message.Contains("no GUIManager"));
        Assert.Equal(0, run.Log.ErrorCount);
        // Time scale and sound are set back by hand, since no holder is left here to resume the
        // game, and the sound switch is static and would carry over into other tests.
        run.Engine.Time.TimeScale = 1f;
        AudioListener.Pause = false;
    }

    /// <summary>
    /// Most rows sit on a level's limit or a hundredth beyond it, which fixes both the place of the
    /// line and whether it counts as crossed. Scene3 is passed towards negative X, the others
    /// towards positive Z, and scene8 also needs a height above 228. The two values for scene9 are
    /// neighbouring floats, so its limit is tested as finely as the type allows. A scene without a
    /// line is not passed however far the car goes.
    /// </summary>
    [Theory]
    [InlineData("scene1", 0f, 0f, -409f, false)]
    [InlineData("scene1", 0f, 0f, -408.99f, true)]
    [InlineData("scene2", 0f, 0f, -242f, true)]
    [InlineData("scene2", 0f, 0f, -242.01f, false)]
    [InlineData("scene3", -220f, 0f, 0f, false)]
    [InlineData("scene3", -220.01f, 0f, 0f, true)]
    [InlineData("scene4", 0f, 0f, 19.01f, true)]
    [InlineData("scene5", 0f, 0f, -819.99f, true)]
    [InlineData("scene6", 0f, 0f, 200f, false)]
    [InlineData("scene7", 0f, 0f, 1040.01f, true)]
    [InlineData("scene8", 0f, 228f, 500f, false)]
    [InlineData("scene8", 0f, 228.01f, 440.01f, true)]
    [InlineData("scene8", 0f, 300f, 440f, false)]
    [InlineData("scene9", 0f, 0f, 2655.299f, true)]
    [InlineData("scene9", 0f, 0f, 2655.2988f, false)]
    [InlineData("scene10", 0f, 0f, 4998f, false)]
    [InlineData("scene10", 0f, 0f, 4998.01f, true)]
    [InlineData("levelMenu", 0f, 0f, 9000f, false)]
    public void Each_level_has_its_own_finish_line(string scene, float x, float y, float z, bool passes)
    {
        Assert.Equal(passes, finishScript.Passed(scene, new Vector3(x, y, z)) != null);
    }

    /// <summary>
    /// Finishing level n stores the flag numbered n + 1, as in sahne4 for level 3, and returns to
    /// the level menu. Level 10 has no next level, so its row has no flag and expects the main
    /// menu.
    /// </summary>
    [Theory]
    [InlineData(1, "sahne2", "levelMenu")]
    [InlineData(3, "sahne4", "levelMenu")]
    [InlineData(8, "sahne9", "levelMenu")]
    [InlineData(10, null, "mainMenu")]
    public void Crossing_the_line_saves_the_pass_flag_and_goes_on_with_an_ad(int level, string? flag, string next)
    {
        using var l = new LegacyLevel(level);
        var course = LegacyCourses.Get(level);
        l.Run.RunSeconds(1.5f);
        l.Engine.MakeCurrent();
        // The point lies one metre past the end of the course, on its centre line and 0.4 above
        // the ground, turned into world coordinates because a course need not run straight along
        // an axis.
        var over = course.ToWorld(course.Length + 1f, course.Centre(course.Length + 1f), 0.4f);
        var body = l.Car.GetComponent<RigidBody>()!;
        l.Car.Placement.Position = over;
        // With its velocity cleared the car stays about where it was put, so crossing the line
        // comes from its position and not from its earlier motion.
        body.Velocity = Vector3.Zero;
        l.Run.Step(2);
        Assert.Equal(next, l.Scene);
        Assert.True(AdPlugin.Instance.IsFullScreenShowing, "a full-screen ad should show over the next screen");
        if (flag != null)
        {
            Assert.Equal(1, l.Engine.Prefs.GetInt(flag, 0));
            // The flag is also looked for in the files of the data folder, because a pass held
            // only in memory would be lost if the game closed here.
            Assert.Contains(Directory.GetFiles(l.Run.DataDirectory, "*.json"), f => File.ReadAllText(f).Contains(flag));
        }
        Assert.Equal(0, l.Run.Log.ErrorCount);
    }

    [Fact]
    public void A_line_crossed_with_no_scene_to_go_to_saves_loads_and_shows_the_ad_once()
    {
        using var run = new HeadlessRunner(null, e =>
        {
            // Just the level: "levelMenu" is missing from this build list.
            foreach (var s in GameContent.Scenes) if (s.Name == "scene1") e.Scenes.Register(s.Index, s.Name, s.Build);
            e.System<Platform.Rendering.RenderSystem>();
            GuiSystem.Of(e);
            Content.Sound.GameSounds.RegisterAll(e);
        });
        run.LoadScene("scene1");
        run.RunSeconds(1.5f);
        run.Engine.MakeCurrent();
        var car = Objects.FindObjectOfType<jCar>()!;
        var c = LegacyCourses.Get(1);
        car.Placement.Position = c.ToWorld(c.Length + 2f, 0f, 0.4f);
        // The car stays beyond the line for 30 frames. The failed load logs one error, so a count
        // of 1 shows that the crossing is handled once and not on each frame.
        run.Step(30);
        Assert.Equal("scene1", run.Engine.Scenes.ActiveName);
        Assert.Equal(1, run.Log.ErrorCount);
    }

    /// <summary>
    /// Both blocks have the same size and place, so the difference in outcome can come only from
    /// the object's name.
    /// </summary>
    [Theory]
    [InlineData("engel", true)]
    [InlineData("crate", false)]
    public void Hitting_an_obstacle_named_engel_starts_the_level_again_with_an_ad(string name, bool reloads)
    {
        using var l = new LegacyLevel(4);
        l.Run.RunSeconds(1.5f);
        l.Engine.MakeCurrent();
        var car = l.Car;
        // The block stands 8 ahead, raised by half of its height of 1.2 so that its underside is
        // level with the car's position and the car hits it instead of passing below.
        var ahead = car.Placement.Position + car.Placement.Forward * 8f + new Vector3(0, 0.6f, 0);
        var block = new SceneObject(l.Engine, name);
        block.Placement.Position = ahead;
        block.AddComponent<BoxCollider>().Size = new Vector3(3f, 1.2f, 1f);
        l.Run.HoldKey(Key.W);
        l.Run.RunSeconds(4f);
        l.Engine.MakeCurrent();
        // The scene is called scene4 either way, so the old car's destruction shows the reload,
        // and a new car found in its place shows that the level was built again.
        Assert.Equal(reloads, car.Owner.IsDestroyed);
        Assert.Equal("scene4", l.Scene);
        Assert.Equal(reloads, AdPlugin.Instance.IsFullScreenShowing);
        if (reloads) Assert.NotNull(Objects.FindObjectOfType<jCar>());
    }
}
