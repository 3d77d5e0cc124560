using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Gui;

/// <summary>Short-hands for scene builders that make retained-mode screens.</summary>
public static class UiBuild
{
    public static readonly Color ButtonColor = new(0.16f, 0.19f, 0.24f, 0.92f);
    public static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.78f);

    /// <summary>A screen canvas laid out at a reference resolution, scaled to the window.</summary>
    public static Canvas Canvas(string name, float referenceWidth = 1280, float referenceHeight = 720, float matchWidthOrHeight = 0.5f,
        SceneObject? parent = null)
    {
        var o = Objects.Create(name, parent);
        var c = o.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        c.MatchWidthOrHeight = matchWidthOrHeight;
        return c;
    }

    /// <summary>An empty element (a panel root, a layout group).</summary>
    public static RectPlacement Element(SceneObject parent, string name)
    {
        var o = Objects.Create(name, parent);
        return o.AddComponent<RectPlacement>();
    }

    public static RectPlacement Element(Component parent, string name) => Element(parent.Owner, name);

    public static UiImage Image(SceneObject parent, string name, Color color, Texture? texture = null)
    {
        var rp = Element(parent, name);
        var img = rp.Owner.AddComponent<UiImage>();
        img.Color = color;
        img.Texture = texture;
        return img;
    }

    public static UiText Text(SceneObject parent, string name, string text, float fontSize = 24, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var rp = Element(parent, name);
        var t = rp.Owner.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A button: a rounded image that takes the pointer and a "Text" child label filling it.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Action? onClick = null, float fontSize = 24,
        Texture? texture = null)
    {
        var img = Image(parent, name, texture == null ? ButtonColor : Color.White, texture);
        img.CornerRadius = texture == null ? 8 : 0;
        var b = img.Owner.AddComponent<UiButton>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        if (!string.IsNullOrEmpty(label))
        {
            var t = Text(img.Owner, "Text", label, fontSize);
            t.Owner.GetComponent<RectPlacement>()!.Stretch(4);
        }
        return b;
    }

    /// <summary>A slider that draws its own track, fill and knob.</summary>
    public static UiSlider Slider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var rp = Element(parent, name);
        var s = rp.Owner.AddComponent<UiSlider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>The element's placement (every object made here has one).</summary>
    public static RectPlacement Rect(this Component c) =>
        c.Owner.GetComponent<RectPlacement>() ?? c.Owner.AddComponent<RectPlacement>();

    /// <summary>Pins the element at an anchor of its parent: (0,0) bottom left, (1,1) top right; position in canvas units from it.</summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        c.Rect().Pin(anchor, position, size);
        return c;
    }

    /// <summary>Fills the parent (inset by a margin).</summary>
    public static T Fill<T>(this T c, float margin = 0) where T : Component
    {
        c.Rect().Stretch(margin);
        return c;
    }
}
