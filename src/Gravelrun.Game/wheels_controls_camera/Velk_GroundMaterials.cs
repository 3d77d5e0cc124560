using System.Text.Json.Serialization;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Services;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>
/// The ground table shared by every wheel, stored as a data asset under "Velk Assets/Velk_GroundMaterials".
/// Physics materials, particle templates and skid clips are stored by name.
/// </summary>
public sealed partial class Velk_GroundMaterials
{
    public const string ResourcePath = "Velk Assets/Velk_GroundMaterials";

    [ThreadStatic] static Velk_GroundMaterials? instance;
    [ThreadStatic] static Engine? instanceEngine;

    public GroundMaterialFrictions[] frictions = [new GroundMaterialFrictions()];
    public bool useTerrainSplatMapForGroundFrictions;
    [JsonPropertyName("terrainPhysicMaterial")] public string? terrainPhysicMaterialName;
    [JsonIgnore] public PhysicsMaterial? terrainPhysicMaterial;

    /// <summary>
    /// The shared table, loaded once. An unreadable asset leaves one error line and a one-row default table.
    /// </summary>
    public static Velk_GroundMaterials Instance
    {
        get
        {
            var engine = Engine.Current;
            if (instance == null || !ReferenceEquals(instanceEngine, engine))
            {
                instanceEngine = engine;
                instance = Resources.Load<Velk_GroundMaterials>(ResourcePath) ?? new Velk_GroundMaterials();
                instance.AfterLoad(engine);
            }
            return instance;
        }
    }

    /// <summary>Replaces the shared instance (tests and tools that build a table in code).</summary>
    public static void SetInstance(Velk_GroundMaterials table)
    {
        instanceEngine = Engine.Current;
        instance = table;
        table.AfterLoad(instanceEngine);
    }

    bool _afterLoadDone;

    void AfterLoad(Engine engine)
    {
        if (_afterLoadDone) return;
        _afterLoadDone = true;
        if (frictions == null || frictions.Length == 0)
        {
            engine.Log.Error("Velk_GroundMaterials: the table has no rows; using one default row.");
            frictions = [new GroundMaterialFrictions()];
        }
        for (int i = 0; i < frictions.Length; i++)
        {
            if (frictions[i] == null) { engine.Log.Error($"Velk_GroundMaterials: row {i} is empty; using a default row."); frictions[i] = new GroundMaterialFrictions(); }
            frictions[i].Sanitize(engine.Log, i);
        }
        ResolveReferences(engine);
    }

    void ResolveReferences(Engine engine)
    {
        terrainPhysicMaterial = SharedMaterial(engine, terrainPhysicMaterialName);
        foreach (var row in frictions)
        {
            row.groundMaterial = SharedMaterial(engine, row.groundMaterialName);
            row.groundParticles = string.IsNullOrEmpty(row.groundParticlesName) ? null : engine.Assets.Get<SceneObject>(row.groundParticlesName);
            row.ResolveSound(engine);
        }
    }

    /// <summary>
    /// The one physics material of that name: rows match colliders by identity, so the level and the table
    /// must share the instance. Whoever asks first registers it.
    /// </summary>
    public static PhysicsMaterial? SharedMaterial(Engine engine, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var m = engine.Assets.TryGet<PhysicsMaterial>(name);
        if (m == null) { m = new PhysicsMaterial(name); engine.Assets.Register(name, m); }
        return m;
    }
}
