/*
 * Checks how the audio system feeds an output device, what it does when the device is missing, and
 * the ring buffer's limits. A fake device asks for a fixed number of frames per game frame and
 * stores what it receives, so positions and amounts can be predicted exactly. When it becomes
 * unavailable, elapsed frame time moves the sources instead.
 */
using Gravelrun.Platform.Audio;
using static Gravelrun.Platform.Tests.Audio.AudioTestKit;

namespace Gravelrun.Platform.Tests.Audio.Behavior;

public class OutputTests
{
    /// <summary>A device that takes a fixed number of frames each game frame, and can be unplugged.</summary>
    sealed class FakeDevice : IAudioOutput
    {
        public int Wanted = 1000;
        public bool Plugged = true;
        /// <summary>
        /// Holds interleaved samples, two for each frame taken.
        /// </summary>
        public readonly List<float> Received = new();
        public int SampleRate => Rate;
        public bool IsAvailable => Plugged;
        public int FramesWanted => Wanted;
        public void Write(ReadOnlySpan<float> stereo) { foreach (var v in stereo) Received.Add(v); }
        public void Dispose() { }
    }

    [Fact]
    public void A_device_paces_the_mixer_and_an_unplugged_one_hands_back_to_the_frame_clock()
    {
        var (run, audio) = Start();
        using var _ = run;
        var device = new FakeDevice();
        audio.AttachOutput(device);
        // Two seconds long, so the position doesn't wrap during the test and can be compared
        // directly.
        var s = Source(Sine(441, 2f));
        run.Step(10);
        Assert.Equal(10 * 1000, s.TimeSamples);
        Assert.Equal(2 * 10 * 1000, device.Received.Count);
        Assert.True(device.Received.Max() > 0.45f, "the device receives the mix");

        device.Plugged = false;
        run.Step(60);
        Assert.Equal(1, run.Log.Lines.Count(l => l.Message.Contains("stopped taking sound")));
        Assert.True(Math.Abs(s.TimeSamples - (10000 + Rate)) < 800, $"without the device a second of frames moves the clip a second on ({s.TimeSamples})");
        // An unchanged count shows that nothing was written to the device after it was unplugged.
        Assert.Equal(2 * 10 * 1000, device.Received.Count);
    }

    [Fact]
    public void A_device_that_cannot_open_is_reported_once_and_the_game_stays_silent()
    {
        var (run, audio) = Start();
        using var _ = run;
        audio.AttachOutput(new FakeDevice { Plugged = false });
        // A second failing device is attached to show that the message isn't repeated.
        audio.AttachOutput(new FakeDevice { Plugged = false });
        var s = Source(Sine(441));
        run.RunSeconds(0.5f);
        Assert.Equal(1, run.Log.Lines.Count(l => l.Message.Contains("No audio device")));
        Assert.True(s.IsPlaying && s.Time > 0.4f, "sources keep playing without a device");
    }

    [Fact]
    public void The_ring_wraps_bounds_its_writes_and_pads_underruns_with_silence()
    {
        var ring = new AudioRing(5); // rounds up to 8 frames
        Assert.Equal(8, ring.CapacityFrames);
        // Frame i holds (i, -i), so swapped channels or a shifted frame would show up.
        var frames = Enumerable.Range(1, 12).SelectMany(i => new[] { (float)i, -i }).ToArray();
        // Only 8 of the 12 frames fit; Write returns how many it accepted.
        Assert.Equal(8, ring.Write(frames));
        var out6 = new float[12];
        ring.Read(out6, 6);
        Assert.Equal(frames[..12], out6);
        // Offset 16 counts floats, so this starts at frame 9. Frames 7 and 8 are still queued.
        Assert.Equal(4, ring.Write(frames.AsSpan(16)));   // frames 9..12 wrap round the end
        var out8 = new float[16];
        // Six frames are queued and eight requested, so the last two are silence and one underrun
        // is counted.
        ring.Read(out8, 8);
        Assert.Equal(new float[] { 7, -7, 8, -8, 9, -9, 10, -10, 11, -11, 12, -12, 0, 0, 0, 0 }, out8);
        Assert.Equal(1, ring.Underruns);
        Assert.Equal(0, ring.Queued);
    }
}
