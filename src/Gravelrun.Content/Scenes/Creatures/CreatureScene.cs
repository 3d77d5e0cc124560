/*
 * Builds the creature game's level in one pass from Build. The static Height function is the one
 * source for the ground: terrain, mud, grass, trees, creatures and the camera's start take their
 * heights from it, so they agree without raycasts. Order matters: the grass reads the detail
 * layers that BuildTerrain writes, the sun is needed by the lake and the manager, and the manager
 * must exist before the first creature is copied from the template.
 */
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenery;
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Scenes.Creatures;

/// <summary>
/// "Creatures": the creature game. Rolling grassland with a lake and a copse, a few Compsognathus, and the main
/// camera carrying the creature manager (cameras, selection, menus, underwater look).
/// </summary>
public static class CreatureScene
{
    public const int Index = 18;
    public const string Name = "Creatures";
    /// <summary>
    /// The same numbers as in CreatureSandbox, whose creatures come from the same body template;
    /// keep the two in step.
    /// </summary>
    public const int WaterLayer = 4, GroundLayer = 8, TreeLayer = 9;

    /// <summary>
    /// Side of the square ground, centred on the world origin, so x and z run from -80 to 80.
    /// </summary>
    public const float TerrainSize = 160f;
    /// <summary>The terrain object sits below the water so every height is positive; creatures read world heights.</summary>
    public const float TerrainBase = -4f;
    public const float WaterLevel = 0f;
    /// <summary>
    /// Only X and Z are used; the surface height comes from WaterLevel.
    /// </summary>
    public static readonly Vector3 LakeCentre = new(22f, 0f, 18f);
    public const float LakeRadius = 20f;

    /// <summary>Where the creatures stand at the start, a little apart on the grass west of the lake.</summary>
    public static readonly Vector2[] StartSpots =
    {
        new(-6f, 4f), new(-2f, 9f), new(-10f, 11f), new(-4f, -2f), new(2f, 3f),
    };

    public static readonly Color UnderWaterFog = Color.FromBytes(38, 86, 104);
    /// <summary>
    /// Used for the scene's fog and horizon at the start, and handed to the manager along with the
    /// underwater colour.
    /// </summary>
    public static readonly Color OuterWaterFog = Color.FromBytes(176, 198, 214);

    /// <summary>
    /// Sets the look first, then the ground and what stands on it, then the camera, creatures and
    /// help line.
    /// </summary>
    public static void Build(Engine engine)
    {
        // The menus' banner outlives their scenes; here it would sit over the needs bars.
        Platform.Services.Ads.AdPlugin.Instance.RemoveBanner(Game.game_flow.ads_code.BannerName);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = OuterWaterFog;
        RenderSettings.FogStartDistance = 0f;
        RenderSettings.FogEndDistance = 750f;
        RenderSettings.HorizonColor = OuterWaterFog;
        RenderSettings.AmbientLight = new Color(0.40f, 0.42f, 0.46f);
        var sun = Props.Sun(new Vector3(48f, -30f, 0f));
        RenderSettings.Sun = sun;

        var terrain = BuildTerrain();
        BuildLake(sun);
        BuildTrees(terrain);
        BuildGrass(terrain);

        // The camera comes first so every creature finds the manager when it wakes.
        var manager = BuildCamera(engine, sun);
        var template = CreatureKit.Template(engine);
        // The manager gets the template itself, not one of the copies placed below.
        manager.CollectionList.Add(template);
        for (int i = 0; i < StartSpots.Length; i++)
        {
            // Spots are (x, z) pairs, so the vector's Y is the world z.
            var spot = StartSpots[i];
            var pos = new Vector3(spot.X, Height(spot.X, spot.Y), spot.Y);
            var c = Objects.Instantiate(template, pos, Rotation.Euler(0f, 40f * i - 60f, 0f));
            c.Name = template.Name;
            var s = c.GetComponent<shared>()!;
            // Varies the copies by index and leaves the template as it was: the five creatures get
            // body skins 0, 1, 2, 0, 1 and eye skins 0, 2, 4, 6, 8.
            s.BodySkin = (skinselect)(i % 3);
            s.EyesSkin = (eyesselect)(i * 2 % 9);
        }

        var help = new SceneObject("Help Line");
        help.AddComponent<CreatureHelpLine>();
    }

    // ------------------------------------------------------------ ground

    /// <summary>World height of the ground: low hills, and the lake bed dipping under the water.</summary>
    public static float Height(float x, float z)
    {
        // The waves add at most 1.8 either way, so the hills lie between -0.2 and 3.4.
        float hills = 1.6f + 1.2f * MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.04f) + 0.6f * MathF.Sin((x + 2f * z) * 0.07f);
        float d = MathF.Sqrt((x - LakeCentre.X) * (x - LakeCentre.X) + (z - LakeCentre.Z) * (z - LakeCentre.Z));
        // Rises from 0 at 20 units from the lake's centre to 1 at 9 units and stays 1 inside that,
        // which makes a flat bed.
        float basin = Smooth(Math.Clamp((LakeRadius - d) / (LakeRadius * 0.55f), 0f, 1f));
        // Blends from the hills to the bed at -2.8. Halfway down the bank (14.5 units out, basin
        // 0.5) a hill of 1.6 gives a ground height of -0.6.
        return hills + (-2.8f - hills) * basin;
    }

    /// <summary>
    /// Eases in and out with zero slope at 0 and 1, so the bank meets grass and lake bed without a
    /// crease. Expects t already clamped to 0..1.
    /// </summary>
    static float Smooth(float t) => t * t * (3f - 2f * t);

    static Terrain BuildTerrain()
    {
        var data = new TerrainData(129, new Vector3(TerrainSize, 30f, TerrainSize));
        float half = TerrainSize / 2f;
        // The sampler gets coordinates from the terrain's corner, hence the shift by half; it must
        // match the object's position set below. Subtracting the base of -4 turns the world range
        // of -2.8 to 3.4 into 1.2 to 7.4, above zero and well under the 30 given as the terrain's
        // height.
        data.SetHeights((x, z) => Height(x - half, z - half) - TerrainBase);
        // Layer 0 grass, 1 mud near and under the water.
        data.SetAlphamapSize(64, 2);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Takes the ground at the middle of each cell, 2.5 units wide here.
                float wx = (x + 0.5f) / 64f * TerrainSize - half, wz = (y + 0.5f) / 64f * TerrainSize - half;
                // Full mud at height 0.3 and below, none from 1.1 up, half at 0.7. The two weights
                // add up to 1.
                float mud = Math.Clamp((1.1f - Height(wx, wz)) / 0.8f, 0f, 1f);
                data.SetAlphamap(x, y, 0, 1f - mud);
                data.SetAlphamap(x, y, 1, mud);
            }
        // Grazing grass: two detail layers on dry ground.
        data.SetDetailResolution(128, 2);
        // The order gives the layer indices: 0 is grass, 1 is clover, here and in BuildGrass.
        data.DetailLayerNames = ["grass", "clover"];
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float wx = (x + 0.5f) / 128f * TerrainSize - half, wz = (y + 0.5f) / 128f * TerrainSize - half;
                // Keeps the lake and its wet edge bare.
                if (Height(wx, wz) < 0.6f) continue;
                float n = TextureBuilder.Fractal(x / 128f, y / 128f, 6f, 17, 3);
                // Noise picks one layer per cell, never both: 0.5 gives grass of density 4, a
                // value between 0.35 and 0.45 gives clover of density 1, and lower values stay
                // empty.
                if (n > 0.45f) data.SetDetailDensity(x, y, 0, 1 + (int)(n * 6f));
                else if (n > 0.35f) data.SetDetailDensity(x, y, 1, 1);
            }

        var o = new SceneObject("Terrain") { Layer = GroundLayer };
        o.Placement.Position = new Vector3(-half, TerrainBase, -half);
        var terrain = o.AddComponent<Terrain>();
        terrain.Data = data;
        var collider = o.AddComponent<TerrainCollider>();
        collider.Terrain = terrain;
        var tr = o.AddComponent<TerrainRenderer>();
        // Colours follow the alphamap's layer order, grass then mud.
        tr.LayerColors = new[] { new Color(0.40f, 0.60f, 0.28f), new Color(0.42f, 0.34f, 0.24f) };
        tr.TextureTileSize = 10f;
        tr.Material = Material.Lit(Color.White, TextureBuilder.Noise(128, 8, new Color(0.8f, 0.8f, 0.8f), Color.White, seed: 23));
        return terrain;
    }

    // ------------------------------------------------------------ water

    static void BuildLake(Light sun)
    {
        // The visible water is given a size of 44 a side, a little more than the 40 of the trigger
        // volume below.
        SceneryKit.Water("Lake", null, new Vector3(LakeCentre.X, WaterLevel, LakeCentre.Z), Quaternion.Identity,
            new Vector2(LakeRadius * 2.2f, LakeRadius * 2.2f), sun: sun,
            // Sky, trees and creatures: drawing the whole terrain a second time for the banks costs more than it shows.
            reflectLayers: SceneryKit.DefaultReflectLayers & ~(1 << GroundLayer));
        // The volume's origin is the water surface: creatures and the camera read the surface height from it.
        var volume = new SceneObject("Lake Water") { Layer = WaterLayer };
        volume.Placement.Position = new Vector3(LakeCentre.X, WaterLevel, LakeCentre.Z);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(LakeRadius * 2f, 6f, LakeRadius * 2f);
        // Half the depth down, so the box runs from the surface to 6 below it, past the bed at
        // -2.8.
        box.Center = new Vector3(0f, -3f, 0f);
        box.IsTrigger = true;
    }

    // ------------------------------------------------------------ trees

    public static readonly Vector2[] TreeSpots =
    {
        new(-30f, 26f), new(-24f, 34f), new(-36f, 38f), new(-18f, 42f), new(-40f, 20f), new(-28f, 46f),
        new(40f, -18f), new(48f, -10f), new(34f, -28f), new(-12f, -34f), new(-20f, -26f), new(8f, 44f),
    };

    static void BuildTrees(Terrain terrain)
    {
        var root = new SceneObject("Trees") { Layer = TreeLayer };
        var bark = new Color(0.36f, 0.26f, 0.17f);
        for (int i = 0; i < TreeSpots.Length; i++)
        {
            var s = TreeSpots[i];
            // Heights cycle through 5, 6.3 and 7.6 while leaf colour and crown size alternate, so
            // neighbours in the list differ: tree 4 is 6.3 high with the darker leaves and the
            // smaller crown.
            float h = 5f + (i % 3) * 1.3f, ground = Height(s.X, s.Y);
            var tree = new SceneObject("Tree " + i, root) { Layer = TreeLayer };
            tree.Placement.Position = new Vector3(s.X, ground, s.Y);
            Props.Cylinder("Trunk", new Vector3(0f, h * 0.5f, 0f), 0.35f, h, bark, tree);
            var leaves = i % 2 == 0 ? new Color(0.20f, 0.42f, 0.18f) : new Color(0.26f, 0.48f, 0.20f);
            Props.Sphere("Crown", new Vector3(0f, h + 1.2f, 0f), 2.4f + (i % 2) * 0.5f, leaves, tree);
            var trunk = tree.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.4f;
            trunk.Height = h;
            // Centred at half its height, so the capsule stands on the tree's foot and not half in
            // the ground.
            trunk.Center = new Vector3(0f, h * 0.5f, 0f);
        }
    }

    // ------------------------------------------------------------ grass

    /// <summary>Blades where the detail layers hold grass, in one mesh per patch of ground, so grazers' food shows.</summary>
    static void BuildGrass(Terrain terrain)
    {
        // Needs a terrain whose data and detail layers are already filled in.
        var data = terrain.Data!;
        int res = data.DetailResolution;
        // On the ground's layer: no collider to hit, and the lake leaves it out of its reflection like the terrain.
        var root = new SceneObject("Grass") { Layer = GroundLayer };
        const int patches = 4;
        // With 128 cells this is 32; a resolution that 4 does not divide would leave a strip
        // without blades at the far edges.
        int cellsPerPatch = res / patches;
        // The fixed seed gives the same meadow on each run. Adding or moving a draw from it shifts
        // the blades that come after.
        var rng = new Random(5);
        for (int pz = 0; pz < patches; pz++)
            for (int px = 0; px < patches; px++)
            {
                var verts = new List<Vector3>();
                var colors = new List<Color>();
                var tris = new List<int>();
                // Visits every second cell both ways, so a patch has at most 256 tufts of three
                // blades, or 2304 vertices.
                for (int z = pz * cellsPerPatch; z < (pz + 1) * cellsPerPatch; z += 2)
                    for (int x = px * cellsPerPatch; x < (px + 1) * cellsPerPatch; x += 2)
                    {
                        int grass = data.GetDetailDensity(x, z, 0), clover = data.GetDetailDensity(x, z, 1);
                        // Only the presence of grass counts here; the density does not change the
                        // number of blades.
                        if (grass <= 0 && clover <= 0) continue;
                        // Scatters the tuft over the two cells the loop steps across, to hide the
                        // grid: x = 64 with a draw of 0.5 gives 65 / 128 * 160 - 80 = 1.25.
                        float wx = terrain.Position.X + (x + (float)rng.NextDouble() * 2f) / res * TerrainSize;
                        float wz = terrain.Position.Z + (z + (float)rng.NextDouble() * 2f) / res * TerrainSize;
                        var basePos = new Vector3(wx, Height(wx, wz), wz);
                        var tint = clover > 0 ? new Color(0.45f, 0.62f, 0.30f) : new Color(0.35f, 0.58f, 0.22f);
                        // Ankle high to a Compsognathus.
                        for (int b = 0; b < 3; b++) Blade(verts, colors, tris, basePos, (float)rng.NextDouble() * MathF.Tau, 0.12f + 0.06f * b, tint);
                    }
                // A patch without grass gets no object.
                if (verts.Count == 0) continue;
                var mesh = new Mesh("grass patch") { Vertices = verts.ToArray(), Colors = colors.ToArray(), Triangles = tris.ToArray() };
                var normals = new Vector3[verts.Count];
                // Normals point straight up, so blades are shaded like level ground whichever way
                // they face.
                Array.Fill(normals, Vector3.UnitY);
                mesh.Normals = normals;
                mesh.Uvs = new Vector2[verts.Count];
                mesh.RecalculateBounds();
                // Placed at zero because the vertices already hold world positions.
                Props.Mesh("Grass " + px + "," + pz, mesh, Props.LitColor(Color.White), Vector3.Zero, root);
            }
    }

    /// <summary>
    /// Appends one triangle to the three lists. Vertices and colours must grow together, as they
    /// are paired by index.
    /// </summary>
    static void Blade(List<Vector3> v, List<Color> c, List<int> t, Vector3 at, float angle, float height, Color tint)
    {
        // Half the width of the foot, making it 0.05 wide; the tip leans 0.04 at right angles to
        // it.
        var side = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.025f;
        var lean = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)) * 0.04f;
        // Taken before the vertices are added, so the indices below point at this blade and not at
        // the first in the patch.
        int i = v.Count;
        v.Add(at - side); v.Add(at + side); v.Add(at + lean + Vector3.UnitY * height);
        // Darker at the foot and lighter at the tip, which sets the blades apart from each other
        // and from the ground.
        c.Add(tint * 0.7f); c.Add(tint * 0.7f); c.Add(tint * 1.25f);
        // Both faces, so a blade shows from either side.
        t.Add(i); t.Add(i + 1); t.Add(i + 2);
        t.Add(i); t.Add(i + 2); t.Add(i + 1);
    }

    // ------------------------------------------------------------ camera

    static dino_manager BuildCamera(Engine engine, Light sun)
    {
        // Starts 4 units above the ground at that spot, so a change to Height cannot bury the
        // camera.
        var start = new Vector3(-6f, Height(-6f, -14f) + 4f, -14f);
        var cam = Props.Camera("Main Camera", start, new Vector3(-4f, 1.5f, 6f), 60f);
        cam.FarClipPlane = 600f;
        var o = cam.Owner;
        var body = o.AddComponent<RigidBody>();
        // Without gravity the camera does not fall, and the high drag soon stops any push it is
        // given.
        body.UseGravity = false;
        body.Mass = 1f;
        body.Drag = 10f;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 0.3f;
        // A trigger reports overlaps without blocking, so the camera can pass into the lake
        // volume.
        trigger.IsTrigger = true;
        var wind = o.AddComponent<AudioSource>();
        wind.PlayOnAwake = false;
        var under = o.AddComponent<AudioSource>();
        under.PlayOnAwake = false;
        o.AddComponent<AudioListener>();

        // Goes on after the body, trigger and audio parts, so they are already on the object when
        // the manager is added.
        var m = o.AddComponent<dino_manager>();
        m.helpscreen = CreatureArt.HelpScreen;
        m.icons = CreatureArt.Icons;
        m.Wind = engine.Assets.TryGet<AudioClip>("wind");
        m.Underwater = engine.Assets.TryGet<AudioClip>("underwater");
        m.DirectionalLight = sun;
        m.UnderWaterFog = UnderWaterFog;
        m.OuterWaterFog = OuterWaterFog;
        m.LightCookie.AddRange(CreatureArt.Cookies);
        // The Compsognathus is knee high: start the follow camera close enough to see it.
        m.vz = 3f;
        // Passes the aim set by Props.Camera on to the manager as its starting yaw and pitch.
        var e = o.Placement.EulerAngles;
        m.vx = e.Y;
        // Turns a 0 to 360 pitch into a signed one, so 350 becomes -10 and a slight upward tilt is
        // not read as nearly a full turn.
        m.vy = e.X > 180f ? e.X - 360f : e.X;
        return m;
    }
}
