/*
 * Describes one row of ground data: asset names and numbers are stored, while the material,
 * particles and sound they stand for are live references kept out of the JSON. Sanitize repairs
 * the numbers and ResolveSound fills in the clip.
 */
using System.Text.Json.Serialization;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Physics;

namespace Gravelrun.Game.wheels_controls_camera;

/// <summary>One kind of ground: its tyre grip, wheel damping, particles and skid sound.</summary>
public sealed partial class GroundMaterialFrictions
{
    /// <summary>Row label for people reading the asset.</summary>
    public string name = "";
    [JsonPropertyName("groundMaterial")] public string? groundMaterialName;
    [JsonIgnore] public PhysicsMaterial? groundMaterial;
    public float forwardStiffness = 1f;
    public float sidewaysStiffness = 1f;
    public float slip = 0.25f;
    public float damp = 1f;
    [JsonPropertyName("groundParticles")] public string? groundParticlesName;
    [JsonIgnore] public SceneObject? groundParticles;
    [JsonPropertyName("groundSound")] public string? groundSoundName;

    [JsonIgnore] public AudioClip? groundSound;

    /// <summary>
    /// Looks the clip up at once and overwrites the old result, so call it after clips are
    /// registered and again if the name changes.
    /// </summary>
    internal void ResolveSound(Engine engine) =>
        groundSound = string.IsNullOrEmpty(groundSoundName) ? null : engine.Assets.Get<AudioClip>(groundSoundName);

    /// <summary>
    /// The row number serves only to point the log lines at the faulty entry.
    /// </summary>
    internal void Sanitize(GameLog log, int row)
    {
        var d = new GroundMaterialFrictions();
        // Zero and 10 are both allowed; NaN fails the comparisons and becomes 1.
        if (!(forwardStiffness >= 0f && forwardStiffness <= 10f)) { log.Error($"Velk_GroundMaterials: row {row} forwardStiffness {forwardStiffness} is out of range; using {d.forwardStiffness}."); forwardStiffness = d.forwardStiffness; }
        if (!(sidewaysStiffness >= 0f && sidewaysStiffness <= 10f)) { log.Error($"Velk_GroundMaterials: row {row} sidewaysStiffness {sidewaysStiffness} is out of range; using {d.sidewaysStiffness}."); sidewaysStiffness = d.sidewaysStiffness; }
        // Slip and damp have no upper limit, so infinity needs its own test.
        if (!(slip >= 0f && float.IsFinite(slip))) { log.Error($"Velk_GroundMaterials: row {row} slip {slip} is out of range; using {d.slip}."); slip = d.slip; }
        if (!(damp >= 0f && float.IsFinite(damp))) { log.Error($"Velk_GroundMaterials: row {row} damp {damp} is out of range; using {d.damp}."); damp = d.damp; }
    }
}
