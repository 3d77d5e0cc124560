using System.Globalization;
using System.Numerics;
using Gravelrun.Game.periphery;
using Gravelrun.Game.Scenery;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Scenes.Flow;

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
            ParkByThePond();
        });
        SmokePlan.At(level, First + 45, null, "3-level1-water.png", (e, path) => CheckInView());
        // The same view with the pond drawn as the plain tinted sheet it used to be, to compare against.
        Material? kept = null;
        SmokePlan.At(level, First + 46, (e, _) =>
        {
            var surface = PondOfLevel1()?.GetComponent<MeshRenderer>();
            if (surface == null) return;
            kept = surface.Material;
            surface.Material = Material.Transparent(new Color(0.16f, 0.38f, 0.55f, 0.78f));
        });
        SmokePlan.At(level, First + 48, null, "3-level1-water-plain.png", (e, path) => CompareWithPlain(Path.Combine(Path.GetDirectoryName(path)!, "3-level1-water.png"), path));
        SmokePlan.At(level, First + 49, (e, _) =>
        {
            var surface = PondOfLevel1()?.GetComponent<MeshRenderer>();
            if (surface != null && kept != null) surface.Material = kept;
        });
    }

    /// <summary>Puts the player's vehicle south-east of level 1's pond, heading past its north end so the water
    /// lies ahead on the left of the chase camera's view (which it switches to). False when there is no pond or vehicle.</summary>
    public static bool ParkByThePond()
    {
        var water = PondOfLevel1();
        var car = Velk_SceneManager.Existing?.activePlayerVehicle;
        Velk_SceneManager.Existing?.activePlayerCamera?.ChangeCamera(Velk_Camera.CameraMode.TPS);
        if (water == null || car == null) return false;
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
        return true;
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

    public static QuarnWater4? PondOfLevel1() => Objects.Find("Levels/Level1")?.GetComponentInChildren<QuarnWater4>();

    static string? CheckInView()
    {
        var water = PondOfLevel1();
        var cam = Camera.Main;
        if (water == null || cam == null) return "level 1 should have a reflective pond and a main camera";
        if (!water.GetComponent<MeshRenderer>()!.IsVisibleFrom(cam)) return "the pond should be in view of the chase camera";
        var refl = water.ReflectionCameraFor(cam);
        if (refl == null || water.ReflectionTexture == null) return "the pond should have rendered a reflection for the main camera";
        // In the window the scene depth exists, so the shore blends into the water.
        if (!GraphicsSupport.DepthRenderTextures) return "the window's graphics device should produce depth textures";
        if (!Shader.IsKeywordEnabled("WATER_EDGEBLEND_ON") || Shader.IsKeywordEnabled("WATER_EDGEBLEND_OFF"))
            return "edge blending should be switched on where depth textures exist";
        if ((cam.DepthTextureMode & DepthTextureMode.Depth) == 0) return "the main camera should be asked for its depth";
        foreach (var r in Objects.Find("Levels/Level1/Ground")!.GetComponentsInChildren<MeshRenderer>())
            if (r.IsVisibleFrom(refl)) return null;
        return "the bank's ground should be in the pond's reflection";
    }

    /// <summary>The pond's pixels, sampled on a grid over its middle, against the same view with a plain sheet.</summary>
    static string? CompareWithPlain(string reflectingPath, string plainPath)
    {
        var water = PondOfLevel1();
        var cam = Camera.Main;
        if (water == null || cam == null) return "level 1 should have a pond and a main camera";
        var mirrored = ScreenshotPixels.Read(reflectingPath, out int w, out int h);
        var plain = ScreenshotPixels.Read(plainPath, out int pw, out int ph);
        if (mirrored == null || plain == null || pw != w || ph != h) return "the two pond screenshots could not be read";
        var hidden = VehicleOnScreen(cam, h);
        var size = water.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size;
        int samples = 0, unlike = 0;
        float total = 0f, lumaMirrored = 0f, lumaPlain = 0f;
        for (int i = -3; i <= 3; i++)
        for (int j = -3; j <= 3; j++)
        {
            var local = new Vector3(i / 8f * size.X, 0f, j / 8f * size.Z);
            var sp = cam.WorldToScreenPoint(Vector3.Transform(local, water.Placement.LocalToWorld));
            int x = (int)sp.X, y = h - 1 - (int)sp.Y;
            if (sp.Z <= 0f || x < 0 || y < 0 || x >= w || y >= h || hidden.Contains(new Vector2(x, y))) continue;
            var a = mirrored[y * w + x];
            var b = plain[y * w + x];
            float d = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
            samples++;
            total += d;
            lumaMirrored += 0.3f * a.R + 0.59f * a.G + 0.11f * a.B;
            lumaPlain += 0.3f * b.R + 0.59f * b.G + 0.11f * b.B;
            if (d > 0.1f) unlike++;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Smoke: pond points {samples}, {unlike} unlike the plain sheet, mean difference {(samples == 0 ? 0 : total / samples):0.000}"));
        if (samples < 8) return $"only {samples} points of the pond are on screen";
        if (unlike * 2 < samples) return $"the reflecting pond looks like the plain sheet: {unlike} of {samples} points differ";
        // Mirrored sky is brighter than the dark sheet; a reflection that failed to draw would be darker.
        if (lumaMirrored <= lumaPlain) return $"the pond should mirror the bright sky: brightness {lumaMirrored / samples:0.00} against the plain sheet's {lumaPlain / samples:0.00}";
        return null;
    }
}
