namespace Gravelrun.Platform.Audio;

/// <summary>
/// A sound device fed with the mixer's output (interleaved stereo floats). The mixer asks how many frames the
/// device can take each frame, so the device's consumption paces playback; without an output the mixer
/// advances by the frame time instead.
/// </summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }
    /// <summary>False when no device could be opened: the mixer then runs on the frame clock and stays silent.</summary>
    bool IsAvailable { get; }
    /// <summary>Frames to render now to keep the device's queue at its target length.</summary>
    int FramesWanted { get; }
    void Write(ReadOnlySpan<float> stereo);
}
