/*
 * Drives the creature scene headlessly through CreatureGame and checks how its manager answers
 * keys, mouse, water and scene changes. Each test builds its own game, which has already run two
 * frames or more, then sets manager fields or sends input, steps frames, and reads the manager's
 * state back. The order matters: input and field changes only show their effect once a frame has
 * run. Tests that need the mouse free the cursor first, because the scene starts with it locked.
 */
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.Tests.Creatures.Behavior;

/// <summary>The creature manager: selection keys, camera modes, zoom, click selection, cursor, frame counter, underwater look.</summary>
public class ManagerTests
{
    /// <summary>
    /// Trims from the end, so the creatures at 0, 1 and 2 keep their indices. The loop ends because
    /// Forget takes the object off dinoList; Destroy then removes it from the scene. The closing
    /// frame lets the manager run once with the shorter list.
    /// </summary>
    static void KeepThree(CreatureGame g)
    {
        var m = g.Manager;
        while (m.dinoList.Count > 3)
        {
            var o = m.dinoList[^1];
            m.Forget(o);
            Objects.Destroy(o);
        }
        g.Frames();
    }

    /// <summary>
    /// X steps back and Y steps forward over the indices 0 to 2. Going back from 0 wraps to 2, and
    /// going forward from 2 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, Key.X, 2)]
    [InlineData(2, Key.Y, 0)]
    [InlineData(1, Key.X, 0)]
    [InlineData(1, Key.Y, 2)]
    public void X_and_Y_step_through_the_creatures_and_wrap(int start, Key key, int expected)
    {
        using var g = new CreatureGame();
        KeepThree(g);
        g.Manager.dino = start;
        g.Tap(key);
        Assert.Equal(expected, g.Manager.dino);
    }

    /// <summary>
    /// The mode runs 1, 2, 0 and round again. Two idle frames follow the frame of each tap, so a
    /// press counted more than once would skip a mode and break the sequence.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Each_C_press_moves_the_camera_mode_on_once_whatever_the_frame_rate(float fps)
    {
        using var g = new CreatureGame(frameSeconds: 1f / fps);
        var m = g.Manager;
        Assert.Equal(1, m.CameraMode);
        var seen = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            g.Tap(Key.C);
            g.Frames(2);
            seen.Add(m.CameraMode);
        }
        Assert.Equal(new[] { 2, 0, 1, 2, 0, 1, 2 }, seen);
    }

    /// <summary>
    /// The wheel amounts are far larger than the range, so vz must come to rest on its limits:
    /// rolling up ends at the creature's size, rolling down at 32 times that size.
    /// </summary>
    [Fact]
    public void The_follow_zoom_stays_between_the_creature_size_and_32_times_it()
    {
        using var g = new CreatureGame();
        var m = g.Manager;
        var s = g.Selected;
        g.Runner.Wheel(1000f);
        g.Frames(3);
        Assert.Equal(s.size, m.vz, 4);
        g.Runner.Wheel(-100000f);
        g.Frames(3);
        Assert.Equal(32f * s.size, m.vz, 3);
    }

    /// <summary>
    /// The camera needs time to settle, hence 300 frames, or five seconds. The distance is measured
    /// from a point 1.5 sizes above the creature's position and may differ from vz by a fifth.
    /// </summary>
    [Fact]
    public void Following_settles_the_camera_behind_and_above_the_creature()
    {
        using var g = new CreatureGame();
        var m = g.Manager;
        var s = g.Selected;
        g.Frames(300);
        var anchor = s.Placement.Position + Vector3.UnitY * (s.size * 1.5f);
        float distance = Vector3.Distance(m.Placement.Position, anchor);
        Assert.InRange(distance, m.vz * 0.8f, m.vz * 1.2f);
    }

    [Fact]
    public void With_no_creature_left_the_camera_flies_free()
    {
        using var g = new CreatureGame();
        var m = g.Manager;
        // The loop walks a copy, because Forget changes dinoList and a list must not change while
        // it is being enumerated.
        foreach (var o in m.dinoList.ToArray()) { m.Forget(o); Objects.Destroy(o); }
        g.Frames(2);
        Assert.Equal(0, m.CameraMode);
        Assert.Equal(0, m.dino);
        float z = m.Placement.Position.Z;
        g.Runner.HoldKey(Key.W);
        g.Frames(60);
        Assert.True(MathF.Abs(m.Placement.Position.Z - z) > 1f, "W should fly the free camera");
    }

    [Fact]
    public void Out_of_range_selection_is_no_selection()
    {
        using var g = new CreatureGame();
        var m = g.Manager;
        // The scene holds far fewer than 100 creatures, so Selected must give null rather than
        // throw, and the next frame must drop to the free camera.
        m.dino = 99;
        Assert.Null(m.Selected);
        g.Frames();
        Assert.Equal(0, m.CameraMode);
    }

    /// <summary>
    /// Gives the mouse position over a point one size above the creature's origin. The camera
    /// counts Y up from the bottom and the mouse counts it down from the top, hence the flip: at a
    /// height of 720, a camera Y of 700 becomes a mouse Y of 20.
    /// </summary>
    static Vector2 OnScreen(CreatureGame g, shared s)
    {
        var cam = g.Manager.Camera!;
        var p = cam.WorldToScreenPoint(s.Placement.Position + Vector3.UnitY * s.size);
        return new Vector2(p.X, GameInput.ScreenHeight - p.Y);
    }

    [Fact]
    public void Clicking_another_creature_selects_and_follows_it_and_the_selected_one_shows_no_hint()
    {
        using var g = new CreatureGame();
        var m = g.Manager;
        g.FreeCursor();
        // In the free mode the camera stays where the test puts it instead of following the
        // selected creature. Its body's velocity is cleared below for the same reason, so that it
        // does not drift before the click.
        m.CameraMode = 0;
        var target = g.Creature(1);
        // Face the camera at the creature from close by.
        var at = target.Placement.Position + new Vector3(0f, 1.2f, -3f);
        m.Placement.Position = at;
        m.Placement.Rotation = Rotation.LookRotation(target.Placement.Position + Vector3.UnitY * target.size - at);
        m.body!.Velocity = Vector3.Zero;
        g.Frames();
        var screen = OnScreen(g, target);
        g.Runner.MoveMouse(screen.X, screen.Y);
        g.Frames();
        Assert.NotEqual(Vector3.Zero, m.onscreenhit.Point);
        Assert.True(g.ShowsText(dino_manager.SelectHintText), "hovering another creature should show the hint");
        g.Runner.MouseButton(0, true);
        g.Frames();
        g.Runner.MouseButton(0, false);
        Assert.Equal(1, m.dino);
        Assert.Equal(1, m.CameraMode);
        // Creature 1 is now the selected one and the mouse has not moved, so the hit point must be
        // cleared and no hint offered.
        g.Frames();
        Assert.Equal(Vector3.Zero, m.onscreenhit.Point);
    }

    [Fact]
    public void Escape_frees_and_locks_the_cursor_without_touching_the_menus()
    {
        using var g = new CreatureGame();
        var m = g.Manager;
        Assert.True(GameInput.CursorLocked);
        g.Tap(Key.Escape);
        Assert.False(GameInput.CursorLocked);
        Assert.Equal(-1, m.toolBarTab);
        // An open tab is set by hand, to show that locking the cursor again leaves it as it was.
        m.toolBarTab = 2;
        g.Tap(Key.Escape);
        Assert.True(GameInput.CursorLocked);
        Assert.Equal(2, m.toolBarTab);
    }

    [Fact]
    public void Reset_goes_to_the_main_menu_and_no_scene_change_leaves_the_cursor_locked()
    {
        using var g = new CreatureGame();
        g.FreeCursor();
        g.Click(160f, 40f);
        Assert.Equal(0, g.Manager.toolBarTab);
        g.Click(GameInput.ScreenWidth / 2f, GameInput.ScreenHeight / 2f - 20f);
        g.Frames(2);
        Assert.Equal(0, g.Engine.Scenes.ActiveIndex);

        // The second half leaves the scene by a direct load instead of the menu button, starting
        // from a locked cursor, so the unlocking cannot depend on the button.
        g.Runner.LoadScene(CreatureScene.Name);
        g.Frames(2);
        Assert.True(GameInput.CursorLocked);
        Scenes.Load(0);
        g.Frames(2);
        Assert.Equal(0, g.Engine.Scenes.ActiveIndex);
        Assert.False(GameInput.CursorLocked, "the main menu must be clickable");
        Assert.True(GameInput.CursorVisible);
    }

    [Fact]
    public void Frame_counter_reads_60_or_61_at_60_frames_a_second()
    {
        // 130 frames are a little over two seconds, enough for the counter to have finished a full
        // second.
        using var g = new CreatureGame(130);
        Assert.InRange(g.Manager.fps, 60f, 61f);
    }

    [Fact]
    public void Under_water_the_fog_closes_in_and_the_sun_casts_changing_caustics()
    {
        using var g = new CreatureGame();
        var m = g.Manager;
        var sun = m.DirectionalLight!;
        // The sun's direction is kept from before the dive, to compare with after surfacing.
        var start = sun.Placement.Forward;
        m.CameraMode = 0;
        var c = CreatureScene.LakeCentre;
        m.Placement.Position = new Vector3(c.X, CreatureScene.WaterLevel - 1.2f, c.Z);
        Assert.True(g.Runner.RunUntil(() => m.InWater, 1f), "the camera inside the lake volume should be in water");
        g.Frames();
        Assert.Equal(100f, RenderSettings.FogEndDistance);
        Assert.Equal(CameraClearFlags.SolidColor, m.Camera!.ClearFlags);
        Assert.Equal(m.UnderWaterFog, m.Camera.BackgroundColor);
        Assert.True(Rotation.Angle(sun.Placement.Forward, -Vector3.UnitY) < 0.1f, "the sun should shine straight down");

        var changes = new List<int>();
        Texture? last = sun.Cookie;
        for (int f = 0; f < 16; f++)
        {
            // The camera is put back before each frame so that it cannot drift out of the water
            // during the count.
            m.Placement.Position = new Vector3(c.X, CreatureScene.WaterLevel - 1.2f, c.Z);
            g.Frames();
            if (!ReferenceEquals(sun.Cookie, last)) { changes.Add(f); last = sun.Cookie; }
        }
        // The picture changes once in four frames, so 16 frames hold four changes wherever in the
        // cycle the count begins.
        Assert.Equal(4, changes.Count);
        for (int k = 1; k < changes.Count; k++) Assert.Equal(4, changes[k] - changes[k - 1]);

        m.Placement.Position = new Vector3(-20f, 20f, -20f);
        Assert.True(g.Runner.RunUntil(() => !m.InWater, 1f), "out of the lake the camera should be dry");
        g.Frames();
        Assert.Equal(750f, RenderSettings.FogEndDistance);
        Assert.Null(sun.Cookie);
        Assert.True(Rotation.Angle(sun.Placement.Forward, start) < 0.1f, "the sun should shine as it did before");
    }
}
