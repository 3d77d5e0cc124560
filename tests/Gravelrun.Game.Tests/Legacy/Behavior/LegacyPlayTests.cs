/*
 * Plays the classic levels headless, through the same buttons, keys and pointer a player has.
 * ToLevelOne clicks from the main menu to road 1 and hands back the running game, one test then
 * drives with keys and another with the mouse, and FinishedToLevelMenu checks where the finish led
 * and what it unlocked. Both runs get a data directory of their own, because progress is stored
 * and the road 2 checks need a fresh start. The autopilot test skips the menus and loads its scene
 * directly in a HeadlessRunner.
 */
using Gravelrun.Content;
using Gravelrun.Content.Scenes.Legacy;
using Gravelrun.Game.legacy_car;
using Gravelrun.Game.Tests.Flow;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.Tests.Legacy.Behavior;

/// <summary>The classic game played as a player finds it: from the main menu's extras to the end of a level.</summary>
public class LegacyPlayTests
{
    [Fact]
    public void Extras_list_the_classic_game_once_beside_the_sandbox_and_the_ad_test()
    {
        using var g = new FlowGame();
        g.Click("ExtrasButton");
        // Objects.Find is static and takes no engine, so this game's engine has to be the current
        // one before the search.
        g.Engine.MakeCurrent();
        var extras = Objects.Find("ExtrasPanel")!;
        var names = extras.GetComponentsInChildren<UiButton>().Select(b => b.Owner.Name).ToList();
        Assert.Contains("Extra_MainMenu", names);
        Assert.Contains("Extra_RenderTest", names);
        Assert.Contains("Extra_AdTest", names);
        Assert.DoesNotContain(names, n => n is "Extra_levelMenu" or "Extra_mainMenu" || n.StartsWith("Extra_scene", StringComparison.Ordinal));
        Assert.Equal("CLASSIC GAME", g.Runner.UiText("Extra_MainMenu/Text"));
        g.Click("Extra_MainMenu");
        Assert.True(g.Runner.RunUntil(() => g.Scene == LegacyScenes.MainMenuIndex, 1f));
        g.Frames(3);
        g.Click("BackToGameButton");
        Assert.True(g.Runner.RunUntil(() => g.Scene == 0, 1f), "the classic menu should lead back to the main menu");
    }

    /// <summary>Main menu, extras, the classic game, play, drive, road 1: the level is on.</summary>
    static FlowGame ToLevelOne(string dataDirectory)
    {
        // The caller owns the returned game and must dispose it; the data directory must hold no
        // earlier progress, or the locked-road checks below fail.
        var g = new FlowGame(dataDirectory);
        g.Click("ExtrasButton");
        g.Click("Extra_MainMenu");
        Assert.True(g.Runner.RunUntil(() => g.Scene == LegacyScenes.MainMenuIndex, 1f));
        g.Frames(3);
        g.Click("PlayButton");
        g.Frames();
        g.Click("DriveButton");
        g.Frames();
        Assert.False(g.Get("Level2").GetComponent<UiButton>()!.Interactable, "road 2 opens once road 1 is passed");
        Assert.True(g.Visible("Level2/LockCaption") && !g.Visible("Level1/LockCaption"), "a closed road says it is locked, an open one does not");
        g.Click("Level1");
        Assert.True(g.Runner.RunUntil(() => g.Scene == LegacyScenes.FirstLevelIndex, 1f), "road 1 should be 'scene1'");
        g.Frames(5);
        return g;
    }

    /// <summary>
    /// Call this only once the scene has left road 1. It checks the stored unlock first, then gives
    /// the menu three frames before reading its buttons; road 3 staying locked shows that one
    /// finish opens one road.
    /// </summary>
    static void FinishedToLevelMenu(FlowGame g, string how)
    {
        Assert.Equal(LegacyScenes.LevelMenuName, g.Engine.Scenes.ActiveName);
        Assert.Equal(1, g.Pref("sahne2"));
        g.Frames(3);
        Assert.True(g.Get("Level2").GetComponent<UiButton>()!.Interactable, $"road 2 should be open after finishing road 1 {how}");
        Assert.True(!g.Visible("Level2/LockCaption") && g.Visible("Level3/LockCaption"), "road 2 no longer says locked; road 3 still does");
    }

    [Fact]
    public void Road_one_is_finished_from_the_extras_with_the_keyboard_driving()
    {
        // The random suffix keeps parallel or repeated runs from sharing stored progress.
        var dir = Path.Combine(Path.GetTempPath(), "gravelrun-legacy-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var g = ToLevelOne(dir);
            var course = LegacyCourses.Get(1);
            g.Runner.HoldKey(Key.W);
            bool done = g.Runner.RunUntil(() =>
            {
                // Leave before looking for the car: once the finish has loaded another scene there
                // may be no jCar to find.
                if (g.Scene != LegacyScenes.FirstLevelIndex) return true;
                g.Engine.MakeCurrent();
                var car = Objects.FindObjectOfType<jCar>()!;
                // Keep to the middle of the road the way a player would: a tap of the wheel when drifting.
                var p = car.Placement.Position;
                // Y of the course coordinates is the sideways offset from the middle. At 2 the A
                // key is held and D released, at -2 the reverse, and at 0.5 both are up so the car
                // runs straight.
                float off = course.ToCourse(p.X, p.Z).Y;
                if (off > 1.5f) g.Runner.HoldKey(Key.A); else g.Runner.ReleaseKey(Key.A);
                if (off < -1.5f) g.Runner.HoldKey(Key.D); else g.Runner.ReleaseKey(Key.D);
                return false;
            }, 60f);
            // Whichever steering key was down when the level ended is still held, so let go of
            // everything before the menu is checked.
            g.Runner.ReleaseAllKeys();
            Assert.True(done, "holding W (and a touch of A/D) should reach the finish of road 1 within a minute");
            FinishedToLevelMenu(g, "with the keys");
            Assert.Equal(0, g.Runner.Log.ErrorCount);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void Road_one_is_finished_from_the_extras_with_the_mouse_alone()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravelrun-legacy-mouse-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var g = ToLevelOne(dir);
            g.Engine.MakeCurrent();
            // ScreenRect is in the same space MoveMouse takes, so its centre is used without
            // flipping Y.
            var gas = Objects.Find("GasPedal")!.GetComponent<ScreenTexture>()!.ScreenRect;
            g.Runner.MoveMouse(gas.Center.X, gas.Center.Y);
            g.Runner.MouseButton(0, true);
            bool done = g.Runner.RunUntil(() => g.Scene != LegacyScenes.FirstLevelIndex, 60f);
            g.Runner.MouseButton(0, false);
            Assert.True(done, "holding the gas pedal with the mouse should reach the finish of road 1 within a minute");
            g.Frames();
            FinishedToLevelMenu(g, "with the mouse");
            Assert.Equal(0, g.Runner.Log.ErrorCount);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)]
    public void Every_road_is_finished_by_the_autopilot_without_touching_an_obstacle(int level)
    {
        using var run = new HeadlessRunner(null, GameContent.Boot, frameSeconds: 0.02f);
        string name = "scene" + level;
        run.LoadScene(name);
        run.Step(2);
        var pilot = LegacyAutopilot.Take(run.Engine)!;
        // Keep this very car: a reload leaves the scene name unchanged, so the old car being
        // destroyed is what ends the wait early instead of letting it run the full 90 seconds.
        var car = pilot.car!;
        bool done = run.RunUntil(() => run.Engine.Scenes.ActiveName != name || car.Owner.IsDestroyed, 90f);
        // A touched obstacle reloads the same scene; the finish loads another.
        Assert.True(done && run.Engine.Scenes.ActiveName != name, $"the autopilot should finish {name} without a reload (done {done})");
        // Road 10 has no road after it to pick, so its finish leads to the main menu.
        Assert.Equal(level == 10 ? "mainMenu" : "levelMenu", run.Engine.Scenes.ActiveName);
    }
}
