using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Gui;

/// <summary>Calls its listeners once per click: a press that began on it and was released over it, while interactable.</summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    [NonSerialized] public readonly UiEvent OnClick = new();

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (!IsLive || !IsInteractable()) return;
        e.Use();
        try { OnClick.Invoke(); }
        catch (Exception ex) { Engine.ReportException(this, ex); }
    }
}
