using System.Numerics;
using Gravelrun.Content.Sound;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Templates;

/// <summary>
/// The templates the two vehicle assets name (skid-mark manager, ground particles) and their clips, registered
/// once per engine under an inactive holder that outlives scene loads.
/// </summary>
public static partial class VehicleAssets
{
    public const string HolderName = "Vehicle Templates";
    public const string SkidmarksName = "VelkSkidmarksManager";

    public static void Ensure(Engine engine)
    {
        if (engine.Assets.Contains<SceneObject>(SkidmarksName)) return;
        if (!engine.Assets.Contains<AudioClip>("skid_asphalt")) GameSounds.RegisterAll(engine);

        var holder = new SceneObject(engine, HolderName);
        holder.SetActive(false);
        holder.MarkSurvivesSceneLoad();

        var skid = new SceneObject(engine, SkidmarksName, holder);
        skid.AddComponent<Velk_Skidmarks>();
        engine.Assets.Register(SkidmarksName, skid);

        RegisterGroundParticles(engine, holder);

        // Collision sparks: short bright streaks thrown off and pulled down.
        var sparks = new SceneObject(engine, ContactSparksName, holder);
        var e = sparks.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.MaxParticles = 32;
        e.Material = ParticleEmitter.DefaultParticleMaterial;
        e.StartColor = new Color(1f, 0.85f, 0.4f, 1f);
        e.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        // One short burst per hit: the emitter is free again once its sparks have died.
        e.EmissionRate = 120f; e.Duration = 0.15f; e.Lifetime = 0.4f; e.StartSpeed = 5f; e.SpreadAngle = 60f;
        e.StartSize = 0.08f; e.EndSize = 0.04f; e.Gravity = new Vector3(0, -9.81f, 0);
        engine.Assets.Register(ContactSparksName, sparks);
    }

    /// <summary>Template name the settings asset gives for collision sparks.</summary>
    public const string ContactSparksName = "VelkContactSparks";

    /// <summary>Template names of the ground table's particle effects.</summary>
    public static readonly string[] GroundParticleNames = ["WheelSmoke", "WheelDust_Dirt", "WheelDust_Grass", "WheelSpray_Mud", "WheelDust_Sand"];

    static void RegisterGroundParticles(Engine engine, SceneObject holder)
    {
        for (int i = 0; i < GroundParticleNames.Length; i++)
        {
            var o = new SceneObject(engine, GroundParticleNames[i], holder);
            FillGroundParticles(o, i);
            engine.Assets.Register(GroundParticleNames[i], o);
        }
    }

    /// <summary>Road smoke, dirt dust, grass bits, mud spray, sand dust: colour, size, throw and fall per row.</summary>
    static void FillGroundParticles(SceneObject template, int row)
    {
        var e = template.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.MaxParticles = 48;
        e.Material = ParticleEmitter.DefaultParticleMaterial;
        switch (row)
        {
            case 0: // tyre smoke
                e.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.55f); e.EndColor = new Color(0.9f, 0.9f, 0.9f, 0f);
                e.EmissionRate = 24f; e.Lifetime = 1.6f; e.StartSpeed = 0.8f; e.StartSize = 0.5f; e.EndSize = 2.2f; e.Gravity = new Vector3(0, 0.3f, 0);
                break;
            case 1: // dirt dust
                e.StartColor = new Color(0.55f, 0.42f, 0.3f, 0.7f); e.EndColor = new Color(0.6f, 0.5f, 0.38f, 0f);
                e.EmissionRate = 28f; e.Lifetime = 1.4f; e.StartSpeed = 1.5f; e.StartSize = 0.4f; e.EndSize = 1.8f; e.Gravity = new Vector3(0, -0.5f, 0);
                break;
            case 2: // torn grass
                e.StartColor = new Color(0.35f, 0.55f, 0.2f, 0.9f); e.EndColor = new Color(0.4f, 0.5f, 0.25f, 0f);
                e.EmissionRate = 20f; e.Lifetime = 0.8f; e.StartSpeed = 3f; e.StartSize = 0.15f; e.EndSize = 0.25f; e.Gravity = new Vector3(0, -6f, 0);
                break;
            case 3: // mud spray
                e.StartColor = new Color(0.3f, 0.22f, 0.14f, 0.95f); e.EndColor = new Color(0.28f, 0.2f, 0.12f, 0f);
                e.EmissionRate = 36f; e.Lifetime = 0.9f; e.StartSpeed = 4.5f; e.SpreadAngle = 35f; e.StartSize = 0.2f; e.EndSize = 0.35f; e.Gravity = new Vector3(0, -9f, 0);
                break;
            default: // sand dust
                e.StartColor = new Color(0.86f, 0.76f, 0.52f, 0.7f); e.EndColor = new Color(0.9f, 0.8f, 0.6f, 0f);
                e.EmissionRate = 30f; e.Lifetime = 1.5f; e.StartSpeed = 1.8f; e.StartSize = 0.35f; e.EndSize = 2f; e.Gravity = new Vector3(0, -0.3f, 0);
                break;
        }
    }
}
