using Gravelrun.Content.Templates.Creatures;
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Creatures;

/// <summary>
/// The creature game's spawn template: the Compsognathus body with its base and species behaviours, sounds,
/// skins and blood. Kept under an inactive holder of the scene, so the template itself never runs.
/// </summary>
public static class CreatureKit
{
    public const string TemplateName = CompsognathusTemplate.Name;
    /// <summary>Eye skins the menus can cycle through.</summary>
    public const int EyeSkins = 16;

    public static SceneObject Template(Engine engine)
    {
        var holder = new SceneObject("Creature Game Templates");
        holder.SetActive(false);
        var t = CompsognathusTemplate.Build(engine, holder, out var parts);
        t.Name = TemplateName;
        t.Tag = "Dino";

        var s = t.AddComponent<shared>();
        s.skin.AddRange(parts.Skins);
        s.eyes.AddRange(parts.Eyes);
        for (int i = s.eyes.Count; i < EyeSkins; i++) s.eyes.Add(CreatureArt.ExtraEye(i));
        s.blood = Blood(holder);

        var c = t.AddComponent<comp>();
        AudioClip? Clip(string name) => engine.Assets.TryGet<AudioClip>(name);
        c.Comp1 = Clip("dino_call");
        c.Comp2 = Clip("dino_call2");
        c.Comp3 = Clip("dino_call3");
        c.Comp4 = Clip("dino_call4");
        c.Comp5 = Clip("dino_call5");
        c.Smallstep = Clip("dino_step");
        c.Hit_jaw = c.Hit_head = c.Hit_tail = Clip("dino_hit");
        c.Bite = Clip("dino_bite");
        c.Smallsplash = Clip("dino_splash");
        c.Waterflush = Clip("water_flush");
        return t;
    }

    /// <summary>A short red spray, played once where a blow lands.</summary>
    static SceneObject Blood(SceneObject holder)
    {
        var o = new SceneObject("Blood", holder);
        var p = o.AddComponent<ParticleEmitter>();
        p.PlayOnAwake = true;
        p.EmissionRate = 60f;
        p.Lifetime = 0.6f;
        p.StartSpeed = 1.5f;
        p.SpreadAngle = 35f;
        p.StartSize = 0.08f;
        p.EndSize = 0.2f;
        p.StartColor = new Color(0.7f, 0.05f, 0.05f, 0.9f);
        p.EndColor = new Color(0.4f, 0.02f, 0.02f, 0f);
        p.Gravity = new System.Numerics.Vector3(0f, -4f, 0f);
        p.MaxParticles = 24;
        return o;
    }
}
