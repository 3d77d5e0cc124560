using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// An on-screen stick: dragging moves the knob inside the base and sets <see cref="inputVector"/> (length at
/// most 1); letting go returns both to the centre.
/// </summary>
public sealed class Velk_UIJoystick : Behaviour, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The base; its width sets the travel.</summary>
    public RectPlacement? backgroundSprite;
    public RectPlacement? handleSprite;

    internal Vector2 inputVector;
    /// <summary>Centre of the base in screen pixels (bottom-left origin), fixed at set-up.</summary>
    [NonSerialized] Vector2 joystickPosition;
    [NonSerialized] bool _placed;

    public float inputHorizontal => inputVector.X;
    public float inputVertical => inputVector.Y;
    /// <summary>The current deflection (for displays and tests outside the package).</summary>
    public Vector2 InputVector => inputVector;

    protected override void OnStart() => TakePosition();

    void TakePosition()
    {
        if (backgroundSprite == null) return;
        // The overlay canvas has no camera: the base's screen position is its position.
        joystickPosition = backgroundSprite.ScreenPosition;
        _placed = true;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!IsLive || backgroundSprite == null) return;
        if (!_placed) TakePosition();
        var d = e.Position - joystickPosition;
        // The travel is measured on screen; the knob is placed in canvas units, so both agree at any scale.
        float rPixels = backgroundSprite.ScreenRect.Width * 0.5f;
        float rUnits = backgroundSprite.Size.X * 0.5f;
        if (rPixels <= 0f) return;
        float len = d.Length();
        inputVector = len <= rPixels ? d / rPixels : (len > 0f ? d / len : Vector2.Zero);
        if (handleSprite != null) handleSprite.AnchoredPosition = inputVector * rUnits;
    }

    // Taking the press is what routes the release back here.
    void IPointerDownHandler.OnPointerDown(PointerEvent e) { }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        inputVector = Vector2.Zero;
        if (handleSprite != null) handleSprite.AnchoredPosition = Vector2.Zero;
    }
}
