/*
 * Builds the panels that lie over a classic level and connects them to its MainManager and jCar.
 * LevelEnds makes the pause, complete and failed panels from Cover and Row, with buttons that call
 * the manager. Gameplay makes the driving overlay, whose pads, wheel and reverse control are
 * shared between the on-screen scripts and the key bindings. Panels are handed over inactive, and
 * the manager decides which one shows.
 */
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>The older game's panels, built on the shared flow look; <see cref="MainManager"/> switches them by state.</summary>
static class LegacyPanels
{
    /// <summary>
    /// Returns the full-screen shade, which is the object to switch on and off; the box is its
    /// child and follows it. Callers put their rows in the box. The default height of 404 suits
    /// three rows: the last spans 308 to 370, leaving 34 below.
    /// </summary>
    public static SceneObject Cover(SceneObject canvas, string name, string title, string note, Color tone, out SceneObject box, float height = 404)
    {
        var cover = FlowUi.Panel(canvas, name, new UiPlace(UiAnchor.Stretch, 0, 0, 0, 0), FlowUi.Shade);
        box = FlowUi.Panel(cover, "Box", new UiPlace(UiAnchor.Center, 0, 0, 620, height), FlowUi.Ink);
        FlowUi.Label(box, "Title", new UiPlace(UiAnchor.Top, 0, 26, 580, 70), title, 54, tone);
        FlowUi.Label(box, "Note", new UiPlace(UiAnchor.Top, 0, 100, 580, 36), note, 26);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>
    /// Rows start at 160, below the title and note, and are 62 high at a step of 74. A null fill
    /// means the plain colour, which lets callers leave it out.
    /// </summary>
    public static UiButton Row(SceneObject box, string name, int row, string label, Action click, Color? fill = null) =>
        FlowUi.Button(box, name, new UiPlace(UiAnchor.Top, 0, 160 + row * 74, 400, 62), label, click, fill ?? FlowUi.Plain, 30);

    /// <summary>Pause, complete and failed panels of a level.</summary>
    public static void LevelEnds(SceneObject canvas, MainManager mm)
    {
        mm.Pause = Cover(canvas, "Pause", "PAUSED", "the car waits for you", FlowUi.Accent, out var pause);
        Row(pause, "ResumeButton", 0, "RESUME", mm.ResumeCall, FlowUi.Go);
        Row(pause, "RestartButton", 1, "RESTART", mm.RestartCall, FlowUi.Accent);
        Row(pause, "MenuButton", 2, "MENU", mm.MenuCall);

        // The coin amount is only caption text; no coins are added here, so it has to agree with
        // the reward given elsewhere.
        mm.Complete = Cover(canvas, "Complete", "MISSION COMPLETE", "+500 coins", FlowUi.Go, out var complete);
        Row(complete, "NextButton", 0, "NEXT", mm.NextCall, FlowUi.Go);
        Row(complete, "RestartButton", 1, "RESTART", mm.RestartCall, FlowUi.Accent);
        Row(complete, "MenuButton", 2, "MENU", mm.MenuCall);

        // Two rows end at 296, so a height of 330 keeps the same 34 units below the last button.
        mm.Failed = Cover(canvas, "Failed", "MISSION FAILED", "try again", FlowUi.Stop, out var failed, 330);
        Row(failed, "RestartButton", 0, "RESTART", mm.RestartCall, FlowUi.Accent);
        Row(failed, "MenuButton", 1, "MENU", mm.MenuCall);
    }

    /// <summary>
    /// The driving overlay on the level's gameplay panel: wheel, pedals, gear indicator and reverse button, the keys
    /// that play them, a help line, the speed and a pause button.
    /// </summary>
    public static SceneObject Gameplay(SceneObject canvas, MainManager mm, jCar car)
    {
        var panel = FlowUi.Panel(canvas, "Gameplay", new UiPlace(UiAnchor.Stretch, 0, 0, 0, 0));
        // Arrows and Space drive here; the keyboard focus stays on the menus.
        panel.AddComponent<CanvasGroup>().KeyboardFocus = false;
        mm.Gameplay = panel;
        FlowUi.Button(panel, "PauseButton", new UiPlace(UiAnchor.TopRight, -20, 20, 140, 64), "PAUSE", mm.PauseCall, FlowUi.Plain, 26);
        var levelBox = FlowUi.Panel(panel, "LevelBox", new UiPlace(UiAnchor.TopLeft, 20, 20, 220, 64), FlowUi.Box);
        FlowUi.Label(levelBox, "LevelCaption", new UiPlace(UiAnchor.Left, 14, 0, 100, 50), "LEVEL", 26, FlowUi.Accent, centred: false);
        // The number is read once, so LevelNum must be set on the manager before this method is
        // called.
        FlowUi.Label(levelBox, "LevelNumber", new UiPlace(UiAnchor.Right, -14, 0, 90, 50), mm.LevelNum.ToString(System.Globalization.CultureInfo.InvariantCulture), 36);
        var speedBox = FlowUi.Panel(panel, "SpeedBox", new UiPlace(UiAnchor.Top, 0, 20, 220, 64), FlowUi.Box);
        var speed = FlowUi.Label(speedBox, "Speed", new UiPlace(UiAnchor.Center, 0, 0, 200, 56), "0 km/h", 34);
        var dash = speedBox.AddComponent<LegacySpeedLabel>();
        dash.car = car;
        dash.label = speed;

        var wheel = panel.AddComponent<Direction>();
        wheel.wheelTexture = ControlArt.Wheel();
        // The car and the key bindings below get the same wheel object, so pointer and keys steer
        // through one control.
        car.direksiyon = wheel;

        // Each x is the pad's left edge, counted from the right of the screen. Gas spans 150 to 40
        // from that edge, brake 285 to 175 and gear 405 to 309, so the pads do not overlap.
        var gas = Pad(panel, "GasPedal", new Rect(-150, 30, 110, 180), ControlArt.Pedal(), new Color(0.55f, 0.95f, 0.6f, 1f));
        var brake = Pad(panel, "BrakePedal", new Rect(-285, 30, 110, 150), ControlArt.Pedal(), new Color(1f, 0.55f, 0.5f, 1f));
        var gear = Pad(panel, "GearIndicator", new Rect(-405, 40, 96, 96), LegacyArt.FrontGear(), Color.White);
        var gs = gas.Owner.AddComponent<GasScript>();
        gs.gasPedal = gas; gs.car = car;
        var bs = brake.Owner.AddComponent<BrakeScript>();
        bs.brakePedal = brake; bs.car = car;
        // The pad is created with the forward picture; the script gets both pictures and the car.
        var gr = gear.Owner.AddComponent<GearScript>();
        gr.gear = gear; gr.car = car;
        gr.frontGear = LegacyArt.FrontGear();
        gr.backGear = LegacyArt.BackGear();

        var reverse = panel.AddComponent<vites>();
        reverse.car = car;
        reverse.ileri = LegacyArt.Forward();
        reverse.geri = LegacyArt.Reverse();
        reverse.vitesstyle = new GuiStyle("reverse button") { CornerRadius = 8f };
        reverse.vitesstyle.Hover.Fill = new Color(1f, 1f, 1f, 0.12f);
        reverse.vitesstyle.Active.Fill = new Color(0f, 0f, 0f, 0.3f);

        var keys = panel.AddComponent<LegacyKeyBindings>();
        // These are the very pads the scripts above use, not copies, so a key and a pointer act on
        // the same controls.
        keys.gasPedal = gas;
        keys.brakePedal = brake;
        keys.gear = gear;
        keys.wheel = wheel;
        keys.reverse = reverse;
        // A dark strip behind the help line keeps it readable over the pale road.
        var strip = FlowUi.Panel(panel, "ControlsHelpBackdrop", new UiPlace(UiAnchor.Bottom, 0, -4, 620, 26), new Color(0.04f, 0.05f, 0.06f, 0.7f));
        // The strip is only a background, so it must not catch pointer hits meant for what lies
        // beneath it.
        strip.GetComponent<UiImage>()!.RaycastTarget = false;
        FlowUi.Label(panel, "ControlsHelp", new UiPlace(UiAnchor.Bottom, 0, -6, 600, 22), LegacyKeyBindings.HelpText, 15, new Color(1f, 1f, 1f, 0.92f));

        // Hidden controls leave the car braking, not driving on.
        car.checkForActive = panel;
        // Switched off last, once all is wired; the caller or the manager has to turn it on before
        // driving.
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A screen texture pinned to the bottom-right corner; x of the inset counts from the right edge.</summary>
    static ScreenTexture Pad(SceneObject parent, string name, Rect inset, Platform.Rendering.Texture art, Color tint)
    {
        var o = Objects.Create(name, parent);
        var t = o.AddComponent<ScreenTexture>();
        // The viewport point (1, 0) is the bottom-right corner, so insets need a negative x to
        // land on screen and a positive y to rise from the bottom.
        t.ViewportPosition = new Vector2(1f, 0f);
        t.PixelInset = inset;
        t.Texture = art;
        t.Color = tint;
        t.DrawOrder = 5;
        return t;
    }
}
