/*
 * Builds the four vehicles' bodies and wheels out of small procedural meshes. BodyParts picks one
 * builder by kind, and WheelParts makes one wheel; both place their pieces through Part, which
 * adds a mesh, a material and a placement matrix to the combiner in a Parts. Coordinates are in
 * the piece's own frame, with X to the right, Y up and Z forward. Generated meshes and the glow
 * and glass materials are kept in per-thread caches, so a cache key has to identify the shape it
 * stands for. Fenders moves the shared group frame and puts it back to identity before other parts
 * are added.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content.Templates;

// Bodies from bevelled panels split into cells (so a hit has vertices to dent), wheels with treads and spoked rims,
// lamps that glow, glass you see the driver through. The parts of the body, and of each wheel, are merged into one
// mesh per material (paint colours ride in the vertex colours): a vehicle is a handful of draws.
public static partial class VehicleLooks
{
    static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    static readonly Color Rim = new(0.62f, 0.64f, 0.66f);
    static readonly Color Frame = new(0.12f, 0.12f, 0.13f);
    static readonly Color Chrome = new(0.75f, 0.77f, 0.8f);
    static readonly Color Lamp = new(1.0f, 0.95f, 0.75f);
    static readonly Color Tail = new(0.85f, 0.10f, 0.08f);
    static readonly Color Skin = new(0.86f, 0.66f, 0.52f);
    /// <summary>
    /// The alpha of 0.35 is what lets the driver and seats show through the panes; the other
    /// palette colours are opaque.
    /// </summary>
    static readonly Color GlassTint = new(0.55f, 0.68f, 0.78f, 0.35f);

    /// <summary>Longest cell edge of a panel a hit can dent: a 0.5 m dent then moves a few rows of vertices.</summary>
    public const float DentCell = 0.25f;

    /// <summary>
    /// Scooter has no arm of its own and takes the blue default, as would a value outside the enum;
    /// BodyParts falls back to Quad in the same way, so paint and shape agree.
    /// </summary>
    public static Color Paint(VehicleKind kind) => kind switch
    {
        VehicleKind.Truck => new Color(0.78f, 0.16f, 0.12f),
        VehicleKind.Combat => new Color(0.90f, 0.68f, 0.20f),
        VehicleKind.ArmyCar => new Color(0.33f, 0.40f, 0.22f),
        _ => new Color(0.15f, 0.42f, 0.80f),
    };

    /// <summary>
    /// Scales red, green and blue and leaves alpha alone, so a shade is as opaque as its source.
    /// Nothing is clamped: 0.7 on the truck's red gives 0.78 * 0.7 = 0.546, while a factor above 1
    /// could push a channel past 1.
    /// </summary>
    static Color Tone(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    // Meshes are made once per thread and shared by every look of the same vehicle (the level's damage gives each
    // dentable renderer its own copy when the vehicle wakes).
    [ThreadStatic] static Dictionary<string, Mesh>? _meshes;
    /// <summary>
    /// Thread-static fields start as null on each new thread, and an initializer would run on one
    /// thread only, so these caches are created at first use.
    /// </summary>
    [ThreadStatic] static Dictionary<Color, Material>? _glow;
    [ThreadStatic] static Material? _glass;

    /// <summary>
    /// The factory runs only the first time a key is seen on a thread; later calls get that first
    /// mesh whatever their own factory would build. Anything that changes the geometry must
    /// therefore be part of the key or be constant for it. If the factory throws, nothing is stored
    /// and the next call tries again.
    /// </summary>
    static Mesh Cached(string key, Func<Mesh> make)
    {
        _meshes ??= new Dictionary<string, Mesh>();
        if (!_meshes.TryGetValue(key, out var m)) _meshes[key] = m = make();
        return m;
    }

    /// <summary>
    /// One unlit material per colour and thread. Handing back the same instance lets lamps of equal
    /// colour fall into one merged mesh, since merging goes by material.
    /// </summary>
    static Material Glow(Color c)
    {
        _glow ??= new Dictionary<Color, Material>();
        if (!_glow.TryGetValue(c, out var m)) _glow[c] = m = Material.Unlit(c);
        return m;
    }

    static Material GlassMaterial => _glass ??= Material.Transparent(GlassTint);

    /// <summary>The parts of one rigid piece (the body, a wheel) gathered for merging, and the frame of the group being
    /// added (a fender, say) in the piece's frame.</summary>
    sealed class Parts
    {
        public readonly MeshCombiner Meshes = new();
        public Matrix4x4 Frame = Matrix4x4.Identity;
    }

    // The name says what a part is where it is made; the merged mesh no longer keeps it.
    static void Part(Parts parent, string name, Mesh mesh, Material material, Vector3 at, Vector3? euler = null)
    {
        // Without angles the part keeps its own axes; otherwise they are degrees about X, Y and Z.
        var rotation = euler is { } e ? Rotation.Euler(e) : Quaternion.Identity;
        // Row-vector order: the part turns about its own centre, then moves to its place, then
        // goes through the group's frame. Putting the translation before the rotation would swing
        // the part around the piece's origin instead.
        parent.Meshes.Add(mesh, material, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at) * parent.Frame);
    }

    static void Part(Parts parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? euler = null) =>
        Part(parent, name, mesh, Gravelrun.Content.Art.Props.LitColor(color), at, euler);

    /// <summary>A plain box for small parts no hit reaches.</summary>
    static void Box(Parts parent, string name, Vector3 size, Color color, Vector3 at, Vector3? euler = null) =>
        Part(parent, name, Gravelrun.Content.Art.Props.BoxMesh(size), color, at, euler);

    /// <summary>A dentable body panel: bevelled edges, faces split into cells.</summary>
    static void Panel(Parts parent, string name, Vector3 size, Color color, Vector3 at, float bevel, Vector3? euler = null) =>
        Part(parent, name, Cached($"panel {size} {bevel}", () => PanelBuilder.SubdividedBox(size, DentCell, bevel, name)), color, at, euler);

    /// <summary>Several boxes of one colour as one mesh; <paramref name="cell"/> above 0 makes them dentable;
    /// <paramref name="hidden"/> (face centre, face normal) leaves out faces that lie against another part.</summary>
    static void Group(Parts parent, string key, string name, Color color, float cell, Action<PanelBuilder> boxes, Func<Vector3, Vector3, bool>? hidden = null) =>
        Part(parent, name, Cached(key + "/" + name, () =>
        {
            // This body runs only on a cache miss, so values captured by the boxes callback must
            // be fixed for the key and name. Colour may differ between calls because it is applied
            // outside the cached mesh. The group is placed at zero, which means its boxes are
            // written directly in the coordinates of the current frame.
            var b = new PanelBuilder(cell);
            boxes(b);
            var mesh = b.Build(name);
            return hidden == null ? mesh : WithoutFaces(mesh, hidden);
        }), color, Vector3.Zero);

    /// <summary>The mesh without the triangles <paramref name="hidden"/> picks, and without the vertices only they used.</summary>
    static Mesh WithoutFaces(Mesh mesh, Func<Vector3, Vector3, bool> hidden)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Maps an old vertex index to its new one, with -1 for a vertex no kept triangle has used
        // yet.
        var map = new int[v.Length];
        Array.Fill(map, -1);
        var kept = new List<int>(t.Length);
        var used = new List<int>(v.Length);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            // The cross product gives the face normal from the winding order, so the test relies
            // on triangles wound to make it point outward. The point passed along with it is the
            // centre of the triangle, not of the whole box face.
            var face = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            // A triangle with no area has no direction, and normalizing it would give NaN, so it
            // is kept without asking the predicate.
            if (face.LengthSquared() > 0f && hidden((a + v[t[i + 1]] + v[t[i + 2]]) / 3f, Vector3.Normalize(face))) continue;
            for (int k = 0; k < 3; k++)
            {
                int old = t[i + k];
                // New indices are handed out in order of first use. If triangles 4,5,6 and 4,6,7
                // are the first kept, they become 0,1,2 and 0,2,3, and the used list reads
                // 4,5,6,7.
                if (map[old] < 0) { map[old] = used.Count; used.Add(old); }
                kept.Add(map[old]);
            }
        }
        // Arrays with one entry per vertex are compacted in the order of the used list, which
        // keeps normals, UVs and colours in line with the new indices. An array of another length,
        // such as an empty one, holds no per-vertex data to pick from and passes through
        // unchanged.
        T[] Pick<T>(T[] src) => src.Length == v.Length ? used.Select(i => src[i]).ToArray() : src;
        return new Mesh(mesh.Name)
        {
            Vertices = Pick(v), Normals = Pick(mesh.Normals), Uvs = Pick(mesh.Uvs), Colors = Pick(mesh.Colors), Triangles = kept.ToArray(),
        };
    }

    static void Glass(Parts parent, string name, Vector3 size, Vector3 at, Vector3? euler = null) =>
        Part(parent, name, Gravelrun.Content.Art.Props.BoxMesh(size), GlassMaterial, at, euler);

    static Quaternion Q(float x, float y, float z) => Rotation.Euler(x, y, z);

    /// <summary>A limb or bar from one point to another, as a box of the given thickness.</summary>
    static void Bar(PanelBuilder b, Vector3 from, Vector3 to, float thickness, float bevel = 0f)
    {
        var d = to - from;
        float len = d.Length();
        // Points that nearly coincide give no direction to divide out, so no box is added.
        if (len < 1e-4f) return;
        // The box's length runs along Z and is aimed with a look rotation, which needs an up
        // vector that is not parallel to the direction. Within about 18 degrees of vertical
        // (cosine above 0.95) Z takes over from Y as up.
        var up = MathF.Abs(Vector3.Dot(d / len, Vector3.UnitY)) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        b.Box((from + to) * 0.5f, new Vector3(thickness, thickness, len), Rotation.LookRotation(d / len, up), bevel);
    }

    // ------------------------------------------------------------ wheels

    static void WheelParts(VehicleMeasures look, Parts wheel, bool rightSide)
    {
        // The wheel object itself stays unrotated so the rig can spin and steer it about its own axes.
        float r = look.WheelRadius, w = look.WheelWidth, tread = r * 0.1f;
        // Points to the wheel's outer face, +X on the right and -X on the left. It belongs in the
        // key because the spokes are built on that face.
        float side = rightSide ? 1 : -1;
        string key = $"wheel {r} {w} {side}";
        // The quarter turn about Z lays the cylinder along X, the axle, to match the tread ring
        // built in the YZ plane.
        Part(wheel, "Tyre", Cached(key + " tyre", () => MeshBuilder.Cylinder(r - tread, w, 24)), Tyre, Vector3.Zero, new Vector3(0, 0, 90));
        // Two staggered rows of tread blocks round the tyre: they also show the wheel turning.
        Group(wheel, key, "Tread", Tyre, 0f, b =>
        {
            const int blocks = 16;
            // Each block covers 55 percent of its sixteenth of the circumference and leaves the
            // rest as a gap; for a radius of 0.5 that is 0.196 * 0.55, about 0.108.
            float length = MathF.Tau * r / blocks * 0.55f;
            for (int i = 0; i < blocks; i++)
            for (int row = 0; row < 2; row++)
            {
                // The second row is shifted by half a step, 11.25 degrees, so its blocks sit
                // beside the first row's gaps.
                float a = (i + row * 0.5f) / blocks * MathF.Tau;
                // Each row is 0.46 of the width and centred 0.24 off the middle, so it spans 0.01
                // to 0.47 of the width: a narrow groove stays between the rows and a small margin
                // at the tyre's edge.
                float x = (row == 0 ? -0.24f : 0.24f) * w;
                var at = new Vector3(x, MathF.Cos(a) * (r - tread * 0.5f), MathF.Sin(a) * (r - tread * 0.5f));
                b.Box(at, new Vector3(w * 0.46f, tread, length), Rotation.AngleAxis(a * Rotation.Rad2Deg, Vector3.UnitX));
            }
        }, hidden: static (centre, normal) => Vector3.Dot(normal, Vector3.Normalize(centre with { X = 0 })) < -0.9f); // the underside sits on the tyre
        // The rim is 0.02 wider than the tyre and pushed 0.005 outward, so it stands 0.015 proud
        // on the outer side and 0.005 on the inner; level with the tyre, the two end faces would
        // coincide and flicker.
        Part(wheel, "Rim", Cached(key + " rim", () => MeshBuilder.Cylinder(r * 0.6f, w + 0.02f, 18)), Rim, new Vector3(side * 0.005f, 0, 0), new Vector3(0, 0, 90));
        // Five spokes and a hub on the outer face.
        Group(wheel, key, "Spokes", Tone(Rim, 0.7f), 0f, b =>
        {
            // The spokes are 0.03 thick around this plane, so their backs lie 0.01 inside the
            // rim's outer face. That is why the predicate below can drop the faces looking inward
            // without leaving a visible hole.
            float face = side * (w * 0.5f + 0.02f);
            for (int i = 0; i < 5; i++)
            {
                float a = i / 5f * MathF.Tau;
                var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                // A spoke's long side is Z, and turning by the angle less 90 degrees points it
                // along the direction vector. It runs from 0.07 to 0.57 of the radius, starting
                // under the hub (half-width 0.12) and ending within the 0.6 rim.
                b.Box(new Vector3(face, 0, 0) + dir * r * 0.32f, new Vector3(0.03f, r * 0.12f, r * 0.5f),
                    Rotation.AngleAxis(a * Rotation.Rad2Deg - 90f, Vector3.UnitX));
            }
            b.Box(new Vector3(face + side * 0.015f, 0, 0), new Vector3(0.05f, r * 0.24f, r * 0.24f), Quaternion.Identity);
        }, hidden: (centre, normal) => normal.X * side < -0.9f); // the backs sit in the rim
    }

    // ------------------------------------------------------------ bodies

    static void BodyParts(VehicleMeasures look, Parts body)
    {
        var paint = Paint(look.Kind);
        switch (look.Kind)
        {
            case VehicleKind.Truck: Truck(look, body, paint); break;
            case VehicleKind.Combat: Combat(look, body, paint); break;
            case VehicleKind.ArmyCar: ArmyCar(look, body, paint); break;
            default: Quad(look, body, paint); break;
        }
    }

    /// <summary>Head- and tail-lamps in dark housings; the lamps glow.</summary>
    static void Lights(Parts body, string key, float x, float y, float front, float back, float size)
    {
        // Width, height and depth of a headlamp; a size of 0.16 gives 0.256 by 0.16. The tail-lamp
        // below is smaller in the same manner.
        var lamp = new Vector3(size * 1.6f, size, 0.05f);
        var tail = new Vector3(size * 1.2f, size * 0.8f, 0.05f);
        Group(body, key, "LampHousings", Frame, 0f, b =>
        {
            foreach (float sx in new[] { -x, x })
            {
                // The housing is 0.07 deep and set back by 0.02, so its front ends 0.015 ahead of
                // the lamp's centre while the lamp reaches 0.025. The lamp thus shows 0.01 proud,
                // framed by a 0.03 border. The tail housing mirrors this to the rear.
                b.Box(new Vector3(sx, y, front - 0.02f), lamp + new Vector3(0.06f, 0.06f, 0.02f), Quaternion.Identity, 0.015f);
                b.Box(new Vector3(sx, y, back + 0.02f), tail + new Vector3(0.05f, 0.05f, 0.02f), Quaternion.Identity, 0.015f);
            }
        });
        Part(body, "HeadlightL", Gravelrun.Content.Art.Props.BoxMesh(lamp), Glow(Lamp), new Vector3(-x, y, front));
        Part(body, "HeadlightR", Gravelrun.Content.Art.Props.BoxMesh(lamp), Glow(Lamp), new Vector3(x, y, front));
        Part(body, "TaillightL", Gravelrun.Content.Art.Props.BoxMesh(tail), Glow(Tail), new Vector3(-x, y, back));
        Part(body, "TaillightR", Gravelrun.Content.Art.Props.BoxMesh(tail), Glow(Tail), new Vector3(x, y, back));
    }

    /// <summary>Arched fenders over each wheel: a top panel and a sloped lip front and back.</summary>
    static void Fenders(VehicleMeasures s, Parts b, Color color)
    {
        // The fender's height is the wheel's diameter plus 0.08, which leaves that gap, less half
        // the panel's thickness, over a wheel standing at height zero.
        float z = s.Wheelbase / 2, y = s.WheelRadius * 2 + 0.08f;
        var top = new Vector3(s.WheelWidth + 0.14f, 0.07f, s.WheelRadius * 1.4f);
        var lip = new Vector3(s.WheelWidth + 0.14f, 0.07f, s.WheelRadius * 0.6f);
        foreach (float zz in new[] { z, -z })
        foreach (float xx in new[] { -s.Track / 2, s.Track / 2 })
        {
            string name = "Fender" + (zz > 0 ? "F" : "R") + (xx < 0 ? "L" : "R");
            // The three panels of a fender are placed relative to the point above their wheel, so
            // the same offsets serve all four corners.
            b.Frame = Matrix4x4.CreateTranslation(xx, y, zz);
            Panel(b, name + "Top", top, color, Vector3.Zero, 0.025f);
            // Two fifths of the lip, rather than half, tucks its raised inner end slightly under
            // the top panel. With a wheel radius of 0.5: 0.35 + 0.12 = 0.47, and the lip tilted by
            // 35 degrees reaches back to about 0.347, just inside the top's edge at 0.35.
            float reach = top.Z * 0.5f + lip.Z * 0.4f;
            Panel(b, name + "Front", lip, color, new Vector3(0, -0.1f, reach), 0.025f, new Vector3(35, 0, 0));
            Panel(b, name + "Back", lip, color, new Vector3(0, -0.1f, -reach), 0.025f, new Vector3(-35, 0, 0));
        }
        // The frame still points at the rear right wheel here; without the reset, parts added
        // afterwards would be shifted there.
        b.Frame = Matrix4x4.Identity;
    }

    /// <summary>A seated driver: suit, hands on the wheel at <paramref name="hands"/>, head and helmet.</summary>
    static void Driver(Parts body, string key, Vector3 seat, Vector3 hands, Color suit, Color helmet, float lean = 0f, Vector3? feet = null)
    {
        // The figure is measured from the seat point, so moving the seat carries torso, shoulders,
        // hips and knees along, while hands and feet stay where the caller put them. The suit mesh
        // is cached under the vehicle's key, so one key must go with one pose.
        var torsoCentre = seat + new Vector3(0, 0.26f, 0);
        var shoulders = seat + new Vector3(0, 0.46f, 0.04f + lean);
        Group(body, key, "Driver", suit, 0f, b =>
        {
            b.Box(torsoCentre + new Vector3(0, 0, lean * 0.5f), new Vector3(0.4f, 0.5f, 0.24f), Q(-lean * 60f, 0, 0), 0.06f);
            foreach (float sx in new[] { -1f, 1f })
            {
                Bar(b, shoulders + new Vector3(sx * 0.19f, 0, 0), hands + new Vector3(sx * 0.13f, 0, 0), 0.09f, 0.02f);
                var hip = seat + new Vector3(sx * 0.11f, 0.02f, 0);
                var knee = seat + new Vector3(sx * 0.13f, 0.06f, 0.42f);
                Bar(b, hip, knee, 0.13f, 0.03f);
                // With feet given, the shins end 0.15 to either side of that point; without, they
                // hang 0.4 below the knees and 0.08 ahead of them.
                Bar(b, knee, feet is { } f ? f + new Vector3(sx * 0.15f, 0, 0) : knee + new Vector3(0, -0.4f, 0.08f), 0.11f, 0.02f);
            }
        });
        var head = shoulders + new Vector3(0, 0.17f, 0.02f);
        Part(body, "Head", Cached("head", () => MeshBuilder.Sphere(0.105f, 12, 8)), Skin, head);
        // The helmet is 0.02 larger in radius and moved up and back, so the head sphere shows by
        // about 0.03 at the lower front, as a face. Both radii are constant, which lets all
        // drivers share the two meshes under keys that name no vehicle.
        Part(body, "Helmet", Cached("helmet", () => MeshBuilder.Sphere(0.125f, 12, 8)), helmet, head + new Vector3(0, 0.045f, -0.02f));
    }

    /// <summary>
    /// The disc stands upright across the vehicle at a tilt of 0 and would lie flat at 90; the
    /// truck's 35 turns it by 55 degrees.
    /// </summary>
    static void SteeringWheel(Parts body, Vector3 at, float tilt) =>
        Part(body, "SteeringWheel", Cached("steering wheel", () => MeshBuilder.Cylinder(0.17f, 0.035f, 16)), Frame, at, new Vector3(90 - tilt, 0, 0));

    /// <summary>
    /// The body is written in fixed coordinates and the measures reach only the fenders, so a
    /// change of track, wheelbase or wheel radius moves those and nothing else.
    /// </summary>
    static void Truck(VehicleMeasures s, Parts b, Color paint)
    {
        const string key = "truck";
        var dark = Tone(paint, 0.7f);
        Box(b, "Frame", new Vector3(1.3f, 0.28f, 4.5f), Frame, new Vector3(0, 0.72f, 0));
        Panel(b, "Sills", new Vector3(2.0f, 0.55f, 4.8f), paint, new Vector3(0, 1.08f, 0), 0.06f);
        Panel(b, "Hood", new Vector3(1.96f, 0.3f, 1.45f), paint, new Vector3(0, 1.5f, 1.65f), 0.07f);
        Panel(b, "HoodScoop", new Vector3(0.7f, 0.08f, 0.6f), dark, new Vector3(0, 1.68f, 1.55f), 0.03f);
        Box(b, "Grille", new Vector3(1.2f, 0.34f, 0.05f), Frame, new Vector3(0, 1.12f, 2.42f));
        Group(b, key, "GrilleSlats", Chrome, 0f, g =>
        {
            // The slats sit at heights 1.02, 1.12 and 1.22, and their fronts at 2.465 stand 0.02
            // ahead of the grille's face.
            for (int i = 0; i < 3; i++) g.Box(new Vector3(0, 1.02f + 0.1f * i, 2.45f), new Vector3(1.12f, 0.035f, 0.03f), Quaternion.Identity);
        });
        Group(b, key, "BullBar", Frame, DentCell, g =>
        {
            g.Box(new Vector3(0, 0.9f, 2.52f), new Vector3(1.95f, 0.2f, 0.16f), Quaternion.Identity, 0.04f);
            foreach (float x in new[] { -0.62f, 0.62f }) g.Box(new Vector3(x, 1.2f, 2.56f), new Vector3(0.08f, 0.45f, 0.08f), Quaternion.Identity, 0.02f);
            g.Box(new Vector3(0, 1.42f, 2.56f), new Vector3(1.32f, 0.08f, 0.08f), Quaternion.Identity, 0.02f);
        });

        // A cab you can see into: the lower shell, pillars and roof, with glass in the openings.
        Panel(b, "Cab", new Vector3(1.9f, 0.28f, 1.6f), paint, new Vector3(0, 1.49f, 0.2f), 0.05f);
        Panel(b, "CabRoof", new Vector3(1.9f, 0.1f, 1.55f), paint, new Vector3(0, 2.19f, 0.18f), 0.04f);
        Group(b, key, "CabPillars", paint, DentCell, g =>
        {
            foreach (float x in new[] { -0.91f, 0.91f })
            {
                // The front pillars share the windshield's centre height and its rake of -12
                // degrees; change them together or the glass leaves its frame.
                g.Box(new Vector3(x, 1.88f, 0.96f), new Vector3(0.08f, 0.56f, 0.08f), Q(-12, 0, 0), 0.02f);
                g.Box(new Vector3(x, 1.88f, -0.55f), new Vector3(0.08f, 0.54f, 0.14f), Quaternion.Identity, 0.02f);
            }
        });
        Glass(b, "Windshield", new Vector3(1.74f, 0.54f, 0.03f), new Vector3(0, 1.88f, 0.97f), new Vector3(-12, 0, 0));
        // The lower shell ends at 1.63 and the roof's underside is at 2.14, so a pane 0.52 tall
        // around 1.88 (1.62 to 2.14) closes the opening.
        Glass(b, "SideWindowL", new Vector3(0.03f, 0.52f, 1.42f), new Vector3(-0.93f, 1.88f, 0.2f));
        Glass(b, "SideWindowR", new Vector3(0.03f, 0.52f, 1.42f), new Vector3(0.93f, 1.88f, 0.2f));
        Glass(b, "RearWindow", new Vector3(1.74f, 0.52f, 0.03f), new Vector3(0, 1.88f, -0.58f));
        // Seat backs low enough for the driver's head to show through the rear window.
        Group(b, key, "Seats", Frame, 0f, g =>
        {
            // The backs end at 1.89, below the driver's head centre at 1.32 + 0.46 + 0.17 = 1.95.
            foreach (float x in new[] { -0.45f, 0.45f }) g.Box(new Vector3(x, 1.68f, -0.42f), new Vector3(0.55f, 0.42f, 0.12f), Quaternion.Identity, 0.03f);
        });
        Driver(b, key, new Vector3(-0.45f, 1.32f, -0.2f), new Vector3(-0.45f, 1.78f, 0.5f), new Color(0.2f, 0.3f, 0.5f), new Color(0.9f, 0.9f, 0.88f),
            feet: new Vector3(-0.45f, 1.3f, 0.7f));
        // Placed 0.06 ahead of the hands passed to Driver, which do not follow it when it is
        // moved.
        SteeringWheel(b, new Vector3(-0.45f, 1.8f, 0.56f), 35f);
        Group(b, key, "Mirrors", Frame, 0f, g =>
        {
            foreach (float x in new[] { -1.05f, 1.05f }) g.Box(new Vector3(x, 1.82f, 0.9f), new Vector3(0.06f, 0.2f, 0.12f), Quaternion.Identity, 0.015f);
        });
        // An upright pipe from 1.55 to 2.45, behind the cab. Its key names no vehicle, so a pipe
        // of another size needs a key of its own.
        Part(b, "Exhaust", Cached("exhaust", () => MeshBuilder.Cylinder(0.05f, 0.9f, 10)), Chrome, new Vector3(0.86f, 2.0f, -0.7f));

        Box(b, "BedFloor", new Vector3(1.9f, 0.1f, 1.8f), dark, new Vector3(0, 1.38f, -1.5f));
        // Both side walls have the same size and bevel and so share one cached mesh; the panel's
        // name is not in that key, and the mesh keeps the name of whichever was built first.
        Panel(b, "BedWallL", new Vector3(0.1f, 0.4f, 1.8f), paint, new Vector3(-0.95f, 1.55f, -1.5f), 0.03f);
        Panel(b, "BedWallR", new Vector3(0.1f, 0.4f, 1.8f), paint, new Vector3(0.95f, 1.55f, -1.5f), 0.03f);
        Panel(b, "Tailgate", new Vector3(1.9f, 0.4f, 0.1f), paint, new Vector3(0, 1.55f, -2.38f), 0.03f);
        Part(b, "RoofLights", Gravelrun.Content.Art.Props.BoxMesh(new Vector3(1.2f, 0.1f, 0.14f)), Glow(Lamp), new Vector3(0, 2.3f, 0.75f));
        // The sills end at 2.4 front and rear, so lamps centred at 2.41 show outside while their
        // housings are partly sunk into the body.
        Lights(b, key, 0.72f, 1.35f, 2.41f, -2.41f, 0.16f);
        Fenders(s, b, dark);
    }

    static void Combat(VehicleMeasures s, Parts b, Color paint)
    {
        const string key = "combat";
        Box(b, "Floor", new Vector3(1.5f, 0.22f, 3.3f), Frame, new Vector3(0, 0.62f, 0));
        Panel(b, "Tub", new Vector3(1.6f, 0.42f, 2.6f), paint, new Vector3(0, 0.9f, -0.1f), 0.06f);
        // Panel makes only boxes, so the wedge goes through the cache under its own key, with the
        // same cell size to stay dentable. It starts at 1.1 and the tub ends at 1.2, and the
        // overlap hides the joint.
        Part(b, "Nose", Cached("combat nose", () => PanelBuilder.SubdividedWedge(new Vector3(1.5f, 0.42f, 1.0f), DentCell, "Nose")), paint, new Vector3(0, 0.9f, 1.6f));
        Panel(b, "Engine", new Vector3(1.1f, 0.5f, 0.8f), Frame, new Vector3(0, 1.35f, -1.35f), 0.05f);
        Group(b, key, "Exhausts", Chrome, 0f, g =>
        {
            foreach (float x in new[] { -0.3f, 0.3f }) g.Box(new Vector3(x, 1.45f, -1.8f), new Vector3(0.08f, 0.08f, 0.3f), Quaternion.Identity, 0.02f);
        });
        Group(b, key, "Seats", Frame, 0f, g =>
        {
            foreach (float x in new[] { -0.38f, 0.38f })
            {
                g.Box(new Vector3(x, 1.17f, -0.4f), new Vector3(0.5f, 0.12f, 0.5f), Quaternion.Identity, 0.03f);
                g.Box(new Vector3(x, 1.5f, -0.66f), new Vector3(0.5f, 0.6f, 0.1f), Q(-8, 0, 0), 0.03f);
            }
        });
        Driver(b, key, new Vector3(-0.38f, 1.2f, -0.42f), new Vector3(-0.38f, 1.45f, 0.12f), new Color(0.15f, 0.15f, 0.18f), new Color(0.95f, 0.25f, 0.1f),
            feet: new Vector3(-0.38f, 1.05f, 0.5f));
        SteeringWheel(b, new Vector3(-0.38f, 1.47f, 0.18f), 40f);

        // Roll cage: four posts, two hoops and two side bars, as one dentable frame.
        float t = 0.09f, top = 1.95f;
        Group(b, key, "Cage", Frame, DentCell, g =>
        {
            foreach (float x in new[] { -0.72f, 0.72f })
            {
                // Leaning back by 18 degrees brings the post's upper end from 0.55 to about 0.40
                // along Z, where it meets the front hoop at 0.38.
                g.Box(new Vector3(x, 1.5f, 0.55f), new Vector3(t, 0.95f, t), Q(-18, 0, 0), 0.015f);
                g.Box(new Vector3(x, 1.5f, -0.9f), new Vector3(t, 0.95f, t), Quaternion.Identity, 0.015f);
                g.Box(new Vector3(x, top, -0.3f), new Vector3(t, t, 1.35f), Quaternion.Identity, 0.015f);
            }
            g.Box(new Vector3(0, top, 0.38f), new Vector3(1.5f, t, t), Quaternion.Identity, 0.015f);
            g.Box(new Vector3(0, top, -0.95f), new Vector3(1.5f, t, t), Quaternion.Identity, 0.015f);
        });
        Panel(b, "Spoiler", new Vector3(1.7f, 0.06f, 0.4f), paint, new Vector3(0, 1.82f, -1.7f), 0.02f);
        Group(b, key, "SpoilerPosts", Frame, 0f, g =>
        {
            // The posts run from 1.55 to 1.81, from just inside the engine block's top at 1.6 into
            // the spoiler's underside at 1.79.
            foreach (float x in new[] { -0.55f, 0.55f }) g.Box(new Vector3(x, 1.68f, -1.65f), new Vector3(0.06f, 0.26f, 0.06f), Quaternion.Identity);
        });
        Part(b, "LightBar", Gravelrun.Content.Art.Props.BoxMesh(new Vector3(1.1f, 0.12f, 0.14f)), Glow(Lamp), new Vector3(0, top + 0.1f, 0.4f));
        Lights(b, key, 0.55f, 0.95f, 2.05f, -1.8f, 0.13f);
        Fenders(s, b, Tone(paint, 0.75f));
    }

    static void ArmyCar(VehicleMeasures s, Parts b, Color paint)
    {
        const string key = "army";
        var canvas = new Color(0.42f, 0.40f, 0.28f);
        Box(b, "Frame", new Vector3(1.3f, 0.25f, 3.9f), Frame, new Vector3(0, 0.7f, 0));
        Panel(b, "Body", new Vector3(1.85f, 0.7f, 3.7f), paint, new Vector3(0, 1.12f, -0.1f), 0.07f);
        Panel(b, "Hood", new Vector3(1.7f, 0.2f, 1.2f), Tone(paint, 0.9f), new Vector3(0, 1.55f, 1.1f), 0.05f);
        Box(b, "Grille", new Vector3(1.3f, 0.55f, 0.08f), Frame, new Vector3(0, 1.18f, 1.8f));
        Group(b, key, "GrilleBars", Tone(paint, 0.8f), 0f, g =>
        {
            // Seven bars 0.18 apart run from -0.54 to 0.54, centred on the grille.
            for (int i = 0; i < 7; i++) g.Box(new Vector3(-0.54f + 0.18f * i, 1.18f, 1.85f), new Vector3(0.05f, 0.5f, 0.04f), Quaternion.Identity);
        });
        Group(b, key, "WindshieldFrame", paint, DentCell, g =>
        {
            var tilt = Q(-10, 0, 0);
            var centre = new Vector3(0, 1.9f, 0.45f);
            // Each offset is turned by the same tilt as the bar itself, so the four bars stay in
            // one slanted plane around the centre. The pane added below repeats this centre and
            // angle and has to be kept in step.
            g.Box(centre + Vector3.Transform(new Vector3(0, 0.27f, 0), tilt), new Vector3(1.75f, 0.07f, 0.07f), tilt, 0.015f);
            g.Box(centre + Vector3.Transform(new Vector3(0, -0.27f, 0), tilt), new Vector3(1.75f, 0.07f, 0.07f), tilt, 0.015f);
            foreach (float x in new[] { -0.84f, 0.84f }) g.Box(centre + Vector3.Transform(new Vector3(x, 0, 0), tilt), new Vector3(0.07f, 0.6f, 0.07f), tilt, 0.015f);
        });
        Glass(b, "Windshield", new Vector3(1.62f, 0.48f, 0.03f), new Vector3(0, 1.9f, 0.45f), new Vector3(-10, 0, 0));
        Panel(b, "Canopy", new Vector3(1.8f, 0.62f, 1.6f), canvas, new Vector3(0, 1.78f, -1.12f), 0.1f);
        Group(b, key, "Seats", Frame, 0f, g =>
        {
            foreach (float x in new[] { -0.45f, 0.45f }) g.Box(new Vector3(x, 1.7f, -0.28f), new Vector3(0.5f, 0.5f, 0.1f), Quaternion.Identity, 0.03f);
        });
        Driver(b, key, new Vector3(-0.45f, 1.45f, -0.1f), new Vector3(-0.45f, 1.72f, 0.3f), new Color(0.3f, 0.34f, 0.22f), new Color(0.25f, 0.3f, 0.18f),
            feet: new Vector3(-0.45f, 1.2f, 0.55f));
        SteeringWheel(b, new Vector3(-0.45f, 1.74f, 0.34f), 30f);
        // The quarter turn about X points the axle to the rear, so the spare lies flat behind the
        // body, which ends at -1.95. The radius is not in the key: the first one used on a thread
        // stays, which suits a single set of measures for this vehicle.
        Part(b, "SpareWheel", Cached("army spare", () => MeshBuilder.Cylinder(s.WheelRadius * 0.95f, 0.28f, 18)), Tyre, new Vector3(0, 1.25f, -2.1f), new Vector3(90, 0, 0));
        // Slightly thicker than the spare tyre, so it shows 0.01 on either face.
        Part(b, "SpareRim", Cached("army spare rim", () => MeshBuilder.Cylinder(s.WheelRadius * 0.55f, 0.3f, 14)), Rim, new Vector3(0, 1.25f, -2.1f), new Vector3(90, 0, 0));
        Panel(b, "JerryCan", new Vector3(0.25f, 0.45f, 0.15f), Tone(paint, 0.6f), new Vector3(0.7f, 1.25f, -2.02f), 0.03f);
        // A thin square turned by 45 degrees into a diamond on the left side, standing 0.03 out of
        // the body's flank at -0.925.
        Box(b, "Star", new Vector3(0.05f, 0.45f, 0.45f), new Color(0.92f, 0.92f, 0.88f), new Vector3(-0.93f, 1.15f, -0.3f), new Vector3(45, 0, 0));
        Lights(b, key, 0.62f, 1.25f, 1.85f, -1.96f, 0.15f);
        Fenders(s, b, Tone(paint, 0.8f));
    }

    static void Quad(VehicleMeasures s, Parts b, Color paint)
    {
        const string key = "quad";
        Box(b, "Frame", new Vector3(0.55f, 0.22f, 1.6f), Frame, new Vector3(0, 0.42f, 0));
        Panel(b, "Tank", new Vector3(0.62f, 0.32f, 0.7f), paint, new Vector3(0, 0.72f, 0.2f), 0.07f);
        Panel(b, "Seat", new Vector3(0.44f, 0.16f, 0.8f), Frame, new Vector3(0, 0.86f, -0.35f), 0.05f);
        // One panel spans both wheels of an axle here in place of the four arched fenders, and it
        // follows the wheelbase while the racks keep fixed positions.
        Panel(b, "FrontFender", new Vector3(1.2f, 0.08f, 0.75f), paint, new Vector3(0, 0.72f, s.Wheelbase / 2), 0.03f);
        Panel(b, "RearFender", new Vector3(1.2f, 0.08f, 0.75f), paint, new Vector3(0, 0.72f, -s.Wheelbase / 2), 0.03f);
        Group(b, key, "Racks", Frame, 0f, g =>
        {
            g.Box(new Vector3(0, 0.8f, 0.95f), new Vector3(0.9f, 0.04f, 0.3f), Quaternion.Identity);
            g.Box(new Vector3(0, 0.8f, -0.95f), new Vector3(0.9f, 0.04f, 0.3f), Quaternion.Identity);
            // The steering stem ends at the centre of the handlebar added next. Its direction is
            // about 0.99 vertical, so Bar takes Z as its up vector here.
            Bar(g, new Vector3(0, 0.72f, 0.45f), new Vector3(0, 1.17f, 0.38f), 0.07f);
            g.Box(new Vector3(0, 1.17f, 0.38f), new Vector3(0.8f, 0.05f, 0.05f), Quaternion.Identity);
        });
        Group(b, key, "Grips", Tyre, 0f, g =>
        {
            // The grips share the handlebar's height and depth and overlap its ends at 0.4 by
            // 0.03.
            foreach (float x in new[] { -0.44f, 0.44f }) g.Box(new Vector3(x, 1.17f, 0.38f), new Vector3(0.14f, 0.07f, 0.07f), Quaternion.Identity, 0.015f);
        });
        // The lean of 0.12 moves the shoulders forward to -0.16, closer to the handlebar; the
        // other drivers use 0.
        Driver(b, key, new Vector3(0, 0.95f, -0.32f), new Vector3(0, 1.17f, 0.36f), new Color(0.85f, 0.85f, 0.9f), new Color(0.9f, 0.2f, 0.5f), lean: 0.12f,
            feet: new Vector3(0, 0.55f, 0.0f));
        // A single lamp at each end takes the place of the Lights pairs, and it has no housing.
        Part(b, "Headlight", Gravelrun.Content.Art.Props.BoxMesh(new Vector3(0.3f, 0.12f, 0.06f)), Glow(Lamp), new Vector3(0, 0.82f, 0.62f));
        Part(b, "Taillight", Gravelrun.Content.Art.Props.BoxMesh(new Vector3(0.22f, 0.08f, 0.05f)), Glow(Tail), new Vector3(0, 0.78f, -0.76f));
    }
}
