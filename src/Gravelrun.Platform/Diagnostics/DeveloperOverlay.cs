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
    // The texts on show, refreshed four times a second: steadier to read, and few new numbers to make texts for.
    [NonSerialized] string[] _values = [];
    [NonSerialized] double _nextRefresh;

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
        // Five header rows, the stages, and room for the physics library's stages.
        _values = new string[5 + stages.Length + 32];
        Array.Fill(_values, "");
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
        int libraryRows = Math.Min(physics?.LibraryStageCount ?? 0, _values.Length - 5 - _stageNames.Length);
        if (Engine.Time.RealTime >= _nextRefresh)
        {
            _nextRefresh = Engine.Time.RealTime + 0.25;
            Refresh(p, physics, libraryRows);
        }
        float x = 8f, y = 8f, w = 300f, row = 19f;
        ImmediateGui.FillRect(new Rect(x, y, w, row * (7 + _stageNames.Length + libraryRows) + 10f), Panel);
        x += 8f; y += 4f;
        Line(ref y, x, "fps", _values[0]);
        Line(ref y, x, "frame ms", _values[1]);
        Line(ref y, x, "physics steps", _values[2]);
        Line(ref y, x, "triangles (thousands)", _values[3]);
        Line(ref y, x, "bytes allocated", _values[4]);
        y += 4f;
        for (int i = 0; i < _stageNames.Length; i++) Line(ref y, x, _stageNames[i], _values[5 + i]);
        if (physics == null) return;
        y += 4f;
        Line(ref y, x, "physics library, last step", "");
        for (int i = 0; i < libraryRows; i++) Line(ref y, x + 10f, physics.LibraryStageName(i), _values[5 + _stageNames.Length + i]);
    }

    void Refresh(FrameProfile p, PhysicsWorld? physics, int libraryRows)
    {
        float frame = p.MeanFrameMs(Averaged);
        _values[0] = NumberText.Whole(frame > 0f ? 1000f / frame : 0f);
        _values[1] = NumberText.Tenths(frame);
        _values[2] = NumberText.Whole(p.PhysicsSteps());
        _values[3] = NumberText.Tenths(p.Triangles() / 1000f);
        _values[4] = NumberText.Whole(p.BytesAllocated(1));
        for (int i = 0; i < _stageNames.Length; i++) _values[5 + i] = NumberText.Hundredths(p.MeanStageMs((FrameStage)i, Averaged));
        for (int i = 0; i < libraryRows; i++) _values[5 + _stageNames.Length + i] = NumberText.Hundredths((float)physics!.LibraryStageMs(i));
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
