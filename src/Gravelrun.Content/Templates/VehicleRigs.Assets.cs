using Gravelrun.Content.Sound;
using Gravelrun.Game.Vehicle;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;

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
    }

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

    static partial void FillGroundParticles(SceneObject template, int row);
}
