using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Audio;

/// <summary>
/// Plays a clip (looped or once) and any number of overlapping one-shots from its object's position. The state
/// (playing flag, position, volume, pitch) lives here and advances with the mixer, so it behaves the same with
/// or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    const int MaxOneShots = 8;

    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    float _spatialBlend;

    public bool Loop;
    /// <summary>Starts the clip when the source becomes live (checked just before the next mix, so fields set
    /// right after AddComponent count).</summary>
    public bool PlayOnAwake = true;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;
    /// <summary>Silences the source; it keeps playing and advancing.</summary>
    public bool Mute;
    /// <summary>Keeps playing while the listener is paused (for pause-menu sounds).</summary>
    public bool IgnoreListenerPause;
    /// <summary>Destroys this source's object once it has played and nothing is left playing.</summary>
    public bool DestroyWhenFinished;

    struct Voice
    {
        public AudioClip Clip;
        public double Position;
        public float Scale;
    }

    [NonSerialized] bool _playing;
    [NonSerialized] bool _paused;
    [NonSerialized] double _position;
    [NonSerialized] Voice[] _oneShots = new Voice[MaxOneShots];
    [NonSerialized] int _oneShotCount;
    [NonSerialized] List<AudioFilter> _filters = new(2);
    [NonSerialized] float _gainL, _gainR;
    [NonSerialized] bool _gainPrimed;
    [NonSerialized] internal bool AwakePending;
    [NonSerialized] bool _started;
    [NonSerialized] bool _destroyRequested;
    [NonSerialized] AudioSystem? _system;

    /// <summary>The clip; giving a different one stops the current playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playing = false;
            _paused = false;
            _position = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast; 0 holds the position.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : _pitch;
    }

    /// <summary>0 plays flat at full volume (2D); 1 fades and pans by the listener's position (3D).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _spatialBlend;
    }

    /// <summary>Playing the clip or a one-shot, and not paused. A listener pause leaves this true.</summary>
    public bool IsPlaying => !_paused && (_playing || _oneShotCount > 0);
    public bool IsPaused => _paused;

    /// <summary>Position in the clip in seconds.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(_position / _clip.SampleRate);
        set
        {
            if (_clip == null || !float.IsFinite(value)) return;
            _position = Math.Clamp(value * (double)_clip.SampleRate, 0, Math.Max(0, _clip.FrameCount - 1));
        }
    }

    /// <summary>Position in the clip in frames.</summary>
    public int TimeSamples
    {
        get => (int)_position;
        set { if (_clip != null) _position = Math.Clamp(value, 0, Math.Max(0, _clip.FrameCount - 1)); }
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        AwakePending = false;
        if (!IsLive) return;
        if (_clip == null)
        {
            // Nothing to play: a fire-and-forget source counts as played, so it goes away instead of staying for ever.
            if (DestroyWhenFinished) _started = true;
            return;
        }
        _playing = true;
        _paused = false;
        _position = 0;
        _started = true;
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        AwakePending = false;
        _playing = false;
        _paused = false;
        _position = 0;
        ClearOneShots();
    }

    public void Pause() { if (_playing || _oneShotCount > 0) _paused = true; }
    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once over whatever is playing, through this source's volume, pitch and filters.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsLive || clip.FrameCount == 0) return;
        if (_oneShotCount == MaxOneShots)
        {
            // Full: the oldest one-shot gives way.
            Array.Copy(_oneShots, 1, _oneShots, 0, MaxOneShots - 1);
            _oneShotCount--;
        }
        _oneShots[_oneShotCount++] = new Voice { Clip = clip, Position = 0, Scale = float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 1f };
        _paused = false;
        _started = true;
    }

    /// <summary>Marks the source to destroy its object when done (the helper for fire-and-forget sounds).</summary>
    public AudioSource DestroyOnFinish()
    {
        DestroyWhenFinished = true;
        return this;
    }

    /// <summary>Plays a clip once at a world point from a temporary object that goes away when it ends.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var o = Objects.Create("One Shot Audio");
        o.Placement.Position = position;
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.Volume = volume;
        s.Clip = clip;
        s.DestroyOnFinish().Play();
        return s;
    }

    void ClearOneShots()
    {
        for (int i = 0; i < _oneShotCount; i++) _oneShots[i] = default;
        _oneShotCount = 0;
    }

    // ------------------------------------------------------------ engine side

    internal override void BecameLive()
    {
        _system = Engine.System<AudioSystem>();
        _system.Register(this);
        AwakePending = true;
        foreach (var c in Owner.Components)
            if (c is AudioFilter { IsLive: true } f) AttachFilter(f);
    }

    internal override void BecameDormant()
    {
        // A disabled source falls silent, as if stopped.
        _playing = false;
        _paused = false;
        _position = 0;
        ClearOneShots();
        AwakePending = false;
        _system?.Unregister(this);
    }

    internal override void AfterCopied()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots = new Voice[MaxOneShots];
        _oneShotCount = 0;
        _filters = new List<AudioFilter>(2);
        _gainPrimed = false;
        _started = false;
        _destroyRequested = false;
        _system = null;
    }

    internal void AttachFilter(AudioFilter f)
    {
        if (f.AttachedTo == this) return;
        f.AttachedTo?.DetachFilter(f);
        f.AttachedTo = this;
        f.Left.Reset();
        f.Right.Reset();
        // Keep the order in which the filters sit on the object.
        int at = 0;
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count && at < _filters.Count; i++)
        {
            if (ReferenceEquals(comps[i], f)) break;
            if (ReferenceEquals(comps[i], _filters[at])) at++;
        }
        _filters.Insert(at, f);
    }

    internal void DetachFilter(AudioFilter f)
    {
        if (f.AttachedTo != this) return;
        _filters.Remove(f);
        f.AttachedTo = null;
    }

    internal int FilterCount => _filters.Count;

    internal void StartIfAwakePending()
    {
        if (!AwakePending) return;
        AwakePending = false;
        if (PlayOnAwake && !_playing && _clip != null) Play();
    }

    /// <summary>Ended on its own (has played, nothing left) and wants its object gone.</summary>
    internal bool WantsDestroy => DestroyWhenFinished && _started && !_destroyRequested && !_paused && !_playing && _oneShotCount == 0;
    internal void MarkDestroyRequested() => _destroyRequested = true;

    /// <summary>Adds this source's next <paramref name="frames"/> frames into <paramref name="mix"/> (stereo).</summary>
    internal void MixInto(Span<float> mix, Span<float> scratch, int frames, int outputRate, in ListenerPose listener, bool listenerPaused)
    {
        if (_paused || (!_playing && _oneShotCount == 0)) return;
        if (listenerPaused && !IgnoreListenerPause) return;

        float gain = Mute ? 0f : _volume;
        float panL = 1f, panR = 1f;
        // Without any listener or camera there is nowhere to hear from: 3D sources play flat.
        if (_spatialBlend > 0f && listener.Present)
        {
            var offset = Placement.Position - listener.Position;
            float distance = offset.Length();
            float attenuation = Attenuation(distance);
            gain *= 1f + (attenuation - 1f) * _spatialBlend;
            if (distance > 1e-4f)
            {
                // Constant-power pan, kept to half width so a source beside the listener is still heard in both ears.
                float side = Vector3.Dot(offset / distance, listener.Right) * 0.5f * _spatialBlend;
                float angle = (side + 1f) * MathF.PI / 4f;
                panL = MathF.Cos(angle) * 1.41421356f;
                panR = MathF.Sin(angle) * 1.41421356f;
            }
        }
        float targetL = gain * panL, targetR = gain * panR;
        if (!_gainPrimed) { _gainL = targetL; _gainR = targetR; _gainPrimed = true; }

        // Silent sources (an engine layer faded out, a muted source) only move on: no reading, filtering or mixing.
        bool silent = targetL == 0f && targetR == 0f && _gainL == 0f && _gainR == 0f;
        var buf = scratch[..(2 * frames)];
        if (!silent) buf.Clear();
        if (_playing && _clip != null)
        {
            double step = _pitch * (double)_clip.SampleRate / outputRate;
            int done = silent ? Skip(_clip, ref _position, step, Loop, frames) : Read(_clip, ref _position, step, Loop, buf, frames, 1f);
            if (done < frames) { _playing = false; _position = 0; }
        }
        for (int v = 0; v < _oneShotCount;)
        {
            ref var voice = ref _oneShots[v];
            double step = _pitch * (double)voice.Clip.SampleRate / outputRate;
            int done = silent ? Skip(voice.Clip, ref voice.Position, step, false, frames) : Read(voice.Clip, ref voice.Position, step, false, buf, frames, voice.Scale);
            if (done < frames)
            {
                for (int j = v; j < _oneShotCount - 1; j++) _oneShots[j] = _oneShots[j + 1];
                _oneShots[--_oneShotCount] = default;
            }
            else v++;
        }
        if (silent) return;

        for (int i = 0; i < _filters.Count; i++)
        {
            var f = _filters[i];
            if (f.WholeMix) continue;
            f.Prepare(outputRate);
            f.Process(buf, frames);
        }


        // Volume changes glide over a few milliseconds so per-frame volume updates never click.
        int ramp = Math.Min(frames, AudioSystem.GainRampFrames);
        float gl = _gainL, gr = _gainR;
        float dl = (targetL - gl) / Math.Max(1, ramp), dr = (targetR - gr) / Math.Max(1, ramp);
        for (int i = 0; i < frames; i++)
        {
            if (i < ramp) { gl += dl; gr += dr; }
            else { gl = targetL; gr = targetR; }
            mix[2 * i] += buf[2 * i] * gl;
            mix[2 * i + 1] += buf[2 * i + 1] * gr;
        }
        _gainL = targetL;
        _gainR = targetR;
    }

    /// <summary>Distance gain before the spatial blend.</summary>
    public float Attenuation(float distance)
    {
        float min = Math.Max(0.01f, MinDistance);
        float max = Math.Max(min, MaxDistance);
        if (!(distance > min)) return 1f;
        if (Rolloff == AudioRolloff.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        return min / Math.Min(distance, max);
    }

    /// <summary>Moves a voice on as <see cref="Read"/> would, without producing samples.</summary>
    static int Skip(AudioClip clip, ref double pos, double step, bool loop, int frames)
    {
        int n = clip.FrameCount;
        if (n == 0 || pos >= n && !loop) return 0;
        double end = pos + step * frames;
        if (loop)
        {
            pos = end >= n ? end % n : end;
            return frames;
        }
        // Read stops at the first frame whose position is past the end.
        double left = Math.Ceiling((n - pos) / Math.Max(step, 1e-12));
        if (left >= frames) { pos = end; return frames; }
        pos = n;
        return (int)left;
    }

    /// <summary>Resamples a clip into a stereo block (added); returns frames produced, fewer when it ended.</summary>
    static int Read(AudioClip clip, ref double pos, double step, bool loop, Span<float> dst, int frames, float scale)
    {
        var s = clip.Samples;
        int n = clip.FrameCount;
        if (n == 0) return 0;
        double p = pos;
        if (clip.Channels == 1)
        {
            for (int i = 0; i < frames; i++)
            {
                if (p >= n)
                {
                    if (!loop) { pos = p; return i; }
                    p %= n;
                }
                int i0 = (int)p;
                float t = (float)(p - i0);
                // Interpolating across the loop point into frame 0 is what keeps loops seamless.
                int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
                float v = (s[i0] + (s[i1] - s[i0]) * t) * scale;
                dst[2 * i] += v;
                dst[2 * i + 1] += v;
                p += step;
            }
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                if (p >= n)
                {
                    if (!loop) { pos = p; return i; }
                    p %= n;
                }
                int i0 = (int)p;
                float t = (float)(p - i0);
                int i1 = i0 + 1 < n ? i0 + 1 : (loop ? 0 : i0);
                dst[2 * i] += (s[2 * i0] + (s[2 * i1] - s[2 * i0]) * t) * scale;
                dst[2 * i + 1] += (s[2 * i0 + 1] + (s[2 * i1 + 1] - s[2 * i0 + 1]) * t) * scale;
                p += step;
            }
        }
        if (loop && p >= n) p %= n;
        pos = p;
        return frames;
    }
}
