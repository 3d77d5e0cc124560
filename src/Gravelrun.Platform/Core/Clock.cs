namespace Gravelrun.Platform.Core;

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
