using System.Numerics;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Rendering;

/// <summary>
/// How many pixels a draw can cover: the screen rectangle around its bounding box, with the box cut at the eye's
/// plane so boxes the camera stands in count only what lies ahead. The software renderer pays per pixel a draw
/// covers, so the sum over a frame's draws, against the viewport, is the frame's overdraw (an upper estimate:
/// the box is larger than the mesh).
/// </summary>
public static class DrawArea
{
    const float Ahead = 1e-3f;

    static readonly (int A, int B)[] Edges =
    {
        (0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7),
    };

    /// <summary>Pixels of a <paramref name="width"/> x <paramref name="height"/> viewport inside the screen
    /// rectangle of <paramref name="bounds"/> seen through <paramref name="viewProjection"/> (row vectors).</summary>
    public static long Pixels(in Bounds bounds, in Matrix4x4 viewProjection, int width, int height)
    {
        if (!Normalized(bounds, viewProjection, width, height, out float x0, out float y0, out float x1, out float y1)) return 0;
        double w = (x1 - x0) * 0.5 * width, h = (y1 - y0) * 0.5 * height;
        return w <= 0 || h <= 0 ? 0 : (long)(w * h);
    }

    /// <summary>The screen rectangle of <paramref name="bounds"/> in whole pixels of the viewport, from its
    /// bottom-left corner (as the device counts them); empty when the box lies off screen or behind the eye.</summary>
    public static Rect ScreenRect(in Bounds bounds, in Matrix4x4 viewProjection, int width, int height)
    {
        if (!Normalized(bounds, viewProjection, width, height, out float x0, out float y0, out float x1, out float y1)) return default;
        float px0 = MathF.Floor((x0 + 1f) * 0.5f * width), px1 = MathF.Ceiling((x1 + 1f) * 0.5f * width);
        float py0 = MathF.Floor((y0 + 1f) * 0.5f * height), py1 = MathF.Ceiling((y1 + 1f) * 0.5f * height);
        return px1 > px0 && py1 > py0 ? new Rect(px0, py0, px1 - px0, py1 - py0) : default;
    }

    /// <summary>The smallest rectangle holding both (an empty one adds nothing).</summary>
    public static Rect Union(Rect a, Rect b)
    {
        if (a.Width <= 0 || a.Height <= 0) return b;
        if (b.Width <= 0 || b.Height <= 0) return a;
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>The box's screen rectangle in normalised device coordinates, clamped to the viewport.</summary>
    static bool Normalized(in Bounds bounds, in Matrix4x4 viewProjection, int width, int height, out float x0, out float y0, out float x1, out float y1)
    {
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        if (width <= 0 || height <= 0) return false;
        Span<Vector4> clip = stackalloc Vector4[8];
        var min = bounds.Min;
        var max = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            clip[i] = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        }
        int points = 0;
        void Add(Vector4 c, ref float ax0, ref float ay0, ref float ax1, ref float ay1, ref int count)
        {
            float x = c.X / c.W, y = c.Y / c.W;
            if (x < ax0) ax0 = x;
            if (x > ax1) ax1 = x;
            if (y < ay0) ay0 = y;
            if (y > ay1) ay1 = y;
            count++;
        }
        for (int i = 0; i < 8; i++)
            if (clip[i].W > Ahead) Add(clip[i], ref x0, ref y0, ref x1, ref y1, ref points);
        foreach (var (a, b) in Edges)
        {
            var ca = clip[a];
            var cb = clip[b];
            if ((ca.W > Ahead) == (cb.W > Ahead)) continue;
            // Where the edge crosses the plane just ahead of the eye.
            float t = (Ahead - ca.W) / (cb.W - ca.W);
            var c = ca + (cb - ca) * t;
            c.W = Ahead;
            Add(c, ref x0, ref y0, ref x1, ref y1, ref points);
        }
        if (points == 0) return false;
        x0 = Math.Clamp(x0, -1f, 1f); x1 = Math.Clamp(x1, -1f, 1f);
        y0 = Math.Clamp(y0, -1f, 1f); y1 = Math.Clamp(y1, -1f, 1f);
        return true;
    }
}
