/*
 * Boots the whole game without a window, loads the creature sandbox and checks it from outside,
 * through key taps, frame steps and scene lookups. Each test gets its own runner from Start and
 * disposes it at the end. The viewer found in the scene gives access to the creature under test,
 * and the animation system gives access to every live controller. Input is followed by at least
 * one step before the result is read.
 */
using Gravelrun.Content;
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Terrains;

namespace Gravelrun.Game.Tests.CreatureBody.Behavior;

/// <summary>The creature sandbox, booted as the game boots and driven by its keys.</summary>
public class CreatureSandboxTests
{
    static HeadlessRunner Start()
    {
        var run = new HeadlessRunner(setup: GameContent.Boot);
        run.LoadScene("17");
        return run;
    }

    /// <summary>
    /// Joins the error messages into one line, so that a failed assertion shows what was logged and
    /// not just a count.
    /// </summary>
    static string Errors(HeadlessRunner run) => string.Join(" | ", run.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));

    [Fact]
    public void The_sandbox_has_its_meadow_and_runs_cleanly()
    {
        using var run = Start();
        run.Step(60);
        Assert.True(run.Log.ErrorCount == 0, Errors(run));
        Assert.Equal(CreatureSandbox.Name, run.Engine.Scenes.ActiveName);
        Assert.Equal(CreatureSandbox.GroundLayer, Objects.FindObjectOfType<Terrain>()!.Owner.Layer);
        var colliders = Objects.FindObjectsOfType<Collider>();
        // Trees must block and water must not: the tree collider has to be solid, while the water
        // collider has to be a trigger.
        Assert.Contains(colliders, c => c.Owner.Layer == CreatureSandbox.TreeLayer && !c.IsTrigger);
        Assert.Contains(colliders, c => c.Owner.Layer == CreatureSandbox.WaterLayer && c.IsTrigger);
        Assert.NotNull(RenderSystem.For(run.Engine).Sun);
        var viewer = Objects.FindObjectOfType<CreatureSandboxViewer>()!;
        Assert.True(viewer.Subject!.GetComponentInChildren<SkinnedMeshRenderer>()!.IsVisible, "the creature is in the camera's view");
    }

    [Fact]
    public void The_arrow_keys_step_through_the_states_and_each_one_plays()
    {
        using var run = Start();
        var viewer = Objects.FindObjectOfType<CreatureSandboxViewer>()!;
        var anim = viewer.Subject!;
        run.Step(5);
        Assert.True(anim.Current.IsName("Comp|IdleA"));
        // Five steps right from IdleA land on Walk, and one step left of Walk is IdleE, so the
        // idles fill places 0 to 4 and Walk is place 5.
        for (int i = 0; i < 5; i++) run.TapKey(Key.Right);
        run.Step(30);
        Assert.True(anim.Current.IsName("Comp|Walk"), anim.Current.Name);
        Assert.InRange(anim.Current.NormalizedTime, 0.4f, 0.7f);
        run.TapKey(Key.Left);
        run.Step();
        Assert.True(anim.Current.IsName("Comp|IdleE"), anim.Current.Name);
        // Round the list backwards: the last state, a one-shot, replays instead of freezing at its end.
        for (int i = 0; i < 5; i++) run.TapKey(Key.Left);
        // From IdleE at place 4, four taps reach IdleA at place 0 and the fifth wraps to the end
        // of the list. The 200 frames give the one-shot time to run out, and a normalized time
        // under 1.7 then shows it was started again.
        run.Step(200);
        Assert.True(anim.Current.IsName("Comp|Die-"), anim.Current.Name);
        Assert.True(anim.Current.NormalizedTime < 1.7f);
        Assert.True(run.Log.ErrorCount == 0, Errors(run));
    }

    static string PoseAfterScript()
    {
        using var run = Start();
        run.TapKey(Key.H);
        for (int i = 0; i < 4; i++) { run.TapKey(Key.Right); run.Step(37); }
        run.TapKey(Key.Equal);
        run.Step(50);
        var sb = new System.Text.StringBuilder();
        // Sorting by owner name with an ordinal comparison keeps the text independent of the order
        // in which controllers registered and of the culture.
        foreach (var c in AnimationSystem.For(run.Engine).Controllers.OrderBy(c => c.Owner.Name, StringComparer.Ordinal))
            for (int b = 0; b < c.BoneCount; b++)
            {
                var q = c.GetBone(b).LocalRotation;
                // The "R" format round-trips a float, so even a last-bit difference in a rotation
                // changes the text.
                sb.Append(q.X.ToString("R")).Append(q.Y.ToString("R")).Append(q.Z.ToString("R")).Append(q.W.ToString("R"));
            }
        return sb.ToString();
    }

    [Fact]
    public void The_same_keys_give_the_same_poses_run_to_run()
    {
        string a = PoseAfterScript(), b = PoseAfterScript();
        // Two empty strings would also be equal, so the length is checked first to prove that
        // poses were really read.
        Assert.True(a.Length > 1000, "ten creatures' bones were read");
        Assert.True(a == b, "two runs of the same script should pose every bone identically");
    }

    [Fact]
    public void The_herd_key_brings_ten_creatures_each_in_its_own_state()
    {
        using var run = Start();
        var viewer = Objects.FindObjectOfType<CreatureSandboxViewer>()!;
        run.TapKey(Key.H);
        run.Step(10);
        var live = AnimationSystem.For(run.Engine).Controllers;
        Assert.Equal(10, live.Count);
        // Ten controllers with ten distinct state names means that no two creatures share a state.
        Assert.Equal(10, live.Select(c => c.Current.Name).Distinct().Count());
        run.TapKey(Key.H);
        run.Step();
        Assert.Single(AnimationSystem.For(run.Engine).Controllers);
        Assert.False(viewer.HerdShown);
    }
}
