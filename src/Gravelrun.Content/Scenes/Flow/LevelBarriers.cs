using System.Globalization;
using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>
/// What keeps a level readable and its driver on the way: solid fences where cutting across would pay, chevron
/// boards on the outside of bends, and the edge of the level (marker posts over a failure wall, with a floor
/// far below in case anything still slips out).
/// </summary>
static class LevelBarriers
{
    public const string OffTheEdge = "Off the edge";
    public const string IntoTheWater = "Into the water";

    const float FenceHeight = 1.3f, RailHeight = 0.8f;
    static readonly Color Wood = new(0.48f, 0.34f, 0.2f);
    static readonly Color Plank = new(0.62f, 0.47f, 0.3f);
    static readonly Color RailRed = new(0.82f, 0.16f, 0.12f);
    static readonly Color RailWhite = new(0.94f, 0.94f, 0.92f);
    static readonly Color BoardYellow = new(0.98f, 0.82f, 0.1f);
    static readonly Color Ink = new(0.08f, 0.08f, 0.09f);

    public static void Build(SceneObject root, LevelData lv, LevelTerrain ground)
    {
        var fences = Objects.Create("Fences", root);
        int n = 0;
        foreach (var f in lv.Fences)
            if (f.Points.Length >= 2) Fence(fences, "Fence" + (++n).ToString(CultureInfo.InvariantCulture), f, ground);
        Chevrons(root, lv, ground);
        Edge(root, lv, ground);
    }

    // ------------------------------------------------------------ fences

    static void Fence(SceneObject parent, string name, Fence f, LevelTerrain ground)
    {
        var o = Objects.Create(name, parent);
        var mesh = new BoxBatch();
        float h = f.Rail ? RailHeight : FenceHeight;
        for (int i = 0; i < f.Points.Length; i++)
        {
            var p = At(f.Points[i], ground);
            mesh.Box(p + new Vector3(0, h * 0.5f, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.1f, h * 0.5f, 0.1f), f.Rail ? RailWhite : Wood);
            if (i == 0) continue;
            var a = At(f.Points[i - 1], ground);
            var along = p - a;
            float len = along.Length();
            if (len < 0.05f) continue;
            var z = along / len;
            var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
            var y = Vector3.Cross(z, x);
            var mid = (a + p) * 0.5f;
            if (f.Rail)
            {
                // Red and white bands, two to a segment, so the rail reads at speed.
                for (int k = 0; k < 2; k++)
                    mesh.Box(a + along * (0.25f + 0.5f * k) + new Vector3(0, h * 0.75f, 0), x, y, z, new Vector3(0.08f, 0.16f, len * 0.25f), k == 0 ? RailRed : RailWhite);
            }
            else
            {
                mesh.Box(mid + new Vector3(0, h * 0.45f, 0), x, y, z, new Vector3(0.05f, 0.09f, len * 0.5f), Plank);
                mesh.Box(mid + new Vector3(0, h * 0.85f, 0), x, y, z, new Vector3(0.05f, 0.09f, len * 0.5f), Plank);
            }
            // Solid: a car that runs into it stops (it is not a failure zone).
            var seg = Objects.Create("Segment" + i.ToString(CultureInfo.InvariantCulture), o);
            seg.Placement.SetPositionAndRotation(mid + new Vector3(0, h * 0.5f, 0), Quaternion.CreateFromRotationMatrix(new Matrix4x4(
                x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1)));
            seg.AddComponent<BoxCollider>().Size = new Vector3(0.35f, h + 0.4f, len);
        }
        mesh.Emit(o, "Boards");
    }

    static Vector3 At(Vector2 p, LevelTerrain ground) => new(p.X, ground.HeightAt(p.X, p.Y), p.Y);

    // ------------------------------------------------------------ chevrons

    /// <summary>Heading change, degrees (positive turns right), over <paramref name="half"/> metres either side.</summary>
    static float Turn(LevelData lv, float at, float half)
    {
        var a = lv.DirectionAt(at - half);
        var b = lv.DirectionAt(at + half);
        return MathF.Atan2(a.X * b.Z - a.Z * b.X, a.X * b.X + a.Z * b.Z) * -180f / MathF.PI;
    }

    static void Chevrons(SceneObject root, LevelData lv, LevelTerrain ground)
    {
        var mesh = new BoxBatch();
        const float step = 4f;
        float lastApex = -1000f;
        for (float s = 40f; s < lv.Length - 30f; s += step)
        {
            float t = Turn(lv, s, 10f);
            if (MathF.Abs(t) < 22f) continue;
            if (MathF.Abs(Turn(lv, s - step, 10f)) > MathF.Abs(t) || MathF.Abs(Turn(lv, s + step, 10f)) > MathF.Abs(t)) continue;
            if (s - lastApex < 30f) continue;
            lastApex = s;
            float side = t > 0 ? -1f : 1f; // the outside of the bend
            for (int k = -1; k <= 1; k++)
            {
                float at = s + k * 9f;
                var d = lv.DirectionAt(at);
                var right = new Vector3(d.Z, 0, -d.X);
                var foot = lv.PointAt(at) + right * side * (lv.Width * 0.5f + 2.4f);
                foot.Y = ground.HeightAt(foot.X, foot.Z);
                Board(mesh, foot, d, right, t > 0);
            }
        }
        if (mesh.Count > 0) mesh.Emit(Objects.Create("Chevrons", root), "Boards");
    }

    /// <summary>A yellow board on a post facing the driver, with a black chevron pointing the way of the turn.</summary>
    static void Board(BoxBatch mesh, Vector3 foot, Vector3 ahead, Vector3 right, bool turnsRight)
    {
        mesh.Box(foot + new Vector3(0, 0.7f, 0), right, Vector3.UnitY, ahead, new Vector3(0.06f, 0.7f, 0.06f), RailWhite);
        var centre = foot + new Vector3(0, 1.75f, 0);
        mesh.Box(centre, right, Vector3.UnitY, ahead, new Vector3(0.8f, 0.42f, 0.04f), BoardYellow);
        // Two slanted bars, meeting at the point on the side the road turns to, just in front of the board.
        var face = centre - ahead * 0.05f;
        float dir = turnsRight ? 1f : -1f;
        for (int k = -1; k <= 1; k += 2)
        {
            var bar = face + right * (-0.12f * dir) + Vector3.UnitY * (0.16f * k);
            var along = Vector3.Normalize(right * dir * 0.3f - Vector3.UnitY * (0.3f * k));
            var across = Vector3.Cross(ahead, along);
            mesh.Box(bar, across, along, ahead, new Vector3(0.07f, 0.23f, 0.015f), Ink);
        }
    }

    // ------------------------------------------------------------ the edge

    static void Edge(SceneObject root, LevelData lv, LevelTerrain ground)
    {
        var b = lv.Bounds;
        if (b.IsEmpty) return;
        var edge = Objects.Create("Edge", root);
        var size = b.Max - b.Min;
        var c = (b.Min + b.Max) * 0.5f;
        float level = ground.Layout.GroundLevel;
        const float thick = 6f, tall = 400f;
        // Four walls just outside the rectangle, reaching far up and down so a jump cannot clear them.
        Wall(edge, "North", new Vector3(c.X, level, b.Max.Y + thick * 0.5f), new Vector3(size.X + 2 * thick, tall, thick));
        Wall(edge, "South", new Vector3(c.X, level, b.Min.Y - thick * 0.5f), new Vector3(size.X + 2 * thick, tall, thick));
        Wall(edge, "East", new Vector3(b.Max.X + thick * 0.5f, level, c.Y), new Vector3(thick, tall, size.Y));
        Wall(edge, "West", new Vector3(b.Min.X - thick * 0.5f, level, c.Y), new Vector3(thick, tall, size.Y));
        // Under everything: a car that somehow drops through the ground fails instead of falling for ever.
        Wall(edge, "Floor", new Vector3(c.X, level - 120f, c.Y), new Vector3(size.X + 2 * thick, 40f, size.Y + 2 * thick));

        // Red and white posts along the edge, one mesh a side so the cameras draw only the sides they see.
        const float spacing = 12f;
        int k = 0;
        void Line(string name, Vector2 from, Vector2 to)
        {
            var posts = new BoxBatch();
            float len = Vector2.Distance(from, to);
            int count = Math.Max(1, (int)(len / spacing));
            for (int i = 0; i < count; i++)
            {
                var p = Vector2.Lerp(from, to, i / (float)count);
                var foot = At(p, ground);
                posts.Box(foot + new Vector3(0, 0.55f, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.12f, 0.55f, 0.12f), RailWhite);
                posts.Box(foot + new Vector3(0, 1.3f, 0), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.13f, 0.2f, 0.13f), (k++ & 1) == 0 ? RailRed : RailWhite);
            }
            posts.Emit(edge, name);
        }
        Line("SouthPosts", b.Min, new Vector2(b.Max.X, b.Min.Y));
        Line("EastPosts", new Vector2(b.Max.X, b.Min.Y), b.Max);
        Line("NorthPosts", b.Max, new Vector2(b.Min.X, b.Max.Y));
        Line("WestPosts", new Vector2(b.Min.X, b.Max.Y), b.Min);
    }

    static void Wall(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        var o = Objects.Create(name, parent);
        o.Placement.Position = centre;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        o.AddComponent<DeathScript>().reason = OffTheEdge;
    }

    /// <summary>Many small coloured boxes in one mesh (one draw for a whole fence or row of posts).</summary>
    sealed class BoxBatch
    {
        readonly List<Vector3> _v = new();
        readonly List<Color> _c = new();
        readonly List<int> _t = new();
        public int Count => _t.Count;

        public void Box(Vector3 centre, Vector3 x, Vector3 y, Vector3 z, Vector3 half, Color color)
        {
            // Six faces of four corners each, so every face keeps its own flat normal.
            Face(centre, x * half.X, y * half.Y, z * half.Z, color);
            Face(centre, -x * half.X, y * half.Y, -z * half.Z, color);
            Face(centre, z * half.Z, y * half.Y, -x * half.X, color);
            Face(centre, -z * half.Z, y * half.Y, x * half.X, color);
            Face(centre, y * half.Y, z * half.Z, x * half.X, color);
            Face(centre, -y * half.Y, -z * half.Z, x * half.X, color);
        }

        /// <summary>The face at centre + n, spanned by u and v.</summary>
        void Face(Vector3 centre, Vector3 n, Vector3 u, Vector3 v, Color color)
        {
            int i = _v.Count;
            var f = centre + n;
            _v.Add(f - u - v); _v.Add(f + u - v); _v.Add(f + u + v); _v.Add(f - u + v);
            for (int k = 0; k < 4; k++) _c.Add(color);
            // Wound so the face is seen from outside; the normal then points along n.
            if (Vector3.Dot(Vector3.Cross(u, v), n) >= 0) { _t.Add(i); _t.Add(i + 1); _t.Add(i + 2); _t.Add(i); _t.Add(i + 2); _t.Add(i + 3); }
            else { _t.Add(i); _t.Add(i + 2); _t.Add(i + 1); _t.Add(i); _t.Add(i + 3); _t.Add(i + 2); }
        }

        public void Emit(SceneObject parent, string name)
        {
            int part = 0;
            // Split where a mesh would outgrow its vertex limit.
            const int perMesh = Mesh.MaxVertices - 24;
            for (int start = 0; start < _v.Count; start += perMesh)
            {
                int count = Math.Min(perMesh, _v.Count - start);
                var verts = _v.GetRange(start, count).ToArray();
                var tris = new List<int>();
                for (int k = 0; k < _t.Count; k += 3)
                    if (_t[k] >= start && _t[k] < start + count) { tris.Add(_t[k] - start); tris.Add(_t[k + 1] - start); tris.Add(_t[k + 2] - start); }
                var mesh = new Mesh(name) { Vertices = verts, Colors = _c.GetRange(start, count).ToArray(), Uvs = new Vector2[count], Triangles = tris.ToArray() };
                mesh.RecalculateNormals();
                mesh.RecalculateBounds();
                Props.Mesh(name + (part++).ToString(CultureInfo.InvariantCulture), mesh, Props.LitColor(Color.White), Vector3.Zero, parent);
            }
        }
    }
}
