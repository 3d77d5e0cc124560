namespace Gravelrun.Platform.Gui;

/// <summary>The mouse came over or left the element (touches do not hover).</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
