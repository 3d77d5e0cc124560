using System.Numerics;
using Gravelrun.Game.Scenery;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content.Scenery;

/// <summary>
/// Dropping the scenery effects into a scene: a reflective water surface with its own material, and a
/// panorama backdrop on a camera.
/// </summary>
public static class SceneryKit
{
    /// <summary>What a water reflects unless told otherwise: everything but water and backdrops.</summary>
    public const int DefaultReflectLayers = ~((1 << QuarnWater4.WaterLayer) | (1 << Backdrop.BackdropLayer));

    public static readonly Color DefaultWaterColor = new(0.10f, 0.27f, 0.36f, 0.72f);

    /// <summary>
    /// A flat water surface <paramref name="size"/> across (x, z) centred on <paramref name="position"/>, on the
    /// water layer, reflecting <paramref name="reflectLayers"/>; the sun comes from the scene when not given.
    /// Its reflection size and detail follow the graphics quality level.
    /// </summary>
    public static QuarnWater4 Water(string name, SceneObject? parent, Vector3 position, Quaternion rotation, Vector2 size,
        Color? color = null, Light? sun = null, int reflectLayers = DefaultReflectLayers)
    {
        var o = new SceneObject(name, parent);
        o.Layer = QuarnWater4.WaterLayer;
        o.Placement.SetPositionAndRotation(position, rotation);
        // Cells of about 1.5 m carry the waves.
        int cellsX = Math.Clamp((int)MathF.Ceiling(size.X / 1.5f), 2, 96);
        int cellsZ = Math.Clamp((int)MathF.Ceiling(size.Y / 1.5f), 2, 96);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.PlaneGrid(size.X, size.Y, cellsX, cellsZ, name: "water");
        r.Material = WaterMaterial(name, color ?? DefaultWaterColor);
        var water = o.AddComponent<QuarnWater4>();
        water.WaterMaterial = r.Material;
        water.DirectionalLight = sun;
        water.ReflectLayers = reflectLayers;
        o.AddComponent<WaterQualityLevel>().water = water;
        return water;
    }

    /// <summary>A material of its own for one surface: waters sharing one would all show the last reflection made.</summary>
    public static Material WaterMaterial(string name, Color color)
    {
        var m = new Material(WaterShader.Shared, name) { Color = color };
        // Amplitude 6 cm, wavelength 7 m, 1.2 m/s, half steep.
        m.SetVector("_WaveScale", new Vector4(0.06f, 7f, 1.2f, 0.5f));
        // Reflection strength, distortion, edge fade over 0.8 m, glint strength.
        m.SetVector("_WaterParams", new Vector4(0.9f, 0.025f, 0.8f, 1f));
        return m;
    }

    /// <summary>A backdrop picture on <paramref name="camera"/> at <paramref name="distance"/>.</summary>
    public static Backdrop AddBackdrop(Camera camera, Texture image, float distance)
    {
        var b = camera.Owner.AddComponent<Backdrop>();
        b.image = image;
        b.distance = distance;
        return b;
    }

    /// <summary>
    /// A panorama of distant hills for <paramref name="camera"/>, fading into <paramref name="haze"/>: the ranges
    /// stand on the camera's horizon line, the sky above them is transparent.
    /// </summary>
    public static Backdrop AddHillBackdrop(Camera camera, Color haze, float distance, int seed = 3) =>
        AddBackdrop(camera, PanoramaArt.Hills(HorizonOnScreen(camera), haze, seed), distance);

    /// <summary>Where the far horizon crosses the view, as a fraction of the height from the bottom.</summary>
    public static float HorizonOnScreen(Camera camera)
    {
        var forward = camera.Placement.Forward;
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (camera.Orthographic || level.LengthSquared() < 1e-6f) return 0.5f;
        // A point far out on the level line of sight lies on the horizon.
        var far = camera.Placement.Position + Vector3.Normalize(level) * (camera.FarClipPlane * 0.9f);
        return Math.Clamp(camera.WorldToViewportPoint(far).Y, 0.05f, 0.95f);
    }
}
