using System.Globalization;
using System.Numerics;
using Gravelrun.Game.Flow;
using Gravelrun.Game.Scenery;
using Gravelrun.Game.Vehicle;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Flow;

/// <summary>
/// Level 1's pond from the chase camera: the vehicle is put on the bank facing the water, and the shot is checked
/// for the water in view, its reflection showing the bank, and its pixels being more than a flat tinted sheet.
/// </summary>
public static class WaterSmoke
{
    // After the flow's own level steps (the restart at 142).
    public const int First = 150;

    public static void Plan()
    {
        string level = FlowScenes.LevelName;
        SmokePlan.FramesPerScene = Math.Max(SmokePlan.FramesPerScene, First + 60);
        SmokePlan.At(level, First, (e, s) =>
        {
            s.ReleaseAll();
            var water = PondOfLevel1();
            var car = Velk_SceneManager.Existing?.activePlayerVehicle;
            Velk_SceneManager.Existing?.activePlayerCamera?.ChangeCamera(Velk_Camera.CameraMode.TPS);
            if (water == null || car == null) return;
            // South-east of the pond, heading past its north end: the water lies ahead on the left.
            var pond = water.Placement.Position;
            var at = pond + new Vector3(22f, 0f, -12f);
            at.Y = (Terrain.ActiveTerrain?.SampleWorldHeight(at) ?? pond.Y) + 0.6f;
            var past = pond + new Vector3(0f, 0f, 12f);
            var look = Vector3.Normalize(new Vector3(past.X - at.X, 0f, past.Z - at.Z));
            car.Placement.SetPositionAndRotation(at, Rotation.LookRotation(look, Vector3.UnitY));
            if (car.GetComponent<Platform.Physics.RigidBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        });
        SmokePlan.At(level, First + 45, null, "3-level1-water.png", (e, path) => CheckWater(path));
    }

    /// <summary>The part of the picture (pixels from the top) the player's vehicle may cover.</summary>
    static Rect VehicleOnScreen(Camera cam, int height)
    {
        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        if (car == null) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in car.Owner.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = b.Center + b.Extents * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
                var sp = cam.WorldToScreenPoint(corner);
                x0 = MathF.Min(x0, sp.X); x1 = MathF.Max(x1, sp.X);
                y0 = MathF.Min(y0, height - sp.Y); y1 = MathF.Max(y1, height - sp.Y);
            }
        }
        return x0 > x1 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    static QuarnWater4? PondOfLevel1() => Objects.Find("Levels/Level1")?.GetComponentInChildren<QuarnWater4>();

    static string? CheckWater(string path)
    {
        var water = PondOfLevel1();
        var cam = Camera.Main;
        if (water == null || cam == null) return "level 1 should have a reflective pond and a main camera";
        var surface = water.GetComponent<MeshRenderer>()!;
        if (!surface.IsVisibleFrom(cam)) return "the pond should be in view of the chase camera";
        var refl = water.ReflectionCameraFor(cam);
        if (refl == null || water.ReflectionTexture == null) return "the pond should have rendered a reflection for the main camera";
        bool bank = false;
        foreach (var r in Objects.Find("Levels/Level1/Ground")!.GetComponentsInChildren<MeshRenderer>())
            if (r.IsVisibleFrom(refl)) { bank = true; break; }
        if (!bank) return "the bank's ground should be in the pond's reflection";

        var pixels = ScreenshotPixels.Read(path, out int w, out int h);
        var hidden = VehicleOnScreen(cam, h);
        if (pixels == null) return "the screenshot could not be read";
        // The surface's middle, sampled on a grid: a flat tinted sheet over the mud bed would be one dark blue.
        var plain = Color.Lerp(new Color(0.30f, 0.22f, 0.14f), new Color(0.16f, 0.38f, 0.55f), 0.78f);
        var size = surface.Mesh!.Bounds.Size;
        int samples = 0, unlike = 0;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = -3; i <= 3; i++)
        for (int j = -3; j <= 3; j++)
        {
            var local = new Vector3(i / 8f * size.X, 0f, j / 8f * size.Z);
            var sp = cam.WorldToScreenPoint(Vector3.Transform(local, water.Placement.LocalToWorld));
            int x = (int)sp.X, y = h - 1 - (int)sp.Y;
            if (sp.Z <= 0f || x < 0 || y < 0 || x >= w || y >= h || hidden.Contains(new Vector2(x, y))) continue;
            var c = pixels[y * w + x];
            samples++;
            float luma = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            lo = MathF.Min(lo, luma);
            hi = MathF.Max(hi, luma);
            if (MathF.Abs(c.R - plain.R) + MathF.Abs(c.G - plain.G) + MathF.Abs(c.B - plain.B) > 0.25f) unlike++;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Smoke: pond samples {samples}, unlike a flat sheet {unlike}, brightness {lo:0.00}..{hi:0.00}"));
        if (samples < 10) return $"only {samples} points of the pond are on screen";
        if (unlike * 2 < samples) return $"the pond looks like a flat tinted sheet: {unlike} of {samples} points differ from it";
        if (hi - lo < 0.12f) return $"the pond shows no mirrored picture: brightness only {lo:0.00}..{hi:0.00}";
        return null;
    }
}

/// <summary>The menu screens' cameras, each checked for the hill panorama showing behind the country.</summary>
public static class BackdropSmoke
{
    public static void Plan()
    {
        foreach (var (scene, index) in new[] { (FlowScenes.MenuName, FlowScenes.MenuIndex), (FlowScenes.ShowroomName, FlowScenes.ShowroomIndex), (FlowScenes.LevelSelectName, FlowScenes.LevelSelectIndex) })
            SmokePlan.At(scene, 60, null, $"{index}-{scene}-backdrop.png", (e, path) => Check(path));
    }

    static string? Check(string path)
    {
        var cam = Camera.Main;
        var back = cam?.GetComponent<Backdrop>();
        if (cam == null || back?.backdrop == null) return "the main camera should carry a backdrop";
        var quad = back.backdrop.GetComponent<MeshRenderer>();
        if (quad == null || !quad.IsVisibleFrom(cam)) return "the backdrop's quad should be in the camera's view";
        if (back.image == null) return "the backdrop should have a picture";
        int seen = 0;
        foreach (var shade in Scenery.PanoramaArt.RangeShades(RenderSettings.FogColor)) seen += RaylibBackend.CountPixels(path, shade, 0.035f);
        Log.Info($"Smoke: {seen} pixels of the far hills show");
        return seen < 400 ? $"the far hills should show behind the country: only {seen} pixels of their colours" : null;
    }
}
