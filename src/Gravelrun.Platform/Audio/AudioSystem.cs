using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Audio;

/// <summary>
/// The mixer: every live source is resampled by its pitch, filtered, scaled by its volume and distance to the
/// listener, summed, then scaled by the listener volume. It runs at the end of each frame on the main thread,
/// feeding the sound device when there is one and otherwise advancing by the frame time, so sources keep the
/// same state either way. Tests render blocks directly with <see cref="Render"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const int DefaultSampleRate = 44100;
    internal const int BlockFrames = 1024;
    /// <summary>Frames over which a gain change glides (about 6 ms).</summary>
    internal const int GainRampFrames = 256;

    readonly List<AudioSource> _sources = new(64);
    readonly List<AudioListener> _listeners = new(2);
    readonly List<AudioFilter> _filters = new(8);
    readonly float[] _mix = new float[BlockFrames * 2];
    readonly float[] _scratch = new float[BlockFrames * 2];
    double _owedFrames;
    float _listenerVolume = 1f;
    float _appliedVolume = 1f;
    bool _deviceReported;
    bool _outputLive;

    public override int Order => SystemOrder.Audio;

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; private set; } = DefaultSampleRate;

    /// <summary>Global listener volume 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set { if (float.IsFinite(value)) _listenerVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Global pause: sources hold their position until it is cleared.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Silences the output (the --mute option); sources still play and advance.</summary>
    public bool Muted { get; set; }

    public IAudioOutput? Output { get; private set; }

    /// <summary>Sources that are live now (registered in the order they became live).</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener 3D sources are heard from: the first live one.</summary>
    public AudioListener? ActiveListener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>Peak absolute sample of the last block sent out (after listener volume); for tests and meters.</summary>
    public float LastPeak { get; private set; }

    /// <summary>In a window the sound device opens here, once, at boot (the first sound after opening is slow to
    /// start, so it must not wait for the first source). --mute opens no device at all.</summary>
    protected internal override void Started()
    {
        if (Engine.Backend.IsHeadless) return;
        if (Backend.AudioOptions.Muted)
        {
            Muted = true;
            Engine.Log.Info("Sound is off (--mute).");
            return;
        }
        AttachOutput(Backend.RaylibAudioOutput.Open());
        if (Output is { IsAvailable: true }) Engine.Log.Info($"Audio device open: {SampleRate} Hz stereo.");
    }

    /// <summary>Hands the mix to a sound device. An unavailable device is reported once and the game runs silent.</summary>
    public void AttachOutput(IAudioOutput output)
    {
        Output?.Dispose();
        Output = output;
        _outputLive = output.IsAvailable;
        if (_outputLive) SampleRate = output.SampleRate;
        else if (!_deviceReported)
        {
            _deviceReported = true;
            Engine.Log.Warning("No audio device: the game runs silent (sources keep playing without output).");
        }
    }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);
    internal void Register(AudioFilter f) { if (!_filters.Contains(f)) _filters.Add(f); }
    internal void Unregister(AudioFilter f) => _filters.Remove(f);
    internal void Register(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void Unregister(AudioListener l) => _listeners.Remove(l);

    protected internal override void FrameEnd()
    {
        int frames;
        var output = Output;
        bool live = output is { IsAvailable: true };
        if (output != null && live != _outputLive)
        {
            _outputLive = live;
            if (live) Engine.Log.Info("Audio device is taking sound again.");
            else Engine.Log.Warning("Audio device stopped taking sound; carrying on silent.");
        }
        if (live) frames = Math.Max(0, output!.FramesWanted);
        else
        {
            // Audio runs on real time: a time scale of 0 does not stop sounds, only the listener pause does.
            _owedFrames += Math.Min(Engine.Time.UnscaledDelta, 10f) * (double)SampleRate;
            frames = (int)_owedFrames;
            _owedFrames -= frames;
        }
        StartPending();
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            MixBlock(n);
            if (live) output!.Write(new ReadOnlySpan<float>(_mix, 0, 2 * n));
            frames -= n;
        }
        CollectFinished();
    }

    /// <summary>Renders the next frames of the mix into an interleaved stereo buffer, advancing every source.</summary>
    public void Render(Span<float> stereo)
    {
        StartPending();
        int frames = stereo.Length / 2;
        int at = 0;
        while (at < frames)
        {
            int n = Math.Min(frames - at, BlockFrames);
            MixBlock(n);
            _mix.AsSpan(0, 2 * n).CopyTo(stereo.Slice(2 * at));
            at += n;
        }
        CollectFinished();
    }

    void StartPending()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].StartIfAwakePending();
    }

    void MixBlock(int frames)
    {
        var mix = _mix.AsSpan(0, 2 * frames);
        mix.Clear();
        ListenerPose pose = default;
        var listener = ActiveListener;
        if (listener != null) pose = new ListenerPose(listener.Placement.Position, listener.Placement.Right, true);
        else if (Engine.TryGetSystem<Rendering.RenderSystem>()?.MainCamera is { OwnerOrNull: not null } cam)
            // A scene without a listener hears from its main camera rather than from the world origin.
            pose = new ListenerPose(cam.Placement.Position, cam.Placement.Right, true);
        bool paused = ListenerPaused;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            try { s.MixInto(mix, _scratch, frames, SampleRate, pose, paused); }
            catch (Exception e)
            {
                // One broken source must not silence the rest; stop it so the error is logged once.
                Engine.Log.Error($"{s}: mixing failed ({e.Message}); stopping it.");
                s.Stop();
            }
        }

        // Whole-mix filters: flagged ones, and those on the listener's object that filter no source there.
        var ears = listener?.OwnerOrNull;
        for (int i = 0; i < _filters.Count; i++)
        {
            var f = _filters[i];
            if (!f.WholeMix && (f.AttachedTo != null || ears == null || !ReferenceEquals(f.OwnerOrNull, ears))) continue;
            f.Prepare(SampleRate);
            f.Process(mix, frames);
        }

        float target = Muted ? 0f : _listenerVolume;
        int ramp = Math.Min(frames, GainRampFrames);
        float g = _appliedVolume, dg = (target - g) / Math.Max(1, ramp);
        float peak = 0f;
        for (int i = 0; i < frames; i++)
        {
            g = i < ramp ? g + dg : target;
            // Hard limit: resonant filters and stacked one-shots may exceed full scale.
            float l = Math.Clamp(mix[2 * i] * g, -1f, 1f);
            float r = Math.Clamp(mix[2 * i + 1] * g, -1f, 1f);
            mix[2 * i] = l;
            mix[2 * i + 1] = r;
            float a = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (a > peak) peak = a;
        }
        _appliedVolume = target;
        LastPeak = peak;
    }

    void CollectFinished()
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.WantsDestroy) continue;
            s.MarkDestroyRequested();
            Engine.Destroy(s.Owner);
        }
    }

    protected internal override void Shutdown()
    {
        Output?.Dispose();
        Output = null;
    }
}
