/*
 * Sets up the open country, sun, fog and camera that stand behind the menu screens. Add serves the
 * menus and picks one of two camera views, depending on whether a vehicle is on show. Country and
 * Camera can also be called on their own, as the showroom stage does, with Country first and its
 * own camera position after.
 */
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Templates;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>The 3D view behind the menus: open country under the sky, and on the main menu a vehicle on show.</summary>
static class ShowroomBackdrop
{
    public static readonly Color Grass = new(0.34f, 0.50f, 0.24f);

    public static void Add(Engine engine, bool withVehicle)
    {
        Country();
        if (withVehicle)
        {
            var stand = Objects.Create("MenuStand");
            stand.Placement.Position = new Vector3(3.0f, 0, 1.8f);
            stand.AddComponent<CarRotation>();
            Props.Cylinder("Disc", new Vector3(0, 0.12f, 0), 3f, 0.24f, new Color(0.22f, 0.23f, 0.25f), stand);
            var look = VehicleLooks.Build(VehicleKind.Combat, stand);
            // The disc is 0.24 high and centred at 0.12, so this height rests the vehicle on its
            // top; change the two together.
            look.Placement.LocalPosition = new Vector3(0, 0.24f, 0);
            Camera(new Vector3(-2.2f, 2.5f, -7.2f), new Vector3(-0.4f, 1.3f, 1.8f), 55f);
        }
        else Camera(new Vector3(0, 6f, -20f), new Vector3(0, 4f, 20f), 55f);
    }

    /// <summary>Ground, a few hills and rocks, and the sun.</summary>
    public static void Country()
    {
        // One unit thick and centred at -0.5, so the surface lies at y = 0, the level other
        // heights here are measured from.
        Props.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400), Grass);
        var hill = new Color(0.30f, 0.45f, 0.22f);
        foreach (var (x, z, r) in new[] { (-60f, 90f, 40f), (30f, 130f, 55f), (95f, 80f, 35f), (-120f, 40f, 45f), (140f, 150f, 60f) })
        {
            // The centre sinks in step with the size: r = 40 puts it 22 below ground level.
            var h = Props.Sphere("Hill", new Vector3(x, -r * 0.55f, z), 1f, hill);
            h.Owner.Placement.LocalScale = new Vector3(r, r * 0.9f, r);
        }
        var rock = new Color(0.48f, 0.46f, 0.43f);
        foreach (var (x, z, s) in new[] { (-9f, 12f, 1.6f), (-13f, 6f, 0.9f), (11f, 14f, 1.2f), (-6f, 22f, 2.2f), (16f, 24f, 1.8f) })
        {
            var r = Props.Sphere("Rock", new Vector3(x, s * 0.25f, z), 1f, rock);
            r.Owner.Placement.LocalScale = new Vector3(s * 1.3f, s * 0.8f, s);
        }
        Props.Sun(new Vector3(45, -30, 0), new Color(1f, 0.96f, 0.88f), 1.05f);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 80f;
        RenderSettings.FogEndDistance = 350f;
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
    }

    public static Camera Camera(Vector3 at, Vector3 target, float fov)
    {
        var cam = Props.Camera("Main Camera", at, target, fov);
        // Set before the hill backdrop is added, because that call takes this distance; it also
        // lies beyond the 350 where the country's fog ends.
        cam.FarClipPlane = 500f;
        cam.Owner.AddComponent<AudioListener>();
        // Distant ranges beyond the country, on the far plane.
        Scenery.SceneryKit.AddHillBackdrop(cam, RenderSettings.FogColor, cam.FarClipPlane);
        return cam;
    }
}
