namespace Gravelrun.Platform.Core;

/// <summary>The engine's clock. Read it through <see cref="Clock"/>.</summary>
public sealed class TimeState
{
    /// <summary>Longest frame the simulation catches up on; longer frames are cut so physics never spirals.</summary>
    public float MaximumDeltaTime = 1f / 3f;
    public float FixedDeltaTime = 0.02f;
    float _timeScale = 1f;

    /// <summary>Scale of game time; negative or non-finite values count as 0 (a NaN would stall physics for good).</summary>
    public float TimeScale { get => _timeScale; set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0; }
    public float FrameDelta { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public double LevelLoadTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    internal double Accumulator;
}

/// <summary>Time as game code sees it. Inside a physics-step callback the delta is the fixed step length.</summary>
public static class Clock
{
    static TimeState T => Engine.Current.Time;

    public static float DeltaTime => T.InPhysicsStep ? T.FixedDeltaTime : T.FrameDelta;
    public static float UnscaledDeltaTime => T.UnscaledDelta;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = Math.Max(0.0005f, value); }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    /// <summary>Game time in seconds since start (scaled).</summary>
    public static float Time => (float)(T.InPhysicsStep ? T.FixedTime : T.GameTime);
    public static float UnscaledTime => (float)T.RealTime;
    public static float TimeSinceLevelLoad => (float)(T.GameTime - T.LevelLoadTime);
    public static long FrameCount => T.FrameCount;
    public static float MaximumDeltaTime { get => T.MaximumDeltaTime; set => T.MaximumDeltaTime = value; }
}
