using System.Numerics;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.legacy_car;

/// <summary>
/// Follow camera of the older levels: trails the vehicle picked on vehicle selection (an entry of
/// <see cref="target_cars"/>) at <see cref="distance"/> behind and <see cref="height"/> above, smoothed.
/// </summary>
public class SmoothFollow2 : Behaviour
{
    public Placement? target;
    public float distance = 3f;
    public float height = 3f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10f;
    public List<Placement?> target_cars = new();

    protected override void OnLateFrame()
    {
        target = PickTarget();
        if (target == null) return;
        var wanted = target.TransformPoint(new Vector3(0f, height, followBehind ? -distance : distance));
        float dt = Clock.DeltaTime;
        var p = Placement;
        p.Position = Vector3.Lerp(p.Position, wanted, Math.Clamp(dt * damping, 0f, 1f));
        var look = Rotation.LookRotation(target.Position - p.Position, target.Up);
        p.Rotation = smoothRotation ? Rotation.Slerp(p.Rotation, look, dt * rotationDamping) : look;
    }

    /// <summary>
    /// The showroom's pick when there was one and it is in the list; a level opened some other way (from the
    /// extras, or straight from the command line) takes the stored pick, then the first vehicle in the list.
    /// </summary>
    Placement? PickTarget()
    {
        if (JeepSelection.instance is { } shown && Entry(shown.my_car) is { } picked) return picked;
        if (Entry(Prefs.GetInt("selectedCar", 0)) is { } stored) return stored;
        for (int i = 0; i < target_cars.Count; i++)
            if (Entry(i) is { } first) return first;
        return null;
    }

    Placement? Entry(int index)
    {
        if (index < 0 || index >= target_cars.Count) return null;
        var t = target_cars[index];
        return t != null && !t.Owner.IsDestroyed ? t : null;
    }
}
