/*
 * Drives an AnimationController through transitions, state switches, playback speed, binding and
 * parameters, and checks the resulting state, clock and bone poses. Each test builds its own
 * AnimationFixture, adds the transitions or behaviours it needs, then steps the headless runner. A
 * frame lasts 0.02 s and the fixture's clips last one second, so a step count converts directly to
 * normalized time: 25 steps are 0.5. Parameter changes take effect only when a later step
 * evaluates the graph, while SwitchTo changes the current state at once. Two small behaviours hook
 * into the physics, frame and late-frame callbacks to observe the order within a frame.
 */
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Tests.Animation.Behavior;

public class ControllerTests
{
    /// <summary>
    /// Names the single parameter change a theory row makes, since attribute arguments can't hold a
    /// delegate.
    /// </summary>
    public enum Set { None, AttackOn, AttackOff, Move1, Move3, MoveMinus1, TurnPlus, TurnMinus }

    /// <summary>
    /// None matches no case and leaves the fixture's starting values, so OnGround is still true in
    /// the row that expects IsFalse not to fire.
    /// </summary>
    static void Apply(AnimationController c, Set set)
    {
        switch (set)
        {
            case Set.AttackOn: c.SetBool("Attack", true); break;
            case Set.AttackOff: c.SetBool("Attack", false); break;
            case Set.Move1: c.SetInt("Move", 1); break;
            case Set.Move3: c.SetInt("Move", 3); break;
            case Set.MoveMinus1: c.SetInt("Move", -1); break;
            case Set.TurnPlus: c.SetFloat("Turn", 0.6f); break;
            case Set.TurnMinus: c.SetFloat("Turn", -0.6f); break;
        }
    }

    /// <summary>
    /// The rows include the boundary values: Move 1 is not Greater than 1 and Move 0 is not Less
    /// than 0, so both comparisons are strict. Move -1 and Turn -0.6 show that negative values keep
    /// their sign.
    /// </summary>
    [Theory]
    [InlineData("Attack", ConditionKind.IsTrue, 0f, Set.AttackOn, true)]
    [InlineData("Attack", ConditionKind.IsTrue, 0f, Set.AttackOff, false)]
    [InlineData("OnGround", ConditionKind.IsFalse, 0f, Set.None, false)]
    [InlineData("Attack", ConditionKind.IsFalse, 0f, Set.AttackOff, true)]
    [InlineData("Move", ConditionKind.Equals, 1f, Set.Move1, true)]
    [InlineData("Move", ConditionKind.Equals, 1f, Set.Move3, false)]
    [InlineData("Move", ConditionKind.NotEquals, 0f, Set.MoveMinus1, true)]
    [InlineData("Move", ConditionKind.NotEquals, 0f, Set.None, false)]
    [InlineData("Move", ConditionKind.Greater, 2f, Set.Move3, true)]
    [InlineData("Move", ConditionKind.Greater, 1f, Set.Move1, false)]
    [InlineData("Move", ConditionKind.Less, 0f, Set.MoveMinus1, true)]
    [InlineData("Move", ConditionKind.Less, 0f, Set.None, false)]
    [InlineData("Turn", ConditionKind.Greater, 0.5f, Set.TurnPlus, true)]
    [InlineData("Turn", ConditionKind.Greater, 0.5f, Set.TurnMinus, false)]
    [InlineData("Turn", ConditionKind.Less, -0.5f, Set.TurnMinus, true)]
    [InlineData("Turn", ConditionKind.Less, -0.5f, Set.None, false)]
    public void A_transition_fires_exactly_when_its_condition_holds(string parameter, ConditionKind kind, float threshold, Set set, bool fires)
    {
        using var f = new AnimationFixture();
        // A zero blend duration makes Walk the current state as soon as the transition fires; with
        // a longer blend Idle would stay current and hide the result.
        f.Idle.To(f.Walk, 0f).When(parameter, kind, threshold);
        Apply(f.Controller, set);
        f.Run.Step(3);
        Assert.True(f.Controller.Current.IsName(fires ? "T|Walk" : "T|Idle"), $"{parameter} {kind} {threshold} after {set}: state is {f.Controller.Current}");
    }

    /// <summary>
    /// Chained When calls on one transition combine as a logical and, while the any-state
    /// transition is tried from Walk without being declared on it.
    /// </summary>
    [Fact]
    public void All_conditions_must_hold_and_any_state_transitions_leave_every_state_but_their_own()
    {
        using var f = new AnimationFixture();
        f.Idle.To(f.Walk, 0f).When("Move", ConditionKind.Equals, 1).When("Attack", ConditionKind.IsTrue);
        f.Graph.FromAnyState(f.Jump, 0f).When("Move", ConditionKind.Equals, 3);
        var c = f.Controller;
        c.SetInt("Move", 1);
        f.Run.Step(2);
        Assert.True(c.Current.IsName("T|Idle"), "one of two conditions held: no transition");
        c.SetBool("Attack", true);
        f.Run.Step();
        Assert.True(c.Current.IsName("T|Walk"));
        c.SetInt("Move", 3);
        f.Run.Step();
        Assert.True(c.Current.IsName("T|Jump"));
        // Move is still 3, so the any-state condition holds on each of these frames. Ten steps add
        // 0.2 to Jump's time; a transition that re-entered its own target would keep it near zero
        // and miss the 0.15 limit.
        f.Run.Step(10);
        Assert.True(c.Current.NormalizedTime > 0.15f, $"the any-state transition must not restart its own target (time {c.Current.NormalizedTime})");
    }

    [Fact]
    public void Exit_time_holds_the_transition_back_and_the_blend_takes_its_duration()
    {
        using var f = new AnimationFixture();
        // The blend length is in seconds and the exit time is in normalized time. From the start
        // of Walk, 25 steps reach 0.5, and the 0.2 s blend then needs 10 more steps.
        f.Walk.To(f.Idle, 0.2f).AfterExitTime(0.5f);
        var c = f.Controller;
        c.SwitchTo("T|Walk");
        f.Run.Step(20); // 0.4 s into a one-second clip
        Assert.False(c.IsInTransition, $"before the exit time (at {c.Current.NormalizedTime})");
        f.Run.Step(5);
        Assert.True(c.IsInTransition, $"at the exit time (at {c.Current.NormalizedTime})");
        Assert.True(c.Next.IsName("T|Idle"));
        f.Run.Step(5);
        // Five steps after the blend began are 0.1 s of 0.2 s, so progress is about one half.
        Assert.InRange(c.TransitionProgress, 0.45f, 0.55f);
        Assert.True(c.Current.IsName("T|Walk"), "the source stays current while blending");
        // This makes 11 steps since the blend began, one more than it needs, so rounding in the
        // summed frame times can't leave it unfinished. Idle has then run about 0.22 s.
        f.Run.Step(6);
        Assert.False(c.IsInTransition);
        Assert.True(c.Current.IsName("T|Idle"));
        Assert.Equal(0f, c.TransitionProgress);
        Assert.False(c.Next.IsValid);
        Assert.InRange(c.Current.NormalizedTime, 0.19f, 0.25f); // the entering state ran on during the blend
    }

    [Fact]
    public void Normalised_time_counts_whole_loops_and_a_clip_that_does_not_loop_holds_its_end()
    {
        using var f = new AnimationFixture();
        var c = f.Controller;
        c.SwitchTo("T|Walk");
        f.Run.Step(125); // 2.5 s
        Assert.InRange(c.Current.NormalizedTime, 2.49f, 2.51f);
        Assert.InRange(f.SpineBend(), 29f, 31f); // half-way through a pass: the +30 key

        c.SwitchTo("T|Jump");
        // 75 steps are 1.5 s. The clock runs past the end of the clip, but the pose stays on the
        // key at 1 s, which lifts the root by one unit.
        f.Run.Step(75);
        Assert.InRange(c.Current.NormalizedTime, 1.49f, 1.51f);
        Assert.InRange(f.Root.Placement.LocalPosition.Y, 0.99f, 1.01f);
    }

    [Fact]
    public void Switching_to_the_current_state_keeps_its_time_and_to_another_starts_at_zero()
    {
        using var f = new AnimationFixture();
        var c = f.Controller;
        c.SwitchTo("T|Walk");
        f.Run.Step(30);
        float before = c.Current.NormalizedTime;
        // Ten rounds of one step each should add 0.2. If the repeated switch restarted the clip,
        // the time would end at 0.02 or less.
        for (int i = 0; i < 10; i++) { c.SwitchTo("T|Walk"); f.Run.Step(); }
        Assert.InRange(c.Current.NormalizedTime, before + 0.19f, before + 0.21f);

        c.SwitchTo("T|Idle");
        Assert.True(c.Current.IsName("T|Idle"));
        Assert.Equal(0f, c.Current.NormalizedTime);

        // Switching to the state a transition is blending in keeps that state's time.
        c.BlendTo("T|Walk", 1f);
        // Ten steps cover only 0.2 s of the one-second blend, so Walk is still the entering state
        // when the switch below arrives.
        f.Run.Step(10);
        float entering = c.Next.NormalizedTime;
        c.SwitchTo("T|Walk");
        Assert.False(c.IsInTransition);
        // Equality is exact because no step runs in between: the switch ends the blend and carries
        // the entering state's time over unchanged.
        Assert.Equal(entering, c.Current.NormalizedTime);
    }

    [Fact]
    public void Playback_speed_scales_time_and_speed_zero_still_writes_the_pose()
    {
        using var f = new AnimationFixture();
        var c = f.Controller;
        c.SwitchTo("T|Walk");
        c.Speed = 2f;
        // Ten steps of 0.02 s at double speed move the clip by 0.4.
        f.Run.Step(10);
        Assert.InRange(c.Current.NormalizedTime, 0.39f, 0.41f);
        c.Speed = 0f;
        float held = c.Current.NormalizedTime;
        float bend = f.SpineBend();
        // Overwriting the spine makes the check meaningful: the bend can only return to its held
        // value if the evaluation writes the pose while the clock stands still.
        f.Spine.Placement.LocalRotation = Quaternion.Identity;
        f.Run.Step(5);
        Assert.Equal(held, c.Current.NormalizedTime);
        Assert.InRange(f.SpineBend(), bend - 0.01f, bend + 0.01f);
    }

    /// <summary>
    /// Sets Move during the physics step and records what the frame callback sees. Controller must
    /// be assigned before the runner steps, because both callbacks use it without a null check.
    /// </summary>
    sealed class SetsMoveInPhysicsStep : Behaviour
    {
        public AnimationController? Controller;
        /// <summary>
        /// Overwritten by each frame callback, so it tells only about the latest frame.
        /// </summary>
        public bool SawWalk;
        protected internal override void OnPhysicsStep() => Controller!.SetInt("Move", 1);
        protected internal override void OnFrame() => SawWalk = Controller!.Current.IsName("T|Walk");
    }

    [Fact]
    public void A_parameter_set_in_a_physics_step_is_seen_by_the_evaluation_of_that_frame()
    {
        using var f = new AnimationFixture();
        f.Idle.To(f.Walk, 0f).When("Move", ConditionKind.Equals, 1);
        var setter = f.Critter.AddComponent<SetsMoveInPhysicsStep>();
        setter.Controller = f.Controller;
        // Exactly one frame is run. In a second one the frame callback would already find Walk
        // current, and the first assertion would fail.
        f.Run.Step();
        Assert.False(setter.SawWalk, "frame callbacks run before the evaluation");
        Assert.True(f.Controller.Current.IsName("T|Walk"), "the evaluation after the step took the transition");
    }

    /// <summary>
    /// Adds 15 degrees to two bones after each evaluation, as procedural code layered on an
    /// animation would. Without a rewrite of the bones the additions would pile up to 600 degrees
    /// over 40 frames.
    /// </summary>
    sealed class BendsAfterAnimation : Behaviour
    {
        public SceneObject? Spine, Tail;
        public Quaternion SpineBeforeBend, TailBeforeBend;
        protected internal override void OnLateFrame()
        {
            // The rotations are read before they are bent, so they hold what the evaluation wrote
            // in this frame, or the previous bend if it wrote nothing.
            SpineBeforeBend = Spine!.Placement.LocalRotation;
            TailBeforeBend = Tail!.Placement.LocalRotation;
            Spine.Placement.LocalRotation *= Rotation.Euler(0, 0, 15);
            Tail.Placement.LocalRotation *= Rotation.Euler(0, 0, 15);
        }
    }

    /// <summary>
    /// The rows cover a moving clip, a stopped clock and a clip without keys; in each of them the
    /// bones must be written again on every frame.
    /// </summary>
    [Theory]
    [InlineData("T|Walk", 1f)]
    [InlineData("T|Walk", 0f)]
    [InlineData("T|Idle", 1f)]
    public void Every_bone_is_written_each_evaluation_so_a_bend_after_it_does_not_compound(string state, float speed)
    {
        using var f = new AnimationFixture();
        var c = f.Controller;
        c.SwitchTo(state);
        c.Speed = speed;
        var bender = f.Critter.AddComponent<BendsAfterAnimation>();
        bender.Spine = f.Spine;
        bender.Tail = f.Tail;
        f.Run.Step(40);
        // Clip keys are offsets from the rest pose, so the expected rotation is the rest rotation
        // multiplied by the sampled offset, in that order. The late-frame callback ran after the
        // last evaluation, so the controller's present time is the one its pose was made from.
        var expectedSpine = Quaternion.Normalize(AnimationFixture.SpineRest * new AnimationClipProbe(f, state).SpineOffsetAt(c.Current.NormalizedTime));
        Assert.True(Angle(bender.SpineBeforeBend, expectedSpine) < 0.05f, $"spine: {Angle(bender.SpineBeforeBend, expectedSpine)} degrees off the clip pose");
        Assert.True(Angle(bender.TailBeforeBend, Quaternion.Identity) < 0.01f, "the unkeyed tail is back at rest before each bend");
    }

    /// <summary>Samples the fixture's clip on its own, to compare the posed bone with.</summary>
    readonly struct AnimationClipProbe(AnimationFixture f, string state)
    {
        /// <summary>
        /// Returns the identity when the clip has no spine track, as with T|Idle, which makes the
        /// expected pose the plain rest pose. The state name must exist in the graph.
        /// </summary>
        public Quaternion SpineOffsetAt(float normalizedTime)
        {
            var s = f.Graph.FindState(state)!;
            foreach (var t in s.Clip.Tracks)
                if (t.BonePath == "Body/root/spine")
                {
                    // Normalized time counts whole loops, so only its fraction is sampled: 1.3
                    // becomes 0.3.
                    t.Sample(normalizedTime - MathF.Floor(normalizedTime), s.Loop, out var q, out _);
                    return q;
                }
            return Quaternion.Identity;
        }
    }

    /// <summary>
    /// Gives the angle between two rotations in degrees. The absolute dot product treats q and -q
    /// as the same rotation, and the clamp keeps rounding above 1 from turning Acos into NaN.
    /// Rotations 90 degrees apart have a dot product of about 0.707, whose arc cosine is 45
    /// degrees, doubled to 90.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Rotation.Rad2Deg;

    [Fact]
    public void Unknown_names_are_logged_once_each_and_change_nothing()
    {
        using var f = new AnimationFixture();
        var c = f.Controller;
        // Repeating the same mistakes five times shows that each name is reported once rather than
        // once per call.
        for (int i = 0; i < 5; i++)
        {
            c.SetInt("Speed", 3);
            c.SetFloat("Move", 2f); // exists, but is an int
            c.SwitchTo("T|Fly");
            Assert.Equal(0, c.GetInt("Speed"));
        }
        f.Run.Step();
        Assert.True(c.Current.IsName("T|Idle"));
        Assert.Equal(0, c.GetInt("Move"));
        // Filtering by the quoted names leaves unrelated log lines out of the count. One line is
        // expected for each of the three names, and none of them at error level.
        var lines = f.Run.Log.Lines.Where(l => l.Message.Contains("'Speed'") || l.Message.Contains("'T|Fly'") || l.Message.Contains("'Move'")).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal(0, f.Run.Log.ErrorCount);
    }

    [Fact]
    public void A_clip_without_keys_holds_the_rest_pose_and_a_missing_bone_is_one_error_naming_its_path()
    {
        using var f = new AnimationFixture();
        f.Graph.AddState("T|Broken", new AnimationClip("broken", 1f).Key("Body/root/wing", 0f, new Vector3(0, 40, 0)));
        // The pose is changed before Bind, so the new rotation becomes the rest pose. The only key
        // of T|Broken names a bone that doesn't exist, which leaves the spine nothing but that
        // rest pose to hold.
        f.Spine.Placement.LocalRotation = Rotation.Euler(0, 50, 0);
        var c = f.Controller;
        c.Bind(); // takes the odd spine as rest
        c.SwitchTo("T|Broken");
        f.Run.Step(3);
        Assert.True(Angle(f.Spine.Placement.LocalRotation, Rotation.Euler(0, 50, 0)) < 0.01f);
        // The copy brings a second controller using the same graph, yet the missing bone must
        // still be logged as a single error.
        var copy = Objects.Instantiate(f.Critter);
        f.Run.Step();
        Assert.Equal(1, f.Run.Log.ErrorCount);
        Assert.Contains(f.Run.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Body/root/wing'"));
        Assert.True(copy.GetComponent<AnimationController>()!.Current.IsName("T|Idle"), "the copy has its own state");
    }

    [Fact]
    public void Pausing_when_unseen_holds_the_clock_until_a_camera_draws_the_creature()
    {
        using var f = new AnimationFixture();
        // The creature needs something a camera can draw; the fixture itself is only a hierarchy
        // of empty objects.
        new SceneObject("Mesh", f.Critter).AddComponent<Gravelrun.Platform.Rendering.MeshRenderer>().Mesh = Gravelrun.Platform.Rendering.Procedural.MeshBuilder.Box(1f);
        var c = f.Controller;
        c.PauseWhenUnseen = true;
        c.SwitchTo("T|Walk", 0.3f);
        f.Run.Step(10);
        // The second argument of SwitchTo is the starting normalized time. Equality is exact
        // because a paused clock adds nothing at all.
        Assert.Equal(0.3f, c.Current.NormalizedTime);
        var cam = Objects.Create("Camera");
        cam.Placement.Position = new Vector3(0, 0, -5);
        cam.AddComponent<Gravelrun.Platform.Rendering.Camera>();
        f.Run.Step(10);
        // Ten running frames would reach 0.5; the limit of 0.45 allows for up to two frames
        // passing before the clock resumes.
        Assert.True(c.Current.NormalizedTime > 0.45f, $"seen, the clock runs again ({c.Current.NormalizedTime})");
    }

    [Fact]
    public void Parameters_keep_their_declared_order_and_initial_values()
    {
        using var f = new AnimationFixture();
        var c = f.Controller;
        Assert.Equal(4, c.ParameterCount);
        Assert.Equal("Attack", c.GetParameter(0).Name);
        Assert.Equal(ParameterKind.Bool, c.GetParameter(1).Kind);
        Assert.Equal("OnGround", c.GetParameter(1).Name);
        Assert.True(c.GetBool("OnGround"));
        // A stored NaN would fail both Greater and Less comparisons, so it must not reach the
        // parameter; Turn still reads as its initial 0.
        c.SetFloat("Turn", float.NaN);
        Assert.Equal(0f, c.GetFloat("Turn"));
    }
}
