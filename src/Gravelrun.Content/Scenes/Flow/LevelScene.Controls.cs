/*
 * Builds the level's touch overlay on one canvas object, with a Velk_MobileButtons component
 * holding the references to the controls. BuildTouchOverlay runs the whole job: it adds that
 * component first, stores each control in its fields as it is made, then adds the key bindings,
 * the driving display and the help line. Control, Wheel and Stick all place their element by its
 * centre through Centered and return the component that handles the input. The drag panel is
 * looked up by name, so the camera rigs have to be built before this overlay; without a panel the
 * drag field stays null.
 */
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Flow;

// The touch overlay of the level: pedals, arrows, the steering wheel, the stick, boost, handbrake and camera
// buttons, with the keys that play them, the help line and the driving display.
public static partial class LevelScene
{
    static readonly Color GasTint = new(0.55f, 0.95f, 0.6f, 1f);
    static readonly Color BrakeTint = new(1f, 0.55f, 0.5f, 1f);
    static readonly Color ButtonTint = new(0.92f, 0.94f, 1f, 1f);
    static readonly Color BoostTint = new(0.55f, 0.8f, 1f, 1f);

    /// <summary>
    /// The level needs only the filled canvas, so the returned component is dropped here; it stays
    /// reachable on the canvas object.
    /// </summary>
    static partial void FillControllerCanvas(Engine engine, SceneObject controllerCanvas) => BuildTouchOverlay(controllerCanvas);

    /// <summary>Fills a canvas object with the touch overlay (also used on its own by tests and tools).</summary>
    public static Velk_MobileButtons BuildTouchOverlay(SceneObject controllerCanvas)
    {
        var mb = controllerCanvas.AddComponent<Velk_MobileButtons>();

        // The arrows' centres lie 150 apart and each is 130 wide, which leaves a gap of 20 between
        // them. Moving or widening one means checking the other.
        mb.leftButton = Control(controllerCanvas, "LeftButton", BottomLeft, new Vector2(110, 100), new Vector2(130, 130), ControlArt.RoundButton(ControlArt.Symbol.ArrowLeft), ButtonTint);
        mb.rightButton = Control(controllerCanvas, "RightButton", BottomLeft, new Vector2(260, 100), new Vector2(130, 130), ControlArt.RoundButton(ControlArt.Symbol.ArrowRight), ButtonTint);
        // Offsets from the right-hand corner are negative in x to stay on screen. Both pedals end
        // 27 above the bottom edge although their heights differ: 120 - 186 / 2 for the brake, 130
        // - 206 / 2 for the gas. The gas reaches up to 233, and the boost button above it starts
        // at 240.
        mb.brakeButton = Control(controllerCanvas, "BrakeButton", BottomRight, new Vector2(-215, 120), new Vector2(112, 186), ControlArt.Pedal(), BrakeTint, "BRAKE");
        mb.gasButton = Control(controllerCanvas, "GasButton", BottomRight, new Vector2(-90, 130), new Vector2(120, 206), ControlArt.Pedal(), GasTint, "GAS");
        mb.handbrakeButton = Control(controllerCanvas, "HandbrakeButton", BottomRight, new Vector2(-345, 85), new Vector2(100, 100), ControlArt.RoundButton(ControlArt.Symbol.Handbrake), ButtonTint);
        // Level with the wheel's boost button and clear of the HUD's RESET above it.
        mb.NOSButton = Control(controllerCanvas, "NOSButton", BottomRight, new Vector2(-90, 290), new Vector2(100, 100), ControlArt.RoundButton(ControlArt.Symbol.Boost), BoostTint);
        mb.NOSButtonSteeringWheel = Control(controllerCanvas, "NOSButtonSteeringWheel", BottomRight, new Vector2(-215, 290), new Vector2(100, 100), ControlArt.RoundButton(ControlArt.Symbol.Boost), BoostTint);
        // Only a vehicle with nitrous shows the boost buttons; they start hidden.
        mb.NOSButton.Owner.SetActive(false);
        mb.NOSButtonSteeringWheel.Owner.SetActive(false);

        mb.steeringWheel = Wheel(controllerCanvas);
        mb.joystick = Stick(controllerCanvas);

        // Fills the gap in the HUD's right-hand column: WHEEL ends at 212 + 48 = 260, this button
        // runs from 276 to 324, and RESET starts at 332.
        var camera = FlowUi.Button(controllerCanvas, "CameraButton", new UiPlace(UiAnchor.TopRight, -20, 276, 140, 48), "CAMERA", mb.ChangeCamera, FlowUi.Plain, 22);
        camera.Owner.GetComponent<UiImage>()!.Color = FlowUi.Plain.WithAlpha(0.85f);

        // The camera's drag panel lies on its own canvas below this one (the level's camera rigs make it).
        mb.drag = Objects.FindIncludingInactive("CameraDragPanel")?.GetComponent<Velk_UIDrag>();

        var keys = controllerCanvas.AddComponent<TouchKeyBindings>();
        keys.overlay = mb;

        AddDrivingDisplay(controllerCanvas);
        // A dark strip behind the help line keeps it readable over sand and sky alike.
        var strip = FlowUi.Panel(controllerCanvas, "ControlsHelpBackdrop", new UiPlace(UiAnchor.Bottom, 0, -4, 900, 26), new Color(0.04f, 0.05f, 0.06f, 0.7f));
        // The strip is only a backdrop, so it must not take touches meant for what lies beneath
        // it.
        strip.GetComponent<UiImage>()!.RaycastTarget = false;
        var help = FlowUi.Label(controllerCanvas, "ControlsHelp", new UiPlace(UiAnchor.Bottom, 0, -6, 900, 22), "", 15, new Color(1f, 1f, 1f, 0.92f));
        controllerCanvas.AddComponent<ControlsHelpLine>().label = help;
        return mb;
    }

    static readonly Vector2 BottomLeft = new(0, 0);
    static readonly Vector2 BottomRight = new(1, 0);

    /// <summary>An element centred at an offset from a corner (the pivot in the middle, so elements can trade places).</summary>
    static RectPlacement Centered(SceneObject parent, string name, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        var rp = UiBuild.Element(parent, name);
        // Equal minimum and maximum anchors pin the element to a single point of its parent, so
        // the size given is its full size and does not stretch with the canvas.
        rp.Set(anchor, anchor, new Vector2(0.5f, 0.5f), centre, size);
        return rp;
    }

    /// <summary>
    /// Without a label the element shows its art alone; the pedals are the ones that pass a
    /// caption.
    /// </summary>
    static Velk_UIController Control(SceneObject parent, string name, Vector2 anchor, Vector2 centre, Vector2 size, Texture art, Color tint, string? label = null)
    {
        var rp = Centered(parent, name, anchor, centre, size);
        var img = rp.Owner.AddComponent<UiImage>();
        img.Texture = art;
        img.Color = tint;
        // The button gives the pressed tint and the switch that makes the element let go at once.
        var b = rp.Owner.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.PressedColor = new Color(0.62f, 0.64f, 0.68f, 1f);
        b.HighlightedColor = Color.White;
        if (label != null)
        {
            var t = UiBuild.Text(rp.Owner, "Label", label, 17);
            t.Color = new Color(0.08f, 0.09f, 0.11f, 0.9f);
            t.WordWrap = false;
            // Anchored along the whole bottom edge with no extra width, the caption is as wide as
            // its control: a strip 24 high, 10 above the edge, so 120 wide on the gas pedal.
            t.Owner.GetComponent<RectPlacement>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(0, 24));
        }
        return rp.Owner.AddComponent<Velk_UIController>();
    }

    static Velk_UISteeringWheelController Wheel(SceneObject parent)
    {
        var rp = Centered(parent, "SteeringWheel", BottomLeft, new Vector2(180, 165), new Vector2(270, 270));
        var img = rp.Owner.AddComponent<UiImage>();
        img.Texture = ControlArt.Wheel();
        img.Color = new Color(0.95f, 0.96f, 1f, 0.92f);
        rp.Owner.AddComponent<CanvasGroup>();
        rp.Owner.AddComponent<EventTrigger>();
        var wheel = rp.Owner.AddComponent<Velk_UISteeringWheelController>();
        // Starts hidden because it shares its corner with the arrows: centred at 180 and 270 wide,
        // it covers x from 45 to 315, and the arrows cover 45 to 325. The stick overlaps them as
        // well and starts hidden for the same reason.
        rp.Owner.SetActive(false);
        return wheel;
    }

    static Velk_UIJoystick Stick(SceneObject parent)
    {
        var rp = Centered(parent, "Joystick", BottomLeft, new Vector2(170, 150), new Vector2(220, 220));
        var img = rp.Owner.AddComponent<UiImage>();
        img.Texture = ControlArt.StickBase();
        // Anchored to the middle of the base, so a zero offset is the knob's rest position. With a
        // base of 220 and a knob of 96, the knob can move 110 - 48 = 62 before it crosses the
        // edge.
        var knob = Centered(rp.Owner, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var knobImg = knob.Owner.AddComponent<UiImage>();
        knobImg.Texture = ControlArt.StickKnob();
        // A touch on the knob has to reach the base, whose object carries the joystick component.
        knobImg.RaycastTarget = false;
        var stick = rp.Owner.AddComponent<Velk_UIJoystick>();
        stick.backgroundSprite = rp;
        stick.handleSprite = knob;
        rp.Owner.SetActive(false);
        return stick;
    }

    static void AddDrivingDisplay(SceneObject parent)
    {
        // Sits 30 above the bottom edge, exactly where the help line's strip ends (4 + 26).
        var box = FlowUi.Panel(parent, "DrivingDisplay", new UiPlace(UiAnchor.Bottom, 0, -30, 236, 70), FlowUi.Box.WithAlpha(0.55f));
        box.GetComponent<UiImage>()!.RaycastTarget = false;
        var display = box.AddComponent<DrivingDisplay>();
        display.speedText = FlowUi.Label(box, "Speed", new UiPlace(UiAnchor.TopLeft, 12, 4, 100, 44), "0", 38, FlowUi.Text, centred: false);
        // Right alignment keeps the last digit beside the unit however many digits there are: the
        // number's box ends at 112 and the unit starts at 116.
        display.speedText.Alignment = TextAlignment.MiddleRight;
        FlowUi.Label(box, "SpeedUnit", new UiPlace(UiAnchor.TopLeft, 116, 16, 60, 30), "km/h", 16, new Color(1f, 1f, 1f, 0.7f), centred: false);
        var gearBox = FlowUi.Panel(box, "GearBox", new UiPlace(UiAnchor.TopRight, -10, 6, 46, 42), new Color(1f, 1f, 1f, 0.12f));
        gearBox.GetComponent<UiImage>()!.RaycastTarget = false;
        display.gearText = FlowUi.Label(gearBox, "Gear", new UiPlace(UiAnchor.Center, 0, 0, 46, 42), "1", 30, FlowUi.Accent);
        var track = FlowUi.Panel(box, "RpmTrack", new UiPlace(UiAnchor.Bottom, 0, -9, 212, 9), new Color(1f, 1f, 1f, 0.14f));
        track.GetComponent<UiImage>()!.RaycastTarget = false;
        // Takes its first colour from the display component, which therefore has to exist by now.
        var fill = UiBuild.Image(track, "RpmFill", display.rpmColor);
        fill.RaycastTarget = false;
        fill.CornerRadius = 4;
        // Both anchors lie on the track's left edge, so the bar starts with no width but the
        // track's full height. Its width follows the second anchor's x: at 0.5 it would cover 106
        // of the track's 212.
        fill.Owner.GetComponent<RectPlacement>()!.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        display.rpmFill = fill.Owner.GetComponent<RectPlacement>();
        display.rpmFillImage = fill;
    }
}
