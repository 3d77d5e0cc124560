using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// One pedal or button of the touch overlay: a press ramps <see cref="input"/> up at the settings' sensitivity,
/// a release lets it fall at their gravity; a slider element follows its knob instead and springs back to 0.
/// </summary>
public sealed class Velk_UIController : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [NonSerialized] Velk_Settings? VelkSettingsInstance;
    Velk_Settings VelkSettings => VelkSettingsInstance ??= Velk_Settings.Instance;

    [NonSerialized] UiButton? button;
    [NonSerialized] UiSlider? slider;

    /// <summary>0..1, read by the overlay every frame.</summary>
    internal float input;
    public bool pressing;

    float sensitivity => VelkSettings.UIButtonSensitivity;
    float gravity => VelkSettings.UIButtonGravity;

    /// <summary>The current value (for displays and tests outside the package).</summary>
    public float Value => input;

    protected override void OnCreate()
    {
        button = GetComponent<UiButton>();
        slider = GetComponent<UiSlider>();
    }

    protected override void OnFrame()
    {
        if (button != null && !button.IsInteractable())
        {
            // A switched-off button lets go at once, not by gravity.
            input = 0f;
            pressing = false;
            return;
        }
        if (slider != null && !slider.IsInteractable())
        {
            input = 0f;
            pressing = false;
            slider.Value = 0f;
            return;
        }
        if (slider != null)
        {
            input = pressing ? slider.Value : 0f;
            slider.Value = input;
        }
        else if (pressing) input += Clock.DeltaTime * sensitivity;
        else input -= Clock.DeltaTime * gravity;
        input = Math.Clamp(input, 0f, 1f);
    }

    protected override void OnDisable()
    {
        pressing = false;
        input = 0f;
    }

    /// <summary>For toolkits that report one press event with its state.</summary>
    public void OnPress(bool isPressed) => pressing = isPressed;

    void IPointerDownHandler.OnPointerDown(PointerEvent e) { if (IsLive) pressing = true; }
    void IPointerUpHandler.OnPointerUp(PointerEvent e) { if (IsLive) pressing = false; }
}
