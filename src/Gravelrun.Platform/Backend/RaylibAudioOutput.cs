using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gravelrun.Platform.Audio;
using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The sound device: one raylib audio stream (stereo float) whose callback, on the device's own thread, copies
/// from a ring that the mixer tops up on the main thread each frame. The callback neither allocates nor
/// throws; when the ring runs dry it plays silence. Without a device every call is a no-op.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // The callback is a static native entry point, so the ring it reads is static too: one device per process.
    static volatile AudioRing? s_ring;

    const float MinLatency = 0.06f, MaxLatency = 0.25f;
    /// <summary>The first samples can take a couple of seconds to be pulled after the device opens.</summary>
    const double StallSeconds = 4.0;
    long _lastRead = -1, _lastReadAt = Stopwatch.GetTimestamp();
    readonly AudioRing _ring;
    AudioStream _stream;
    bool _open;
    float _latency = 0.08f;
    long _seenUnderruns;
    int _calmFrames;
    bool _wrote;

    public int SampleRate { get; }
    /// <summary>Open, and the device is still taking samples. A device that stops pulling (its server went away)
    /// counts as gone, so the mixer falls back to the frame clock and sources keep moving.</summary>
    public bool IsAvailable
    {
        get
        {
            if (!_open) return false;
            long read = _ring.ReadFrames, now = Stopwatch.GetTimestamp();
            if (read != _lastRead) { _lastRead = read; _lastReadAt = now; return true; }
            return now - _lastReadAt < StallSeconds * Stopwatch.Frequency;
        }
    }

    RaylibAudioOutput(int sampleRate)
    {
        SampleRate = sampleRate;
        _ring = new AudioRing((int)(sampleRate * MaxLatency * 2));
    }

    /// <summary>Opens the device once at boot. Check <see cref="IsAvailable"/>: false means run silent.</summary>
    public static RaylibAudioOutput Open(int sampleRate = AudioSystem.DefaultSampleRate)
    {
        var o = new RaylibAudioOutput(sampleRate);
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return o;
            o._stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(o._stream))
            {
                Raylib.CloseAudioDevice();
                return o;
            }
            s_ring = o._ring;
            Raylib.SetAudioStreamCallback(o._stream, &Fill);
            Raylib.PlayAudioStream(o._stream);
            o._open = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No native audio at all: silent, like a machine without a sound card.
        }
        return o;
    }

    /// <summary>Frames queued now on top of what the device holds, to keep the ring at its target latency.
    /// The target grows when the device ran dry (slow frames) and eases back after a calm spell.</summary>
    public int FramesWanted
    {
        get
        {
            if (!_open) return 0;
            long under = Interlocked.Read(ref _ring.Underruns);
            if (!_wrote) _seenUnderruns = under; // the device starts before the first frame: those gaps are not ours
            if (under != _seenUnderruns)
            {
                _seenUnderruns = under;
                _calmFrames = 0;
                _latency = Math.Min(MaxLatency, _latency * 1.25f);
            }
            else if (++_calmFrames >= 600)
            {
                _calmFrames = 0;
                _latency = Math.Max(MinLatency, _latency * 0.9f);
            }
            int target = (int)(_latency * SampleRate);
            return Math.Max(0, target - _ring.Queued);
        }
    }

    /// <summary>Seconds of sound the ring aims to hold ahead of the device.</summary>
    public float Latency => _latency;

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (!_open) return;
        _ring.Write(stereo);
        _wrote = true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        try
        {
            var span = new Span<float>(buffer, (int)frames * 2);
            var ring = s_ring;
            if (ring == null) span.Clear();
            else ring.Read(span, (int)frames);
        }
        catch
        {
            // An exception must never cross into the native audio thread; a dropped buffer is only a click.
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        bool pulling = IsAvailable;
        _open = false;
        if (!pulling)
        {
            // A device whose server went away blocks in its own shutdown; the process is ending, so leave it.
            s_ring = null;
            return;
        }
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_ring = null;
        Raylib.CloseAudioDevice();
    }
}
