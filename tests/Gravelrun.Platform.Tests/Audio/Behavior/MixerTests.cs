/*
 * Checks the mixer by rendering sound and measuring its level, pitch and timing. Sources play sine
 * tones of amplitude 0.5, so an unchanged tone has an RMS of 0.5 / √2, about 0.354, and many
 * assertions compare against that. Gains and filters don't settle instantly, so after a change the
 * tests usually render a short stretch and discard it before measuring. Rendering is also what
 * moves the sources forward, so these discarded stretches count towards their play time.
 */
using Gravelrun.Platform.Audio;
using static Gravelrun.Platform.Tests.Audio.AudioTestKit;

namespace Gravelrun.Platform.Tests.Audio.Behavior;

public class MixerTests
{
    /// <summary>
    /// With a minimum of 2 m and a maximum of 20 m, logarithmic gain is 2 / distance, so 8 m gives
    /// 0.25 and 40 m is held at 2 / 20. Linear gain is (20 - distance) / 18, so 11 m gives 0.5 and
    /// 25 m gives 0. Nearer than the minimum, the gain is 1.
    /// </summary>
    [Theory]
    // distance, rolloff, expected gain relative to the source heard up close
    [InlineData(1f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(4f, AudioRolloff.Logarithmic, 0.5f)]
    [InlineData(8f, AudioRolloff.Logarithmic, 0.25f)]
    [InlineData(40f, AudioRolloff.Logarithmic, 0.1f)]   // held at the maximum distance (20 m)
    [InlineData(11f, AudioRolloff.Linear, 0.5f)]
    [InlineData(25f, AudioRolloff.Linear, 0f)]
    public void Three_d_sources_fade_with_distance_to_the_listener(float distance, AudioRolloff rolloff, float expected)
    {
        var (run, audio) = Start();
        using var _ = run;
        Objects.Create("ears").AddComponent<AudioListener>();
        var near = Source(Sine(440), at: new Vector3(0, 0, 1));
        var far = Source(Sine(440), at: new Vector3(0, 0, distance), name: "far");
        // Both sources get the same settings, so distance is their only difference. The near one
        // is 1 m away, inside the minimum distance, and serves as the full-volume reference.
        foreach (var s in new[] { near, far }) { s.SpatialBlend = 1; s.MinDistance = 2; s.MaxDistance = 20; s.Rolloff = rolloff; }
        // Only one source is audible at a time, otherwise the two equal tones would add up in the
        // measurement.
        far.Mute = true;
        double up = Rms(Render(audio, 0.2f));
        near.Mute = true;
        far.Mute = false;
        Render(audio, 0.05f); // let the gain glide settle
        double there = Rms(Render(audio, 0.2f));
        Assert.True(Math.Abs(there / up - expected) < 0.02, $"a source {distance} m away should play at {expected} of full volume, got {there / up:0.000}");
    }

    [Fact]
    public void Flat_sources_ignore_distance()
    {
        var (run, audio) = Start();
        using var _ = run;
        Objects.Create("ears").AddComponent<AudioListener>();
        // SpatialBlend is left at its default, which is what makes this source flat.
        var s = Source(Sine(440), at: new Vector3(0, 0, 300));
        s.MinDistance = 1;
        double rms = Rms(Render(audio, 0.2f));
        Assert.True(Math.Abs(rms - 0.5 / Math.Sqrt(2)) < 0.01, $"a 2D source 300 m away should play at full volume, got RMS {rms:0.000}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Pitch_scales_the_playback_rate(float pitch)
    {
        var (run, audio) = Start();
        using var _ = run;
        var s = Source(Sine(220));
        s.Pitch = pitch;
        // The clip is one second long, so at pitch 2 it loops once within the rendered second, and
        // a seam would disturb the count.
        double hz = CrossingsPerSecond(Left(Render(audio, 1f)), audio.SampleRate);
        Assert.True(Math.Abs(hz - 220 * pitch) <= 2, $"pitch {pitch} should play the 220 Hz tone at {220 * pitch} Hz, measured {hz}");
        // After one second the clip has advanced by pitch seconds, wrapped at its one-second
        // length: 0.5 for pitch 0.5, and 0 for pitches 1 and 2.
        double expected = pitch % 1f, off = Math.Abs(s.Time - expected);
        // The distance is measured around the loop, so a position of 0.999 s counts as 0.001 s
        // away from 0.
        Assert.True(Math.Min(off, 1 - off) < 0.01, $"after 1 s at pitch {pitch} the looped 1 s clip should be at {expected:0.00} s, was {s.Time:0.000}");
    }

    /// <summary>
    /// Returns the output level of a single tone through a filter as a ratio to its unfiltered RMS,
    /// so 1 means unchanged. Each call uses its own runner, which keeps measurements independent.
    /// </summary>
    static double FilteredGain<TFilter>(float cutoff, float toneHz) where TFilter : AudioFilter, new()
    {
        var (run, audio) = Start();
        using var _ = run;
        var s = Source(Sine(toneHz));
        var f = s.Owner.AddComponent<TFilter>();
        f.CutoffFrequency = cutoff;
        f.Resonance = 0.7071f;
        Render(audio, 0.1f); // filter settles
        return Rms(Left(Render(audio, 0.5f))) / (0.5 / Math.Sqrt(2));
    }

    [Fact]
    public void Low_pass_at_3000_Hz_cuts_10_kHz_and_keeps_300_Hz()
    {
        double high = Db(FilteredGain<LowPassFilter>(3000, 10000));
        double low = Db(FilteredGain<LowPassFilter>(3000, 300));
        // Attenuation gives negative decibels, hence the sign change in the message; -12 dB is
        // about a quarter of the amplitude.
        Assert.True(high <= -12, $"10 kHz through a 3 kHz low-pass should drop at least 12 dB, dropped {-high:0.0} dB");
        Assert.True(Math.Abs(low) <= 1, $"300 Hz through a 3 kHz low-pass should stay within 1 dB, changed {low:0.00} dB");
    }

    [Fact]
    public void High_pass_cuts_the_lows_and_keeps_the_highs()
    {
        double low = Db(FilteredGain<HighPassFilter>(3000, 300));
        double high = Db(FilteredGain<HighPassFilter>(3000, 12000));
        Assert.True(low <= -12, $"300 Hz through a 3 kHz high-pass should drop at least 12 dB, dropped {-low:0.0} dB");
        Assert.True(Math.Abs(high) <= 1, $"12 kHz through a 3 kHz high-pass should stay within 1 dB, changed {high:0.00} dB");
    }

    [Fact]
    public void A_filter_added_before_the_source_still_applies()
    {
        var (run, audio) = Start();
        using var _ = run;
        var o = Objects.Create("x");
        // The filter goes on before a source exists on the object, the reverse of the order used
        // in FilteredGain.
        o.AddComponent<LowPassFilter>().CutoffFrequency = 1000;
        var s = o.AddComponent<AudioSource>();
        s.Clip = Sine(10000);
        s.Loop = true;
        s.Play();
        Render(audio, 0.05f);
        // Unfiltered, the tone would measure about 0.354, so 0.02 is only reachable if the filter
        // is applied.
        Assert.True(Rms(Render(audio, 0.2f)) < 0.02, "a low-pass that was on the object first should filter the source added after it");
    }

    [Fact]
    public void Listener_pause_freezes_every_source_and_resume_continues_them()
    {
        var (run, audio) = Start();
        using var _ = run;
        var a = Source(Sine(300));
        var b = Source(Sine(500));
        var shot = Source(Sine(700), loop: false);
        // Source has already started the clip; stopping it leaves the one-shot as the only thing
        // that can keep this source playing.
        shot.Stop();
        shot.PlayOneShot(Sine(700, 0.5f));
        // The one-shot lasts 0.5 s and uses up 0.25 s here. The three renders after the pause
        // bring it to 0.35, 0.45 and 0.55 s, so it is still playing after the second and finished
        // after the third.
        Render(audio, 0.25f);
        float ta = a.Time, tb = b.Time;

        AudioListener.Pause = true;
        var paused = Render(audio, 0.5f);
        Assert.True(paused.All(v => v == 0f), "nothing should be heard while the listener is paused");
        Assert.Equal(ta, a.Time);
        Assert.Equal(tb, b.Time);
        Assert.True(a.IsPlaying && b.IsPlaying && shot.IsPlaying, "paused sources still count as playing");
        // Game frames are run as well as direct renders, because neither may move a paused source.
        run.RunSeconds(0.5f);
        Assert.Equal(ta, a.Time);

        AudioListener.Pause = false;
        Assert.True(Rms(Render(audio, 0.1f)) > 0.2, "sound should come back after the pause ends");
        Assert.True(Math.Abs(a.Time - (ta + 0.1f)) < 0.002, "a source should resume from where it was paused");
        Render(audio, 0.1f);
        Assert.True(shot.IsPlaying, "a one-shot keeps its remaining length across a pause");
        Render(audio, 0.1f);
        Assert.False(shot.IsPlaying, "the one-shot ends after its own length of unpaused playback");
    }

    [Fact]
    public void A_source_that_ignores_the_pause_keeps_playing()
    {
        var (run, audio) = Start();
        using var _ = run;
        var s = Source(Sine(440));
        s.IgnoreListenerPause = true;
        AudioListener.Pause = true;
        Assert.True(Rms(Render(audio, 0.1f)) > 0.2, "a source marked to ignore the listener pause should still be heard");
    }

    [Fact]
    public void Listener_volume_and_mute_scale_the_whole_mix()
    {
        var (run, audio) = Start();
        using var _ = run;
        Source(Sine(440));
        double full = Rms(Render(audio, 0.1f));
        AudioListener.Volume = 0.25f;
        // The new volume is approached gradually, so this stretch is dropped; otherwise the exact
        // zero expected further down would include the fade.
        Render(audio, 0.02f);
        double quarter = Rms(Render(audio, 0.1f));
        Assert.True(Math.Abs(quarter / full - 0.25) < 0.01, $"listener volume 0.25 should scale the output to a quarter, got {quarter / full:0.000}");
        AudioListener.Volume = 0f;
        Render(audio, 0.02f);
        Assert.Equal(0.0, Rms(Render(audio, 0.1f)));
        AudioListener.Volume = 5f;
        // Values above 1 are clamped. This also restores full volume, so the silence that follows
        // can only come from Muted.
        Assert.Equal(1f, AudioListener.Volume);
        audio.Muted = true;
        Render(audio, 0.02f);
        Assert.Equal(0.0, Rms(Render(audio, 0.1f)));
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears_and_without_either_sources_play_flat()
    {
        var (run, audio) = Start();
        using var _ = run;
        var s = Source(Sine(440), at: new Vector3(500, 0, 0));
        s.SpatialBlend = 1;
        s.MinDistance = 2;
        s.MaxDistance = 1000;
        // No listener or camera exists yet, so the 500 m to the origin must have no effect.
        double flat = Rms(Render(audio, 0.1f));
        Assert.True(Math.Abs(flat - 0.5 / Math.Sqrt(2)) < 0.01, $"with nothing to hear from, a 3D source plays at full volume (RMS {flat:0.000})");

        var cam = Objects.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Gravelrun.Platform.Rendering.Camera>();
        // The camera stands 4 m from the source, and 2 / 4 gives half volume.
        cam.Placement.Position = new Vector3(496, 0, 0);
        Render(audio, 0.05f);
        double heard = Rms(Render(audio, 0.1f));
        Assert.True(Math.Abs(heard / flat - 0.5) < 0.02, $"4 m from the main camera with a 2 m minimum the source plays at half volume, got {heard / flat:0.000}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_filter_on_the_listener_or_marked_whole_mix_muffles_everything(bool flagged)
    {
        var (run, audio) = Start();
        using var _ = run;
        var ears = Objects.Create("ears");
        ears.AddComponent<AudioListener>();
        var high = Source(Sine(10000), name: "high");
        var low = Source(Sine(300), name: "low");
        // Flagged, it sits on the other source's object, so only whole-mix filtering can reach the 10 kHz one.
        var host = flagged ? low.Owner : ears;
        var f = host.AddComponent<LowPassFilter>();
        f.CutoffFrequency = 3000;
        f.Resonance = 0.7071f;
        f.WholeMix = flagged;
        // The tones are measured one at a time by muting the other, since RMS alone can't tell
        // them apart.
        low.Mute = true;
        Render(audio, 0.1f);
        Assert.True(Db(Rms(Render(audio, 0.3f)) / (0.5 / Math.Sqrt(2))) <= -12, "the 10 kHz source is muffled");
        low.Mute = false;
        high.Mute = true;
        Render(audio, 0.1f);
        Assert.True(Math.Abs(Db(Rms(Render(audio, 0.3f)) / (0.5 / Math.Sqrt(2)))) <= 1, "the 300 Hz source passes");
        // The 10 kHz tone is made the audible one again, because it is the one the filter had
        // removed.
        f.Enabled = false;
        high.Mute = false;
        low.Mute = true;
        Render(audio, 0.05f);
        Assert.True(Math.Abs(Db(Rms(Render(audio, 0.3f)) / (0.5 / Math.Sqrt(2)))) <= 1, "a disabled filter lets 10 kHz through again");
    }
}
