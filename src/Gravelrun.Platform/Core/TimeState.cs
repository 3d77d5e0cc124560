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
