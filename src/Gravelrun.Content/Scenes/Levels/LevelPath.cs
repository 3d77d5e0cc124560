/*
 * Turns a level's control points into a dense polyline and answers distance questions about it,
 * measured on the ground plane. Sample makes the points and Distances their running length;
 * PointAt and Nearest need both arrays from the same path, index for index. Nothing is kept
 * between calls.
 */
using System.Numerics;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>Centre-line helpers: a smooth curve through the authored points, distances along it, nearest point.</summary>
public static class LevelPath
{
    /// <summary>A Catmull-Rom curve through the points, sampled about every <paramref name="step"/> metres.</summary>
    public static Vector3[] Sample(IReadOnlyList<Vector3> points, float step)
    {
        var output = new List<Vector3>();
        for (int i = 0; i < points.Count - 1; i++)
        {
            // At either end the missing neighbour is replaced by the end point itself, so the
            // curve still passes through the first and last points.
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Count - 1, i + 2)];
            float seg = Vector2.Distance(new Vector2(p1.X, p1.Z), new Vector2(p2.X, p2.Z));
            // Rounding down keeps samples at least a step apart: 50 m with a step of 4 gives 12
            // samples about 4.17 m apart. A segment shorter than the step still gives its start
            // point.
            int n = Math.Max(1, (int)(seg / step));
            // Stops short of n because t = 1 is the next segment's first sample; the very last
            // point is added once after the loop.
            for (int k = 0; k < n; k++)
            {
                float t = (float)k / n, t2 = t * t, t3 = t2 * t;
                output.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        output.Add(points[^1]);
        return output.ToArray();
    }

    /// <summary>Horizontal distance along the polyline at each point.</summary>
    public static float[] Distances(Vector3[] path)
    {
        var s = new float[path.Length];
        for (int i = 1; i < path.Length; i++)
            s[i] = s[i - 1] + Vector2.Distance(new Vector2(path[i - 1].X, path[i - 1].Z), new Vector2(path[i].X, path[i].Z));
        return s;
    }

    public static Vector3 PointAt(Vector3[] path, float[] s, float distance, out int segment)
    {
        segment = 0;
        if (path.Length == 0) return Vector3.Zero;
        if (distance <= 0 || path.Length == 1) return path[0];
        int lo = 0, hi = s.Length - 1;
        if (distance >= s[hi]) { segment = hi - 1; return path[hi]; }
        // Keeps s[lo] <= distance < s[hi]. With s = 0, 10, 20, 30 and distance 12 it ends at lo =
        // 1, hi = 2, so t is 0.2.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (s[mid] <= distance) lo = mid; else hi = mid;
        }
        segment = lo;
        float len = s[hi] - s[lo];
        float t = len < 1e-6f ? 0 : (distance - s[lo]) / len;
        return Vector3.Lerp(path[lo], path[hi], t);
    }

    /// <summary>Horizontal distance from <paramref name="p"/> to the polyline; <paramref name="along"/> is the
    /// path distance of the nearest point.</summary>
    public static float Nearest(Vector3[] path, float[] s, Vector3 p, out float along)
    {
        along = 0;
        float best = float.MaxValue;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = new Vector2(path[i].X, path[i].Z);
            var b = new Vector2(path[i + 1].X, path[i + 1].Z);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1);
            float d = Vector2.DistanceSquared(q, a + ab * t);
            // The strict comparison keeps the earliest segment on a tie, as where a track crosses
            // itself. An empty path leaves best at its huge starting value.
            if (d < best) { best = d; along = s[i] + (s[i + 1] - s[i]) * t; }
        }
        if (path.Length == 1) { best = Vector2.DistanceSquared(q, new Vector2(path[0].X, path[0].Z)); }
        return MathF.Sqrt(best);
    }
}
