using System.Numerics;
using Gravelrun.Platform.Animation;
using static Gravelrun.Content.Templates.Creatures.CompsognathusSkeleton;

namespace Gravelrun.Content.Templates.Creatures;

/// <summary>
/// The Compsognathus clips, as key poses sampled from small motion functions. Angles are offsets from the rest
/// pose in each bone's frame (see <see cref="CompsognathusSkeleton"/>): on the spine, neck and head +x tips the
/// bone down and +z turns it left; on the tail +x lifts it and +z swings it left; on a leg +x swings it back;
/// on the jaw +x opens it. Root offsets are in the creature's frame (metres).
/// </summary>
public static class CompsognathusClips
{
    /// <summary>Writes the keys of one sampled instant.</summary>
    public readonly struct Keyer(AnimationClip clip, float time)
    {
        public float T => time;
        public void Rot(string bone, float x, float y = 0, float z = 0) => clip.Key(bone, time, new Vector3(x, y, z));
        public void Move(string bone, Vector3 offset, float x = 0, float y = 0, float z = 0) => clip.Key(bone, time, new Vector3(x, y, z), offset);
    }

    /// <summary>A clip keyed at <paramref name="keys"/> instants: for a loop 0 .. (keys-1)/keys, otherwise 0 .. 1.</summary>
    static AnimationClip Sampled(string name, float seconds, bool loop, int keys, Action<Keyer> pose)
    {
        var c = new AnimationClip(name, seconds);
        for (int k = 0; k < keys; k++)
        {
            float t = loop ? k / (float)keys : k / (float)(keys - 1);
            pose(new Keyer(c, t));
        }
        return c;
    }

    static float Sin(float turns) => MathF.Sin(turns * MathF.Tau);
    static float Cos(float turns) => MathF.Cos(turns * MathF.Tau);
    /// <summary>0 before a, 1 after b, eased between.</summary>
    static float Ease(float a, float b, float t)
    {
        float u = Math.Clamp((t - a) / (b - a), 0f, 1f);
        return u * u * (3f - 2f * u);
    }
    /// <summary>Up from 0 at a to 1 at the middle and back to 0 at b.</summary>
    static float Bump(float a, float b, float t) => t <= a || t >= b ? 0f : Sin((t - a) / (b - a) * 0.5f);

    // ------------------------------------------------------------ building blocks

    /// <summary>Both legs standing, the hips lowered by <paramref name="crouch"/> metres.</summary>
    static void Stand(Keyer k, float crouch = 0f, float root = 0f)
    {
        float bend = crouch * 260f;
        foreach (var (l0, l1, f0, f1) in Legs)
        {
            k.Rot(l0, -bend * 0.55f);
            k.Rot(l1, bend);
            k.Rot(f0, -bend * 0.6f);
            k.Rot(f1, bend * 0.15f);
        }
        k.Move(Root, new Vector3(0, -crouch, 0), root);
    }

    static readonly (string, string, string, string)[] Legs =
    {
        (RightLeg0, RightLeg1, RightFoot0, RightFoot1),
        (LeftLeg0, LeftLeg1, LeftFoot0, LeftFoot1),
    };

    /// <summary>
    /// A stepping gait at phase <paramref name="phase"/> (turns): each thigh swings ±<paramref name="stride"/>
    /// degrees, the knee folds while the foot is carried forward, the hips bob twice per cycle.
    /// </summary>
    static void Gait(Keyer k, float phase, float stride, float lift, float bob, float crouch = 0f, float pitch = 0f)
    {
        for (int side = 0; side < 2; side++)
        {
            var (l0, l1, f0, f1) = Legs[side];
            float p = phase + side * 0.5f;
            float swing = -Cos(p) * stride;             // forward at 0, back at 0.5
            float carry = MathF.Max(0f, Sin(p - 0.5f)); // lifted while swinging forward
            float bend = crouch * 260f;
            k.Rot(l0, swing - bend * 0.55f - carry * lift * 0.3f - pitch);
            k.Rot(l1, bend + carry * lift + 6f);
            k.Rot(f0, -bend * 0.6f - carry * lift * 0.6f + MathF.Max(0f, swing) * 0.4f);
            k.Rot(f1, carry * lift * 0.5f);
        }
        k.Move(Root, new Vector3(0, -crouch - bob * (0.5f + 0.5f * Cos(phase * 2f)), 0), pitch);
    }

    /// <summary>Tail swinging side to side in a wave travelling to the tip, and raised by <paramref name="lift"/> degrees.</summary>
    static void TailWave(Keyer k, float phase, float amplitude, float lift = 0f)
    {
        for (int i = 0; i < Tail.Length; i++)
            k.Rot(Tail[i], lift / Tail.Length * (i < 3 ? 2f : 0.6f), 0, amplitude * (0.4f + i * 0.12f) * Sin(phase - i * 0.07f));
    }

    /// <summary>The neck and head pitched down by <paramref name="down"/> degrees in all (negative raises the head), turned left by <paramref name="left"/>.</summary>
    static void Look(Keyer k, float down, float left = 0f, float headDown = 0f)
    {
        for (int i = 0; i < Neck.Length; i++) k.Rot(Neck[i], down / 5f, 0, left / 5f);
        k.Rot(Head, down / 5f + headDown, 0, left / 5f);
    }

    static void Jaw(Keyer k, float open) => k.Rot(CompsognathusSkeleton.Jaw, open);

    static void Arms(Keyer k, float swing)
    {
        k.Rot(LeftArm, swing);
        k.Rot(RightArm, 0, swing);
    }

    static void Breathe(Keyer k, float phase, float amount = 1.5f)
    {
        k.Rot(Spine[1], amount * Sin(phase));
        k.Rot(Spine[3], -amount * Sin(phase));
    }

    // ------------------------------------------------------------ the clips

    /// <summary>Every clip by the state it plays, in the order of the states.</summary>
    public static Dictionary<string, AnimationClip> Build()
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        void Add(string state, float seconds, bool loop, int keys, Action<Keyer> pose) =>
            clips[state] = Sampled(state, seconds, loop, keys, pose);

        // Idles.
        Add("IdleA", 3f, true, 8, k => { Stand(k); Breathe(k, k.T); Look(k, 2f * Sin(k.T), 6f * Sin(k.T * 1f + 0.2f)); TailWave(k, k.T, 4f); Arms(k, 4f * Sin(k.T)); });
        Add("IdleB", 2f, true, 10, k => { Stand(k, 0.02f, 4f); Look(k, 14f * Bump(0f, 0.7f, k.T), 0, 4f); Jaw(k, 24f * Bump(0.02f, 0.5f, k.T)); TailWave(k, k.T, 3f, 14f); Arms(k, -10f * Bump(0f, 0.7f, k.T)); });
        Add("IdleC", 2.4f, true, 12, k =>
        {
            Stand(k);
            Look(k, 4f, 28f * Sin(k.T));
            // The right foot scratches the ground once.
            float tap = Bump(0f, 0.14f, k.T);
            k.Rot(RightLeg0, -14f * tap);
            k.Rot(RightLeg1, 30f * tap + 0f);
            k.Rot(RightFoot0, -20f * tap);
            TailWave(k, k.T, 5f);
        });
        Add("IdleD", 2f, true, 12, k => { Stand(k, 0.03f, 6f); Look(k, 18f, 0, 6f + 2f * Sin(k.T * 6f)); Jaw(k, 10f + 5f * Sin(k.T * 6f)); TailWave(k, k.T * 2f, 2f, 20f); Arms(k, -14f); });
        Add("IdleE", 2.4f, true, 24, k =>
        {
            Stand(k);
            Look(k, -26f, 0, -8f);
            // Three calls: the jaw opens on each.
            Jaw(k, 32f * (Bump(0.03f, 0.16f, k.T) + Bump(0.23f, 0.36f, k.T) + Bump(0.49f, 0.62f, k.T)));
            TailWave(k, k.T, 3f, -6f);
        });

        // Walking, running and side steps.
        Add("Walk", 0.9f, true, 8, k => { Gait(k, k.T, 22f, 40f, 0.012f); TailWave(k, k.T, 6f); Look(k, -2f * Cos(k.T * 2f)); Arms(k, 6f * Sin(k.T)); });
        Add("Walk-", 1.1f, true, 8, k => { Gait(k, 1f - k.T, 16f, 34f, 0.01f); TailWave(k, k.T, 5f, 4f); Look(k, 4f); });
        Add("Run", 0.45f, true, 8, k => { Run(k); });
        Add("RunGrowl", 0.45f, true, 8, k => { Run(k); Look(k, 10f); Jaw(k, 16f + 4f * Sin(k.T * 2f)); });
        Add("RunAtk1", 0.45f, true, 8, k => { Run(k); Look(k, 6f + 10f * Bump(0.2f, 0.7f, k.T)); Jaw(k, 30f * Bump(0.1f, 0.6f, k.T)); });
        Add("RunAtk2", 0.8f, false, 11, k => { Run(k, k.T * 2f); Look(k, 4f + 18f * Bump(0.2f, 0.75f, k.T), 0, 6f * Bump(0.3f, 0.7f, k.T)); Jaw(k, 36f * Bump(0.15f, 0.6f, k.T)); });
        Add("Strafe-", 0.9f, true, 8, k => Strafe(k, -1f));
        Add("Strafe+", 0.9f, true, 8, k => Strafe(k, 1f));

        // Attacks.
        Add("IdleAtk1", 0.7f, false, 9, k => Lunge(k, 0f));
        Add("IdleAtk2", 0.7f, false, 9, k => Lunge(k, 30f * Sin(k.T * 0.5f) - 10f));
        Add("IdleAtk3", 1f, false, 13, k =>
        {
            // Crouch, then leap forward and bite.
            float crouch = 0.06f * (Ease(0f, 0.4f, k.T) - Ease(0.45f, 0.6f, k.T));
            float leap = Bump(0.45f, 0.95f, k.T);
            Stand(k, crouch - leap * 0.03f, 8f * leap);
            foreach (var (l0, l1, _, _) in Legs) { k.Rot(l0, 30f * leap - crouch * 140f); k.Rot(l1, crouch * 260f + 20f * leap); }
            Look(k, 8f * leap - 6f * crouch / 0.06f);
            Jaw(k, 36f * Bump(0.35f, 0.62f, k.T));
            TailWave(k, k.T, 2f, 14f * leap);
            Arms(k, -20f * leap);
        });
        Add("GroundAtk", 0.8f, false, 11, k =>
        {
            float down = Bump(0f, 1f, k.T);
            Stand(k, 0.04f * down, 14f * down);
            Look(k, 60f * down, 0, 10f * down);
            Jaw(k, 34f * Bump(0.05f, 0.28f, k.T));
            TailWave(k, k.T, 2f, 16f * down);
        });

        // Jumps.
        Add("IdleJumpStart", 0.5f, false, 7, k => JumpStart(k, 0f));
        Add("RunJumpStart", 0.4f, false, 7, k => JumpStart(k, 1f));
        Add("JumpIdle", 0.6f, true, 6, k => Airborne(k, 0f));
        Add("IdleJumpEnd", 0.5f, false, 7, k => Landing(k, 0f));
        Add("RunJumpEnd", 0.4f, false, 7, k => Landing(k, 1f));
        Add("JumpAtk", 0.6f, false, 9, k => { Airborne(k, k.T); Look(k, 14f * Bump(0f, 0.8f, k.T)); Jaw(k, 36f * Bump(0f, 0.6f, k.T)); });

        // Sleeping, eating, dying.
        Add("ToSleep", 1.6f, false, 9, k => Lying(k, Ease(0f, 1f, k.T), 0f));
        Add("Sleep", 4f, true, 8, k => Lying(k, 1f, k.T));
        Add("EatA", 0.6f, false, 7, k => Feeding(k, Ease(0f, 1f, k.T), 0f));
        Add("EatB", 1f, true, 10, k => Feeding(k, 1f, k.T));
        Add("EatC", 0.8f, false, 9, k => { Feeding(k, 1f - Ease(0f, 1f, k.T), 0f); Jaw(k, 8f * MathF.Abs(Sin(k.T * 2f))); });
        Add("Die", 1.5f, false, 13, k => Dying(k, Ease(0.1f, 0.8f, k.T), k.T));
        Add("Die-", 1.5f, false, 13, k => Dying(k, 1f - Ease(0.1f, 0.9f, k.T), 1f - k.T));
        return clips;
    }

    static void Run(Keyer k, float phase = -1f)
    {
        // Footfalls at a quarter and three quarters of the stride, where the run's step sounds are cued.
        float p = (phase < 0f ? k.T : phase) - 0.27f;
        Gait(k, p, 38f, 70f, 0.02f, 0.02f, 8f);
        TailWave(k, p, 3f, 8f);
        Look(k, -8f - 3f * Cos(p * 2f));
        Arms(k, -18f);
    }

    static void Strafe(Keyer k, float toLeft)
    {
        // Legs step out sideways in turn; the body leans into the step.
        for (int side = 0; side < 2; side++)
        {
            var (l0, l1, f0, _) = Legs[side];
            float p = k.T + side * 0.5f;
            float carry = MathF.Max(0f, Sin(p));
            k.Rot(l0, -carry * 12f, 0, toLeft * 10f * Cos(p));
            k.Rot(l1, carry * 34f + 6f);
            k.Rot(f0, -carry * 20f);
        }
        k.Move(Root, new Vector3(0, -0.008f * (0.5f + 0.5f * Cos(k.T * 2f)), 0), 0, toLeft * 4f * Sin(k.T));
        TailWave(k, k.T, 6f);
        Look(k, 0f, toLeft * 8f);
    }

    static void Lunge(Keyer k, float left)
    {
        float reach = Bump(0.2f, 0.85f, k.T);
        float coil = Bump(0f, 0.35f, k.T);
        Stand(k, 0.03f * coil, 10f * reach - 6f * coil);
        k.Move(Root, new Vector3(0, -0.03f * coil, 0.04f * reach), 10f * reach - 6f * coil);
        Look(k, 16f * reach - 10f * coil, left * reach);
        Jaw(k, 36f * Bump(0.25f, 0.62f, k.T));
        TailWave(k, k.T, 2f, 12f * reach);
        Arms(k, -24f * reach);
    }

    static void JumpStart(Keyer k, float running)
    {
        float crouch = 0.07f * (Ease(0f, 0.35f, k.T) - Ease(0.4f, 0.6f, k.T));
        float push = Ease(0.4f, 0.9f, k.T);
        Stand(k, crouch, 6f * running);
        foreach (var (l0, l1, f0, _) in Legs)
        {
            k.Rot(l0, 24f * push - crouch * 145f + running * 10f);
            k.Rot(l1, crouch * 260f + 6f * push);
            k.Rot(f0, 30f * push - crouch * 150f);
        }
        TailWave(k, k.T, 2f, 10f * push);
        Look(k, -10f * push);
        Arms(k, -20f * push);
    }

    static void Airborne(Keyer k, float phase)
    {
        foreach (var (l0, l1, f0, f1) in Legs)
        {
            k.Rot(l0, -34f);
            k.Rot(l1, 62f);
            k.Rot(f0, -40f);
            k.Rot(f1, 20f);
        }
        k.Move(Root, Vector3.Zero, -4f);
        TailWave(k, phase, 3f, 12f);
        Look(k, -6f);
        Arms(k, -30f);
    }

    static void Landing(Keyer k, float running)
    {
        // Deepest just after touching down, where the landing's step sounds are cued.
        float crouch = 0.06f * Bump(0f, 0.7f, k.T);
        Stand(k, crouch, 6f * running + 10f * crouch);
        TailWave(k, k.T, 2f, 14f * Bump(0f, 0.8f, k.T));
        Look(k, -8f * crouch / 0.06f);
        Arms(k, -12f * (1f - k.T));
    }

    static void Lying(Keyer k, float down, float breath)
    {
        // The hips settle to the ground with the legs folded beneath and the head laid forward.
        foreach (var (l0, l1, f0, f1) in Legs)
        {
            k.Rot(l0, -62f * down);
            k.Rot(l1, 128f * down);
            k.Rot(f0, -70f * down);
            k.Rot(f1, 12f * down);
        }
        k.Move(Root, new Vector3(0, -0.19f * down, 0), 4f * down + 1.2f * Sin(breath) * down);
        Look(k, 34f * down + 2f * Sin(breath) * down, 18f * down, -10f * down);
        for (int i = 0; i < Tail.Length; i++) k.Rot(Tail[i], -2f * down, 0, 9f * down * (0.5f + i * 0.1f));
        Arms(k, 20f * down);
        Jaw(k, 0f);
    }

    static void Feeding(Keyer k, float down, float peck)
    {
        float nod = down >= 1f ? Bump(0f, 0.4f, peck) : 0f;
        Stand(k, 0.04f * down, 14f * down);
        Look(k, 62f * down + 10f * nod, 0, 8f * down);
        Jaw(k, 22f * Bump(0f, 0.2f, peck) * down);
        TailWave(k, peck, 3f, 18f * down);
        Arms(k, 12f * down);
    }

    static void Dying(Keyer k, float fallen, float t)
    {
        // Staggers, then rolls onto its left side with the legs gone limp.
        float stagger = Bump(0f, 0.35f, t);
        k.Move(Root, new Vector3(-0.06f * fallen, -0.25f * fallen, 0), 6f * stagger, 84f * fallen, 0);
        foreach (var (l0, l1, f0, _) in Legs)
        {
            k.Rot(l0, -24f * fallen + 10f * stagger, 0, 0);
            k.Rot(l1, 40f * fallen);
            k.Rot(f0, -24f * fallen);
        }
        Look(k, 20f * fallen - 10f * stagger, 14f * fallen);
        Jaw(k, 18f * fallen + 20f * stagger);
        for (int i = 0; i < Tail.Length; i++) k.Rot(Tail[i], -4f * fallen, 0, 4f * fallen);
        Arms(k, 26f * fallen);
    }
}
