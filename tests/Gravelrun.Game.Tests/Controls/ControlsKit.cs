using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Game.periphery;
using Gravelrun.Game.Tests.Vehicle;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Gui;
using ControllerType = Gravelrun.Game.vehicle.Velk_Settings.ControllerType;
using MobileController = Gravelrun.Game.vehicle.Velk_Settings.MobileController;

namespace Gravelrun.Game.Tests.Controls;

/// <summary>
/// The level's touch overlay on a bare canvas (no level around it) with a dormant vehicle as the player's: the
/// overlay's writes land in the vehicle's fields and nothing else touches them. Pointers go through the real
/// stream: the mouse (finger 0) and keys that hold virtual fingers.
/// </summary>
sealed class OverlayKit : IDisposable
{
    public HeadlessRunner Run { get; }
    public Velk_Settings Settings { get; }
    public Velk_MobileButtons Overlay { get; }
    public Velk_CarControllerV3 Car { get; }
    public SceneObject Canvas { get; }
    public int Height => Run.Backend.ScreenHeight;

    public OverlayKit(MobileController scheme, ControllerType type = ControllerType.Mobile, float frameSeconds = 0.02f,
        bool nos = false, Action<Velk_Settings>? tune = null, Action<SceneObject, Velk_MobileButtons>? extra = null)
    {
        Run = new HeadlessRunner(frameSeconds: frameSeconds);
        var settings = new Velk_Settings { controllerType = type, mobileController = scheme };
        tune?.Invoke(settings);
        Velk_Settings.SetInstance(settings);
        Settings = settings;
        var e = Run.Engine;
        e.MakeCurrent();
        e.DeferWaking();
        Canvas = UiBuild.Canvas("ControllerCanvas", 1280, 720, 0.5f).Owner;
        Overlay = LevelScene.BuildTouchOverlay(Canvas);
        extra?.Invoke(Canvas, Overlay);
        Car = VehicleKit.Dormant();
        Car.useNOS = nos;
        var registry = Velk_SceneManager.Instance;
        e.WakeDeferred();
        registry.RegisterPlayer(Car);
        Run.Step();
    }

    public T Element<T>(string name) where T : Component =>
        Objects.FindIncludingInactive(name)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"the overlay should have '{name}' with a {typeof(T).Name}");

    public bool Shown(string name) => Objects.FindIncludingInactive(name)?.ActiveInHierarchy == true;

    /// <summary>Centre of an element in touch space (bottom-left origin).</summary>
    public Vector2 Centre(string name) => Element<RectPlacement>(name).ScreenCenter;

    /// <summary>Moves the mouse to a touch-space point (bottom-left origin).</summary>
    public void MouseTo(Vector2 touch) => Run.MoveMouse(touch.X, Height - touch.Y);

    public void MouseDown(Vector2 touch) { MouseTo(touch); Run.MouseButton(0, true); Run.Step(); }
    public void MouseUp() { Run.MouseButton(0, false); Run.Step(); }

    /// <summary>A point at an angle (degrees clockwise from the top) and distance around a centre.</summary>
    public static Vector2 Around(Vector2 centre, float degrees, float radius)
    {
        float r = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(r), MathF.Cos(r)) * radius;
    }

    /// <summary>Drags the held mouse around a centre from one angle to another in small steps, one frame each.</summary>
    public void DragAround(Vector2 centre, float fromDegrees, float toDegrees, float radius, float stepDegrees = 10f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(toDegrees - fromDegrees) / stepDegrees));
        for (int i = 1; i <= n; i++)
        {
            MouseTo(Around(centre, fromDegrees + (toDegrees - fromDegrees) * i / n, radius));
            Run.Step();
        }
    }

    public void Dispose() => Run.Dispose();
}
