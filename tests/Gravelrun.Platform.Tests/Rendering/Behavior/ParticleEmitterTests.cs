/*
 * Checks how a ParticleEmitter emits, stops, caps its pool and draws for several cameras. The
 * drawing test runs an engine on a recording backend; the others use Make inside a HeadlessRunner
 * with 0.02 s frames and count live particles. Expected counts are rate times time, with a margin
 * of one where frame steps may round either way.
 */
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Platform.Tests.Rendering.Behavior;

public class ParticleEmitterTests
{
    sealed class RecordingBackend : HeadlessDeviceBackend
    {
        public readonly List<Mesh> Drawn = new();
        protected override void Drew(Mesh mesh, int subMesh, Material material) => Drawn.Add(mesh);
    }

    [Fact]
    public void Each_camera_of_a_frame_draws_the_quads_from_a_mesh_of_its_own_and_the_meshes_are_reused()
    {
        var backend = new RecordingBackend();
        using var engine = new Engine(backend);
        var smoke = new SceneObject(engine, "smoke");
        // Turns forward (+z) to point straight up, so the particles rise through the view of both
        // cameras.
        smoke.Placement.EulerAngles = new Vector3(-90, 0, 0);
        var p = smoke.AddComponent<ParticleEmitter>();
        p.EmissionRate = 50f;
        // A monitor into a texture first, then the screen: two draws of the same particles in every frame.
        foreach (var (name, depth, target) in new[] { ("Monitor", -1f, new RenderTexture(64, 64)), ("Main", 0f, (RenderTexture?)null) })
        {
            var o = new SceneObject(engine, name);
            o.Placement.Position = new Vector3(0, 1, -6);
            o.Placement.LookAt(new Vector3(0, 1, 0));
            var cam = o.AddComponent<Camera>();
            cam.Depth = depth;
            cam.TargetTexture = target;
        }
        // At 50 per second and 0.02 s a frame about one particle appears per frame, so these
        // frames make sure there is something to draw before counting starts.
        for (int i = 0; i < 10; i++) engine.RunFrame();
        var seen = new HashSet<Mesh>();
        for (int i = 0; i < 20; i++)
        {
            backend.Drawn.Clear();
            engine.RunFrame();
            Assert.Equal(2, backend.Drawn.Count);
            // Quads that face a camera differ from view to view, so sharing one mesh within a
            // frame would let the second camera overwrite the first one's.
            Assert.NotSame(backend.Drawn[0], backend.Drawn[1]);
            seen.UnionWith(backend.Drawn);
        }
        // Twenty frames make 40 draws. Two meshes are the least for two cameras, and the limit of
        // 3 fails if new ones are made as frames go by.
        Assert.InRange(seen.Count, 2, 3);
    }

    /// <summary>
    /// Needs a running HeadlessRunner. The settings are made after AddComponent but before the
    /// first frame, so the tests rely on PlayOnAwake being read no earlier than that frame.
    /// </summary>
    static ParticleEmitter Make(bool playOnAwake = true, int max = 100)
    {
        var o = Objects.Create("smoke");
        o.Placement.EulerAngles = new Vector3(-90, 0, 0);
        var p = o.AddComponent<ParticleEmitter>();
        p.PlayOnAwake = playOnAwake;
        p.EmissionRate = 20f;
        p.Lifetime = 1f;
        p.MaxParticles = max;
        return p;
    }

    [Fact]
    public void A_burst_emits_for_its_duration_then_stops_playing_once_its_particles_die_and_can_fire_again()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var p = Make(playOnAwake: false);
        p.EmissionRate = 100f;
        p.Duration = 0.1f;
        run.Step();
        p.Play();
        // Longer than the 0.1 s burst but shorter than the 1 s lifetime, so emission is over while
        // every particle still lives.
        run.RunSeconds(0.3f);
        Assert.False(p.Emitting, "a burst stops emitting by itself");
        Assert.InRange(p.AliveCount, 9, 11); // 100 per second for 0.1 s
        Assert.True(p.IsPlaying, "its particles still live");
        // The last particle is born about 0.1 s after Play and dies near 1.1 s; this brings the
        // time to 1.6 s.
        run.RunSeconds(1.3f);
        Assert.False(p.IsPlaying, "once they died the burst is over");

        // The same count again shows that Play starts the duration afresh.
        p.Play();
        run.RunSeconds(0.3f);
        Assert.InRange(p.AliveCount, 9, 11);
    }

    [Fact]
    public void Emits_at_its_rate_and_fades_out_after_stop()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var p = Make();
        run.RunSeconds(0.5f);
        Assert.True(p.IsPlaying && p.Emitting);
        // 20 per second for 0.5 s gives 10, and none has reached its 1 s lifetime yet.
        Assert.InRange(p.AliveCount, 9, 11);
        var start = p.Placement.Position;
        Assert.True(p.WorldBounds.Max.Y > start.Y + 0.3f, "particles leave along the emitter's forward (up here)");

        p.Stop();
        Assert.True(p.IsPlaying, "after stop the live particles keep playing");
        int left = p.AliveCount;
        run.RunSeconds(0.1f);
        Assert.True(p.AliveCount <= left, "no new particles after stop");
        // 1.4 s have now passed since Stop, more than the lifetime of the youngest particle.
        run.RunSeconds(1.3f);
        Assert.Equal(0, p.AliveCount);
        Assert.False(p.IsPlaying, "once the last particle died the emitter is not playing");
    }

    [Fact]
    public void The_pool_caps_live_particles()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var p = Make(max: 4);
        // Uncapped, this would give 16 particles. Staying under the 1 s lifetime means that none
        // has died, so the pool is full when Emit asks for ten more.
        run.RunSeconds(0.8f);
        Assert.Equal(4, p.AliveCount);
        p.Emit(10);
        Assert.Equal(4, p.AliveCount);
    }

    [Fact]
    public void Without_play_on_awake_it_waits_for_play()
    {
        using var run = new HeadlessRunner(frameSeconds: 0.02f);
        var p = Make(playOnAwake: false);
        run.RunSeconds(0.5f);
        Assert.False(p.IsPlaying);
        Assert.Equal(0, p.AliveCount);
        // Emit works on an emitter that is not playing, and these three are still alive when the
        // count is checked after Play.
        p.Emit(3);
        Assert.Equal(3, p.AliveCount);
        p.Play();
        run.RunSeconds(0.5f);
        Assert.True(p.Emitting);
        Assert.True(p.AliveCount > 3);
    }
}
