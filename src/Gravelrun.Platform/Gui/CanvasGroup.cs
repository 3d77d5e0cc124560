using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Gui;

/// <summary>Fades, disables or hides from the pointer a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
