/*
 * Passes drag movement to the active player camera and remembers whether a drag is under way.
 */
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>A touch panel whose drags orbit the player's camera.</summary>
public sealed class Velk_UIDrag : Behaviour, IDragHandler, IEndDragHandler
{
    [NonSerialized] bool isPressing;

    public bool IsPressing => isPressing;

    public void OnDrag(PointerEvent data)
    {
        isPressing = true;
        // Without an active camera the movement is dropped, but the flag is still set.
        Velk_SceneManager.Instance.activePlayerCamera?.OnDrag(data.Delta);
    }

    public void OnEndDrag(PointerEvent data) => isPressing = false;
}
