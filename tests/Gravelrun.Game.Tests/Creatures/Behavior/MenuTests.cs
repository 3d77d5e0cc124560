/*
 * Clicks through the manager's menus at fixed window positions and checks the effect on the
 * creatures, the camera, the window and the drawn text. Most tests start with Open, which frees
 * the cursor and opens a tab, and then press buttons through the Click helper. Text and bars are
 * read from the drawing of the last frame, so a frame is run between changing a value and looking
 * for it on screen. The positions only hold for a 1280 × 720 window and the present menu layout.
 */
using System.Globalization;
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Game.Tests.Creatures.Behavior;

/// <summary>The manager's on-screen menus, clicked where a player clicks them (1280 × 720).</summary>
public class MenuTests
{
    /// <summary>
    /// The tab clicks fall at 160 + 320 × tab, a quarter of the 1280 width apart: tab 1 at 480 and
    /// tab 2 at 800.
    /// </summary>
    const float TabY = 40f;
    static readonly Vector2 DinosaursTab = new(480f, TabY), OptionsTab = new(800f, TabY);
    static readonly Vector2 Previous = new(53f, 85f), Delete = new(160f, 85f), Next = new(266f, 85f);
    static readonly Vector2 BodySkin = new(150f, 152f), EyesSkin = new(150f, 182f);
    static readonly Vector2 SpawnHeader = new(160f, 552f), CompsognathusButton = new(415f, 285f), SpawnButton = new(145f, 705f);
    static readonly Vector2 FullscreenToggle = new(400f, 270f);

    /// <summary>
    /// The cursor has to be freed before the click, since the menus do not show while it is locked.
    /// The caller owns the game it gets and must dispose it.
    /// </summary>
    static CreatureGame Open(Vector2 tab)
    {
        var g = new CreatureGame();
        g.FreeCursor();
        g.Click(tab.X, tab.Y);
        return g;
    }

    static void Click(CreatureGame g, Vector2 at) => g.Click(at.X, at.Y);

    /// <summary>
    /// Removes from the end, so the first creatures keep their indices. Forget shortens the list,
    /// which ends the loop.
    /// </summary>
    static void KeepOnly(CreatureGame g, int count)
    {
        var m = g.Manager;
        while (m.dinoList.Count > count) { var o = m.dinoList[^1]; m.Forget(o); Objects.Destroy(o); }
        g.Frames();
    }

    /// <summary>
    /// Deleting index 0 of three leaves two, and the selection goes round to the new last, index 1.
    /// Deleting the only one leaves the index at 0 with an empty list, and the camera must then
    /// fall back to mode 0.
    /// </summary>
    [Fact]
    public void Delete_on_the_first_of_three_selects_the_new_last_and_on_the_only_one_empties_the_list()
    {
        using var g = Open(DinosaursTab);
        KeepOnly(g, 3);
        var m = g.Manager;
        m.dino = 0;
        var gone = m.dinoList[0];
        Click(g, Delete);
        Assert.Equal(2, m.dinoList.Count);
        Assert.Equal(1, m.dino);
        Assert.True(gone.IsDestroyed);

        KeepOnly(g, 1);
        m.dino = 0;
        Click(g, Delete);
        Assert.Empty(m.dinoList);
        Assert.Equal(0, m.dino);
        g.Frames(2);
        Assert.Equal(0, m.CameraMode);
        Assert.True(g.ShowsText("None"), "with nobody left the panel says so");
    }

    [Fact]
    public void Previous_and_next_wrap_round_the_list()
    {
        using var g = Open(DinosaursTab);
        var m = g.Manager;
        m.dino = 0;
        Click(g, Previous);
        Assert.Equal(m.dinoList.Count - 1, m.dino);
        Click(g, Next);
        Assert.Equal(0, m.dino);
        // The text is matched whole, leading space included. The numbers are the selected index
        // and the last index, so five creatures read as 0/4.
        Assert.True(g.ShowsText(" [0/4] Compsognathus"), "the panel title names the selection");
    }

    [Fact]
    public void Skin_buttons_cycle_three_body_and_sixteen_eye_skins()
    {
        using var g = Open(DinosaursTab);
        var s = g.Selected;
        // Both skins start from 0 so that the expected sequences do not depend on what the scene
        // chose.
        s.SetBodySkin(0);
        s.SetEyesSkin(0);
        var bodies = new List<int>();
        for (int i = 0; i < 3; i++) { Click(g, BodySkin); bodies.Add((int)s.BodySkin); }
        Assert.Equal(new[] { 1, 2, 0 }, bodies);
        var eyes = new List<int>();
        for (int i = 0; i < 16; i++) { Click(g, EyesSkin); eyes.Add((int)s.EyesSkin); }
        Assert.Equal(Enumerable.Range(1, 15).Append(0), eyes);
        // The sixteenth click came back to 0, so this one moves to 1 and the label must read
        // Type1.
        Click(g, EyesSkin);
        g.Frames();
        Assert.True(g.ShowsText("Eyes Skin : Type1"), "eye skins are named while the names last");
        Assert.Empty(g.ErrorLines());
    }

    [Fact]
    public void The_scale_slider_writes_only_when_moved_and_with_two_decimals()
    {
        using var g = Open(DinosaursTab);
        var s = g.Selected;
        // 0.333 has more than two decimals on purpose: a slider that wrote its rounded value back
        // without being moved would turn it into 0.33 within the ten frames.
        s.SetScale(0.333f);
        g.Frames(10);
        Assert.Equal(0.333f, s.XScale);
        // Clicks 61% along a track that starts at x 18 and is 281.6 wide, which is about x 190.
        g.Click(18f + 281.6f * 0.61f, 232f);
        float x = s.XScale;
        Assert.NotEqual(0.333f, x);
        Assert.Equal(MathF.Round(x * 100f) / 100f, x);
    }

    [Fact]
    public void Only_species_with_a_template_light_up_and_spawning_twice_adds_two_selected_in_turn()
    {
        using var g = Open(DinosaursTab);
        var m = g.Manager;
        Click(g, SpawnHeader);
        Assert.Equal(-1, m.addDinoTab);
        g.Frames();
        // Gives the colour of the first text drawn in the last frame that matches exactly, or null
        // if there is none. The null checks below therefore also prove that both names are listed.
        Color? Tint(string text)
        {
            foreach (var c in g.Drawn) if (c.Kind == GuiDrawKind.Text && c.DrawnText == text) return c.Color;
            return null;
        }
        var comp = Tint("Compsognathus");
        var other = Tint("Velociraptor");
        Assert.NotNull(comp);
        Assert.NotNull(other);
        Assert.True(comp!.Value.R > other!.Value.R + 0.2f, $"Compsognathus should be brighter than a species with no template ({comp} vs {other})");

        Click(g, CompsognathusButton);
        Assert.Equal(0, m.addDinoTab);
        int before = m.dinoList.Count;
        Click(g, SpawnButton);
        Click(g, SpawnButton);
        Assert.Equal(before + 2, m.dinoList.Count);
        Assert.Equal(m.dinoList.Count - 1, m.dino);
        Assert.Equal("Compsognathus", m.dinoList[^1].Name);
        Assert.Equal("Compsognathus", m.dinoList[^2].Name);
        // The new creatures get some frames to start up before their link to the manager and the
        // error log are checked.
        g.Frames(30);
        Assert.NotNull(m.dinoList[^1].GetComponent<shared>()!.Manager);
        Assert.Empty(g.ErrorLines());
    }

    [Fact]
    public void Asking_for_AI_shows_the_notice_and_switches_it_off()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        g.Tap(Key.I);
        g.Frames(2);
        Assert.False(s.AI);
        Assert.Equal(2, g.Manager.message);
        Assert.True(g.ShowsText(dino_manager.ExtensionNoticeText.Trim()) || g.ShowsText(dino_manager.ExtensionNoticeText));
        // Ten seconds at 60 frames a second, by which time the notice must have cleared itself.
        g.Frames(600);
        Assert.Equal(0, g.Manager.message);
    }

    [Fact]
    public void The_needs_bars_are_a_fifth_of_the_screen_at_full_and_gone_at_zero()
    {
        using var g = new CreatureGame();
        var s = g.Selected;
        s.Health = 100f;
        s.Food = 0f;
        g.Frames();
        float W = GameInput.ScreenWidth;
        int green = 0, yellow = 0;
        foreach (var c in g.Drawn)
        {
            // Only quads that use the small corner patch of the icon sheet count as bars. At 1280
            // wide, a full bar is 256 pixels.
            if (c.Kind != GuiDrawKind.Texture || c.Uv != new Rect(0f, 0f, 0.1f, 0.1f)) continue;
            if (c.Color == Color.Green) { green++; Assert.Equal(0.2f * W, c.Rect.Width, 2); }
            if (c.Color == Color.Yellow) yellow++;
        }
        Assert.Equal(1, green);
        Assert.Equal(0, yellow);
        var sheet = g.Manager.icons!;
        // The bars are that patch tinted, so it must be white for green to come out as pure green.
        // Pixel rows count from the top, which puts the patch near the sheet's last rows.
        Assert.Equal(Color.White, sheet.GetPixel(2, sheet.Height - 3));
    }

    [Fact]
    public void Numbers_in_the_panel_read_the_same_on_any_desktop()
    {
        var culture = CultureInfo.CurrentCulture;
        // A desktop that writes decimals with a comma (built by hand: this machine may carry no culture data).
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        // Confirms that the comma culture is in force, without which the check below would prove
        // nothing.
        Assert.Equal("50,5", 50.5f.ToString(CultureInfo.CurrentCulture));
        try
        {
            using var g = Open(DinosaursTab);
            g.Selected.Health = 50.5f;
            g.Frames();
            Assert.True(g.ShowsText("Health : 50.5"), "a point, not a comma");
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_fullscreen_toggle_switches_the_window()
    {
        using var g = Open(OptionsTab);
        Assert.False(g.Engine.Backend.IsFullScreen);
        Click(g, FullscreenToggle);
        Assert.True(g.Engine.Backend.IsFullScreen);
        // Idle frames show that the toggle acts on the click alone and does not switch back by
        // itself.
        g.Frames(5);
        Assert.True(g.Engine.Backend.IsFullScreen);
        Click(g, FullscreenToggle);
        Assert.False(g.Engine.Backend.IsFullScreen);
    }
}
