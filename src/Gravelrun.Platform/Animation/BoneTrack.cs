using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Animation;

/// <summary>
/// The key poses of one bone in a clip: at normalised times 0..1, a rotation offset from the bone's rest
/// rotation (Euler degrees, in the bone's own frame) and a position offset from its rest position (in the
/// parent's frame). Between keys the values follow a Catmull-Rom curve, so motion eases through every key.
/// </summary>
public sealed class BoneTrack
{
    readonly List<float> _times = new();
    readonly List<Vector3> _euler = new();
    readonly List<Vector3> _offset = new();

    public string BonePath { get; }
    /// <summary>Whether any key moves the bone (otherwise only its rotation is animated).</summary>
    public bool HasPosition { get; private set; }

    internal BoneTrack(string bonePath) { BonePath = bonePath; }

    public int KeyCount => _times.Count;
    public float KeyTime(int i) => _times[i];
    public Vector3 KeyRotation(int i) => _euler[i];
    public Vector3 KeyOffset(int i) => _offset[i];

    /// <summary>Sets the key at <paramref name="time"/> (clamped to 0..1), replacing one at the same time.</summary>
    public void SetKey(float time, Vector3 eulerDegrees, Vector3 positionOffset)
    {
        time = float.IsFinite(time) ? Math.Clamp(time, 0f, 1f) : 0f;
        if (positionOffset != Vector3.Zero) HasPosition = true;
        int i = 0;
        while (i < _times.Count && _times[i] < time - 1e-6f) i++;
        if (i < _times.Count && MathF.Abs(_times[i] - time) <= 1e-6f)
        {
            _euler[i] = eulerDegrees;
            _offset[i] = positionOffset;
            return;
        }
        _times.Insert(i, time);
        _euler.Insert(i, eulerDegrees);
        _offset.Insert(i, positionOffset);
    }

    /// <summary>
    /// The offsets at normalised time <paramref name="t"/>. A looping clip wraps from its last key back to its
    /// first; a clip that does not loop holds its first key before it and its last key after it.
    /// </summary>
    public void Sample(float t, bool loop, out Quaternion rotation, out Vector3 offset)
    {
        int n = _times.Count;
        if (n == 0) { rotation = Quaternion.Identity; offset = Vector3.Zero; return; }
        if (n == 1) { rotation = Rotation.Euler(_euler[0]); offset = _offset[0]; return; }

        // Segment [i, i+1] holding t; in a loop the last segment runs from the last key to the first key + 1.
        int i;
        float t0, t1;
        if (t < _times[0] || t >= _times[n - 1])
        {
            if (!loop)
            {
                int k = t < _times[0] ? 0 : n - 1;
                rotation = Rotation.Euler(_euler[k]);
                offset = _offset[k];
                return;
            }
            i = n - 1;
            t0 = _times[n - 1];
            t1 = _times[0] + 1f;
            if (t < _times[0]) t += 1f;
        }
        else
        {
            i = 0;
            while (i < n - 2 && t >= _times[i + 1]) i++;
            t0 = _times[i];
            t1 = _times[i + 1];
        }
        float u = t1 - t0 > 1e-6f ? (t - t0) / (t1 - t0) : 0f;
        int a = Neighbour(i - 1, n, loop), b = i, c = Neighbour(i + 1, n, loop), d = Neighbour(i + 2, n, loop);
        rotation = Rotation.Euler(CatmullRom(_euler[a], _euler[b], _euler[c], _euler[d], u));
        offset = HasPosition ? CatmullRom(_offset[a], _offset[b], _offset[c], _offset[d], u) : Vector3.Zero;
    }

    static int Neighbour(int i, int n, bool loop)
    {
        if (loop) return ((i % n) + n) % n;
        return Math.Clamp(i, 0, n - 1);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
