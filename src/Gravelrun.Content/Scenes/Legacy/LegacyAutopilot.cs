using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>
/// Drives the older car along its course's clean line (round the obstacles in the road): it takes the wheel and
/// pedals from the touch controls and steers by pursuing a point ahead, slowing for bends. For benches and tests.
/// </summary>
public sealed class LegacyAutopilot : Behaviour
{
    public jCar? car;
    public LegacyCourse? course;
    public float topSpeed = 75f;
    public float cornerSpeed = 38f;

    const float Wheelbase = 2.5f;

    /// <summary>Puts an autopilot on the car of the loaded older level; null when the scene is not one.</summary>
    public static LegacyAutopilot? Take(Engine engine)
    {
        engine.MakeCurrent();
        var car = Objects.FindObjectOfType<jCar>();
        LegacyCourse? course = null;
        foreach (var c in LegacyCourses.All) if (c.SceneName == engine.Scenes.ActiveName) course = c;
        if (car == null || course == null) return null;
        var pilot = car.Owner.AddComponent<LegacyAutopilot>();
        pilot.car = car;
        pilot.course = course;
        return pilot;
    }

    protected override void OnStart()
    {
        if (car == null) return;
        // The pedals and the wheel would write their own (untouched) state over the pilot's.
        if (car.direksiyon != null) car.direksiyon.Enabled = false;
        foreach (var g in Objects.FindObjectsOfType<GasScript>()) g.Enabled = false;
        foreach (var b in Objects.FindObjectsOfType<BrakeScript>()) b.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (car == null || course == null) return;
        var p = car.Placement.Position;
        var here = course.ToCourse(p.X, p.Z);
        float v = car.CurrentSpeed / 3.6f;
        float ahead = 7f + 0.45f * v;
        float s = here.X + ahead;
        var target = course.ToWorld(s, course.DrivingLine(s));
        var fwd = car.Placement.Forward;
        var to = target - p;
        float alpha = MathF.Atan2(fwd.Z * to.X - fwd.X * to.Z, fwd.X * to.X + fwd.Z * to.Z);
        float delta = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / MathF.Max(ahead, 1f)) * 180f / MathF.PI;
        float steer = Math.Clamp(delta / car.maxSteerAngle, -1f, 1f);
        if (car.direksiyon is { } wheel) wheel.wheelAngle = -steer * wheel.maximumAngle;

        float bend = MathF.Abs(Heading(here.X + 12f) - Heading(here.X + 40f));
        float wanted = Math.Clamp(topSpeed - bend * 140f, cornerSpeed, topSpeed);
        float kmh = car.CurrentSpeed;
        car.speed = kmh < wanted ? 1f : 0f;
        car.brakeButton = kmh > wanted + 10f;
    }

    float Heading(float s)
    {
        float a = course!.DrivingLine(s), b = course.DrivingLine(s + 4f);
        return MathF.Atan2(b - a, 4f);
    }
}
