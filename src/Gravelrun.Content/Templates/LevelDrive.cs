using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.periphery;
using Gravelrun.Game.vehicle;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Templates;

/// <summary>
/// One level of the real level scene, headless, with the chosen vehicle and optionally the path autopilot at
/// the wheel: the harness shared by the driving tests and the benches.
/// </summary>
public sealed class LevelDrive : IDisposable
{
    public const float Step = 0.02f;

    public HeadlessRunner Runner { get; }
    public Engine Engine => Runner.Engine;
    public GameplayManager Manager { get; }
    public Velk_CarControllerV3 Car { get; }
    public LevelData Level { get; }
    public PathAutopilot? Autopilot { get; }
    public float SimSeconds { get; private set; }

    /// <summary>Whether the autopilot steers round the level's ramps instead of over them.</summary>
    public static bool AvoidRamps { get; set; } = true;

    /// <param name="touchOverlay">Keep the level's touch overlay writing the player's inputs; off by default, so
    /// the autopilot or the test's own writes are the only hands on the vehicle.</param>
    /// <param name="route">What the autopilot follows instead of the track (a shortcut across country, say).</param>
    public LevelDrive(int level, int car, bool autopilot = true, string? dataDirectory = null, bool touchOverlay = false, System.Numerics.Vector3[]? route = null)
    {
        // One frame is one physics step, so a run costs no more frames than it must.
        Runner = new HeadlessRunner(dataDirectory, GameContent.Boot, frameSeconds: Step);
        Engine.Prefs.SetInt("selectedCar", car);
        Engine.Prefs.SetInt("level_num", level);
        Engine.Prefs.SetInt("unlocked_levels", Math.Max(Engine.Prefs.GetInt("unlocked_levels", 0), level - 1));
        Runner.LoadScene(FlowScenes.LevelName);
        if (!touchOverlay && Objects.FindObjectOfType<Velk_MobileButtons>() is { } overlay) overlay.Enabled = false;
        Runner.Step(2);
        Manager = GameplayManager.instance ?? throw new InvalidOperationException("the level scene has no GameplayManager");
        var vehicle = Manager.cars[car] ?? throw new InvalidOperationException($"the level scene has no vehicle {car}");
        Car = vehicle.GetComponent<Velk_CarControllerV3>() ?? throw new InvalidOperationException($"vehicle {car} has no controller");
        Level = LevelData.Get(level) ?? throw new InvalidOperationException($"no level {level}");
        if (autopilot)
        {
            Engine.MakeCurrent();
            Autopilot = vehicle.AddComponent<PathAutopilot>();
            Autopilot.vehicle = Car;
            Autopilot.SetPath(route ?? Level.Path);
            var obstacles = new List<(System.Numerics.Vector3, float, float, float)>();
            foreach (var o in Level.Obstacles)
            {
                var size = o.Box.Size;
                // Logs lie turned across their box, so they count as round as their length.
                if (o.Shape == ObstacleShape.Log) obstacles.Add((o.Box.Center, size.Z * 0.5f, size.Z * 0.5f, 0f));
                else obstacles.Add((o.Box.Center, size.X * 0.5f, size.Z * 0.5f, o.Box.Yaw));
            }
            if (AvoidRamps)
                foreach (var r in Level.Ramps) obstacles.Add((r.Center, r.Width * 0.5f, r.Top * 0.5f + r.Length, r.Yaw));
            Autopilot.AvoidObstacles(obstacles.ToArray(), VehicleLooks.Measures((VehicleKind)car).Width * 0.5f + 1.2f);
        }
    }

    /// <summary>Straight from the start point through the middle of the timer line to the middle of the finish:
    /// the way a driver who ignores the track would go.</summary>
    public static System.Numerics.Vector3[] StraightRoute(LevelData level) =>
        LevelPath.Sample([level.StartPoint, level.StartLine.Center, level.Finish.Center], 2f);

    public bool Cleared => Manager.LevelClearPanel?.ActiveInHierarchy == true;
    public bool Failed => Manager.LevelFailedPanel?.ActiveInHierarchy == true;
    /// <summary>Countdown seconds used so far (0 until the start line is crossed).</summary>
    public float TimeUsed => Manager.timebool || Cleared || Failed ? Level.Countdown - Manager.remainingtime : 0f;

    public void Seconds(float seconds)
    {
        int n = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < n; i++) { Runner.Step(); SimSeconds += Step; }
    }

    /// <summary>Runs until the level is cleared or failed, or the limit passes.</summary>
    public LevelOutcome RunToEnd(float maxSeconds)
    {
        int n = (int)MathF.Round(maxSeconds / Step);
        for (int i = 0; i < n && !Cleared && !Failed; i++) { Runner.Step(); SimSeconds += Step; }
        return Cleared ? LevelOutcome.Cleared : Failed ? LevelOutcome.Failed : LevelOutcome.OutOfTime;
    }

    public void Dispose() => Runner.Dispose();
}
