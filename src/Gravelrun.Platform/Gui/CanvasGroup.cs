using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Gui;

/// <summary>Fades, disables, hides from the pointer or keeps out of keyboard focus a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>False for controls played by held keys (pedals, a driving HUD), where Space or an arrow means driving.</summary>
    public bool KeyboardFocus = true;
}
