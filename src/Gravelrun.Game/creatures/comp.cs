/*
 * Turns the current animation state of one small biped into forces, sounds and extra bone
 * rotation. OnCreate must run first, as it finds the bones, the audio sources and the shared
 * component that the rest relies on. OnPhysicsStep reads where the creature stands, sets body and
 * animator to match, then lets StateEffects apply what the playing state calls for. That leaves
 * attack and constraint flags on the shared component and the reset flag here, which OnLateFrame
 * reads to choose between following the look targets and easing back to neutral. OnLateFrame ends
 * by passing control to the AI or the player.
 */
using System.Numerics;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.Creatures;

#pragma warning disable CS8981 // the game's own lower-case names

/// <summary>
/// The Compsognathus: each physics step it holds its body on the ground or at the water surface, pushes and turns
/// it by animation state and fires the state's sounds on fixed frames; after the frame it bends spine, neck,
/// tail, arms and jaw on top of the animation and hands over to ground following and player control.
/// </summary>
public sealed class comp : Behaviour
{
    /// <summary>
    /// Tuning values of this species. BaseAI and GetUserInputs receive all five, ManageCollision
    /// only the pitch and crouch limits, so a change here alters steering and collision response
    /// together.
    /// </summary>
    public const float MAXYAW = 16f, MAXPITCH = 9f, MAXCROUCH = 0.75f, MAXANG = 4f, TANG = 0.15f;

    public AudioClip? Waterflush, Hit_jaw, Hit_head, Hit_tail, Smallstep, Smallsplash, Bite;
    public AudioClip? Comp1, Comp2, Comp3, Comp4, Comp5;

    [NonSerialized] public SceneObject? Right_Hips, Right_Leg, Right_Foot0, Right_Foot1, Left_Hips, Left_Leg, Left_Foot0, Left_Foot1;
    [NonSerialized] public SceneObject? Tail0, Tail1, Tail2, Tail3, Tail4, Tail5, Tail6, Tail7, Tail8;
    [NonSerialized] public SceneObject? Spine0, Spine1, Spine2, Spine3, Spine4, Spine5, Arm1, Arm2, Neck0, Neck1, Neck2, Neck3, Head;
    /// <summary>
    /// Smoothed pose values carried from frame to frame. OnLateFrame moves them a fraction of the
    /// way to their targets, so writing a target directly into them would make the body snap.
    /// </summary>
    [NonSerialized] public float crouch, spineX, spineY;
    /// <summary>
    /// Set by StateEffects in states that play without look control, such as eating or sleeping. It
    /// keeps its value between physics steps, so frames drawn in between act on the latest step.
    /// </summary>
    [NonSerialized] public bool reset;
    /// <summary>
    /// Heading stored at the last step on the ground. The running jump pushes along it, so turning
    /// in mid-air does not bend the path of the take-off.
    /// </summary>
    [NonSerialized] public Vector3 dir;
    [NonSerialized] public shared? shared;
    /// <summary>
    /// Order matters: PlaySound uses index 0 for the voice and index 1 for steps, bites and the
    /// fall.
    /// </summary>
    [NonSerialized] public List<AudioSource> source = new();
    /// <summary>
    /// Starts without a controller, so reads give defaults and writes do nothing to an animation
    /// until OnCreate replaces it.
    /// </summary>
    [NonSerialized] public CreatureAnimator anm = new();
    [NonSerialized] public RigidBody? body;

    SceneObject? _jaw;
    SceneObject?[] _bend = Array.Empty<SceneObject?>();
    SceneObject?[] _tail = Array.Empty<SceneObject?>();

    const string Pelvis = "Comp/root/pelvis/";
    const string Chest = "Comp/root/spine0/spine1/spine2/spine3/spine4/spine5/";

    protected override void OnCreate()
    {
        Right_Hips = Bone(Pelvis + "right leg0");
        Right_Leg = Bone(Pelvis + "right leg0/right leg1");
        Right_Foot0 = Bone(Pelvis + "right leg0/right leg1/right foot0");
        Right_Foot1 = Bone(Pelvis + "right leg0/right leg1/right foot0/right foot1");
        Left_Hips = Bone(Pelvis + "left leg0");
        Left_Leg = Bone(Pelvis + "left leg0/left leg1");
        Left_Foot0 = Bone(Pelvis + "left leg0/left leg1/left foot0");
        Left_Foot1 = Bone(Pelvis + "left leg0/left leg1/left foot0/left foot1");
        Tail0 = Bone(Pelvis + "tail0");
        Tail1 = Bone(Pelvis + "tail0/tail1");
        Tail2 = Bone(Pelvis + "tail0/tail1/tail2");
        Tail3 = Bone(Pelvis + "tail0/tail1/tail2/tail3");
        Tail4 = Bone(Pelvis + "tail0/tail1/tail2/tail3/tail4");
        Tail5 = Bone(Pelvis + "tail0/tail1/tail2/tail3/tail4/tail5");
        Tail6 = Bone(Pelvis + "tail0/tail1/tail2/tail3/tail4/tail5/tail6");
        Tail7 = Bone(Pelvis + "tail0/tail1/tail2/tail3/tail4/tail5/tail6/tail7");
        Tail8 = Bone(Pelvis + "tail0/tail1/tail2/tail3/tail4/tail5/tail6/tail7/tail8");
        Spine0 = Bone("Comp/root/spine0");
        Spine1 = Bone("Comp/root/spine0/spine1");
        Spine2 = Bone("Comp/root/spine0/spine1/spine2");
        Spine3 = Bone("Comp/root/spine0/spine1/spine2/spine3");
        Spine4 = Bone("Comp/root/spine0/spine1/spine2/spine3/spine4");
        Spine5 = Bone("Comp/root/spine0/spine1/spine2/spine3/spine4/spine5");
        Arm1 = Bone(Chest + "left arm0");
        Arm2 = Bone(Chest + "right arm0");
        Neck0 = Bone(Chest + "neck0");
        Neck1 = Bone(Chest + "neck0/neck1");
        Neck2 = Bone(Chest + "neck0/neck1/neck2");
        Neck3 = Bone(Chest + "neck0/neck1/neck2/neck3");
        Head = Bone(Chest + "neck0/neck1/neck2/neck3/head");
        // The jaw has no path of its own; it is taken to be the first child of the head.
        // Reordering the head's children in the model would make another bone open and close.
        _jaw = Head != null && Head.ChildCount > 0 ? Head.GetChild(0) : null;
        // Listed from parent to child. The same small rotation is applied to each entry, so the
        // bend adds up along the chain from the lowest spine bone to the head.
        _bend = new[] { Spine0, Spine1, Spine2, Spine3, Spine4, Spine5, Neck0, Neck1, Neck2, Neck3, Head };
        _tail = new[] { Tail0, Tail1, Tail2, Tail3, Tail4, Tail5, Tail6, Tail7, Tail8 };

        source.Clear();
        Owner.GetComponentsInChildren(source, true);
        shared = GetComponent<shared>();
        body = GetComponent<RigidBody>();
        // Uses the shared component's animator when there is one, so both work through the same
        // wrapper. This has to come after shared has been fetched.
        anm = shared?.anm ?? CreatureAnimator.On(Owner);
    }

    /// <summary>
    /// Logs a missing bone and returns null instead of stopping, so a model lacking one still runs;
    /// the posing code checks each bone for null before rotating it.
    /// </summary>
    SceneObject? Bone(string path)
    {
        var b = Owner.FindChild(path);
        if (b == null) Engine.Log.Error($"Creature '{Owner.Name}' has no bone '{path}'.");
        return b;
    }

    // ------------------------------------------------------------ sounds

    /// <summary>Plays the named sound when the animation is on frame <paramref name="time"/>, at most once per frame index.</summary>
    public void PlaySound(string name, int time)
    {
        // Sounds are tied to the frame counters of the shared component. Physics steps can repeat
        // while the animation stays on one frame; lastframe then equals currframe and the repeat
        // is dropped.
        var s = shared;
        if (s == null || s.currframe != time || s.currframe == s.lastframe) return;
        var body1 = source.Count > 1 ? source[1] : null;
        var voice = source.Count > 0 ? source[0] : null;
        switch (name)
        {
            case "Step":
                if (body1 != null)
                {
                    body1.Pitch = randomFloat(0.75f, 1.25f);
                    body1.PlayOneShot(s.IsOnWater ? Smallsplash : s.IsInWater ? Waterflush : Smallstep, randomFloat(0.25f, 0.5f));
                }
                break;
            case "Bite":
                if (body1 != null)
                {
                    body1.Pitch = randomFloat(1f, 1.25f);
                    body1.PlayOneShot(Bite, 0.5f);
                }
                break;
            case "Die":
                if (body1 != null)
                {
                    body1.Pitch = randomFloat(0.8f, 1f);
                    body1.PlayOneShot(s.IsOnWater ? Smallsplash : Smallstep, 1f);
                }
                // Death is recorded here and not in the state code, so it takes effect on the
                // fall's sound frame. It sits outside the audio check: a creature without a second
                // source still dies.
                s.IsDead = true;
                break;
            case "Call":
                if (voice != null)
                {
                    voice.Pitch = randomFloat(1f, 1.25f);
                    voice.PlayOneShot(Comp4, 1f);
                }
                break;
            case "Atk":
            {
                int r = randomInt(0, 3);
                if (voice != null)
                {
                    voice.Pitch = randomFloat(1f, 1.75f);
                    voice.PlayOneShot(r == 0 ? Comp2 : r == 1 ? Comp3 : Comp5, 1f);
                }
                break;
            }
            case "Growl":
            {
                int r = randomInt(0, 5);
                if (voice != null)
                {
                    voice.Pitch = randomFloat(1f, 1.75f);
                    voice.PlayOneShot(r switch { 0 => Comp1, 1 => Comp2, 2 => Comp3, 3 => Comp4, _ => Comp5 }, 1f);
                }
                break;
            }
        }
        // Marks the frame as used for all names, not just this one. Of two calls for the same
        // frame in one state, only the first is heard.
        s.lastframe = s.currframe;
    }

    // ------------------------------------------------------------ physics steps

    float XScale => Placement.LocalScale.X;

    /// <summary>
    /// Scales the force with body size and playback speed so that travel keeps pace with the legs.
    /// A run push of 80 at scale 0.5 and speed 1 gives 40; at speed 0 there is no push.
    /// </summary>
    void Push(Vector3 direction, float k) => body?.AddForce(direction * (k * XScale * anm.Speed));

    /// <summary>
    /// Multiplies on the right, so the turn is about the body's own up axis. The Turn parameter
    /// counts double: a value of 4 turns the body by 8 per physics step.
    /// </summary>
    void Turn()
    {
        var p = Placement;
        p.Rotation = p.Rotation * Rotation.Euler(0f, 2f * anm.GetFloat("Turn"), 0f);
    }

    /// <summary>
    /// Called before StateEffects, because jump states overwrite the drag set here. The airborne
    /// branch does not call it, so a falling body keeps the mass and drag it had last.
    /// </summary>
    void SetBody(float mass, float drag, float angularDrag)
    {
        if (body == null) return;
        if (body.Mass != mass) body.Mass = mass;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
    }

    protected override void OnPhysicsStep()
    {
        var s = shared;
        if (s == null || body == null) return;
        if (!s.IsActive)
        {
            body.Sleep();
            return;
        }
        // Cleared on each active step and set again by StateEffects, so a flag lasts only as long
        // as its state plays.
        reset = false;
        s.IsAttacking = false;
        s.IsConstrained = false;

        var p = Placement;
        if (s.IsOnGround)
        {
            SetBody(1f, 4f, 4f);
            anm.Speed = s.AnimSpeed;
            // A spring towards the ground height: 0.1 below it gives a force of 4.8 upwards, 0.1
            // above it the same downwards. The drag set just before damps the motion.
            body.AddForce(Vector3.UnitY * ((s.posY - p.Position.Y) * 48f));
            dir = p.Forward;
            anm.SetBool("OnGround", true);
        }
        else if (s.IsInWater && s.Health > 0f)
        {
            SetBody(5f, 1f, 1f);
            anm.Speed = s.AnimSpeed * 0.5f;
            // Swimming uses the run animation at half speed. This is requested on each step, which
            // works because Play lets the state keep its time instead of restarting it.
            anm.Play("Comp|Run");
            // Swimming tires: health drains while the creature is out of its depth.
            s.Health -= 0.1f;
            // Same spring as on the ground, but aimed SwimDepth below posY. With scale 0.4 and
            // size 0.5 the depth is 0.625, so at a surface of 10 the body settles near 9.375.
            body.AddForce(Vector3.UnitY * ((s.posY - (p.Position.Y + SwimDepth(s))) * 48f));
            anm.SetBool("OnGround", true);
        }
        else
        {
            // Reached in the air and also by a creature in water with no health left, which
            // therefore sinks instead of being held at the surface.
            body.AddForce(-Vector3.UnitY * 32f);
            anm.SetBool("OnGround", false);
        }

        StateEffects(s, p);
    }

    /// <summary>
    /// How far below the surface a swimmer is held: half its height, but never so shallow that its root bone
    /// comes out (the water would then count as shallow, drop the creature, and it would bob between standing and
    /// swimming every few steps).
    /// </summary>
    public static float SwimDepth(shared s) => MathF.Max(s.scale, s.size * 1.25f);

    bool Cur(string state) => anm.CurrentIs(state);
    bool CurOrNext(string state) => anm.CurrentIs(state) || anm.NextIs(state);

    /// <summary>
    /// Runs the first branch that matches, so order decides during transitions. Blending into IdleA
    /// stops the pushes of the state being left, and a blend between Walk and Run counts as Walk in
    /// both directions. The caller has already checked body for null.
    /// </summary>
    void StateEffects(shared s, Placement p)
    {
        float nt = anm.CurrentNormalizedTime;
        if (CurOrNext("Comp|IdleA") || Cur("Comp|Die"))
        {
            if (Cur("Comp|Die"))
            {
                reset = true;
                s.IsConstrained = true;
                if (!s.IsDead)
                {
                    PlaySound("Atk", 2);
                    PlaySound("Die", 12);
                }
            }
        }
        else if (Cur("Comp|IdleJumpStart") || Cur("Comp|RunJumpStart") || Cur("Comp|JumpIdle") || Cur("Comp|IdleJumpEnd")
                 || Cur("Comp|RunJumpEnd") || Cur("Comp|JumpAtk"))
        {
            Turn();
            if (Cur("Comp|IdleJumpStart") || Cur("Comp|RunJumpStart"))
            {
                PlaySound("Step", 1);
                PlaySound("Step", 2);
                // Lift starts only after 40 percent of the take-off animation, leaving the crouch
                // on the ground. It scales with size but, unlike Push, not with playback speed.
                if (nt > 0.4f) body!.AddForce(Vector3.UnitY * (120f * XScale));
                if (Cur("Comp|RunJumpStart")) Push(dir, 80f);
            }
            else if (Cur("Comp|IdleJumpEnd") || Cur("Comp|RunJumpEnd"))
            {
                body!.Drag = 4f;
                var v = body.Velocity;
                // Drops vertical speed on landing and keeps the horizontal part, so the creature
                // neither bounces nor stops dead.
                body.Velocity = new Vector3(v.X, 0f, v.Z);
                if (Cur("Comp|RunJumpEnd")) Push(p.Forward, 80f);
                PlaySound("Step", 3);
                PlaySound("Step", 4);
            }
            else
            {
                // Low drag lets the jump carry; it replaces the value SetBody may have written
                // earlier in the same step.
                body!.Drag = 0.1f;
                if (Cur("Comp|JumpAtk"))
                {
                    s.IsAttacking = true;
                    PlaySound("Atk", 1);
                    PlaySound("Bite", 9);
                }
            }
        }
        else if (CurOrNext("Comp|Walk"))
        {
            Turn();
            Push(p.Forward, 20f);
            PlaySound("Step", 8);
            PlaySound("Step", 9);
        }
        else if (CurOrNext("Comp|Run") || Cur("Comp|RunGrowl") || Cur("Comp|RunAtk1") || (Cur("Comp|RunAtk2") && nt < 0.9f)
                 || (Cur("Comp|IdleAtk3") && nt > 0.5f && nt < 0.9f))
        {
            // IdleAtk3 comes here only between half and nine tenths of its first pass, which gives
            // the lunge its forward push. Outside that window it falls to its own branch below,
            // which turns but does not push.
            Turn();
            Push(p.Forward, 80f);
            if (Cur("Comp|Run"))
            {
                PlaySound("Step", 4);
                PlaySound("Step", 12);
            }
            else if (Cur("Comp|RunGrowl"))
            {
                PlaySound("Atk", 2);
                PlaySound("Step", 4);
                PlaySound("Step", 12);
            }
            else if (Cur("Comp|RunAtk1"))
            {
                s.IsAttacking = true;
                PlaySound("Atk", 2);
                PlaySound("Step", 4);
                PlaySound("Step", 12);
            }
            else if (Cur("Comp|RunAtk2") || Cur("Comp|IdleAtk3"))
            {
                s.IsAttacking = true;
                PlaySound("Atk", 2);
                PlaySound("Step", 4);
                PlaySound("Bite", 9);
                PlaySound("Step", 12);
            }
        }
        else if (CurOrNext("Comp|Walk-"))
        {
            Push(p.Forward, -16f);
            Turn();
            PlaySound("Step", 8);
            PlaySound("Step", 9);
        }
        else if (CurOrNext("Comp|Strafe-"))
        {
            Turn();
            // The sign gives the direction: Strafe- moves towards the body's right, Strafe+
            // towards its left.
            Push(p.Right, 16f);
            PlaySound("Step", 8);
            PlaySound("Step", 9);
        }
        else if (CurOrNext("Comp|Strafe+"))
        {
            Turn();
            Push(p.Right, -16f);
            PlaySound("Step", 8);
            PlaySound("Step", 9);
        }
        else if (Cur("Comp|IdleAtk3"))
        {
            s.IsAttacking = true;
            Turn();
            PlaySound("Atk", 1);
        }
        else if (Cur("Comp|GroundAtk"))
        {
            s.IsAttacking = true;
            PlaySound("Atk", 2);
            PlaySound("Bite", 4);
        }
        else if (Cur("Comp|IdleAtk1") || Cur("Comp|IdleAtk2"))
        {
            s.IsAttacking = true;
            Turn();
            PlaySound("Atk", 2);
            PlaySound("Bite", 9);
        }
        else if (Cur("Comp|ToSleep"))
        {
            reset = true;
            s.IsConstrained = true;
        }
        else if (Cur("Comp|Sleep"))
        {
            reset = true;
            PlaySound("Sleep", 1);
            s.IsConstrained = true;
        }
        else if (Cur("Comp|EatA") || Cur("Comp|EatC")) reset = true;
        else if (Cur("Comp|EatB"))
        {
            reset = true;
            PlaySound("Bite", 3);
        }
        else if (Cur("Comp|IdleB"))
        {
            reset = true;
            PlaySound("Atk", 1);
        }
        else if (Cur("Comp|IdleC"))
        {
            reset = true;
            s.IsConstrained = true;
            PlaySound("Step", 2);
        }
        else if (Cur("Comp|IdleD")) PlaySound("Growl", 1);
        else if (Cur("Comp|IdleE"))
        {
            PlaySound("Call", 1);
            PlaySound("Call", 4);
            PlaySound("Call", 8);
        }
        else if (Cur("Comp|Die-"))
        {
            reset = true;
            PlaySound("Atk", 1);
            Owner.Tag = "Dino";
            // Undoes what the Die state recorded, so the creature counts as living again once this
            // state plays.
            s.IsDead = false;
        }
    }

    // ------------------------------------------------------------ posing and control

    protected override void OnLateFrame()
    {
        var s = shared;
        if (s == null || !s.IsActive) return;

        if (!reset)
        {
            // Each frame closes a tenth of the remaining gap: from 0 towards 10 the value goes 1,
            // 1.9, 2.71. The rate therefore follows the frame rate, not the clock.
            spineX = lerp(spineX, s.spineX_T, 0.1f);
            spineY = lerp(spineY, s.spineY_T, 0.1f);
            crouch = lerp(crouch, s.crouch_T, 0.15f);
        }
        else
        {
            anm.SetFloat("Turn", lerp(anm.GetFloat("Turn"), 0f, 0.15f));
            crouch = lerp(crouch, 0f, 0.15f);
            spineX = lerp(spineX, 0f, 0.15f);
            spineY = lerp(spineY, 0f, 0.15f);
        }

        // Closes the jaw by 0.5 per frame from whatever opening was last set; 2 is shut after four
        // frames.
        s.jaw_T = stepToward(s.jaw_T, 0f, 0.5f);
        if (_jaw != null) _jaw.Placement.LocalRotation *= Rotation.Euler(s.jaw_T, 0f, 0f);
        // Taken before the spine is bent, so the position given to the AI does not shift with the
        // bend applied below.
        if (Head != null) s.FixedHeadPos = Head.Placement.Position;

        float t = anm.GetFloat("Turn");
        // Rotates relative to the pose the animation has just written. With Turn at 4 and the
        // spine level, each listed bone rolls by -4 while the tail bones get +4, curving the two
        // ends opposite ways.
        var bend = Rotation.Euler(-spineY, spineX * spineY / 24f, -t - spineX);
        foreach (var b in _bend) if (b != null) b.Placement.LocalRotation *= bend;
        var sway = Rotation.Euler(0f, 0f, t);
        foreach (var b in _tail) if (b != null) b.Placement.LocalRotation *= sway;
        if (Arm1 != null) Arm1.Placement.LocalRotation *= Rotation.Euler(spineY * 8f, 0f, 0f);
        if (Arm2 != null) Arm2.Placement.LocalRotation *= Rotation.Euler(0f, spineY * 8f, 0f);

        s.SmallBipedIK(Right_Hips, Right_Leg, Right_Foot0, Right_Foot1, Left_Hips, Left_Leg, Left_Foot0, Left_Foot1);
        s.GetGroundAlt(false, crouch);

        if (s.AI && s.Health > 0f)
        {
            s.BaseAI(s.FixedHeadPos, MAXYAW, MAXPITCH, MAXCROUCH, MAXANG, TANG, 1, 2, 3, 4, 5, 6, 7);
            return;
        }
        if (s.Health <= 0f)
        {
            // Also reached with AI switched on, since the branch above needs health. It clears the
            // movement and attack requests so that nothing keeps a dead creature acting.
            anm.SetBool("Attack", false);
            anm.SetInt("Move", 0);
            anm.SetInt("Idle", -1);
        }
        else s.GetUserInputs(MAXYAW, MAXPITCH, MAXCROUCH, MAXANG, TANG, 1, 2, 3, 4, 5, 6, 7, 0);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        shared?.ManageCollision(collision, MAXPITCH, MAXCROUCH, source, Comp2, Hit_jaw, Hit_head, Hit_tail);
    }
}
