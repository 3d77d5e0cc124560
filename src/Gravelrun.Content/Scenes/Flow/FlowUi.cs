using Gravelrun.Game.Flow.Interim;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Flow;

/// <summary>Where a UI element sits: an anchor on its parent, an offset from it and a size, in reference pixels
/// (the screens are laid out for 1280 x 720 and scale with the window).</summary>
public readonly record struct UiPlace(UiAnchor Anchor, float X, float Y, float W, float H);

public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

/// <summary>The few UI pieces the flow's screens are made of, so every screen looks alike.</summary>
public static class FlowUi
{
    public static readonly Color Ink = new(0.08f, 0.09f, 0.11f, 1f);
    public static readonly Color Shade = new(0.06f, 0.07f, 0.09f, 0.86f);
    public static readonly Color Accent = new(0.97f, 0.62f, 0.12f, 1f);
    public static readonly Color Go = new(0.22f, 0.68f, 0.30f, 1f);
    public static readonly Color Stop = new(0.78f, 0.22f, 0.18f, 1f);
    public static readonly Color Plain = new(0.20f, 0.34f, 0.52f, 1f);
    public static readonly Color Text = new(1f, 1f, 1f, 1f);

    /// <summary>The click sound of the screen being built; every button made after it plays the click first.</summary>
    [ThreadStatic] public static Gravelrun.Game.Flow.Soundmanager? ClickSound;

    public static SceneObject Canvas(string name, int order = 0)
    {
        var o = Objects.Create(name);
        return o;
    }

    public static SceneObject Panel(SceneObject parent, string name, UiPlace place, Color? fill = null)
    {
        var o = Objects.Create(name, parent);
        return o;
    }

    public static UiButton Button(SceneObject parent, string name, UiPlace place, string label, Action onClick, Color? fill = null, int fontSize = 30)
    {
        var o = Objects.Create(name, parent);
        var b = o.AddComponent<UiButton>();
        var sound = ClickSound;
        b.Click += () => { sound?.playButtonClickSound(); onClick(); };
        return b;
    }

    public static UiText Label(SceneObject parent, string name, UiPlace place, string text, int fontSize = 28, Color? color = null, bool centred = true)
    {
        var o = Objects.Create(name, parent);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        return t;
    }

    public static SceneObject Image(SceneObject parent, string name, UiPlace place, Color color, bool blocksPointer = false)
    {
        var o = Objects.Create(name, parent);
        return o;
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
