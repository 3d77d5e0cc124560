using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Templates.Creatures;
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Scenes.Creatures;

/// <summary>
/// "CreatureSandbox": a Compsognathus body on a small meadow (terrain on layer 8, trees on layer 9, a lake on layer 4,
/// a sun) that plays the state picked from an on-screen list, so every clip can be looked at in the window. Nine
/// more creatures can be switched on around it (the ten-creature frame-rate figure is taken with them).
/// </summary>
public static class CreatureSandbox
{
    public const int Index = 17;
    public const string Name = "CreatureSandbox";
    public const int GroundLayer = 8, TreeLayer = 9, WaterLayer = 4;
    public const int HerdSize = 9;

    public static void Build(Engine engine)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.86f);
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 120f;
        RenderSettings.HorizonColor = RenderSettings.FogColor;
        RenderSettings.SkyColor = new Color(0.45f, 0.62f, 0.85f);
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.48f);
        Props.Sun(new Vector3(48f, -40f, 0f));

        BuildTerrain();
        BuildLake(new Vector3(7f, -0.3f, 9f), 9f);
        var trees = new[] { new Vector3(-5f, 0, 7f), new Vector3(-8f, 0, -3f), new Vector3(4f, 0, -7f), new Vector3(-2f, 0, 14f), new Vector3(12f, 0, -2f) };
        for (int i = 0; i < trees.Length; i++) BuildTree(i, trees[i] with { Y = Height(trees[i].X, trees[i].Z) });

        // One body built for this scene (without the creature game's behaviours) and copied for each creature.
        var holder = new SceneObject("Sandbox Templates");
        holder.SetActive(false);
        var body = CompsognathusTemplate.Build(engine, holder, out _);
        // Held where they stand: the sandbox shows the clips, not the locomotion.
        body.GetComponent<RigidBody>()!.IsKinematic = true;

        var subject = Spawn(body, "Compsognathus", Vector3.Zero, 0f);
        var herd = new List<AnimationController>();
        for (int i = 0; i < HerdSize; i++)
        {
            // Three rows beyond the first creature, as the camera first looks at it.
            var at = new Vector3(-1.6f - (i / 3) * 1.5f, 0, -2.2f + (i % 3) * 2.3f + (i / 3) * 0.5f);
            var c = Spawn(body, "Compsognathus " + (i + 1), at with { Y = Height(at.X, at.Z) }, i * 47f);
            c.Owner.SetActive(false);
            herd.Add(c);
        }

        var cam = Props.Camera("Main Camera", new Vector3(2.4f, 0.8f, 0.6f), new Vector3(0, 0.3f, 0.05f), fieldOfView: 50f);
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 200f;
        var viewer = cam.Owner.AddComponent<CreatureSandboxViewer>();
        viewer.Subject = subject;
        viewer.Herd = herd;
        viewer.View = cam;
    }

    static AnimationController Spawn(SceneObject body, string name, Vector3 at, float yaw)
    {
        var creature = Objects.Instantiate(body, at, Rotation.Euler(0, yaw, 0));
        creature.Name = name;
        return creature.GetComponent<AnimationController>()!;
    }

    static void BuildTerrain()
    {
        const float size = 96f;
        var data = new TerrainData(97, new Vector3(size, 20f, size));
        data.SetHeights((x, z) => Height(x - size / 2, z - size / 2));
        data.SetAlphamapSize(48, 2);
        for (int y = 0; y < 48; y++)
        for (int x = 0; x < 48; x++)
        {
            float u = (x + 0.5f) / 48f, v = (y + 0.5f) / 48f;
            float dirt = Math.Clamp(TextureBuilder.Fractal(u, v, 6f, 5, 3) * 1.6f - 0.7f, 0f, 1f);
            data.SetAlphamap(x, y, 0, 1f - dirt);
            data.SetAlphamap(x, y, 1, dirt);
        }
        var o = new SceneObject("Terrain");
        o.Placement.Position = new Vector3(-size / 2, 0f, -size / 2);
        o.Layer = GroundLayer;
        o.AddComponent<Terrain>().Data = data;
        o.AddComponent<TerrainCollider>();
        var tr = o.AddComponent<TerrainRenderer>();
        tr.LayerColors = new[] { new Color(0.45f, 0.6f, 0.3f), new Color(0.6f, 0.52f, 0.38f) };
        tr.TextureTileSize = 6f;
        tr.Material = Material.Lit(Color.White, TextureBuilder.Noise(128, 10, new Color(0.8f, 0.8f, 0.8f), Color.White, seed: 3));
    }

    /// <summary>Flat where the creatures stand, a hollow for the lake, low hills further out.</summary>
    public static float Height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float hills = Math.Clamp((r - 12f) / 20f, 0f, 1f) * (1.6f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) + 1.2f);
        float dx = x - 7f, dz = z - 9f;
        float hollow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dz * dz) / 5.5f);
        return hills - 1.1f * hollow * hollow * (3f - 2f * hollow);
    }

    static void BuildLake(Vector3 surface, float size)
    {
        var water = Props.Mesh("Lake", MeshBuilder.PlaneGrid(size, size, 1, 1), Material.Transparent(new Color(0.2f, 0.42f, 0.55f, 0.75f)), surface);
        water.Owner.Layer = WaterLayer;
        // The trigger's object sits at the surface: creatures compare their height with it.
        var volume = water.Owner.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(size, 2f, size);
        volume.Center = new Vector3(0, -1f, 0);
    }

    static void BuildTree(int i, Vector3 foot)
    {
        var tree = new SceneObject("Tree " + i) { Layer = TreeLayer };
        tree.Placement.Position = foot;
        float h = 3.5f + (i % 3) * 0.8f;
        var trunk = Props.Cylinder("Trunk", new Vector3(0, h * 0.5f, 0), 0.18f, h, new Color(0.42f, 0.3f, 0.2f), tree);
        trunk.Placement.LocalPosition = new Vector3(0, h * 0.5f, 0);
        var crown = Props.Sphere("Crown", Vector3.Zero, 1.6f + (i % 2) * 0.4f, new Color(0.22f, 0.45f + 0.05f * (i % 3), 0.2f), tree);
        crown.Placement.LocalPosition = new Vector3(0, h + 0.6f, 0);
        var c = tree.AddComponent<CapsuleCollider>();
        c.Radius = 0.2f;
        c.Height = h;
        c.Center = new Vector3(0, h * 0.5f, 0);
    }
}
