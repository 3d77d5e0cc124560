using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Templates.Creatures;

/// <summary>
/// The Compsognathus skeleton: names and paths the species code looks bones up by, and where each bone sits in
/// the template (metres, facing +z, feet on y = 0).
/// Bone frames are chosen for the posing code: along the spine, neck, head and jaw the bone's y axis points
/// forward, x to the creature's right (the pitch axis; a positive angle tips the bone down, and opens the jaw) and
/// z down, so a bend of -t about z curves the front of the body into a right turn. Tail bones point backwards
/// with x right and z up, so a bend of +t about z swings the tail out of the same turn. The left arm swings about
/// its x axis, the right arm about its y axis; legs point down their y axis with x to the right.
/// </summary>
public static class CompsognathusSkeleton
{
    public const string Species = "Comp";
    public const string Root = "Comp/root";
    public const string Pelvis = Root + "/pelvis";
    public const string RightLeg0 = Pelvis + "/right leg0";
    public const string RightLeg1 = RightLeg0 + "/right leg1";
    public const string RightFoot0 = RightLeg1 + "/right foot0";
    public const string RightFoot1 = RightFoot0 + "/right foot1";
    public const string LeftLeg0 = Pelvis + "/left leg0";
    public const string LeftLeg1 = LeftLeg0 + "/left leg1";
    public const string LeftFoot0 = LeftLeg1 + "/left foot0";
    public const string LeftFoot1 = LeftFoot0 + "/left foot1";
    public static readonly string[] Tail = Chain(Pelvis, "tail", 9);
    public static readonly string[] Spine = Chain(Root, "spine", 6);
    public static readonly string LeftArm = Spine[5] + "/left arm0";
    public static readonly string RightArm = Spine[5] + "/right arm0";
    public static readonly string[] Neck = Chain(Spine[5], "neck", 4);
    public static readonly string Head = Neck[3] + "/head";
    public static readonly string Jaw = Head + "/jaw0";

    static string[] Chain(string parent, string stem, int count)
    {
        var paths = new string[count];
        string p = parent;
        for (int i = 0; i < count; i++) paths[i] = p = p + "/" + stem + i;
        return paths;
    }

    /// <summary>Hip height: the root bone's distance above the creature's origin.</summary>
    public const float HipHeight = 0.36f;

    // Frames by where their y axis points.
    static readonly Vector3 Right = Vector3.UnitX, Up = Vector3.UnitY, Forward = Vector3.UnitZ;

    /// <summary>Builds the bones under <paramref name="creature"/> and returns every bone in depth-first order.</summary>
    public static List<SceneObject> Build(SceneObject creature, string regimeTag)
    {
        var e = creature.Engine;
        var bones = new List<SceneObject>();
        var comp = new SceneObject(e, Species, creature) { Tag = regimeTag };

        SceneObject Bone(SceneObject parent, string name, Vector3 at, Vector3 yAxis, Vector3 xAxis)
        {
            var b = new SceneObject(e, name, parent);
            b.Placement.Position = creature.Placement.TransformPoint(at);
            b.Placement.Rotation = creature.Placement.Rotation * Frame(xAxis, yAxis);
            bones.Add(b);
            return b;
        }

        // Root first: the species code takes the first child of "Comp" as the root bone.
        var root = Bone(comp, "root", new Vector3(0, HipHeight, 0), Forward, Right);
        var pelvis = Bone(root, "pelvis", new Vector3(0, HipHeight, -0.03f), -Forward, Right);
        foreach (var side in new[] { 1f, -1f })
        {
            string s = side > 0 ? "right" : "left";
            var hip = new Vector3(0.06f * side, HipHeight - 0.03f, -0.02f);
            var knee = new Vector3(0.075f * side, 0.2f, 0.06f);
            var ankle = new Vector3(0.075f * side, 0.07f, -0.04f);
            var toes = new Vector3(0.075f * side, 0.015f, 0.01f);
            var leg0 = Bone(pelvis, s + " leg0", hip, knee - hip, Right);
            var leg1 = Bone(leg0, s + " leg1", knee, ankle - knee, Right);
            var foot0 = Bone(leg1, s + " foot0", ankle, toes - ankle, Right);
            Bone(foot0, s + " foot1", toes, Forward, Right);
        }
        var parent = pelvis;
        for (int i = 0; i < 9; i++) parent = Bone(parent, "tail" + i, TailPoint(i), TailPoint(i + 1) - TailPoint(i), Right);
        parent = root;
        for (int i = 0; i < 6; i++) parent = Bone(parent, "spine" + i, SpinePoint(i), SpinePoint(i + 1) - SpinePoint(i), Right);
        var chest = parent;
        // Left arm swings about its x, the right one about its y: the two arms carry different frames.
        Bone(chest, "left arm0", new Vector3(-0.045f, 0.33f, 0.2f), new Vector3(0, -0.7f, 0.5f), Right);
        Bone(chest, "right arm0", new Vector3(0.045f, 0.33f, 0.2f), Right, new Vector3(0, 0.5f, 0.7f));
        parent = chest;
        for (int i = 0; i < 4; i++) parent = Bone(parent, "neck" + i, NeckPoint(i), NeckPoint(i + 1) - NeckPoint(i), Right);
        var head = Bone(parent, "head", NeckPoint(4), new Vector3(0, -0.25f, 1f), Right);
        // The jaw is the head's first child.
        Bone(head, "jaw0", NeckPoint(4) + new Vector3(0, -0.025f, 0.015f), new Vector3(0, -0.2f, 1f), Right);
        return bones;
    }

    /// <summary>Points along the tail: from the pelvis back and slightly down, tip at 9.</summary>
    public static Vector3 TailPoint(int i) => new(0, HipHeight - 0.005f - 0.012f * i - 0.0012f * i * i, -0.09f - 0.062f * i);

    /// <summary>Points along the back: from the root forward and slightly up, 6 is the base of the neck.</summary>
    public static Vector3 SpinePoint(int i) => new(0, HipHeight + 0.008f + 0.004f * i, 0.02f + 0.034f * i);

    /// <summary>Points up the neck: 0 at the shoulders, 4 is the head's joint.</summary>
    public static Vector3 NeckPoint(int i) => SpinePoint(6) + new Vector3(0, 0.036f * i + 0.003f * i * i, 0.022f * i);

    /// <summary>The rotation whose local x and y axes point along <paramref name="x"/> and (orthogonalised) <paramref name="y"/>.</summary>
    public static Quaternion Frame(Vector3 x, Vector3 y)
    {
        var yy = Vector3.Normalize(y);
        var xx = Vector3.Normalize(x - yy * Vector3.Dot(x, yy));
        var zz = Vector3.Cross(xx, yy);
        var m = new Matrix4x4(
            xx.X, xx.Y, xx.Z, 0,
            yy.X, yy.Y, yy.Z, 0,
            zz.X, zz.Y, zz.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
