/*
 * Checks how an AudioSource plays, pauses, ends and cleans up, using synthetic sines so that
 * levels and positions can be worked out by hand. Tests get an engine runner and its audio system
 * from the kit's Start and dispose the runner when they finish. Sound moves on in two ways: Render
 * produces a given span of samples, while run.RunSeconds and run.Step advance engine frames, in
 * which play-on-awake and the destruction of finished objects take place. Tests that check
 * destruction therefore run frames before they look.
 */
using Gravelrun.Platform.Audio;
using static Gravelrun.Platform.Tests.Audio.AudioTestKit;

namespace Gravelrun.Platform.Tests.Audio.Behavior;

public class SourceTests
{
    [Fact]
    public void A_looped_clip_wraps_without_a_seam()
    {
        var (run, audio) = Start();
        using var _ = run;
        // 0.1 s of 100 Hz: ten whole cycles, so a seamless loop is one continuous sine.
        var s = Source(Sine(100, 0.1f, 0.9f));
        // At pitch 1.37 the 0.1 s clip lasts about 0.073 s, so the 0.5 s render crosses the loop
        // point six times.
        s.Pitch = 1.37f; // a fractional step lands between samples at the wrap
        var left = Left(Render(audio, 0.5f));
        float maxStep = 0;
        for (int i = 1; i < left.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(left[i] - left[i - 1]));
        // A sine of amplitude A and frequency f changes by at most A × 2πf / rate per sample, and
        // the pitch raises 100 Hz to 137 Hz. At a rate of 48000, for example, that is about 0.016.
        // The 5 % margin below leaves room for rounding.
        float smooth = 0.9f * 2 * MathF.PI * 137f / audio.SampleRate;
        Assert.True(maxStep <= smooth * 1.05f, $"no jump larger than the sine's own slope ({smooth:0.0000}) across loop points, got {maxStep:0.0000}");
        Assert.True(s.IsPlaying, "a looped source never ends");
    }

    [Fact]
    public void A_clip_played_once_ends_and_reports_it()
    {
        var (run, audio) = Start();
        using var _ = run;
        var s = Source(Sine(440, 0.2f), loop: false);
        Render(audio, 0.15f);
        Assert.True(s.IsPlaying, "still playing before the clip's end");
        // 0.15 + 0.1 s passes the 0.2 s end, so the clip stops inside this render and the next one
        // must be exact silence.
        Render(audio, 0.1f);
        Assert.False(s.IsPlaying, "a clip played once stops at its end");
        Assert.Equal(0.0, Rms(Render(audio, 0.05f)));
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_can_destroy_their_object()
    {
        var (run, audio) = Start();
        using var _ = run;
        var bed = Source(Sine(200));
        // 0.1 s of 200 Hz is 20 whole cycles, so the bed is back at the start of a cycle when the
        // one-shots begin. Otherwise the waves would not add in phase and the ratio of 2 below
        // would not hold.
        double alone = Rms(Render(audio, 0.1f));

        var o = Objects.Create("Crash");
        var shot = o.AddComponent<AudioSource>().DestroyOnFinish();
        shot.PlayOneShot(Sine(200, 0.3f), 0.5f);
        shot.PlayOneShot(Sine(200, 0.1f), 0.5f);
        Assert.True(shot.IsPlaying, "a one-shot counts as playing");
        // The bed plus two halves makes twice the level. 0.05 s stays inside the shorter one-shot,
        // so both sound throughout.
        double together = Rms(Render(audio, 0.05f));
        Assert.True(Math.Abs(together / alone - 2) < 0.05, $"two half-volume in-phase one-shots over the bed should double it (bed {alone:0.000}, mix {together:0.000})");

        // With the 0.05 s already rendered this reaches 0.25 s: the 0.1 s shot is over but the 0.3
        // s one is not. The next run reaches 0.45 s.
        run.RunSeconds(0.2f);
        Assert.False(o.IsDestroyed, "destroyed only after the longest one-shot ends");
        run.RunSeconds(0.2f);
        Assert.True(o.IsDestroyed, "a finished fire-and-forget source takes its object with it");
        Assert.True(bed.IsPlaying);

        var at = AudioSource.PlayClipAtPoint(Sine(200, 0.2f), new Vector3(3, 0, 0), 0.5f);
        Assert.True(at.IsPlaying && at.SpatialBlend == 1f && at.Volume == 0.5f);
        run.RunSeconds(0.3f);
        Assert.True(at.Owner.IsDestroyed, "a clip played at a point cleans up after itself");
    }

    [Fact]
    public void A_fire_and_forget_source_played_without_a_clip_goes_away_instead_of_staying_for_ever()
    {
        var (run, _) = Start();
        using var __ = run;
        var kept = Objects.Create("Kept").AddComponent<AudioSource>();
        kept.Play(); // no clip, not fire-and-forget: stays
        var objects = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            var o = Objects.Create("Engine Start");
            var s = o.AddComponent<AudioSource>();
            // With play-on-awake off, the explicit Play is the only start. Without a clip there is
            // no end to reach, yet the source must still be removed.
            s.PlayOnAwake = false;
            s.DestroyOnFinish().Play();
            objects.Add(o);
        }
        run.Step(2);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.False(kept.Owner.IsDestroyed);
    }

    [Fact]
    public void Sources_advance_with_real_time_without_a_device()
    {
        var (run, audio) = Start();
        using var _ = run;
        var o = Objects.Create("music");
        var s = o.AddComponent<AudioSource>();
        // Fields set after AddComponent still count for play-on-awake.
        s.Clip = Sine(440, 3f);
        s.Loop = true;
        s.Volume = 0.3f;
        // The 3 s clip outlasts both runs together (1.5 s), so Time does not wrap here and reads
        // as elapsed seconds.
        run.RunSeconds(1f);
        Assert.True(s.IsPlaying, "play-on-awake starts the clip");
        Assert.True(Math.Abs(s.Time - 1f) < 0.03, $"one second of frames should move the clip on by a second, got {s.Time:0.000}");
        Clock.TimeScale = 0;
        run.RunSeconds(0.5f);
        Assert.True(Math.Abs(s.Time - 1.5f) < 0.03, "a time scale of 0 does not stop sound");
        Assert.Equal(0.3f, s.Volume);
    }

    [Fact]
    public void Stop_pause_and_disable_behave_like_transport_buttons()
    {
        var (run, audio) = Start();
        using var _ = run;
        var s = Source(Sine(440));
        Render(audio, 0.2f);
        s.Pause();
        Assert.False(s.IsPlaying);
        Render(audio, 0.2f);
        Assert.True(Math.Abs(s.Time - 0.2f) < 0.002, "a paused source holds its position");
        s.UnPause();
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Stop rewinds to exactly zero, whereas Pause above kept the position.
        Assert.Equal(0f, s.Time);
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying, "a disabled source falls silent");
        s.Play();
        Assert.False(s.IsPlaying, "a disabled source cannot be started");
        // Clearing the clip and then enabling the source leaves the missing clip as the only
        // reason for Play to fail.
        s.Clip = null;
        s.Enabled = true;
        s.Play();
        Assert.False(s.IsPlaying, "nothing plays without a clip");
    }

    [Fact]
    public void Copies_of_a_playing_source_start_fresh()
    {
        var (run, audio) = Start();
        using var _ = run;
        var s = Source(Sine(440));
        s.PlayOnAwake = false;
        s.Volume = 0.4f;
        Render(audio, 0.2f);
        // The source is 0.2 s into its clip when it is copied. Volume, clip reference and
        // PlayOnAwake carry over, the playing state does not, and the copy becomes a second entry
        // in audio.Sources.
        var copy = Objects.Instantiate(s.Owner).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying, "a copy without play-on-awake is silent until played");
        Assert.Equal(0.4f, copy.Volume);
        Assert.Same(s.Clip, copy.Clip);
        Assert.Equal(2, audio.Sources.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Silent_sources_keep_time_with_audible_ones(bool loop)
    {
        var (run, audio) = Start();
        using var _ = run;
        // At pitch 1.3 the 0.7 s clips last 0.538 s, so the sixth 0.1 s render is where the
        // unlooped pair ends and the looped pair wraps. Comparing after each render covers the
        // time before, at and after that point.
        var heard = Source(Sine(300, 0.7f), loop);
        var silent = Source(Sine(300, 0.7f), loop, name: "silent");
        var shot = Objects.Create("shot").AddComponent<AudioSource>().DestroyOnFinish();
        foreach (var s in new[] { heard, silent, shot }) s.Pitch = 1.3f;
        // Silence comes in two forms here, zero volume and mute. Both must let the position
        // advance, or the source would not reach its end.
        silent.Volume = 0;
        shot.Mute = true;
        shot.PlayOneShot(Sine(300, 0.5f));
        for (int i = 0; i < 7; i++)
        {
            Render(audio, 0.1f);
            Assert.Equal(heard.TimeSamples, silent.TimeSamples);
            Assert.Equal(heard.IsPlaying, silent.IsPlaying);
        }
        Assert.Equal(loop, silent.IsPlaying);
        Assert.False(shot.IsPlaying, "a muted one-shot still ends after its length at its pitch");
        // The 0.5 s one-shot ended after 0.385 s of rendering; this frame lets the engine destroy
        // its owner.
        run.Step();
        Assert.True(shot.Owner.IsDestroyed, "and still takes its object with it");
    }
}
