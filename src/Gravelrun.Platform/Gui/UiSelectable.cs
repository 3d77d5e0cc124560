using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Gui;

/// <summary>Shared by buttons and sliders: the interactable flag (and its canvas groups) and the state tints.</summary>
public abstract class UiSelectable : Component
{
    public bool Interactable = true;
    /// <summary>The graphic tinted by the state; the element's own image when not set.</summary>
    public UiGraphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.9f, 0.93f, 1f, 1f);
    public Color PressedColor = new(0.7f, 0.72f, 0.78f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var o = OwnerOrNull; o != null; o = o.Parent)
            if (o.TryGetComponent<CanvasGroup>(out var g) && !g.Interactable) return false;
        return true;
    }

    internal void ApplyTint(UiScreen screen)
    {
        var g = TargetGraphic ?? Owner.GetComponent<UiImage>();
        if (g == null) return;
        g.StateTint = !IsInteractable() ? DisabledColor
            : screen.IsPressed(Owner) ? PressedColor
            : screen.IsHovered(Owner) || screen.IsFocused(Owner) ? HighlightedColor
            : NormalColor;
    }
}
