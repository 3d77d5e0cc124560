using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>The few UI pieces the flow's screens are made of, so every screen looks alike.</summary>
public static class FlowUi
{
    public static readonly Color Ink = new(0.08f, 0.09f, 0.11f, 0.96f);
    public static readonly Color Shade = new(0.03f, 0.04f, 0.05f, 0.78f);
    public static readonly Color Accent = new(0.98f, 0.66f, 0.16f, 1f);
    public static readonly Color Go = new(0.20f, 0.62f, 0.28f, 1f);
    public static readonly Color Stop = new(0.76f, 0.22f, 0.18f, 1f);
    public static readonly Color Plain = new(0.17f, 0.30f, 0.48f, 1f);
    public static readonly Color Text = new(1f, 1f, 1f, 1f);
    public static readonly Color Box = new(0.06f, 0.07f, 0.09f, 0.72f);

    /// <summary>The click sound of the screen being built; every button made after it plays the click first.</summary>
    [ThreadStatic] static Gravelrun.Game.game_flow.Soundmanager? _clickSound;
    public static Gravelrun.Game.game_flow.Soundmanager? ClickSound { get => _clickSound; set => _clickSound = value; }

    public static SceneObject Canvas(string name, int order = 0)
    {
        var c = UiBuild.Canvas(name, 1280, 720, 0.5f);
        c.SortOrder = order;
        return c.Owner;
    }

    static void Place(RectPlacement r, UiPlace p)
    {
        if (p.Anchor == UiAnchor.Stretch) { r.Stretch(p.X); return; }
        var anchor = p.Anchor switch
        {
            UiAnchor.TopLeft => new Vector2(0, 1), UiAnchor.Top => new Vector2(0.5f, 1), UiAnchor.TopRight => new Vector2(1, 1),
            UiAnchor.Left => new Vector2(0, 0.5f), UiAnchor.Center => new Vector2(0.5f, 0.5f), UiAnchor.Right => new Vector2(1, 0.5f),
            UiAnchor.BottomLeft => new Vector2(0, 0), UiAnchor.Bottom => new Vector2(0.5f, 0), _ => new Vector2(1, 0),
        };
        // Offsets are written with y downwards; the placement counts y upwards.
        r.Pin(anchor, new Vector2(p.X, -p.Y), new Vector2(p.W, p.H));
    }

    /// <summary>A container, with a rounded backdrop when a fill colour is given (a backdrop also catches presses).</summary>
    public static SceneObject Panel(SceneObject parent, string name, UiPlace place, Color? fill = null)
    {
        SceneObject o;
        if (fill is { } f)
        {
            var img = UiBuild.Image(parent, name, f);
            img.CornerRadius = place.Anchor == UiAnchor.Stretch ? 0 : 10;
            o = img.Owner;
        }
        else o = UiBuild.Element(parent, name).Owner;
        Place(o.GetComponent<RectPlacement>()!, place);
        return o;
    }

    public static UiButton Button(SceneObject parent, string name, UiPlace place, string label, Action onClick, Color? fill = null, int fontSize = 30)
    {
        var sound = ClickSound;
        var b = UiBuild.Button(parent, name, label, () => { sound?.playButtonClickSound(); onClick(); }, fontSize);
        var img = b.Owner.GetComponent<UiImage>()!;
        img.Color = fill ?? Plain;
        img.CornerRadius = 12;
        b.TargetGraphic = img;
        Place(b.Owner.GetComponent<RectPlacement>()!, place);
        return b;
    }

    /// <summary>A control-scheme button: the chosen scheme's button is the non-interactable one, so its
    /// "disabled" look is the accent colour (chosen), not a greyed-out one.</summary>
    public static UiButton SchemeButton(SceneObject parent, string name, UiPlace place, string label, Action onClick, int fontSize)
    {
        var b = Button(parent, name, place, label, onClick, Color.White, fontSize);
        b.NormalColor = Plain;
        b.HighlightedColor = (Plain * 1.15f).WithAlpha(1f);
        b.PressedColor = (Plain * 0.8f).WithAlpha(1f);
        b.DisabledColor = Accent;
        return b;
    }

    public static UiText Label(SceneObject parent, string name, UiPlace place, string text, int fontSize = 28, Color? color = null, bool centred = true)
    {
        var t = UiBuild.Text(parent, name, text, fontSize, centred ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft);
        t.Color = color ?? Text;
        t.WordWrap = false;
        Place(t.Owner.GetComponent<RectPlacement>()!, place);
        return t;
    }

    public static SceneObject Image(SceneObject parent, string name, UiPlace place, Color color, bool blocksPointer = false)
    {
        var img = UiBuild.Image(parent, name, color);
        img.RaycastTarget = blocksPointer;
        img.CornerRadius = 12;
        Place(img.Owner.GetComponent<RectPlacement>()!, place);
        return img.Owner;
    }

    /// <summary>A full-screen "loading" cover, hidden until a screen change is on its way.</summary>
    public static SceneObject LoadingPanel(SceneObject canvas)
    {
        var panel = Panel(canvas, "LoadingPanel", new UiPlace(UiAnchor.Stretch, 0, 0, 0, 0), Ink);
        Label(panel, "LoadingText", new UiPlace(UiAnchor.Center, 0, 0, 600, 80), "LOADING...", 48, Accent);
        panel.SetActive(false);
        return panel;
    }
}
