namespace Gravelrun.Platform.Audio;

/// <summary>
/// A single-producer single-consumer ring of stereo float frames. The main thread writes, the device thread
/// reads; neither blocks nor allocates, and the reader fills silence when the writer falls behind.
/// </summary>
public sealed class AudioRing
{
    readonly float[] _data;
    readonly int _mask;
    long _written;  // frames, only the writer changes it
    long _read;     // frames, only the reader changes it

    /// <param name="capacityFrames">Rounded up to a power of two.</param>
    public AudioRing(int capacityFrames)
    {
        int cap = 1;
        while (cap < capacityFrames) cap <<= 1;
        CapacityFrames = cap;
        _mask = cap - 1;
        _data = new float[cap * 2];
    }

    public int CapacityFrames { get; }

    /// <summary>Frames written and not yet read.</summary>
    public int Queued => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    public long Underruns;

    /// <summary>Frames the reader has taken so far.</summary>
    public long ReadFrames => Volatile.Read(ref _read);

    /// <summary>Writes as many frames as fit; returns how many did.</summary>
    public int Write(ReadOnlySpan<float> stereo)
    {
        long w = _written;
        int free = CapacityFrames - (int)(w - Volatile.Read(ref _read));
        int frames = Math.Min(free, stereo.Length / 2);
        for (int i = 0; i < frames; i++)
        {
            int at = (int)((w + i) & _mask) * 2;
            _data[at] = stereo[2 * i];
            _data[at + 1] = stereo[2 * i + 1];
        }
        Volatile.Write(ref _written, w + frames);
        return frames;
    }

    /// <summary>Reads exactly <paramref name="frames"/> frames, padding with silence if too few are queued.</summary>
    public void Read(Span<float> stereo, int frames)
    {
        long r = _read;
        int available = (int)(Volatile.Read(ref _written) - r);
        int take = Math.Min(available, frames);
        for (int i = 0; i < take; i++)
        {
            int at = (int)((r + i) & _mask) * 2;
            stereo[2 * i] = _data[at];
            stereo[2 * i + 1] = _data[at + 1];
        }
        if (take < frames)
        {
            stereo.Slice(2 * take, 2 * (frames - take)).Clear();
            Underruns++;
        }
        Volatile.Write(ref _read, r + take);
    }
}
