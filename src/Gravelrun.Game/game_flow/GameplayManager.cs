using System.Globalization;
using Gravelrun.Platform.Audio;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Services;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.game_flow;

/// <summary>
/// Runs one level of the level scene: switches on the chosen level and vehicle, places the vehicle on the start,
/// counts down once the start line is crossed, and shows the clear, failed and pause panels.
/// </summary>
public class GameplayManager : Behaviour
{
    [ThreadStatic] static GameplayManager? _instance;
    /// <summary>The live one of this scene, per engine thread (tests run engines side by side).</summary>
    public static GameplayManager? instance { get => _instance; set => _instance = value; }

    public UiText? misiontxt;
    /// <summary>One root per level number (index = level number; index 0 unused).</summary>
    public SceneObject?[] levels_objects = [];
    /// <summary>The vehicles, index = "selectedCar".</summary>
    public SceneObject?[] cars = [];
    public SceneObject? ControllerCanvas;
    public SceneObject? gameIn_canvas;
    public SceneObject? LevelClearPanel;
    public SceneObject? PausePanel;
    public SceneObject? LevelFailedPanel;
    public UiText? RemainingTime;
    /// <summary>Countdown seconds per level number.</summary>
    public float[] time = [];
    public float remainingtime;
    public int displayMinutes, displaySeconds, displayFractionSeconds;
    public string Timer_text = "";
    public UiButton? steering_btn, accelerometer_btn, control_btn;
    public bool timebool;

    /// <summary>Shown until the start line is crossed: the clock waits for the gate.</summary>
    public SceneObject? gateHint;
    /// <summary>The failed panel's line saying why.</summary>
    public UiText? failReasonText;
    public string failReason = "";
    /// <summary>The clear panel's time taken and best time for the level.</summary>
    public UiText? clearTimeText, bestTimeText;
    /// <summary>On the clear panel when the next level is open.</summary>
    public SceneObject? nextLevelButton;
    /// <summary>Countdown seconds the clear took (0 when the clock never started).</summary>
    public float timeTaken;

    public const string TimesUp = "Time's up";
    /// <summary>Best clear time of level N in hundredths of a second, under "besttime_level" + N (0 = none yet).</summary>
    public const string BestTimeKey = "besttime_level";

    [NonSerialized] int _level;
    [NonSerialized] float _countdown;
    [NonSerialized] bool _ended;
    [NonSerialized] bool _hintShown = true;

    // A destroyed one is no scene's any more, and holding it would keep its whole engine alive on this thread.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        AudioListener.Pause = false;
        App.SleepTimeout = FlowCommon.NeverSleep;
        instance = this;
        gameIn_canvas?.SetActive(false);
        Clock.TimeScale = 1f;

        int n = Prefs.GetInt("level_num", 0);
        // Started straight into the level scene (a fresh install, or a damaged value): play the first level, as
        // if it had been chosen, so the finish rule and the next level work as they do from level selection.
        if ((n < 1 || n >= levels_objects.Length || levels_objects[n] == null) && levels_objects.Length > 1 && levels_objects[1] != null)
        {
            Log.Warning($"Level run: stored level {n} is not in this scene; playing level 1.");
            n = 1;
            Prefs.SetInt("level_num", n);
        }
        _level = n;
        Log.Info("other here" + n);
        if (misiontxt != null) misiontxt.Text = n.ToString(CultureInfo.InvariantCulture);

        SceneObject? car = null;
        if (cars.Length > 0)
        {
            int selected = Prefs.GetInt("selectedCar", 0);
            if (selected < 0 || selected >= cars.Length)
            {
                Log.Warning($"Level run: stored vehicle {selected} does not exist; using vehicle 0.");
                selected = 0;
            }
            car = cars[selected];
            car?.SetActive(true);
        }

        if (n >= 0 && n < levels_objects.Length)
        {
            if (n < time.Length) remainingtime = time[n];
            else Log.Warning($"Level run: level {n} has no countdown; keeping {remainingtime} s.");
            levels_objects[n]?.SetActive(true);
            if (car != null)
            {
                var start = Objects.Find("startingPoint" + n.ToString(CultureInfo.InvariantCulture));
                if (start != null) car.Placement.Position = start.Placement.Position;
                start = Objects.Find("startingPoint" + n.ToString(CultureInfo.InvariantCulture));
                if (start != null) car.Placement.Rotation = start.Placement.Rotation;
                if (start == null) Log.Warning($"Level run: no start point for level {n}.");
            }
        }
        else
        {
            Log.Warning($"Level run: stored level {n} is not in this scene; no level is switched on.");
        }
        PrepareLabels(remainingtime);
        _countdown = remainingtime;
        nextLevelButton?.SetActive(false);
    }

    protected override void OnFrame()
    {
        // No key wipes the preference store here: one stray key would lose every purchase and all progress.
        if (timebool)
        {
            remainingtime -= Clock.DeltaTime;
            string text = timer_label(remainingtime);
            if (RemainingTime != null) RemainingTime.Text = text;
            if (remainingtime <= 0) LevelFailed(TimesUp);
        }
        bool hint = !timebool && !_ended && PausePanel?.ActiveSelf != true;
        if (hint != _hintShown) { _hintShown = hint; gateHint?.SetActive(hint); }
        // Esc and P press PAUSE; on the pause panel they press RESUME. A finished run has its own panel.
        if (!_ended && (GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.P)))
        {
            if (PausePanel?.ActiveSelf == true) Resume();
            else LevelPause();
        }
        FlowCommon.ApplySoundSwitch();
    }

    /// <summary>Fails the level naming why; the first reason of a run stays (the countdown repeats its call).</summary>
    public void LevelFailed(string reason)
    {
        if (!_ended)
        {
            failReason = reason;
            if (failReasonText != null && reason.Length > 0) failReasonText.Text = reason;
        }
        LevelFailed();
    }

    /// <summary>Text of a clear time in hundredths: "mm:ss.hh".</summary>
    public static string ClearTimeText(int hundredths)
    {
        hundredths = Math.Max(0, hundredths);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000:00}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    /// <summary>Once per clear: the time taken, the stored best (improved when beaten) and the way on.</summary>
    void ShowResult()
    {
        string key = BestTimeKey + _level.ToString(CultureInfo.InvariantCulture);
        int best = Prefs.GetInt(key, 0);
        if (timebool)
        {
            timeTaken = MathF.Max(0f, _countdown - remainingtime);
            int taken = (int)MathF.Round(timeTaken * 100f);
            bool record = best <= 0 || taken < best;
            if (record) { Prefs.SetInt(key, taken); }
            if (clearTimeText != null) clearTimeText.Text = "TIME  " + ClearTimeText(taken);
            if (bestTimeText != null) bestTimeText.Text = record ? "NEW BEST TIME!" : "BEST  " + ClearTimeText(best);
        }
        else
        {
            // Never through the gate: the clock did not run, so there is no time to keep.
            timeTaken = 0f;
            if (clearTimeText != null) clearTimeText.Text = "TIME  --:--.--";
            if (bestTimeText != null) bestTimeText.Text = best > 0 ? "BEST  " + ClearTimeText(best) : "";
        }
        bool nextOpen = _level >= 1 && _level + 1 < levels_objects.Length && levels_objects[_level + 1] != null
            && Prefs.GetInt("unlocked_levels", 0) >= _level;
        nextLevelButton?.SetActive(nextOpen);
    }

    /// <summary>Starts the level after this one (offered only when it is open).</summary>
    public void NextLevel()
    {
        Prefs.SetInt("level_num", _level + 1);
        Scenes.Load(3);
        Clock.TimeScale = 1f;
    }

    /// <summary>"mm:ss:hh" for a number of seconds (fields truncated toward zero).</summary>
    public string timer_label(float timerCounter)
    {
        displayMinutes = (int)(timerCounter / 60f);
        displaySeconds = (int)(timerCounter % 60f);
        displayFractionSeconds = (int)(timerCounter * 100f % 100f);
        // A new string only when a shown field changes, written without boxing or interpolation buffers.
        if (_timerShown && displayMinutes == _shownMinutes && displaySeconds == _shownSeconds && displayFractionSeconds == _shownFraction)
            return Timer_text;
        Timer_text = LabelFor(displayMinutes, displaySeconds, displayFractionSeconds);
        (_shownMinutes, _shownSeconds, _shownFraction, _timerShown) = (displayMinutes, displaySeconds, displayFractionSeconds, true);
        return Timer_text;
    }

    int _shownMinutes, _shownSeconds, _shownFraction;
    bool _timerShown;

    // Every label the countdown can show, made once at level start: the hundredths change every frame, so
    // building the text on demand would leave a new string behind each frame of the run.
    [NonSerialized] string[]? _labels;
    const int MaxPreparedHundredths = 60 * 60 * 100; // an hour of countdown at most (~2.6 MB of labels)

    void PrepareLabels(float seconds)
    {
        if (!(seconds > 0)) { _labels = null; return; }
        int count = (int)MathF.Min(seconds * 100f + 2f, MaxPreparedHundredths);
        var labels = new string[count];
        for (int i = 0; i < count; i++) labels[i] = BuildLabel(i / 6000, i / 100 % 60, i % 100);
        _labels = labels;
    }

    string LabelFor(int minutes, int seconds, int hundredths)
    {
        int index = minutes * 6000 + seconds * 100 + hundredths;
        bool prepared = minutes >= 0 && seconds >= 0 && hundredths >= 0 && _labels != null && index < _labels.Length;
        return prepared ? _labels![index] : BuildLabel(minutes, seconds, hundredths);
    }

    static string BuildLabel(int minutes, int seconds, int hundredths)
    {
        Span<char> chars = stackalloc char[36];
        int n = TwoDigits(chars, minutes);
        chars[n++] = ':';
        n += TwoDigits(chars[n..], seconds);
        chars[n++] = ':';
        n += TwoDigits(chars[n..], hundredths);
        return new string(chars[..n]);
    }

    static int TwoDigits(Span<char> into, int value)
    {
        value.TryFormat(into, out int written, "00", CultureInfo.InvariantCulture);
        return written;
    }

    public void LevelClear()
    {
        if (!_ended) { _ended = true; ShowResult(); }
        Clock.TimeScale = 0f;
        AudioListener.Pause = true;
        ControllerCanvas?.SetActive(false);
        gameIn_canvas?.SetActive(true);
        LevelClearPanel?.SetActive(true);
        LevelFailedPanel?.SetActive(false);
        PausePanel?.SetActive(false);
    }

    public void LevelFailed()
    {
        _ended = true;
        Clock.TimeScale = 0f;
        AudioListener.Pause = true;
        ControllerCanvas?.SetActive(false);
        gameIn_canvas?.SetActive(true);
        LevelClearPanel?.SetActive(false);
        LevelFailedPanel?.SetActive(true);
        PausePanel?.SetActive(false);
    }

    /// <summary>Covers the screen with the pause panel; the world and the countdown keep running.</summary>
    public void LevelPause()
    {
        AudioListener.Pause = true;
        ControllerCanvas?.SetActive(false);
        gameIn_canvas?.SetActive(true);
        LevelClearPanel?.SetActive(false);
        LevelFailedPanel?.SetActive(false);
        PausePanel?.SetActive(true);
    }

    public void Resume()
    {
        AudioListener.Pause = false;
        ControllerCanvas?.SetActive(true);
        LevelClearPanel?.SetActive(false);
        LevelFailedPanel?.SetActive(false);
        PausePanel?.SetActive(false);
        Clock.TimeScale = 1f;
    }

    public void Restart()
    {
        Scenes.Load(3);
        Clock.TimeScale = 1f;
    }

    public void MainMenu()
    {
        AudioListener.Pause = false;
        Scenes.Load(0);
        ControllerCanvas?.SetActive(false);
    }

    public void level_selection() => Scenes.Load(2);

    public void Accelerometer() { Prefs.SetInt("controls", 0); ControlScheme.Mark(accelerometer_btn, accelerometer_btn, control_btn, steering_btn); }
    public void ControlButtons() { Prefs.SetInt("controls", 1); ControlScheme.Mark(control_btn, accelerometer_btn, control_btn, steering_btn); }
    public void Steering() { Prefs.SetInt("controls", 2); ControlScheme.Mark(steering_btn, accelerometer_btn, control_btn, steering_btn); }
}
