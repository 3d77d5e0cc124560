/*
 * After each frame's updates it finds the first active car in the manager's list and eases the
 * camera to a point behind and above it.
 */
using System.Numerics;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>Keeps the level's camera behind and above the vehicle in play (a plain view for when no chase rig is fitted).</summary>
public sealed class LevelViewCamera : Behaviour
{
    public GameplayManager? Manager;
    public float Distance = 9f, Height = 3.6f, Follow = 4f;
    [NonSerialized] bool _placed;

    protected override void OnLateFrame()
    {
        SceneObject? car = null;
        if (Manager != null)
            foreach (var c in Manager.cars) if (c != null && c.ActiveInHierarchy) { car = c; break; }
        if (car == null) return;
        var target = car.Placement.Position + new Vector3(0, 1.2f, 0);
        var back = car.Placement.Forward;
        back.Y = 0;
        // A car pointing nearly straight up or down leaves no level heading to normalize.
        back = back.LengthSquared() < 1e-4f ? Vector3.UnitZ : Vector3.Normalize(back);
        var want = target - back * Distance + new Vector3(0, Height, 0);
        // The first placement jumps (t = 1); later ones depend on elapsed time, so at Follow 4 a
        // 0.1 s frame closes about 33%.
        float t = _placed ? 1f - MathF.Exp(-Follow * Clock.UnscaledDeltaTime) : 1f;
        _placed = true;
        Placement.Position = Vector3.Lerp(Placement.Position, want, t);
        Placement.LookAt(target);
    }
}
