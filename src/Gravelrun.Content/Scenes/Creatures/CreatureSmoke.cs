/*
 * Schedules a timed run through the creature scene, from the three camera modes to the menus, a
 * mouse-driven spawn, the help card and a dive into the lake. Plan only registers steps against
 * frame numbers; their callbacks run later and look the manager up afresh through M(). Steps
 * without a picture set state or feed the mouse, and steps with one return null to pass or a
 * message to fail. Later checks rely on the state earlier steps leave behind, so frame numbers
 * must keep their order and spacing.
 */
using System.Numerics;
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Creatures;

/// <summary>Screenshots of the creature scene in each camera mode, with the menus open and under water, each checked.</summary>
public static class CreatureSmoke
{
    const string Scene = CreatureScene.Name;

    public static void Plan()
    {
        SmokePlan.At(Scene, 60, null, "18-Creatures-follow.png", (e, _) => Mode(1) ?? SelectedInSight("follow"));

        SmokePlan.At(Scene, 95, (e, _) => { if (M() is { } m) m.CameraMode = 2; });
        SmokePlan.At(Scene, 110, null, "18-Creatures-pov.png", (e, _) => Mode(2) ?? SelectedInSight("POV"));

        SmokePlan.At(Scene, 112, (e, _) =>
        {
            if (M() is not { } m || m.Selected is not { } s) return;
            m.CameraMode = 0;
            // Aims one creature size above its position, so the view scales with the creature; the
            // camera's offset from there is fixed.
            var target = s.Placement.Position + Vector3.UnitY * s.size;
            var at = target + new Vector3(-3f, 1.5f, -3f);
            Look(m, at, target);
        });
        SmokePlan.At(Scene, 125, null, "18-Creatures-free.png", (e, _) => Mode(0) ?? SelectedInSight("free"));

        SmokePlan.At(Scene, 128, (e, _) =>
        {
            if (M() is not { } m) return;
            GameInput.CursorLocked = false;
            m.toolBarTab = 1;
            m.addDinoTab = -1;
        });
        // Shares frame 128 with the step above and counts on that step having run first.
        SmokePlan.At(Scene, 128, null, "18-Creatures-menus.png", (e, path) =>
        {
            var m = M();
            if (m == null) return "the scene should have its manager";
            if (GameInput.CursorLocked || m.toolBarTab != 1 || m.addDinoTab != -1) return "the Dinosaurs tab and the species catalogue should be open";
            // The catalogue's panel is a dark box over the middle of the screen.
            int dark = RaylibBackend.CountPixels(path, new Color(0.1f, 0.1f, 0.12f), 0.12f);
            // A twentieth of the 1280 by 720 picture is 46,080 pixels.
            return dark > 1280 * 720 / 20 ? null : $"the menus should cover part of the screen ({dark} dark pixels)";
        });
        // Pick the species in the catalogue and press Spawn, with the mouse.
        int before = 0;
        SmokePlan.At(Scene, 129, (e, input) =>
        {
            // Taken before the clicks and kept in the captured local, so the check at frame 137
            // can tell that exactly one creature was added.
            before = M()?.dinoList.Count ?? 0;
            input.MoveMouse(415f, 285f);
            input.MouseButton(0, true);
        });
        // Released two frames after the press, so the button is held across frames before the next
        // click starts.
        SmokePlan.At(Scene, 131, (e, input) => input.MouseButton(0, false));
        SmokePlan.At(Scene, 133, (e, input) =>
        {
            input.MoveMouse(145f, 705f);
            input.MouseButton(0, true);
        });
        SmokePlan.At(Scene, 135, (e, input) => input.MouseButton(0, false));
        SmokePlan.At(Scene, 137, null, "18-Creatures-spawned.png", (e, _) =>
        {
            var m = M();
            if (m == null) return "the scene should have its manager";
            if (m.addDinoTab != 0) return $"the catalogue click should have chosen the Compsognathus (dialog state {m.addDinoTab})";
            // The new creature must be both last and selected: from 3 creatures, the count becomes
            // 4 and dino 3.
            if (m.dinoList.Count != before + 1 || m.dino != m.dinoList.Count - 1)
                return $"Spawn should have added a creature and selected it ({before} -> {m.dinoList.Count}, selected {m.dino})";
            return m.dinoList[^1].Name == CreatureKit.TemplateName ? null : "the new creature should carry the template's name";
        });
        SmokePlan.At(Scene, 138, (e, _) => { if (M() is { } m) m.toolBarTab = 3; });
        SmokePlan.At(Scene, 139, null, "18-Creatures-help.png", (e, path) =>
        {
            if (M() is not { toolBarTab: 3 } m) return "the Help tab should be open";
            // The help card is near black with white lettering.
            int card = RaylibBackend.CountPixels(path, new Color(0.06f, 0.08f, 0.1f), 0.06f);
            // A quarter of the picture, 230,400 pixels.
            return card > 1280 * 720 / 4 ? null : $"the help picture should fill most of the screen ({card} card pixels)";
        });
        SmokePlan.At(Scene, 140, (e, _) =>
        {
            // Leaves the menu state and locks the cursor again, so the underwater picture is taken
            // without the tabs opened above.
            if (M() is not { } m) return;
            m.toolBarTab = -1;
            m.addDinoTab = -2;
            GameInput.CursorLocked = true;
        });

        SmokePlan.At(Scene, 205, (e, _) => Dive());
        // Diving again puts the camera back on its spot with no velocity, eight frames before the
        // picture.
        SmokePlan.At(Scene, 214, (e, _) => Dive());
        SmokePlan.At(Scene, 222, null, "18-Creatures-underwater.png", (e, path) =>
        {
            var m = M();
            if (m == null || !m.InWater) return "the camera should be inside the lake";
            if (RenderSettings.FogEndDistance != 100f) return $"the underwater fog should end at 100 (is {RenderSettings.FogEndDistance})";
            int murk = RaylibBackend.CountPixels(path, CreatureScene.UnderWaterFog, 0.12f);
            // A fifth of the picture, 184,320 pixels.
            return murk > 1280 * 720 / 5 ? null : $"the view should be mostly the underwater colour ({murk} pixels)";
        });
        SmokePlan.At(Scene, 226, (e, _) =>
        {
            if (M() is not { } m || m.Selected is not { } s) return;
            var target = s.Placement.Position + Vector3.UnitY * s.size;
            Look(m, target + new Vector3(0f, 1.5f, -3f), target);
            m.CameraMode = 1;
        });
    }

    static dino_manager? M() => Objects.FindObjectOfType<dino_manager>();

    /// <summary>
    /// Sets the manager's own angles vx and vy along with the placement, so both describe the same
    /// view.
    /// </summary>
    static void Look(dino_manager m, Vector3 at, Vector3 target)
    {
        m.Placement.Position = at;
        var look = Rotation.LookRotation(target - at);
        m.Placement.Rotation = look;
        var e = Rotation.ToEuler(look);
        m.vx = e.Y;
        // Brings pitch into the signed range: 350 becomes -10, while 30 stays 30.
        m.vy = e.X > 180f ? e.X - 360f : e.X;
        // Stops any motion left from before the jump, which would carry the camera off its new
        // place.
        if (m.body != null) m.body.Velocity = Vector3.Zero;
    }

    /// <summary>The free camera under the lake's surface, looking up through it.</summary>
    static void Dive()
    {
        if (M() is not { } m) return;
        m.CameraMode = 0;
        var c = CreatureScene.LakeCentre;
        var at = new Vector3(c.X, CreatureScene.WaterLevel - 1f, c.Z);
        // The camera sits 1 below the surface and the target 0.2 above it, 2 ahead, which pitches
        // the view up about 31 degrees.
        Look(m, at, at + new Vector3(0f, 1.2f, 2f));
    }

    /// <summary>
    /// Null means the mode matches, so callers chain the next check with ??.
    /// </summary>
    static string? Mode(int mode)
    {
        var m = M();
        if (m == null) return "the scene should have its manager";
        return m.CameraMode == mode ? null : $"the camera should be in mode {mode} (is {m.CameraMode})";
    }

    /// <summary>
    /// One visible renderer is enough to pass; a creature with no renderers fails.
    /// </summary>
    static string? SelectedInSight(string view)
    {
        var m = M();
        var cam = m?.Camera;
        if (m?.Selected is not { } s || cam == null) return "a creature should be selected";
        foreach (var r in s.rend) if (r.IsVisibleFrom(cam)) return null;
        return $"the selected creature should be in sight in the {view} view";
    }
}
