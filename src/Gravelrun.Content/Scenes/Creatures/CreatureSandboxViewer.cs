/*
 * Drives the sandbox view frame by frame. OnFrame reads the keys, changes the shared state (picked
 * index, pause, speed, view angles) and holds the animators on their clips; OnLateFrame then
 * places the camera from those angles. OnGui draws the panel from the same fields and sends clicks
 * through Pick, as the keys do. OnCreate has to fill the state names before a state is picked, and
 * Subject, Herd and View are set from outside after the component is added.
 */
using System.Numerics;
using Gravelrun.Content.Templates.Creatures;
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Creatures;

/// <summary>
/// The sandbox's camera and panel: the list of states (click one, or step with the arrow keys), pause, playback
/// speed, turning and zooming the view, and the herd switch. The picked state is held (switched to every frame,
/// which keeps its time); one that does not loop replays once it has ended.
/// </summary>
public sealed class CreatureSandboxViewer : Behaviour
{
    public AnimationController? Subject;
    public List<AnimationController> Herd = new();
    public Camera? View;

    int _state;
    bool _paused;
    bool _herd;
    float _speed = 1f;
    float _yaw = 75f, _distance = 2.5f, _pitch = 12f;
    float _fps = 60f;
    /// <summary>
    /// Entries are null until OnCreate fills them with the prefixed names that SwitchTo is given;
    /// the buttons show the bare names.
    /// </summary>
    readonly string[] _names = new string[CompsognathusStates.Names.Length];
    /// <summary>
    /// Label texts are built on first use and kept by index, so the GUI makes no new string for a
    /// value it has already shown.
    /// </summary>
    readonly string[] _timeText = new string[100];
    readonly string[] _loopText = new string[10];
    readonly string[] _fpsText = new string[241];
    readonly string[] _lodText = { "LOD 0", "LOD 1", "LOD 2" };
    readonly string[] _speedText = { "speed 0.25", "speed 0.5", "speed 1", "speed 2" };
    /// <summary>
    /// Ascending, because Next steps by index, and matched entry for entry by _speedText.
    /// </summary>
    static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f };

    public int StateIndex => _state;
    public string StateName => _names[_state];
    public bool HerdShown => _herd;

    protected override void OnCreate()
    {
        for (int i = 0; i < _names.Length; i++) _names[i] = CompsognathusStates.Prefix + CompsognathusStates.Names[i];
    }

    /// <summary>Plays state <paramref name="index"/> (wrapping round the list) from its start.</summary>
    public void Pick(int index)
    {
        int n = _names.Length;
        // Adding n after the first remainder brings a negative index back into range: with n = 10,
        // -1 stays -1, then becomes 9. The -1 of a failed name search therefore picks the last
        // state.
        _state = ((index % n) + n) % n;
        _paused = false;
        Subject?.SwitchTo(_names[_state], 0f);
        // Creature i plays the state i + 1 places after the picked one. OnFrame holds the herd
        // with the same offset; if the two differed, the next frame would switch the clips.
        for (int i = 0; i < Herd.Count; i++) Herd[i].SwitchTo(_names[(_state + i + 1) % n], 0f);
    }

    /// <summary>
    /// Hiding the herd leaves the view as it is. Showing it moves the camera and restarts the clips
    /// through Pick, which also ends a pause.
    /// </summary>
    public void ShowHerd(bool on)
    {
        _herd = on;
        foreach (var c in Herd) c.Owner.SetActive(on);
        if (!on) return;
        // Far enough back to have all ten in view.
        _distance = MathF.Max(_distance, 5f);
        _yaw = 75f;
        _pitch = MathF.Max(_pitch, 18f);
        Pick(_state);
    }

    protected override void OnFrame()
    {
        float dt = Clock.UnscaledDeltaTime;
        // Moves 5% of the way to this frame's rate, so one slow frame hardly shows: from 60, a
        // frame of 0.02 s (50 fps) gives 59.5.
        if (dt > 0) _fps += (1f / dt - _fps) * 0.05f;
        if (GameInput.GetKeyDown(Key.Right) || GameInput.GetKeyDown(Key.N)) Pick(_state + 1);
        if (GameInput.GetKeyDown(Key.Left) || GameInput.GetKeyDown(Key.P)) Pick(_state - 1);
        if (GameInput.GetKeyDown(Key.Space)) _paused = !_paused;
        if (GameInput.GetKeyDown(Key.Equal) || GameInput.GetKeyDown(Key.KeypadAdd)) _speed = Next(_speed, 1);
        if (GameInput.GetKeyDown(Key.Minus) || GameInput.GetKeyDown(Key.KeypadSubtract)) _speed = Next(_speed, -1);
        if (GameInput.GetKeyDown(Key.H)) ShowHerd(!_herd);
        if (GameInput.GetKeyDown(Key.Escape)) { Platform.Core.Scenes.Load(0); return; }
        float turn = (GameInput.GetKey(Key.D) ? 1f : 0f) - (GameInput.GetKey(Key.A) ? 1f : 0f);
        float zoom = (GameInput.GetKey(Key.S) ? 1f : 0f) - (GameInput.GetKey(Key.W) ? 1f : 0f);
        _yaw += turn * 90f * dt;
        // Zoom scales the distance instead of adding to it, so a step is finer close up: at 2.5, S
        // held for 0.1 s gives 2.75.
        _distance = Math.Clamp(_distance * (1f + zoom * dt), 1f, 14f);
        _pitch = Math.Clamp(_pitch + ((GameInput.GetKey(Key.Up) ? 1f : 0f) - (GameInput.GetKey(Key.Down) ? 1f : 0f)) * 40f * dt, -5f, 70f);

        Hold(Subject, _names[_state]);
        if (_herd) for (int i = 0; i < Herd.Count; i++) Hold(Herd[i], _names[(_state + i + 1) % _names.Length]);
    }

    void Hold(AnimationController? c, string state)
    {
        if (c == null) return;
        c.Speed = _paused ? 0f : _speed;
        c.SwitchTo(state);
        // At 1.6 the clip ended 0.6 of its length ago, which leaves a pause before the replay.
        if (!c.Current.Loop && c.Current.NormalizedTime > 1.6f) c.SwitchTo(state, 0f);
    }

    static float Next(float speed, int step)
    {
        // The exact float match works because _speed holds only 1 or an entry of Speeds. The clamp
        // stops at the ends, so 2 stepped up stays 2.
        int i = Array.IndexOf(Speeds, speed);
        return Speeds[Math.Clamp((i < 0 ? 2 : i) + step, 0, Speeds.Length - 1)];
    }

    protected override void OnLateFrame()
    {
        if (Subject == null) return;
        var centre = Subject.Placement.Position + new Vector3(0, 0.3f, 0.05f);
        float y = _yaw * Rotation.Deg2Rad, p = _pitch * Rotation.Deg2Rad;
        // Yaw 0 puts the camera on the +Z side, yaw 90 on +X. The starting values (75, 12, 2.5)
        // give about (2.36, 0.52, 0.63), close to where the scene first places the camera.
        var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * _distance;
        Placement.Position = centre + offset;
        Placement.LookAt(centre);
    }

    protected override void OnGui()
    {
        ImmediateGui.Box(new Rect(10, 10, 262, 410), "Compsognathus states");
        var normal = ImmediateGui.BackgroundColor;
        for (int i = 0; i < _names.Length; i++)
        {
            // Fifteen to a column: state 17 lands in column 1, row 2. The box has room for two
            // columns.
            int col = i / 15, row = i % 15;
            ImmediateGui.BackgroundColor = i == _state ? new Color(0.95f, 0.65f, 0.15f) : normal;
            if (ImmediateGui.Button(new Rect(18 + col * 124, 36 + row * 25, 120, 22), CompsognathusStates.Names[i])) Pick(i);
        }
        ImmediateGui.BackgroundColor = normal;

        ImmediateGui.Box(new Rect(10, 428, 262, 100), _names[_state]);
        if (Subject != null)
        {
            var info = Subject.Current;
            float t = info.NormalizedTime;
            // The whole part counts finished passes and the fraction is the place in the clip:
            // 2.25 shows "pass 3" and "time .25". The pass stops at 10, the last slot of the
            // array.
            int loops = Math.Clamp((int)MathF.Floor(t), 0, _loopText.Length - 1);
            int hundredths = Math.Clamp((int)((t - MathF.Floor(t)) * 100f), 0, 99);
            ImmediateGui.Label(new Rect(20, 452, 120, 22), _timeText[hundredths] ??= "time ." + hundredths.ToString("00"));
            ImmediateGui.Label(new Rect(140, 452, 120, 22), _loopText[loops] ??= "pass " + (loops + 1));
            ImmediateGui.Label(new Rect(20, 474, 120, 22), _paused ? "paused" : _speedText[Math.Max(0, Array.IndexOf(Speeds, _speed))]);
            var lod = Subject.GetComponent<LodGroup>();
            if (lod != null && View != null) ImmediateGui.Label(new Rect(140, 474, 120, 22), _lodText[Math.Clamp(lod.LevelFor(View), 0, 2)]);
            int fps = Math.Clamp((int)MathF.Round(_fps), 0, 240);
            ImmediateGui.Label(new Rect(20, 496, 120, 22), _fpsText[fps] ??= "fps " + fps);
            ImmediateGui.Label(new Rect(140, 496, 130, 22), _herd ? "10 creatures" : "1 creature");
        }

        ImmediateGui.Box(new Rect(10, 536, 262, 174), "Keys");
        ImmediateGui.Label(new Rect(20, 560, 250, 22), "Left / Right: previous / next state");
        ImmediateGui.Label(new Rect(20, 582, 250, 22), "Space: pause    - / =: speed");
        ImmediateGui.Label(new Rect(20, 604, 250, 22), "A / D: turn    W / S: zoom");
        ImmediateGui.Label(new Rect(20, 626, 250, 22), "Up / Down: view height");
        ImmediateGui.Label(new Rect(20, 648, 250, 22), "H: ten creatures");
        if (ImmediateGui.Button(new Rect(20, 674, 242, 28), "MAIN MENU (Esc)")) Platform.Core.Scenes.Load(0);
    }
}
