/*
 * Turns the clip and template names stored in the settings into live audio clips and scene
 * objects. Each public property hands its cache field and its name to Clip, Clips or Template,
 * which ask the owning engine's asset registry and keep what they find. ResolveReferences only
 * records the engine and looks nothing up, so it can run before content is registered.
 */
using System.Text.Json.Serialization;
using Gravelrun.Game.periphery;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;

namespace Gravelrun.Game.vehicle;

// Templates and clips by name, looked up in the asset registry on first use (content registers them at start-up,
// which may come after the asset itself was read).
public sealed partial class Velk_Settings
{
    [NonSerialized] Engine? _engine;
    [NonSerialized] AudioClip[]? _gearShiftingClips, _crashClips, _blowoutClip, _exhaustFlameClips;
    [NonSerialized] AudioClip? _reversingClip, _windClip, _brakeClip, _indicatorClip, _NOSClip, _turboClip;
    [NonSerialized] SceneObject? _contactParticles, _chassisJoint, _skidmarksManager;

    partial void ResolveReferences(Engine engine) => _engine = engine;

    /// <summary>
    /// Settings that never went through AfterLoad have no recorded engine and use the current one.
    /// </summary>
    Engine Owner => _engine ?? Engine.Current;

    /// <summary>
    /// A null result is not cached: ??= asks again on the next read, so a clip registered later is
    /// still found. A clip once found stays, even if the name changes afterwards.
    /// </summary>
    AudioClip? Clip(ref AudioClip? cache, string? name) =>
        cache ??= string.IsNullOrEmpty(name) ? null : Owner.Assets.Get<AudioClip>(name);

    AudioClip[] Clips(ref AudioClip[]? cache, string[] names)
    {
        // Unlike in Clip, an empty array counts as resolved, so the first read fixes the list and
        // has to come after the clips are registered.
        if (cache != null) return cache;
        var list = new List<AudioClip>(names.Length);
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && Owner.Assets.Get<AudioClip>(n) is { } c) list.Add(c);
        return cache = list.ToArray();
    }

    SceneObject? Template(ref SceneObject? cache, string? name) =>
        cache ??= string.IsNullOrEmpty(name) ? null : Owner.Assets.Get<SceneObject>(name);

    [JsonIgnore] public AudioClip[] gearShiftingClips => Clips(ref _gearShiftingClips, gearShiftingClipNames);
    [JsonIgnore] public AudioClip[] crashClips => Clips(ref _crashClips, crashClipNames);
    [JsonIgnore] public AudioClip[] blowoutClip => Clips(ref _blowoutClip, blowoutClipNames);
    [JsonIgnore] public AudioClip[] exhaustFlameClips => Clips(ref _exhaustFlameClips, exhaustFlameClipNames);
    [JsonIgnore] public AudioClip? reversingClip => Clip(ref _reversingClip, reversingClipName);
    [JsonIgnore] public AudioClip? windClip => Clip(ref _windClip, windClipName);
    [JsonIgnore] public AudioClip? brakeClip => Clip(ref _brakeClip, brakeClipName);
    [JsonIgnore] public AudioClip? indicatorClip => Clip(ref _indicatorClip, indicatorClipName);
    [JsonIgnore] public AudioClip? NOSClip => Clip(ref _NOSClip, NOSClipName);
    [JsonIgnore] public AudioClip? turboClip => Clip(ref _turboClip, turboClipName);
    [JsonIgnore] public SceneObject? contactParticles => Template(ref _contactParticles, contactParticlesName);
    [JsonIgnore] public SceneObject? chassisJoint => Template(ref _chassisJoint, chassisJointName);
    /// <summary>Template carrying the <see cref="Velk_Skidmarks"/> the wheels copy when the scene has none.</summary>
    [JsonIgnore] public SceneObject? skidmarksManager => Template(ref _skidmarksManager, skidmarksManagerName);
}
