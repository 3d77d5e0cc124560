/*
 * Checks the generators, filters and loop tools of Synth, and the Adsr envelope, by measuring the
 * samples they give. No engine runner is needed, as the calls work on plain numbers and float
 * arrays. The filters, MixInto and Normalize change the array they are given, so tests clone a
 * buffer when they need it twice. Two tests also measure a signal with a known seam, to show that
 * their measure can tell a bad join from a good one.
 */
using Gravelrun.Platform.Audio;
using static Gravelrun.Platform.Tests.Audio.AudioTestKit;

namespace Gravelrun.Platform.Tests.Audio.Behavior;

public class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_run_at_their_frequency_within_full_scale(Waveform w)
    {
        var s = Synth.Tone(w, 440, 1f, 22050);
        // Shift by a tiny DC so the square's flat tops do not count as crossings.
        var shifted = s.Select(v => v + 0.001f).ToArray();
        // One second at 440 Hz holds 440 cycles and the helper is expected to count one crossing
        // per cycle; the margin of 2 covers cut cycles at the ends.
        Assert.InRange(CrossingsPerSecond(shifted, 22050), 438, 442);
        Assert.True(s.Max() <= 1f && s.Min() >= -1f && s.Max() > 0.95f, $"{w} should swing to full scale and no further");
    }

    [Fact]
    public void Noise_colours_tilt_the_spectrum_downwards_in_order()
    {
        // Compares what is left below about 200 Hz with what is left above about 4000 Hz, so a
        // larger ratio means a darker noise. The filters work in place, hence one clone for each
        // band.
        double LowOverHigh(float[] n)
        {
            var low = (float[])n.Clone();
            var high = (float[])n.Clone();
            Synth.LowPass(low, 22050, 200);
            Synth.HighPass(high, 22050, 4000);
            return Rms(low) / Rms(high);
        }
        double white = LowOverHigh(Synth.WhiteNoise(44100, 1));
        double pink = LowOverHigh(Synth.PinkNoise(44100, 1));
        double brown = LowOverHigh(Synth.BrownNoise(44100, 1));
        Assert.True(white < pink && pink < brown, $"low/high energy should rise white < pink < brown, got {white:0.00}, {pink:0.00}, {brown:0.00}");
        Assert.Equal(Synth.WhiteNoise(100, 7), Synth.WhiteNoise(100, 7));
    }

    [Theory]
    // attack 0.1, decay 0.2 to 0.5, release 0.4; note held 1 s
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.2f, 0.25f)]
    [InlineData(1.5f, 0f)]
    public void Envelope_follows_attack_decay_sustain_release(float t, float expected)
    {
        // Worked points: t = 0.2 is halfway through the decay, 1 - 0.5 × 0.5 = 0.75; t = 1.2 is
        // 0.2 s into the 0.4 s release, 0.5 × 0.5 = 0.25; t = 1.5 lies past the end at 1.4, so 0.
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.4f);
        Assert.Equal(expected, env.At(t, 1f), 3);
    }

    [Fact]
    public void A_note_released_during_its_attack_fades_from_where_it_was()
    {
        // The note is let go at 0.5 s, when the 1 s attack has reached 0.5. A release that began
        // at the peak of 1 would give 0.5 at t = 0.75 instead of 0.25.
        var env = new Adsr(1f, 0.2f, 0.5f, 0.5f);
        Assert.Equal(0.25f, env.At(0.25f, 0.5f), 3); // still rising
        Assert.Equal(0.25f, env.At(0.75f, 0.5f), 3); // half-way through a release from 0.5
    }

    [Theory]
    [InlineData(37f, 0f)]
    [InlineData(55.3f, 0.3f)]
    [InlineData(121f, 0.15f)]
    public void Engine_loops_hold_whole_cycles_and_wrap_without_a_jump(float hz, float roughness)
    {
        var s = Synth.EngineLoop(hz, 2f, 22050, 10, roughness, 3);
        // Only whole cycles fit, so the length may miss 2 s by part of a cycle: at 37 Hz by up to
        // 0.027 s.
        Assert.True(Math.Abs(s.Length / 22050.0 - 2) <= 1.0 / hz, "the loop lasts the asked length to within one cycle");
        Assert.True(SeamCurvature(s) <= 1f, $"the wrap should bend the wave no more than any point inside (ratio {SeamCurvature(s):0.00})");
        // 37 Hz × 1.013 s is 37.48 cycles, so the last sample stops far from where the first one
        // starts.
        var cut = Synth.Tone(Waveform.Sine, hz, 1.013f, 22050);
        Assert.True(SeamCurvature(cut) > 1f, "fixture check: a tone cut mid-cycle does show a seam by this measure");
        Assert.True(s.Max(MathF.Abs) is > 0.85f and <= 0.91f, "engine loops are normalised just under full scale");
    }

    /// <summary>Second difference across the wrap relative to the largest one inside: above 1 is a click.</summary>
    static float SeamCurvature(float[] s)
    {
        // The second difference is 0 on a straight slope, small on a smooth curve and about as
        // large as the jump at a step. The wave must bend somewhere inside, since this value is
        // the divisor.
        float inside = 0;
        for (int i = 1; i < s.Length - 1; i++) inside = MathF.Max(inside, MathF.Abs(s[i + 1] - 2 * s[i] + s[i - 1]));
        // Two triples straddle the wrap: one centred on the last sample and one centred on the
        // first.
        float seam = MathF.Max(MathF.Abs(s[0] - 2 * s[^1] + s[^2]), MathF.Abs(s[1] - 2 * s[0] + s[^1]));
        return seam / inside;
    }

    [Fact]
    public void Loopable_turns_a_ramp_into_a_seamless_cycle()
    {
        // A rising ramp jumps back to 0 at its end; after a linear cross-fade its end meets its start.
        var ramp = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        // A 0.1 s fade at 1000 samples a second uses up 100 samples, leaving 900. Spreading the
        // 0.9 drop over them gives steps of about 0.009, under the 0.02 limit, where the bare ramp
        // would fall 0.999 at once.
        var loop = Synth.Loopable(ramp, 1000, 0.1f, equalPower: false);
        Assert.Equal(900, loop.Length);
        Assert.True(MathF.Abs(loop[^1] - loop[0]) < 0.02f, $"end {loop[^1]:0.000} should run into start {loop[0]:0.000}");
        for (int i = 1; i < loop.Length; i++)
            Assert.True(MathF.Abs(loop[i] - loop[i - 1]) < 0.02f, $"no jump inside the loop at {i}");
    }

    [Fact]
    public void Loopable_noise_stays_as_loud_through_the_join()
    {
        var noise = Synth.WhiteNoise(44100, 5);
        var loop = Synth.Loopable(noise, 22050, 0.25f);
        // 0.25 s × 22050 is 5512 samples of fade at the start of the loop, and the second span
        // lies clear of it. Unrelated noises add by power, so weights whose squares sum to 1 hold
        // the level, while a linear fade would dip to about 0.71 midway.
        double join = Rms(loop.AsSpan(0, 5512)), rest = Rms(loop.AsSpan(10000, 20000));
        Assert.True(Math.Abs(join / rest - 1) < 0.1, $"equal-power fade keeps noise level ({join:0.000} in the join vs {rest:0.000})");
    }

    [Fact]
    public void Loop_filtering_keeps_the_wrap_continuous()
    {
        // A square wave of whole cycles, low-passed as a loop, must join smoothly; a one-pass filter starts from rest.
        var sq = Synth.Tone(Waveform.Square, 100, 0.5f, 22050);
        var once = (float[])sq.Clone();
        Synth.LowPass(once, 22050, 300);
        Synth.LowPassLoop(sq, 22050, 300);
        float maxStep = 0;
        for (int i = 1; i < sq.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(sq[i] - sq[i - 1]));
        Assert.True(MathF.Abs(sq[0] - sq[^1]) <= maxStep, "the looped filter output joins end to start like any other step");
        Assert.True(MathF.Abs(once[0] - once[^1]) > maxStep, "fixture check: a one-pass filter does leave a seam here");
    }

    [Fact]
    public void Mixing_wraps_tails_and_normalising_sets_the_peak()
    {
        var dst = new float[10];
        // Four samples from index 8 fill 8 and 9, then carry on at 0 and 1. Without wrap, as
        // below, the last two are dropped.
        Synth.MixInto(dst, new[] { 1f, 1f, 1f, 1f }, 8, 0.5f, wrap: true);
        Assert.Equal(new[] { 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 0.5f, 0.5f }, dst);
        var cut = new float[10];
        Synth.MixInto(cut, new[] { 1f, 1f, 1f, 1f }, 8);
        Assert.Equal(0f, cut[0]);
        Synth.Normalize(dst, 0.8f);
        Assert.Equal(0.8f, dst.Max(), 5);
        // An all-zero buffer has no peak to scale by. It must come back as zeros, not as the NaN
        // that dividing by that peak would give.
        var silent = new float[4];
        Synth.Normalize(silent);
        Assert.All(silent, v => Assert.Equal(0f, v));
    }
}
