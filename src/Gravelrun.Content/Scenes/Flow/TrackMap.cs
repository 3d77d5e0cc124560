using System.Numerics;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>
/// The small map in the corner of the level: the whole track drawn once, the finish marked, and an arrow for
/// the vehicle that moves and turns with it, so the way on is plain even where the track is out of sight.
/// </summary>
public sealed class TrackMap : Behaviour
{
    public GameplayManager? manager;
    public UiImage? image;
    public RectPlacement? arrow;

    public static readonly Color TrackColor = new(0.98f, 0.9f, 0.62f, 1f);
    public static readonly Color FinishColor = new(1f, 1f, 1f, 1f);
    public static readonly Color StartColor = new(0.3f, 0.6f, 1f, 1f);

    [NonSerialized] LevelData? _level;
    [NonSerialized] SceneObject? _car;
    [NonSerialized] Vector2 _origin;
    [NonSerialized] float _scale;
    [NonSerialized] Vector2 _size;

    protected override void OnStart()
    {
        _level = LevelData.Get(Prefs.GetInt("level_num", 0));
        if (_level == null || image == null) { Owner.SetActive(false); return; }
        var box = Owner.GetComponent<RectPlacement>()!.SizeDelta;
        _size = box;
        image.Texture = Draw(_level, (int)box.X, (int)box.Y, out _origin, out _scale);
        image.Color = Color.White;
    }

    /// <summary>The track of a level on a transparent texture of the given size; <paramref name="origin"/> is
    /// the world (x, z) of the texture's lower-left corner and <paramref name="scale"/> its pixels per metre.</summary>
    public static Texture Draw(LevelData lv, int width, int height, out Vector2 origin, out float scale)
    {
        var b = lv.Bounds;
        var span = b.Max - b.Min;
        const int pad = 6;
        scale = MathF.Min((width - 2 * pad) / MathF.Max(1f, span.X), (height - 2 * pad) / MathF.Max(1f, span.Y));
        // Centre the level in the texture.
        origin = (b.Min + b.Max) * 0.5f - new Vector2(width, height) * 0.5f / scale;
        var t = new Texture("track-map", width, height) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp, Mipmaps = false };
        var o = origin;
        float s = scale;
        void Dot(Vector2 world, float radius, Color c)
        {
            float px = (world.X - o.X) * s, py = height - 1 - (world.Y - o.Y) * s;
            int r = (int)MathF.Ceiling(radius);
            for (int y = (int)py - r; y <= (int)py + r; y++)
                for (int x = (int)px - r; x <= (int)px + r; x++)
                {
                    if ((uint)x >= (uint)width || (uint)y >= (uint)height) continue;
                    float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                    if (d > radius) continue;
                    // Soft edge so the line is not stair-stepped.
                    float a = Math.Clamp(radius - d, 0f, 1f) * c.A;
                    var old = t.GetPixel(x, y);
                    t.SetPixel(x, y, new Color(c.R, c.G, c.B, MathF.Max(old.A, a)));
                }
        }
        // A dark casing, then the track itself.
        for (float d = 0; d <= lv.Length; d += 1f) { var p = lv.PointAt(d); Dot(new Vector2(p.X, p.Z), 3.2f, new Color(0.05f, 0.05f, 0.06f, 0.85f)); }
        for (float d = 0; d <= lv.Length; d += 1f) { var p = lv.PointAt(d); Dot(new Vector2(p.X, p.Z), 1.9f, TrackColor); }
        Dot(new Vector2(lv.StartLine.Center.X, lv.StartLine.Center.Z), 3.5f, StartColor);
        Dot(new Vector2(lv.Finish.Center.X, lv.Finish.Center.Z), 4.5f, FinishColor);
        t.Apply();
        return t;
    }

    protected override void OnLateFrame()
    {
        if (_level == null || arrow == null) return;
        if (_car == null || !_car.ActiveInHierarchy)
        {
            _car = null;
            if (manager != null) foreach (var c in manager.cars) if (c != null && c.ActiveInHierarchy) { _car = c; break; }
            if (_car == null) return;
        }
        var p = _car.Placement.Position;
        var f = _car.Placement.Forward;
        float x = Math.Clamp((p.X - _origin.X) * _scale, 0f, _size.X);
        float y = Math.Clamp((p.Z - _origin.Y) * _scale, 0f, _size.Y);
        arrow.AnchoredPosition = new Vector2(x, y);
        // Screen rotation counts the other way round from a right turn seen from above.
        arrow.Rotation = -MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
