using System.Numerics;
using Gravelrun.Game.vehicle;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// The on-screen steering wheel: the finger turns the wheel image about its centre up to the maximum angle
/// either way, the wheel springs back when let go, and <see cref="input"/> publishes the turn as −1..1
/// (positive is clockwise, a right turn). Works only while the wheel scheme is chosen.
/// </summary>
public sealed class Velk_UISteeringWheelController : Behaviour
{
    [NonSerialized] Velk_Settings? VelkSettingsInstance;
    Velk_Settings VelkSettings => VelkSettingsInstance ??= Velk_Settings.Instance;

    [NonSerialized] SceneObject? steeringWheelGameObject;
    [NonSerialized] UiImage? steeringWheelTexture;

    public float input;
    /// <summary>Degrees, positive clockwise.</summary>
    public float steeringWheelAngle;
    public float steeringWheelMaximumsteerAngle = 270f;
    /// <summary>Degrees per frame on the way back; deliberately not scaled by frame time.</summary>
    public float steeringWheelResetPosSpeed = 20f;
    /// <summary>Screen pixels around the centre where the finger does not turn the wheel.</summary>
    public float steeringWheelCenterDeadZoneRadius = 5f;

    [NonSerialized] RectPlacement? steeringWheelRect;
    [NonSerialized] CanvasGroup? steeringWheelCanvasGroup;
    [NonSerialized] float steeringWheelTempAngle;
    [NonSerialized] float steeringWheelNewAngle;
    [NonSerialized] bool steeringWheelPressed;
    /// <summary>Screen pixels, bottom-left origin; measured once.</summary>
    [NonSerialized] Vector2 steeringWheelCenter;
    [NonSerialized] Vector2 steeringWheelTouchPos;
    [NonSerialized] EventTrigger? eventTrigger;
    [NonSerialized] bool _centerTaken;

    protected override void OnCreate()
    {
        steeringWheelTexture = GetComponent<UiImage>();
    }

    protected override void OnFrame()
    {
        if (VelkSettings.mobileController != Velk_Settings.MobileController.SteeringWheel) return;
        if (steeringWheelRect == null || steeringWheelTexture == null) SteeringWheelInit();
        SteeringWheelControlling();
        input = GetSteeringWheelInput();
    }

    protected override void OnDisable()
    {
        input = 0f;
        steeringWheelPressed = false;
    }

    void SteeringWheelInit()
    {
        steeringWheelTexture ??= GetComponent<UiImage>();
        if (steeringWheelTexture == null) return;
        steeringWheelGameObject = steeringWheelTexture.Owner;
        steeringWheelRect = steeringWheelGameObject.GetComponent<RectPlacement>();
        steeringWheelCanvasGroup = steeringWheelGameObject.GetComponent<CanvasGroup>();
        if (steeringWheelRect != null && !_centerTaken)
        {
            // Taken once: moving the wheel later does not move the point it turns about.
            steeringWheelCenter = steeringWheelRect.ScreenPosition;
            _centerTaken = true;
        }
        SteeringWheelEventsInit();
    }

    void SteeringWheelEventsInit()
    {
        // Once: an element without a placement comes back here every frame and must not pile up handlers.
        if (eventTrigger != null) return;
        eventTrigger = steeringWheelGameObject?.GetComponent<EventTrigger>();
        if (eventTrigger == null) return;
        eventTrigger.Add(PointerEventKind.PointerDown, OnWheelDown);
        eventTrigger.Add(PointerEventKind.Drag, OnWheelDrag);
        eventTrigger.Add(PointerEventKind.EndDrag, OnWheelEndDrag);
    }

    void SteeringWheelControlling()
    {
        if (steeringWheelCanvasGroup == null || steeringWheelRect == null)
        {
            steeringWheelGameObject?.SetActive(false);
            return;
        }
        if (steeringWheelGameObject != null && !steeringWheelGameObject.ActiveSelf) steeringWheelGameObject.SetActive(true);

        if (steeringWheelPressed)
        {
            steeringWheelNewAngle = AngleFromUp(steeringWheelTouchPos - steeringWheelCenter);
            if (Vector2.Distance(steeringWheelTouchPos, steeringWheelCenter) > steeringWheelCenterDeadZoneRadius)
            {
                float d = steeringWheelNewAngle - steeringWheelTempAngle;
                if (steeringWheelTouchPos.X > steeringWheelCenter.X) steeringWheelAngle += d;
                else steeringWheelAngle -= d;
            }
            steeringWheelAngle = clamp(steeringWheelAngle, -steeringWheelMaximumsteerAngle, steeringWheelMaximumsteerAngle);
            // Also inside the dead zone, so leaving it does not make the wheel jump.
            steeringWheelTempAngle = steeringWheelNewAngle;
        }
        else if (!approximately(0f, steeringWheelAngle))
        {
            if (steeringWheelResetPosSpeed > MathF.Abs(steeringWheelAngle))
            {
                // Reaches the centre now and shows it from the next frame.
                steeringWheelAngle = 0f;
                return;
            }
            steeringWheelAngle -= MathF.Sign(steeringWheelAngle) * steeringWheelResetPosSpeed;
        }

        // The placement turns counter-clockwise for positive degrees; the wheel's angle counts clockwise.
        steeringWheelRect.WorldRotation = -steeringWheelAngle;
    }

    /// <summary>The wheel's turn as −1..1 with two decimals (halves to the even neighbour).</summary>
    public float GetSteeringWheelInput()
    {
        float max = steeringWheelMaximumsteerAngle;
        if (!(max > 0f)) return 0f;
        // In double, so ratios that are exact halves on paper stay exact halves.
        double hundredths = Math.Round((double)steeringWheelAngle * 100.0 / max, MidpointRounding.ToEven);
        return (float)(hundredths / 100.0);
    }

    public bool isSteeringWheelPressed() => steeringWheelPressed;

    /// <summary>Unsigned degrees (0..180) between the screen's up direction and a direction.</summary>
    static float AngleFromUp(Vector2 d)
    {
        float len = d.Length();
        if (len < 1e-6f) return 0f;
        float c = Math.Clamp(d.Y / len, -1f, 1f);
        return MathF.Acos(c) * 180f / MathF.PI;
    }

    void OnWheelDown(PointerEvent e)
    {
        e.Use();
        steeringWheelPressed = true;
        steeringWheelTouchPos = e.Position;
        // Grabbing the wheel must not turn it.
        steeringWheelTempAngle = AngleFromUp(e.Position - steeringWheelCenter);
    }

    void OnWheelDrag(PointerEvent e)
    {
        e.Use();
        steeringWheelTouchPos = e.Position;
    }

    void OnWheelEndDrag(PointerEvent e) => steeringWheelPressed = false;
}
