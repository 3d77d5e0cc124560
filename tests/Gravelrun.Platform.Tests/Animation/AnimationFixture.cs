using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Platform.Tests.Animation;

/// <summary>
/// A small creature: "Critter" holding "Body/root" with a chain "root/spine/head" and an unkeyed "root/tail".
/// Clips are one second long; "T|Idle" keys nothing, "T|Walk" swings the spine about z from -30 to +30 degrees,
/// "T|Jump" does not loop.
/// </summary>
sealed class AnimationFixture : IDisposable
{
    public readonly HeadlessRunner Run;
    public readonly SceneObject Critter;
    public readonly SceneObject Root, Spine, Head, Tail;
    public readonly AnimationGraph Graph;
    public readonly AnimationController Controller;
    public readonly AnimationState Idle, Walk, Jump;
    public static readonly Quaternion SpineRest = Rotation.Euler(10, 0, 0);

    public AnimationFixture(float frameSeconds = 0.02f)
    {
        Run = new HeadlessRunner(frameSeconds: frameSeconds);
        Critter = Objects.Create("Critter");
        var body = new SceneObject("Body", Critter);
        Root = new SceneObject("root", body);
        Spine = new SceneObject("spine", Root);
        Spine.Placement.LocalPosition = new Vector3(0, 0, 0.5f);
        Spine.Placement.LocalRotation = SpineRest;
        Head = new SceneObject("head", Spine);
        Head.Placement.LocalPosition = new Vector3(0, 0.2f, 0.4f);
        Tail = new SceneObject("tail", Root);
        Tail.Placement.LocalPosition = new Vector3(0, 0, -0.5f);

        Graph = new AnimationGraph("T") { SkeletonRoot = "Body/root" };
        Graph.AddBool("Attack");
        Graph.AddBool("OnGround", true);
        Graph.AddInt("Move");
        Graph.AddFloat("Turn");
        Idle = Graph.AddState("T|Idle", new AnimationClip("idle", 1f));
        var walk = new AnimationClip("walk", 1f)
            .Key("Body/root/spine", 0f, new Vector3(0, 0, -30))
            .Key("Body/root/spine", 0.5f, new Vector3(0, 0, 30))
            .Key("Body/root/spine/head", 0.25f, new Vector3(0, 0, 0), new Vector3(0, 0.1f, 0));
        Walk = Graph.AddState("T|Walk", walk);
        Jump = Graph.AddState("T|Jump", new AnimationClip("jump", 1f).Key("Body/root", 1f, new Vector3(0, 0, 0), new Vector3(0, 1, 0)), loop: false);
        Controller = Critter.AddComponent<AnimationController>();
        Controller.Graph = Graph;
    }

    /// <summary>The spine's rotation offset from its rest pose, as a z angle in degrees.</summary>
    public float SpineBend()
    {
        var offset = Quaternion.Inverse(SpineRest) * Spine.Placement.LocalRotation;
        float z = Rotation.ToEuler(offset).Z;
        return z > 180 ? z - 360 : z;
    }

    public void Dispose() => Run.Dispose();
}
