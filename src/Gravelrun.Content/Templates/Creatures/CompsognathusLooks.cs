/*
 * Generates the creature's mesh and its textures in code. BuildMesh places rings at the skeleton's
 * bone positions, ties each to a bone by its index in the given list, and has a loft join them
 * into tubes, with the eyes in a submesh of their own. It reads the bones where they stand, so
 * they must be in the rest pose when it runs. MakeSkin and MakeEye are independent of the mesh and
 * paint their textures pixel by pixel from colour tables and, for the skin, seeded noise.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;
using static Gravelrun.Content.Templates.Creatures.CompsognathusSkeleton;

namespace Gravelrun.Content.Templates.Creatures;

/// <summary>
/// The Compsognathus body: three levels of detail lofted along the bones (level 0 about 1.5k triangles), three
/// body skins and nine eye textures, all generated.
/// </summary>
public static class CompsognathusLooks
{
    /// <summary>Rings per bone segment and vertices round a ring, per level of detail.</summary>
    static readonly (int Rings, int Sides, int LimbSides, int EyeSides)[] Detail = { (2, 12, 8, 10), (1, 8, 5, 6), (1, 5, 3, 4) };

    public static int LevelCount => Detail.Length;

    /// <summary>Builds level <paramref name="level"/> against the bones as they stand now (the rest pose).</summary>
    public static SkinnedMesh BuildMesh(int level, SceneObject creature, IReadOnlyList<SceneObject> bones, Placement meshSpace)
    {
        var d = Detail[Math.Clamp(level, 0, Detail.Length - 1)];
        // Turns a bone path into its position in the bones list, which is the number the skin
        // weights carry. A missing bone stops the build with its path in the message.
        int Index(string path)
        {
            var o = creature.FindChild(path);
            int i = o == null ? -1 : IndexOf(bones, o);
            if (i < 0) throw new InvalidOperationException($"Compsognathus mesh: no bone at '{path}'.");
            return i;
        }
        Vector3 At(string path) => meshSpace.InverseTransformPoint(creature.FindChild(path)!.Placement.Position);

        var loft = new CreatureLoft();
        // Tail tip to snout in one tube, so the body has no seams.
        var body = new List<CreatureLoft.Joint>();
        // Runs from tip to base, with ring i tied to bone i - 1. At i = 9 the taper is 0, leaving
        // 0.004 by 0.005; at i = 1 it is about 0.86, giving roughly 0.040 by 0.046, which leads
        // into the 0.05 by 0.058 joint that follows.
        for (int i = 9; i >= 1; i--)
        {
            float t = i / 9f;
            float taper = MathF.Pow(1f - t, 1.3f);
            body.Add(new(meshSpace.InverseTransformPoint(creature.Placement.TransformPoint(TailPoint(i))), 0.004f + 0.042f * taper, 0.005f + 0.048f * taper, Index(Tail[i - 1])));
        }
        // The joint at the tail's base follows the pelvis, so the tube is anchored to the hips
        // where the tail begins to swing.
        body.Add(new(At(Tail[0]), 0.05f, 0.058f, Index(Pelvis)));
        body.Add(new(At(Root), 0.062f, 0.075f, Index(Root)));
        float[] spineWidth = { 0.068f, 0.072f, 0.07f, 0.064f, 0.056f, 0.046f };
        float[] spineHeight = { 0.082f, 0.088f, 0.085f, 0.076f, 0.066f, 0.054f };
        // The width and height tables are matched to the bones by position, so a change in the
        // number of spine or neck bones needs the tables and loop limits changed too.
        for (int i = 0; i < 6; i++) body.Add(new(At(Spine[i]), spineWidth[i], spineHeight[i], Index(Spine[i])));
        float[] neckWidth = { 0.036f, 0.029f, 0.025f, 0.024f };
        for (int i = 0; i < 4; i++) body.Add(new(At(Neck[i]), neckWidth[i], neckWidth[i] * 1.15f, Index(Neck[i])));
        var headAt = At(Head);
        var headBone = creature.FindChild(Head)!.Placement;
        // The head bone's own Y axis points to the snout and its Z axis downwards; bringing both
        // into mesh space keeps the snout and eye offsets right however the head is tilted at
        // rest.
        var headForward = meshSpace.InverseTransformDirection(headBone.TransformDirection(Vector3.UnitY));
        var headDown = meshSpace.InverseTransformDirection(headBone.TransformDirection(Vector3.UnitZ));
        body.Add(new(headAt, 0.028f, 0.032f, Index(Head)));
        body.Add(new(headAt + headForward * 0.045f - headDown * 0.004f, 0.024f, 0.024f, Index(Head)));
        body.Add(new(headAt + headForward * 0.095f + headDown * 0.004f, 0.009f, 0.009f, Index(Head)));
        loft.Tube(body, d.Rings, d.Sides, Vector3.UnitY, 0.2f);

        // Lower jaw under the snout.
        var jawAt = At(Jaw);
        var jawBone = creature.FindChild(Jaw)!.Placement;
        var jawForward = meshSpace.InverseTransformDirection(jawBone.TransformDirection(Vector3.UnitY));
        // All three joints are tied to the jaw bone, so the jaw turns as one rigid piece.
        var jaw = new List<CreatureLoft.Joint>
        {
            new(jawAt - jawForward * 0.01f, 0.02f, 0.012f, Index(Jaw)),
            new(jawAt + jawForward * 0.04f, 0.017f, 0.009f, Index(Jaw)),
            new(jawAt + jawForward * 0.085f, 0.006f, 0.004f, Index(Jaw)),
        };
        // The coarsest level has only 3 limb sides, so the jaw is held at 4.
        loft.Tube(jaw, d.Rings, Math.Max(4, d.LimbSides), Vector3.UnitY, 0.1f);

        foreach (var side in new[] { "right", "left" })
        {
            string leg0 = side == "right" ? RightLeg0 : LeftLeg0, leg1 = side == "right" ? RightLeg1 : LeftLeg1;
            string foot0 = side == "right" ? RightFoot0 : LeftFoot0, foot1 = side == "right" ? RightFoot1 : LeftFoot1;
            var toes = At(foot1);
            // The small offsets at the hip and toes are along the mesh's axes, not the bones', so
            // they rely on the mesh having Y up and Z forward.
            var leg = new List<CreatureLoft.Joint>
            {
                new(At(leg0) + new Vector3(0, 0.02f, 0), 0.036f, 0.05f, Index(leg0)),
                new(At(leg1), 0.022f, 0.026f, Index(leg1)),
                new(At(foot0), 0.011f, 0.011f, Index(foot0)),
                new(toes, 0.014f, 0.008f, Index(foot1)),
                new(toes + new Vector3(0, -0.006f, 0.05f), 0.012f, 0.004f, Index(foot1)),
            };
            loft.Tube(leg, d.Rings, d.LimbSides, Vector3.UnitZ, 0.1f);

            string arm = side == "right" ? RightArm : LeftArm;
            var armAt = At(arm);
            var hand = armAt + new Vector3(0, -0.05f, 0.035f);
            // One bone drives the whole arm, so a single ring per segment is used at each level.
            // Limb sides of 8, 5 and 3 become 6, 3 and 3, since a tube needs at least 3.
            loft.Tube(new List<CreatureLoft.Joint>
            {
                new(armAt, 0.012f, 0.012f, Index(arm)),
                new(hand, 0.007f, 0.007f, Index(arm)),
                new(hand + new Vector3(0, -0.012f, 0.014f), 0.004f, 0.003f, Index(arm)),
            }, 1, Math.Max(3, d.LimbSides - 2), Vector3.UnitZ, 0.1f);

            float x = side == "right" ? 1f : -1f;
            var eye = headAt + headForward * 0.03f - headDown * 0.012f + new Vector3(0.024f * x, 0, 0);
            loft.Dome(eye, new Vector3(x, 0.15f, 0.25f), 0.0105f, Index(Head), Math.Max(1, d.Rings), d.EyeSides, submesh: 1);
        }
        // Bind poses are taken in the order of the bones list, the same order Index uses; a
        // different order would attach vertices to the wrong bones.
        var pos = new Placement[bones.Count];
        for (int i = 0; i < pos.Length; i++) pos[i] = bones[i].Placement;
        return loft.Build($"Compsognathus LOD{level}", SkinnedMesh.BindPosesFor(meshSpace, pos));
    }

    static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == o) return i;
        return -1;
    }

    // ------------------------------------------------------------ textures

    static readonly (Color Back, Color Belly, Color Stripe)[] SkinColours =
    {
        (new Color(0.36f, 0.42f, 0.2f), new Color(0.78f, 0.74f, 0.52f), new Color(0.2f, 0.22f, 0.1f)),
        (new Color(0.62f, 0.46f, 0.26f), new Color(0.9f, 0.82f, 0.64f), new Color(0.38f, 0.22f, 0.12f)),
        (new Color(0.3f, 0.34f, 0.42f), new Color(0.72f, 0.74f, 0.78f), new Color(0.12f, 0.13f, 0.2f)),
    };

    static readonly Color[] IrisColours =
    {
        new(0.95f, 0.78f, 0.15f), new(0.95f, 0.5f, 0.1f), new(0.85f, 0.15f, 0.1f),
        new(0.35f, 0.75f, 0.25f), new(0.35f, 0.65f, 0.95f), new(0.6f, 0.35f, 0.85f),
        new(0.9f, 0.9f, 0.85f), new(0.75f, 0.55f, 0.25f), new(0.3f, 0.18f, 0.1f),
    };

    public static int SkinCount => SkinColours.Length;
    public static int EyeCount => IrisColours.Length;

    /// <summary>Body skin: u runs round the body (0 on the back, 0.5 the belly), v along it.</summary>
    public static Texture MakeSkin(int index)
    {
        // Only the colour lookup is clamped; the noise seeds and the name use the index as given.
        var (back, belly, stripe) = SkinColours[Math.Clamp(index, 0, SkinColours.Length - 1)];
        const int size = 128;
        var t = new Texture($"Comp skin {(char)('A' + index)}", size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = x / (float)size, v = y / (float)size;
            float fromBack = MathF.Min(u, 1f - u) * 2f; // 0 on the back, 1 underneath
            float n = TextureBuilder.Fractal(u, v, 8f, 31 + index, 3);
            // Blends from back to belly colour between 0.45 and 0.8 of the way down, with the
            // noise shifting the edge so it is not a straight line.
            var c = Color.Lerp(back, belly, SmoothStep(0.45f, 0.8f, fromBack + (n - 0.5f) * 0.15f));
            // Dark bands across the back, broken up by the noise.
            float band = MathF.Abs(MathF.Sin((v * 4f + n * 0.35f) * MathF.PI));
            // Without noise the four bands centre on v = 0.125, 0.375, 0.625 and 0.875 and cover
            // about 39% of the length. Their strength falls from 0.75 on the spine to 0 at 0.55,
            // so they fade out down the flanks.
            if (fromBack < 0.55f && band > 0.82f) c = Color.Lerp(c, stripe, 0.75f * (1f - fromBack / 0.55f));
            float speckle = TextureBuilder.Fractal(u, v, 32f, 77 + index, 1);
            c = Color.Lerp(c, stripe, speckle > 0.78f ? 0.35f : 0f);
            t.SetPixel(x, y, new Color(c.R, c.G, c.B, 1f));
        }
        t.Apply();
        return t;
    }

    /// <summary>Eye texture: the whole texture spans the eye's face, with an iris, a slit pupil and a glint.</summary>
    public static Texture MakeEye(int index)
    {
        var iris = IrisColours[Math.Clamp(index, 0, IrisColours.Length - 1)];
        const int size = 32;
        var t = new Texture($"Comp eyes {index}", size, size);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Measuring from pixel centres keeps the pattern symmetric: columns 15 and 16 lie at
            // -0.0156 and +0.0156.
            float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
            var c = Color.Lerp(iris, iris * 0.45f, SmoothStep(0.55f, 0.95f, r));
            // The slit is four pixels wide at the middle and narrows to two near its ends, where
            // the radius limit cuts it off inside the rim.
            if (MathF.Abs(dx) < 0.06f * (1f - MathF.Abs(dy) * 1.4f) && r < 0.8f) c = new Color(0.03f, 0.02f, 0.02f);
            // The glint is a patch three pixels by four, up to one side of the pupil and clear of
            // it.
            if (MathF.Abs(dx + 0.14f) < 0.06f && MathF.Abs(dy + 0.16f) < 0.06f) c = Color.Lerp(c, Color.White, 0.8f);
            t.SetPixel(x, y, new Color(c.R, c.G, c.B, 1f));
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Gives 0 up to a, 1 from b on and an eased value between, such as 0.5 at the midpoint. The
    /// two limits must differ, as their difference is the divisor.
    /// </summary>
    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
