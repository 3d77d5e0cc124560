using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Diagnostics;

/// <summary>
/// F3: frame rate, physics steps, milliseconds per stage of the frame (with the physics library's own stages),
/// triangles and bytes allocated, from the engine's <see cref="FrameProfile"/>. F4: every physics wheel's ray,
/// contact and slip drawn over the view. Numbers come from a table of texts made once, so the overlay allocates
/// nothing while it is shown.
/// </summary>
public sealed class DeveloperOverlay : Behaviour
{
    const int Averaged = 30;
    static readonly Color Panel = new(0f, 0f, 0f, 0.62f);
    static readonly Color RayColour = new(0.3f, 0.9f, 1f, 1f);
    static readonly Color ContactColour = new(1f, 0.85f, 0.2f, 1f);
    static readonly Color SlipColour = new(1f, 0.3f, 0.25f, 1f);

    [NonSerialized] public bool ShowStats;
    [NonSerialized] public bool ShowWheels;
    [NonSerialized] string[] _stageNames = [];

    /// <summary>Puts the overlay on an object that lives through scene loads.</summary>
    public static DeveloperOverlay Install(Engine engine)
    {
        engine.MakeCurrent();
        var o = new SceneObject("Developer Overlay");
        o.MarkSurvivesSceneLoad();
        return o.AddComponent<DeveloperOverlay>();
    }

    protected internal override void OnCreate()
    {
        var stages = Enum.GetValues<FrameStage>();
        _stageNames = new string[stages.Length];
        for (int i = 0; i < stages.Length; i++) _stageNames[i] = stages[i].ToString();
    }

    protected internal override void OnFrame()
    {
        if (GameInput.GetKeyDown(Key.F3)) ShowStats = !ShowStats;
        if (GameInput.GetKeyDown(Key.F4)) ShowWheels = !ShowWheels;
    }

    protected internal override void OnGui()
    {
        if (ShowStats) DrawStats();
        if (ShowWheels) DrawWheels();
    }

    void DrawStats()
    {
        var p = Engine.Profile;
        var physics = Engine.TryGetSystem<PhysicsWorld>();
        int libraryRows = physics?.LibraryStageCount ?? 0;
        float x = 8f, y = 8f, w = 300f, row = 19f;
        ImmediateGui.FillRect(new Rect(x, y, w, row * (8 + _stageNames.Length + libraryRows) + 10f), Panel);
        x += 8f; y += 4f;
        float frame = p.MeanFrameMs(Averaged);
        Line(ref y, x, "fps", NumberText.Whole(frame > 0f ? 1000f / frame : 0f));
        Line(ref y, x, "frame ms", NumberText.Tenths(frame));
        Line(ref y, x, "physics steps", NumberText.Whole(p.PhysicsSteps()));
        Line(ref y, x, "triangles (thousands)", NumberText.Tenths(p.Triangles() / 1000f));
        // Layers of pixels the draws cover per screen pixel: what the software renderer's fill rate pays for.
        Line(ref y, x, "overdraw (layers)", NumberText.Tenths(Engine.TryGetSystem<RenderSystem>()?.OverdrawThisFrame ?? 0f));
        Line(ref y, x, "bytes allocated", NumberText.Whole(p.BytesAllocated(1)));
        y += 4f;
        for (int i = 0; i < _stageNames.Length; i++) Line(ref y, x, _stageNames[i], NumberText.Hundredths(p.MeanStageMs((FrameStage)i, Averaged)));
        if (physics == null) return;
        y += 4f;
        Line(ref y, x, "physics library, last step", "");
        for (int i = 0; i < libraryRows; i++) Line(ref y, x + 10f, physics.LibraryStageName(i), NumberText.Hundredths((float)physics.LibraryStageMs(i)));
    }

    static void Line(ref float y, float x, string label, string value)
    {
        ImmediateGui.Label(new Rect(x, y, 200f, 19f), label);
        ImmediateGui.Label(new Rect(x + 210f, y, 80f, 19f), value);
        y += 19f;
    }

    void DrawWheels()
    {
        var cam = Engine.TryGetSystem<RenderSystem>()?.MainCamera;
        var physics = Engine.TryGetSystem<PhysicsWorld>();
        if (cam == null || physics == null) return;
        float height = Engine.Backend.ScreenHeight;
        var wheels = physics.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (!wheel.IsLive) continue;
            var top = wheel.Placement.Position;
            var down = -wheel.Placement.Up;
            var end = top + down * (wheel.SuspensionDistance + wheel.Radius);
            if (!wheel.GetGroundHit(out var hit))
            {
                Dotted(cam, height, top, end, RayColour);
                continue;
            }
            Dotted(cam, height, top, hit.Point, RayColour);
            Dot(cam, height, hit.Point, ContactColour, 7f);
            // Slip as a vector in the ground plane: forward slip ratio and slip angle, a metre per unit.
            var slip = hit.ForwardDir * hit.ForwardSlip + hit.SidewaysDir * hit.SidewaysSlip;
            Dotted(cam, height, hit.Point, hit.Point + slip, SlipColour);
        }
    }

    static void Dotted(Camera cam, float height, Vector3 from, Vector3 to, Color colour)
    {
        const int Dots = 10;
        for (int i = 0; i <= Dots; i++) Dot(cam, height, Vector3.Lerp(from, to, i / (float)Dots), colour, 3f);
    }

    static void Dot(Camera cam, float height, Vector3 world, Color colour, float size)
    {
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f) return;
        ImmediateGui.FillRect(new Rect(s.X - size * 0.5f, height - s.Y - size * 0.5f, size, size), colour);
    }
}
