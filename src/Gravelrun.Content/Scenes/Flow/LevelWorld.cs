using System.Globalization;
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>Turns level data into scene objects: terrain, start points, lines, zones, obstacles and ramps.</summary>
static class LevelWorld
{
    public const int WaterLayer = 4, GroundLayer = 8;

    public static readonly string[] GroundMaterialNames = ["Asphalt", "Dirt", "Grass", "Mud", "Sand"];

    static PhysicsMaterial GroundMaterial(Engine engine, GroundKind kind) =>
        Velk_GroundMaterials.SharedMaterial(engine, GroundMaterialNames[(int)kind])!;

    /// <summary>The shared terrain: height field collider with the ground kinds as texture layers.</summary>
    public static Terrain AddTerrain(Engine engine, LevelSet set)
    {
        var shape = LevelTerrain.For(set);
        var layout = set.Terrain;
        var o = Objects.Create("Terrain");
        o.Layer = GroundLayer;
        o.Placement.Position = new Vector3(layout.Origin.X, 0, layout.Origin.Y);
        var data = new TerrainData(layout.Resolution, new Vector3(layout.Size, 80, layout.Size));
        data.SetHeights(shape.Heights);
        data.SetAlphamapSize(layout.Resolution, LevelTerrain.LayerCount);
        Array.Copy(shape.Weights, data.Alphamaps, shape.Weights.Length);
        data.LayerNames = ["road", "dirt", "grass", "mud", "sand"];
        var terrain = o.AddComponent<Terrain>();
        terrain.Data = data;
        var collider = o.AddComponent<TerrainCollider>();
        collider.Terrain = terrain;
        collider.Material = Velk_GroundMaterials.SharedMaterial(engine, "Terrain");
        // The far country, coarse; each level draws its own area finely in its place.
        LevelGround.AddFarCountry(shape);
        return terrain;
    }

    public static SceneObject BuildLevel(Engine engine, LevelData lv, SceneObject parent)
    {
        string number = lv.Number.ToString(CultureInfo.InvariantCulture);
        var root = Objects.Create("Level" + number, parent);
        // Built switched off: nothing of a level exists in the world until the run switches it on.
        root.SetActive(false);
        var start = Objects.Create("startingPoint" + number, root);
        start.Placement.SetPositionAndRotation(lv.StartPoint, lv.StartRotation);

        var shape = LevelTerrain.For(LevelData.Load());
        LevelGround.AddLevelGround(root, shape, lv);

        var line = Trigger(root, "TimerStart", lv.StartLine);
        line.AddComponent<timmeron>();
        Gate(line, lv.StartLine, new Color(0.95f, 0.95f, 0.95f), new Color(0.15f, 0.55f, 0.95f));
        var finish = Trigger(root, "Finish", lv.Finish);
        finish.AddComponent<Complete_Script>();
        Gate(finish, lv.Finish, new Color(0.1f, 0.1f, 0.1f), new Color(0.95f, 0.95f, 0.95f));

        int k = 0;
        foreach (var zone in lv.FailZones)
        {
            var z = Trigger(root, (zone.Kind == FailKind.Water ? "DeepWater" : "DropOff") + (++k).ToString(CultureInfo.InvariantCulture), zone.Box);
            z.AddComponent<DeathScript>().reason = zone.Kind == FailKind.Water ? LevelBarriers.IntoTheWater : LevelBarriers.OffTheEdge;
            if (zone.Kind == FailKind.Water) Water(root, zone);
            else DangerPosts(root, zone);
        }
        k = 0;
        foreach (var o in lv.Obstacles) Obstacle(engine, root, o, ++k);
        k = 0;
        foreach (var r in lv.Ramps) Ramp(engine, root, r, ++k, shape);
        EdgePosts(root, lv);
        LevelBarriers.Build(root, lv, shape);
        return root;
    }

    static (Vector2, Vector2) Extent(LevelData lv, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in lv.Path) { min = Vector2.Min(min, new Vector2(p.X, p.Z)); max = Vector2.Max(max, new Vector2(p.X, p.Z)); }
        return (min - new Vector2(margin), max + new Vector2(margin));
    }

    static SceneObject Trigger(SceneObject parent, string name, LevelBox box)
    {
        var o = Objects.Create(name, parent);
        o.Placement.SetPositionAndRotation(box.Center, box.Rotation);
        var c = o.AddComponent<BoxCollider>();
        c.Size = box.Size;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>Two posts and a banner over a line across the track.</summary>
    static void Gate(SceneObject line, LevelBox box, Color post, Color banner)
    {
        float half = box.Size.X / 2, ground = -box.Size.Y / 2;
        Props.Box("PostL", new Vector3(-half, ground + 2.5f, 0), new Vector3(0.5f, 5f, 0.5f), post, line);
        Props.Box("PostR", new Vector3(half, ground + 2.5f, 0), new Vector3(0.5f, 5f, 0.5f), post, line);
        Props.Box("Banner", new Vector3(0, ground + 4.6f, 0), new Vector3(box.Size.X, 0.9f, 0.2f), banner, line);
    }

    /// <summary>What a level's water mirrors: the ground, the track's furniture and the vehicles.</summary>
    public const int ReflectLayers = (1 << 0) | (1 << GroundLayer);

    static void Water(SceneObject root, FailZone zone)
    {
        var box = zone.Box;
        // To about where the shore slope meets the surface; beyond it the ground would show the sheet's edge.
        var size = new Vector2(box.Size.X + 1.4f * zone.Rim, box.Size.Z + 1.4f * zone.Rim);
        Content.Scenery.SceneryKit.Water("WaterSurface", root, new Vector3(box.Center.X, zone.Surface, box.Center.Z), box.Rotation, size,
            reflectLayers: ReflectLayers);
    }

    static void DangerPosts(SceneObject root, FailZone zone)
    {
        var box = zone.Box;
        float hx = box.Size.X / 2 + zone.Rim, hz = box.Size.Z / 2 + zone.Rim;
        float top = box.Center.Y + box.Size.Y / 2 + 8f;
        int i = 0;
        foreach (var (x, z) in new[] { (-hx, -hz), (hx, -hz), (hx, hz), (-hx, hz) })
        {
            var p = box.Center + Vector3.Transform(new Vector3(x, 0, z), box.Rotation);
            Props.Box("DangerPost" + (++i).ToString(CultureInfo.InvariantCulture), new Vector3(p.X, top + 0.8f, p.Z), new Vector3(0.3f, 1.6f, 0.3f), new Color(0.9f, 0.15f, 0.1f), root);
        }
    }

    static void Obstacle(Engine engine, SceneObject root, Obstacle o, int n)
    {
        var box = o.Box;
        string name = o.Shape + n.ToString(CultureInfo.InvariantCulture);
        SceneObject obj;
        switch (o.Shape)
        {
            case ObstacleShape.Rock:
                obj = Props.Mesh(name, Props.RockMesh(), Props.LitTextured(new Color(0.62f, 0.60f, 0.57f), GroundArt.Stone), box.Center, root).Owner;
                obj.Placement.LocalScale = box.Size;
                obj.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
                break;
            case ObstacleShape.Log:
                obj = Props.Mesh(name, Props.CylinderMesh(box.Size.X / 2, box.Size.Z), Props.LitTextured(new Color(0.52f, 0.36f, 0.21f), GroundArt.Bark), box.Center, root).Owner;
                obj.Placement.LocalRotation = box.Rotation * Rotation.Euler(90, 0, 0);
                var cap = obj.AddComponent<CapsuleCollider>();
                cap.Radius = box.Size.X / 2;
                cap.Height = box.Size.Z;
                break;
            default:
                obj = Props.Mesh(name, Props.BoxMesh(box.Size), Props.LitTextured(new Color(0.78f, 0.58f, 0.33f), GroundArt.Planks), box.Center, root).Owner;
                obj.AddComponent<BoxCollider>().Size = box.Size;
                // Crates are loose: a vehicle can shove them aside.
                var body = obj.AddComponent<RigidBody>();
                body.Mass = 60f;
                break;
        }
        if (o.Shape != ObstacleShape.Log) obj.Placement.Rotation = box.Rotation;
        // A soft shadow grounds it, turned with the obstacle's box (a crate's goes where the crate is shoved).
        var under = o.Shape == ObstacleShape.Crate ? obj : Objects.Create(name + "Shadow", root);
        if (under != obj) under.Placement.SetPositionAndRotation(box.Center, box.Rotation);
        LevelGround.Shadow(under, 1 << GroundLayer, moves: o.Shape == ObstacleShape.Crate, size: new Vector2(box.Size.X, box.Size.Z), spread: 1.35f);
    }

    /// <summary>How far a ramp's low edges sit under the ground, metres.</summary>
    const float RampLipDepth = 0.06f;

    static void Ramp(Engine engine, SceneObject root, Ramp r, int n, LevelTerrain ground)
    {
        var o = Objects.Create("Ramp" + n.ToString(CultureInfo.InvariantCulture), root);
        // Follow the grade of the track under the hump, so neither end digs in or floats.
        float half = r.Top / 2 + r.Length;
        var yawRot = Rotation.Euler(0, r.Yaw, 0);
        var ahead = Vector3.Transform(Vector3.UnitZ, yawRot);
        float front = ground.HeightAt(r.Center.X + ahead.X * half, r.Center.Z + ahead.Z * half);
        float back = ground.HeightAt(r.Center.X - ahead.X * half, r.Center.Z - ahead.Z * half);
        float pitch = MathF.Atan2(front - back, 2 * half) * 180f / MathF.PI;
        var rot = Rotation.Euler(-pitch, r.Yaw, 0);
        var centre = r.Center with { Y = ground.HeightAt(r.Center.X, r.Center.Z) };
        // Lower it until every corner of both low edges is just under the ground, whatever the bulge or cross
        // slope of the hill, so the wheels roll onto the wedge without meeting a step.
        float lowest = float.MaxValue;
        for (int end = -1; end <= 1; end += 2)
            for (int side = -1; side <= 1; side++)
            {
                var p = centre + Vector3.Transform(new Vector3(side * r.Width / 2, 0, end * half), rot);
                lowest = MathF.Min(lowest, ground.HeightAt(p.X, p.Z) - p.Y);
            }
        centre.Y += lowest - RampLipDepth;
        o.Placement.SetPositionAndRotation(centre, rot);
        var color = new Color(0.58f, 0.46f, 0.32f);
        var size = new Vector3(r.Width, r.Height, r.Length);
        half = r.Top / 2 + r.Length / 2;
        // Each part collides on its own; the three are drawn as one mesh.
        var look = new MeshCombiner();
        // Up: the wedge's high end faces the way the track runs.
        Part(engine, o, look, "Up", MeshBuilder.Wedge(size), color, new Vector3(0, r.Height / 2, -half), Rotation.Euler(0, 180, 0));
        Part(engine, o, look, "Top", MeshBuilder.Box(new Vector3(r.Width, r.Height, r.Top)), color * new Color(0.9f, 0.9f, 0.9f), new Vector3(0, r.Height / 2, 0), Quaternion.Identity);
        Part(engine, o, look, "Down", MeshBuilder.Wedge(size), color, new Vector3(0, r.Height / 2, half), Quaternion.Identity);
        foreach (var (mesh, material) in look.Build("ramp"))
            Props.Mesh("Look", mesh, material, Vector3.Zero, o).Owner.Layer = GroundLayer;
    }

    static void Part(Engine engine, SceneObject parent, MeshCombiner look, string name, Mesh mesh, Color color, Vector3 at, Quaternion rot)
    {
        var p = Objects.Create(name, parent);
        p.Placement.LocalPosition = at;
        p.Placement.LocalRotation = rot;
        p.Layer = GroundLayer;
        look.Add(mesh, Props.LitColor(color), Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at));
        var c = p.AddComponent<MeshCollider>();
        c.Vertices = mesh.Vertices;
        c.Indices = mesh.Triangles;
        c.Material = GroundMaterial(engine, GroundKind.Road);
    }

    /// <summary>Marker posts along both edges so the way is plain to see. A few hundred metres of posts share one
    /// mesh: one draw each instead of one per post, still culled stretch by stretch.</summary>
    static void EdgePosts(SceneObject root, LevelData lv)
    {
        const int StationsPerMesh = 8;
        var posts = Objects.Create("EdgePosts", root);
        var mat = Props.LitColor(new Color(0.95f, 0.95f, 0.92f));
        var size = new Vector3(0.18f, 1.1f, 0.18f);
        PanelBuilder? stretch = null;
        int stations = 0, meshes = 0;
        void Flush()
        {
            if (stretch == null) return;
            string name = "Posts" + (++meshes).ToString(CultureInfo.InvariantCulture);
            Props.Mesh(name, stretch.Build(name), mat, Vector3.Zero, posts);
            stretch = null;
        }
        for (float s = 30f; s < lv.Length - 15f; s += 24f)
        {
            var p = lv.PointAt(s);
            var d = lv.DirectionAt(s);
            var right = new Vector3(d.Z, 0, -d.X);
            stretch ??= new PanelBuilder(cellSize: 10f);
            foreach (float side in new[] { -1f, 1f })
                stretch.Box(p + right * side * (lv.Width / 2 + 1.2f) + new Vector3(0, 0.5f, 0), size, Quaternion.Identity);
            if (++stations % StationsPerMesh == 0) Flush();
        }
        Flush();
    }

    /// <summary>Sets up the view camera until a chase camera rig takes over.</summary>
    public static void AddViewCamera(Engine engine, GameplayManager gm)
    {
        var cam = Props.Camera("Main Camera", new Vector3(0, 30, 0), Vector3.Zero, 60f);
        cam.FarClipPlane = 900f;
        cam.Owner.AddComponent<Platform.Audio.AudioListener>();
        cam.Owner.AddComponent<LevelViewCamera>().Manager = gm;
        Props.Sun(new Vector3(50, -35, 0), new Color(1f, 0.96f, 0.88f), 1.05f);
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 160f;
        RenderSettings.FogEndDistance = 700f;
        RenderSettings.AmbientLight = new Color(0.42f, 0.44f, 0.48f);
        // Fog the colour of the sky's horizon, so distant hills melt into it; clouds over.
        RenderSettings.FogColor = RenderSettings.HorizonColor;
        RenderSettings.Clouds = GroundArt.Clouds;
    }
}
