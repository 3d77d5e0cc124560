using System.Numerics;

namespace Gravelrun.Platform.Animation;

/// <summary>
/// Bone key poses over normalised time, authored in code. <see cref="Length"/> is the clip's duration in seconds
/// at speed 1. Bones the clip has no track for are held at their rest pose while it plays.
/// </summary>
public sealed class AnimationClip
{
    readonly List<BoneTrack> _tracks = new();
    readonly Dictionary<string, BoneTrack> _byPath = new(StringComparer.Ordinal);

    public string Name { get; }
    public float Length { get; }
    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    public AnimationClip(string name, float lengthSeconds)
    {
        Name = name;
        Length = float.IsFinite(lengthSeconds) && lengthSeconds > 1e-3f ? lengthSeconds : 1f;
    }

    /// <summary>The track of a bone (a '/' path from the controller's object), made on first use.</summary>
    public BoneTrack Track(string bonePath)
    {
        if (_byPath.TryGetValue(bonePath, out var t)) return t;
        t = new BoneTrack(bonePath);
        _byPath[bonePath] = t;
        _tracks.Add(t);
        return t;
    }

    /// <summary>Keys a rotation offset (Euler degrees in the bone's frame) at a normalised time.</summary>
    public AnimationClip Key(string bonePath, float time, Vector3 eulerDegrees)
    {
        Track(bonePath).SetKey(time, eulerDegrees, Vector3.Zero);
        return this;
    }

    /// <summary>Keys a rotation offset and a position offset (in the parent's frame) at a normalised time.</summary>
    public AnimationClip Key(string bonePath, float time, Vector3 eulerDegrees, Vector3 positionOffset)
    {
        Track(bonePath).SetKey(time, eulerDegrees, positionOffset);
        return this;
    }

    public override string ToString() => $"AnimationClip '{Name}' ({_tracks.Count} tracks, {Length:0.##} s)";
}
