using System.Globalization;
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Game.legacy_car;

/// <summary>
/// The older car's on-screen steering wheel: one finger that began on it turns it by its angle round the centre
/// (nothing within 20 px of the centre), up to ±<see cref="maximumAngle"/>; released, it springs back to 0.
/// Angles are positive counter-clockwise. Drawn with the immediate GUI in the bottom-left corner.
/// </summary>
public class Direction : Behaviour
{
    public float maximumAngle = 500f;
    public float wheelSize = 256f;
    public Vector2 deltaPivot = Vector2.Zero;
    public float wheelFreeSpeed = 200f;
    public Texture? wheelTexture;
    public float RectX = 25f;
    public float RectY = 25f;
    public float wheelAngle;
    public bool wheelBeingHeld;
    public Rect wheelPosition;
    public Vector2 wheelCenter;
    public float wheelTempAngle;
    public int touchId = -1;
    public Vector2 touchPosition = Vector2.Zero;

    /// <summary>Touches this close to the centre (pixels) do not turn the wheel: their angle is meaningless there.</summary>
    public const float DeadZone = 20f;

    [NonSerialized] int _laidOutWidth = -1, _laidOutHeight = -1;
    [NonSerialized] float _loggedAngle = float.NaN;

    public float GetAngle() => maximumAngle != 0f ? wheelAngle / maximumAngle : 0f;

    protected override void OnStart()
    {
        wheelBeingHeld = false;
        Layout();
        wheelAngle = 0f;
    }

    /// <summary>Image rectangle in GUI space (top-left origin) and its centre in touch space (bottom-left origin).</summary>
    void Layout()
    {
        int h = GameInput.ScreenHeight;
        wheelPosition = new Rect(RectX, h - wheelSize - RectY, wheelSize, wheelSize);
        wheelCenter = new Vector2(wheelPosition.X + wheelPosition.Width / 2f, h - wheelPosition.Y - wheelPosition.Height / 2f);
        _laidOutWidth = GameInput.ScreenWidth;
        _laidOutHeight = h;
    }

    /// <summary>Unsigned angle (0..180) between straight up and the point seen from the centre; 0 at the centre itself.</summary>
    public float FingerAngle(Vector2 p)
    {
        var d = p - wheelCenter;
        return Rotation.Angle(Vector3.UnitY, new Vector3(d.X, d.Y, 0f));
    }

    protected override void OnFrame()
    {
        // A resized window moves the corner the wheel sits in.
        if (GameInput.ScreenWidth != _laidOutWidth || GameInput.ScreenHeight != _laidOutHeight) Layout();

        if (wheelAngle != _loggedAngle)
        {
            Engine.Log.Debug(wheelAngle.ToString(CultureInfo.InvariantCulture));
            _loggedAngle = wheelAngle;
        }

        if (wheelBeingHeld)
        {
            bool seen = false;
            for (int i = 0; i < GameInput.TouchCount; i++)
            {
                var t = GameInput.GetTouch(i);
                if (t.FingerId != touchId) continue;
                seen = true;
                touchPosition = t.Position;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled) wheelBeingHeld = false;
            }
            // A finger that is simply gone no longer holds the wheel.
            if (!seen) wheelBeingHeld = false;

            float a = FingerAngle(touchPosition);
            if (Vector2.Distance(touchPosition, wheelCenter) > DeadZone)
            {
                float d = a - wheelTempAngle;
                if (touchPosition.X > wheelCenter.X) wheelAngle -= d;
                else wheelAngle += d;
            }
            if (wheelAngle > maximumAngle) wheelAngle = maximumAngle;
            else if (wheelAngle < -maximumAngle) wheelAngle = -maximumAngle;
            wheelTempAngle = a;
        }
        else
        {
            int h = GameInput.ScreenHeight;
            for (int i = 0; i < GameInput.TouchCount; i++)
            {
                var t = GameInput.GetTouch(i);
                if (t.Phase != TouchPhase.Began) continue;
                var gui = new Vector2(t.Position.X, h - t.Position.Y);
                if (!wheelPosition.Contains(gui)) continue;
                wheelBeingHeld = true;
                wheelTempAngle = FingerAngle(t.Position);
                touchId = t.FingerId;
            }

            if (MathF.Abs(wheelAngle) > 1e-4f)
            {
                float s = wheelFreeSpeed * Clock.DeltaTime;
                if (MathF.Abs(s) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
                else wheelAngle -= MathF.Sign(wheelAngle) * s;
            }
            else wheelAngle = 0f;
        }
    }

    protected override void OnGui()
    {
        var kept = ImmediateGui.Matrix;
        var pivot = new Vector2(wheelPosition.X + wheelPosition.Width / 2f, wheelPosition.Y + wheelPosition.Height / 2f) + deltaPivot;
        ImmediateGui.RotateAroundPivot(-wheelAngle, pivot);
        ImmediateGui.DrawTexture(wheelPosition, wheelTexture);
        ImmediateGui.Matrix = kept;
    }
}
