using Gravelrun.Platform.Core;

// Stand-ins until the UI and audio layers land; removed then.
namespace Gravelrun.Game.Flow.Interim;

public sealed class UiText : Component { public string Text = ""; }
public sealed class UiButton : Component { public bool Interactable = true; public event Action? Click; public void Press() { if (Interactable) Click?.Invoke(); } }
