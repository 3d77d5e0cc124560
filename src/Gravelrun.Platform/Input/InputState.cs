using System.Numerics;

namespace Gravelrun.Platform.Input;

/// <summary>
/// The input of the current frame, built from a backend's raw report: key and button edges, named axes,
/// touches (mouse as finger 0 plus virtual fingers held by key bindings) and the tilt reading.
/// Inside a physics step, edges, mouse motion and the wheel count since the previous physics step (see README.md).
/// </summary>
public sealed class InputState
{
    readonly RawInput _now = new();
    // Keys first, then the three mouse buttons: one edge tracker for both.
    const int Buttons = RawInput.KeyCount + 3;
    readonly EdgeTracker _edges = new(Buttons);
    Vector2 _stepMouseDelta, _pendingMouseDelta;
    float _stepWheel, _pendingWheel;
    readonly List<Touch> _briefEnding = new();
    readonly List<AxisDefinition> _axes = AxisDefinition.Defaults();
    readonly Dictionary<string, AxisDefinition> _axisByName = new();
    readonly Touch[] _touches = new Touch[16];
    int _touchCount;
    bool _mouseFingerDown;
    Vector2 _mouseFingerPos;
    readonly List<VirtualHold> _holds = new();
    readonly List<VirtualTurn> _turns = new();
    readonly List<Touch> _lifting = new();
    int _nextVirtualFinger = 20; // above the mouse (0), real touches (1..10) and brief touches (11..)
    const int BriefFingerBase = 11;
    int _prevRealTouchCount;
    readonly Vector2[] _prevRealTouches = new Vector2[10];
    Vector3 _tilt = new(0, 0, -1);

    public InputState()
    {
        foreach (var a in _axes) _axisByName[a.Name] = a;
    }

    public RawInput Raw => _now;
    public int ScreenWidth => _now.ScreenWidth;
    public int ScreenHeight => _now.ScreenHeight;
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;
    /// <summary>Left/Right and A/D tilt the emulated device; games may switch this off.</summary>
    public bool TiltFromKeys { get; set; } = true;
    /// <summary>How fast key tilt moves, in g per second.</summary>
    public float TiltRate { get; set; } = 2.5f;
    /// <summary>How far a held key tips the emulated device, in g (a stick still reaches its full tilt).</summary>
    public float TiltKeyReach { get; set; } = 1f;
    public Vector3 Acceleration => _tilt;

    public void AddAxis(AxisDefinition axis)
    {
        _axes.RemoveAll(a => a.Name == axis.Name);
        _axes.Add(axis);
        _axisByName[axis.Name] = axis;
    }

    /// <summary>Adds a key binding that holds a virtual finger; each binding gets its own finger id (from 20 up).</summary>
    public VirtualHold AddHold(VirtualHold hold) { hold.FingerId = _nextVirtualFinger++; _holds.Add(hold); return hold; }
    public VirtualTurn AddTurn(VirtualTurn turn) { turn.FingerId = _nextVirtualFinger++; _turns.Add(turn); return turn; }

    /// <summary>Removes every binding; fingers they held are lifted (an ended touch) on the next frame.</summary>
    public void ClearVirtualBindings()
    {
        foreach (var h in _holds) RemoveBinding(h, fromList: false);
        foreach (var t in _turns) RemoveBinding(t, fromList: false);
        _holds.Clear();
        _turns.Clear();
    }

    public void RemoveBinding(VirtualHold hold) => RemoveBinding(hold, fromList: true);
    public void RemoveBinding(VirtualTurn turn) => RemoveBinding(turn, fromList: true);

    void RemoveBinding(VirtualHold hold, bool fromList)
    {
        if (fromList) _holds.Remove(hold);
        // A finger must never vanish while down: whoever tracks it would see it pressed for ever.
        if (hold.Held) _lifting.Add(new Touch { FingerId = hold.FingerId, Position = hold.Position, Phase = TouchPhase.Ended, TapCount = 1, IsVirtual = true });
        hold.Held = false;
    }

    void RemoveBinding(VirtualTurn turn, bool fromList)
    {
        if (fromList) _turns.Remove(turn);
        if (turn.Held) _lifting.Add(new Touch { FingerId = turn.FingerId, Position = turn.Position, Phase = TouchPhase.Ended, TapCount = 1, IsVirtual = true });
        turn.Held = false;
    }

    /// <summary>Takes this frame's raw report and derives everything else.</summary>
    public void Update(RawInput raw, float unscaledDelta)
    {
        raw.CopyTo(_now);
        for (int k = 0; k < RawInput.KeyCount; k++) _edges.Advance(k, _now.Keys[k], _now.Taps[k]);
        for (int b = 0; b < 3; b++) _edges.Advance(RawInput.KeyCount + b, _now.MouseButtons[b], _now.MouseTaps[b]);
        _pendingMouseDelta += new Vector2(_now.MouseDelta.X, -_now.MouseDelta.Y);
        _pendingWheel += _now.Wheel;
        UpdateAxes(unscaledDelta);
        UpdateTouches(unscaledDelta);
        UpdateTilt(unscaledDelta);
    }

    // ------------------------------------------------------------ keys and buttons

    /// <summary>True between <see cref="BeginPhysicsStep"/> and <see cref="EndPhysicsStep"/>.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>Hands the edges and motion gathered since the previous step to the step that starts now.</summary>
    public void BeginPhysicsStep()
    {
        _edges.BeginStep();
        _stepMouseDelta = _pendingMouseDelta;
        _stepWheel = _pendingWheel;
        _pendingMouseDelta = Vector2.Zero;
        _pendingWheel = 0;
        InPhysicsStep = true;
    }

    public void EndPhysicsStep() => InPhysicsStep = false;

    static int Idx(Key k) => (int)k is >= 0 and < RawInput.KeyCount ? (int)k : 0;
    public bool Held(Key k) => k != Key.None && _edges.Held(Idx(k));
    public bool WentDown(Key k) => k != Key.None && _edges.Down(Idx(k), InPhysicsStep);
    public bool WentUp(Key k) => k != Key.None && _edges.Up(Idx(k), InPhysicsStep);
    public bool AnyHeld(Key[] keys) { foreach (var k in keys) if (Held(k)) return true; return false; }
    public bool AnyKeyDown()
    {
        for (int i = 1; i < RawInput.KeyCount; i++) if (_edges.Down(i, InPhysicsStep)) return true;
        return false;
    }

    public bool MouseHeld(int b) => b is >= 0 and < 3 && _edges.Held(RawInput.KeyCount + b);
    public bool MouseWentDown(int b) => b is >= 0 and < 3 && _edges.Down(RawInput.KeyCount + b, InPhysicsStep);
    public bool MouseWentUp(int b) => b is >= 0 and < 3 && _edges.Up(RawInput.KeyCount + b, InPhysicsStep);
    /// <summary>Mouse position, bottom-left origin like touches.</summary>
    public Vector2 MousePosition => new(_now.MousePosition.X, _now.ScreenHeight - _now.MousePosition.Y);
    /// <summary>Mouse position, top-left origin (GUI coordinates).</summary>
    public Vector2 MousePositionTopLeft => _now.MousePosition;
    /// <summary>Mouse movement this frame (in a physics step: since the previous step); y grows upwards.</summary>
    public Vector2 MouseDelta => InPhysicsStep ? _stepMouseDelta : new(_now.MouseDelta.X, -_now.MouseDelta.Y);
    public float MouseWheel => InPhysicsStep ? _stepWheel : _now.Wheel;
    public bool GamepadButton(int i) => i >= 0 && i < _now.GamepadButtons.Length && _now.GamepadButtons[i];
    public Vector2 LeftStick => _now.LeftStick;
    public Vector2 RightStick => _now.RightStick;

    // ------------------------------------------------------------ axes

    public float Axis(string name) => _axisByName.TryGetValue(name, out var a) ? (InPhysicsStep && IsMotion(a.Source) ? StepMotion(a) : a.Smoothed) : 0f;
    public float AxisRaw(string name) => _axisByName.TryGetValue(name, out var a) ? (InPhysicsStep && IsMotion(a.Source) ? StepMotion(a) : a.Raw) : 0f;

    static bool IsMotion(AxisSource s) => s is AxisSource.MouseX or AxisSource.MouseY or AxisSource.Wheel;

    // A motion axis read in a physics step: the step's share of the motion, plus any stick on top.
    float StepMotion(AxisDefinition a)
    {
        float v = a.Source switch { AxisSource.MouseX => _stepMouseDelta.X, AxisSource.MouseY => _stepMouseDelta.Y, _ => _stepWheel };
        return v * a.Scale + (a.SecondSource is { } s ? Read(s, a) : 0f);
    }
    public bool HasAxis(string name) => _axisByName.ContainsKey(name);

    void UpdateAxes(float dt)
    {
        foreach (var a in _axes)
        {
            float source = a.Source == AxisSource.Keys ? 0f : Read(a.Source, a) * a.Scale;
            float second = a.SecondSource is { } s ? Read(s, a) : 0f;
            if (a.Source == AxisSource.Keys)
            {
                bool neg = AnyHeld(a.Negative), pos = AnyHeld(a.Positive);
                float target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
                float v = a.Smoothed;
                if (target != 0)
                {
                    if (a.Snap && MathF.Sign(v) != 0 && MathF.Sign(v) != MathF.Sign(target)) v = 0;
                    v = MoveTowards(v, target, a.Sensitivity * dt);
                }
                else v = MoveTowards(v, 0, a.Gravity * dt);
                if (MathF.Abs(second) > MathF.Abs(v)) v = second;
                a.Smoothed = v;
                a.Raw = target != 0 ? target : MathF.Abs(second) > 0 ? MathF.Sign(second) : 0;
            }
            else
            {
                a.Smoothed = source + second;
                a.Raw = a.Smoothed;
            }
        }
    }

    float Read(AxisSource s, AxisDefinition a)
    {
        float v = s switch
        {
            AxisSource.MouseX => _now.MouseDelta.X,
            AxisSource.MouseY => -_now.MouseDelta.Y,
            AxisSource.Wheel => _now.Wheel,
            AxisSource.LeftStickX => _now.LeftStick.X,
            AxisSource.LeftStickY => -_now.LeftStick.Y,
            AxisSource.RightStickX => _now.RightStick.X,
            AxisSource.RightStickY => -_now.RightStick.Y,
            _ => 0f,
        };
        bool stick = s is AxisSource.LeftStickX or AxisSource.LeftStickY or AxisSource.RightStickX or AxisSource.RightStickY;
        return stick && MathF.Abs(v) < a.DeadZone ? 0f : v;
    }

    static float MoveTowards(float v, float target, float step) =>
        MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;

    // ------------------------------------------------------------ touches

    public int TouchCount => _touchCount;
    public Touch GetTouch(int index) => _touches[index];
    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _touchCount);

    void UpdateTouches(float dt)
    {
        _touchCount = 0;
        var h = _now.ScreenHeight;
        // Finger 0: the left mouse button.
        var mp = new Vector2(_now.MousePosition.X, h - _now.MousePosition.Y);
        bool down = MouseHeld(0);
        if (down || _mouseFingerDown)
        {
            var phase = down && !_mouseFingerDown ? TouchPhase.Began : !down ? TouchPhase.Ended
                : mp != _mouseFingerPos ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : mp - _mouseFingerPos;
            Push(new Touch { FingerId = 0, Position = mp, DeltaPosition = delta, Phase = phase, TapCount = 1 });
            _mouseFingerPos = mp;
            _mouseFingerDown = down;
        }
        // Real touches arrive without ids: a slot's finger is the same finger while the count allows it.
        int realCount = Math.Min(_now.RealTouchCount, _now.RealTouches.Length);
        for (int i = 0; i < Math.Max(realCount, _prevRealTouchCount); i++)
        {
            bool was = i < _prevRealTouchCount, isDown = i < realCount;
            var p = isDown ? _now.RealTouches[i] : _prevRealTouches[i];
            var pos = new Vector2(p.X, h - p.Y);
            var prevPos = new Vector2(_prevRealTouches[i].X, h - _prevRealTouches[i].Y);
            var phase = !was ? TouchPhase.Began : !isDown ? TouchPhase.Ended : pos != prevPos ? TouchPhase.Moved : TouchPhase.Stationary;
            Push(new Touch { FingerId = 1 + i, Position = pos, DeltaPosition = was && isDown ? pos - prevPos : Vector2.Zero, Phase = phase, TapCount = 1 });
        }
        Array.Copy(_now.RealTouches, _prevRealTouches, _prevRealTouches.Length);
        _prevRealTouchCount = realCount;
        // A touch that came and went between two reports begins now and ends next frame.
        for (int i = 0; i < _briefEnding.Count; i++) Push(_briefEnding[i]);
        _briefEnding.Clear();
        for (int i = 0; i < Math.Min(_now.BriefTouchCount, _now.BriefTouches.Length); i++)
        {
            var p = _now.BriefTouches[i];
            var t = new Touch { FingerId = BriefFingerBase + i, Position = new Vector2(p.X, h - p.Y), Phase = TouchPhase.Began, TapCount = 1 };
            Push(t);
            t.Phase = TouchPhase.Ended;
            _briefEnding.Add(t);
        }
        for (int i = 0; i < _lifting.Count; i++) Push(_lifting[i]);
        _lifting.Clear();
        foreach (var hold in _holds)
        {
            bool keys = AnyHeld(hold.Keys);
            Vector2? target = keys || hold.Held ? SafeTarget(hold.Target) : null;
            bool nowHeld = keys && target.HasValue;
            if (!nowHeld && !hold.Held) continue;
            var pos = target ?? hold.Position;
            var phase = nowHeld && !hold.Held ? TouchPhase.Began : !nowHeld ? TouchPhase.Ended
                : pos != hold.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            Push(new Touch { FingerId = hold.FingerId, Position = pos, DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : pos - hold.Position, Phase = phase, TapCount = 1, IsVirtual = true });
            hold.Held = nowHeld;
            hold.Position = pos;
        }
        foreach (var turn in _turns)
        {
            bool left = AnyHeld(turn.Left), right = AnyHeld(turn.Right);
            bool keys = left ^ right;
            Vector2? center = keys || turn.Held ? SafeTarget(turn.Center) : null;
            bool nowHeld = (left || right) && center.HasValue;
            if (!nowHeld && !turn.Held) continue;
            if (nowHeld && !turn.Held) turn.Angle = 0;
            else if (nowHeld && keys) turn.Angle = Math.Clamp(turn.Angle + (right ? 1 : -1) * turn.DegreesPerSecond * dt, -turn.MaxDegrees, turn.MaxDegrees);
            var c = center ?? turn.Position;
            float rad = turn.Angle * MathF.PI / 180f;
            // Clockwise on screen with y up: x grows with sin, y falls with cos.
            var pos = center.HasValue ? c + new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * turn.Radius : turn.Position;
            var phase = nowHeld && !turn.Held ? TouchPhase.Began : !nowHeld ? TouchPhase.Ended
                : pos != turn.Position ? TouchPhase.Moved : TouchPhase.Stationary;
            Push(new Touch { FingerId = turn.FingerId, Position = pos, DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : pos - turn.Position, Phase = phase, TapCount = 1, IsVirtual = true });
            turn.Held = nowHeld;
            turn.Position = pos;
        }
    }

    static Vector2? SafeTarget(Func<Vector2?> f)
    {
        try { return f(); } catch { return null; }
    }

    void Push(in Touch t)
    {
        if (_touchCount < _touches.Length) _touches[_touchCount++] = t;
    }

    // ------------------------------------------------------------ tilt

    void UpdateTilt(float dt)
    {
        if (_now.Tilt is { } direct) { _tilt = direct; return; }
        float target = 0f;
        if (_now.GamepadConnected && MathF.Abs(_now.LeftStick.X) > 0.15f) target = _now.LeftStick.X;
        else if (TiltFromKeys)
        {
            bool l = Held(Key.Left) || Held(Key.A), r = Held(Key.Right) || Held(Key.D);
            target = ((r ? 1f : 0f) - (l ? 1f : 0f)) * TiltKeyReach;
        }
        float x = MoveTowards(_tilt.X, target, TiltRate * dt);
        // A phone held in landscape, tipped by x g to the side.
        float rest = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
        _tilt = new Vector3(x, -rest * 0.6f, -rest * 0.8f);
    }
}
