using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Gui;

/// <summary>Calls its listeners once per click: a press that began on it and was released over it, while interactable.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    [NonSerialized] public readonly UiEvent OnClick = new();
    /// <summary>Where the keyboard focus lands first on its screen.</summary>
    public bool FocusFirst;
    /// <summary>Escape presses it (the screen's way back) while it can be pressed.</summary>
    public bool Cancel;

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!IsLive || !IsInteractable()) return;
        e.Use();
        try { OnClick.Invoke(); }
        catch (Exception ex) { Engine.ReportException(this, ex); }
    }
}
