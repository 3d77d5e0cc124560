using Gravelrun.Content;
using Gravelrun.Content.Scenes.Legacy;
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.Tests.Legacy;

/// <summary>A classic level ("scene1" … "scene10") loaded in the headless runner, with its car and overlay.</summary>
sealed class LegacyLevel : IDisposable
{
    public HeadlessRunner Run { get; }
    public Engine Engine => Run.Engine;
    public int Height => Run.Backend.ScreenHeight;

    public LegacyLevel(int number = 1, float frameSeconds = 0.02f, int width = 1280, int height = 720, string? dataDirectory = null)
    {
        Run = new HeadlessRunner(dataDirectory, GameContent.Boot, frameSeconds, width, height);
        Run.LoadScene("scene" + number);
        // The first frames put the level in play; the overlay's parts start on the frame after that.
        Run.Step(5);
    }

    public string Scene => Engine.Scenes.ActiveName;

    public jCar Car { get { Engine.MakeCurrent(); return Objects.FindObjectOfType<jCar>() ?? throw new Xunit.Sdk.XunitException("the level should have the classic car"); } }
    public Direction Wheel => Car.direksiyon ?? throw new Xunit.Sdk.XunitException("the car should steer from the on-screen wheel");
    public ScreenTexture Pad(string name)
    {
        Engine.MakeCurrent();
        return Objects.FindIncludingInactive(name)?.GetComponent<ScreenTexture>() ?? throw new Xunit.Sdk.XunitException($"the overlay should have '{name}'");
    }
    public GUIManager.MainStates State => GUIManager.instance!.mainstate;

    /// <summary>Centre of a pad in touch space (bottom-left origin).</summary>
    public Vector2 Centre(string pad)
    {
        var r = Pad(pad).TouchRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void MouseTo(Vector2 touch) => Run.MoveMouse(touch.X, Height - touch.Y);
    public void MouseDown(Vector2 touch) { MouseTo(touch); Run.MouseButton(0, true); Run.Step(); }
    public void MouseUp() { Run.MouseButton(0, false); Run.Step(); }

    public static Vector2 Around(Vector2 centre, float degreesClockwiseFromTop, float radius)
    {
        float r = degreesClockwiseFromTop * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(r), MathF.Cos(r)) * radius;
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>
/// The classic car alone on a large flat slab, one 0.02 s physics step per frame: for what the car does on the
/// ground without a course around it. The on-screen wheel is there but not drawn or touched; tests set its angle.
/// </summary>
sealed class FlatGround : IDisposable
{
    public HeadlessRunner Run { get; }
    public jCar Car { get; }
    public RigidBody Body { get; }
    public Direction Wheel { get; }

    public FlatGround(Action<jCar>? tune = null, bool withSound = true)
    {
        Run = new HeadlessRunner(null, GameContent.Boot, frameSeconds: 0.02f);
        Run.Engine.Time.FixedDeltaTime = 0.02f;
        var e = Run.Engine;
        e.MakeCurrent();
        var ground = new SceneObject(e, "Ground");
        ground.Placement.Position = new Vector3(0, -1f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 2f, 4000f);
        Car = LegacyCar.Build("LegacyCar", new Vector3(0, 0.05f, -1900f), Quaternion.Identity, Platform.Mathematics.Color.White);
        if (!withSound) Objects.DestroyImmediate(Car.GetComponent<Platform.Audio.AudioSource>());
        var wheelObject = new SceneObject(e, "Wheel");
        Wheel = wheelObject.AddComponent<Direction>();
        Wheel.Enabled = false;
        Car.direksiyon = Wheel;
        tune?.Invoke(Car);
        Body = Car.GetComponent<RigidBody>()!;
        Run.Step(25);
    }

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Car.Placement.Forward);

    /// <summary>Rim speed of the driven wheels over ground speed.</summary>
    public float DrivenSpin
    {
        get
        {
            float rim = 0; int n = 0;
            foreach (var w in Car.wheels) if (w.motor) { rim += w.col.Rpm * 2f * MathF.PI / 60f * w.col.Radius; n++; }
            return rim / n / MathF.Max(ForwardSpeed, 0.1f);
        }
    }

    public void Dispose() => Run.Dispose();
}
