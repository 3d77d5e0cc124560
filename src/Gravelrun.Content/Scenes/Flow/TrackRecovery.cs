using System.Numerics;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Physics;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>
/// Puts a stuck, flipped or lost vehicle back on the track: the RESET button and the R key set it down at the
/// last edge post it passed (the start before the first), upright, at rest, facing the way the track runs.
/// </summary>
public sealed class TrackRecovery : Behaviour
{
    public GameplayManager? manager;
    /// <summary>Edge posts stand every <see cref="PostSpacing"/> metres from <see cref="FirstPost"/> on.</summary>
    public const float FirstPost = 30f, PostSpacing = 24f;
    /// <summary>Height above the track the vehicle is set down at, metres (its wheels settle from there).</summary>
    public const float DropHeight = 0.4f;

    [NonSerialized] LevelData? _level;
    [NonSerialized] SceneObject? _car;
    /// <summary>Furthest distance along the track reached so far, metres.</summary>
    public float Reached { get; private set; }

    protected override void OnStart()
    {
        _level = LevelData.Get(Prefs.GetInt("level_num", 0));
    }

    SceneObject? Car()
    {
        if (_car != null && _car.ActiveInHierarchy) return _car;
        _car = null;
        if (manager == null) return null;
        foreach (var c in manager.cars) if (c != null && c.ActiveInHierarchy) { _car = c; break; }
        return _car;
    }

    protected override void OnFrame()
    {
        var lv = _level;
        var car = Car();
        if (lv == null || car == null) return;
        float off = lv.DistanceToPath(car.Placement.Position, out float along);
        // Only on or beside the track, and never a leap ahead (the other leg of a hairpin may be nearer).
        if (off <= lv.Width && along > Reached && along < Reached + 40f) Reached = along;
        if (GameInput.GetKeyDown(Key.R)) ResetToTrack();
    }

    /// <summary>The distance along the track of the last post passed (0, the start, before the first).</summary>
    public float LastPost => Reached < FirstPost ? 0f : FirstPost + MathF.Floor((Reached - FirstPost) / PostSpacing) * PostSpacing;

    /// <summary>Sets the vehicle down at the last post passed. Does nothing once the run is over.</summary>
    public void ResetToTrack()
    {
        var lv = _level;
        var car = Car();
        if (lv == null || car == null || Clock.TimeScale == 0f) return;
        Vector3 at;
        Quaternion facing;
        if (LastPost <= 0f) { at = lv.StartPoint; facing = lv.StartRotation; }
        else
        {
            var d = lv.DirectionAt(LastPost);
            at = lv.PointAt(LastPost) + new Vector3(0, DropHeight, 0);
            facing = Rotation.Euler(0, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0);
        }
        car.Placement.SetPositionAndRotation(at, facing);
        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Log.Info($"Level run: vehicle set back on the track at {LastPost:0} m.");
    }
}
