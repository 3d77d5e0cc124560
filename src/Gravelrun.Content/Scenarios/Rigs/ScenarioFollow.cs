using System.Numerics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenarios.Rigs;

/// <summary>Follows a target from behind and above, looking at it (the rig scenarios' view).</summary>
public sealed class ScenarioFollow : Behaviour
{
    public Placement? target;
    public Vector3 offset = new(6f, 3.5f, -9f);

    protected override void OnLateFrame()
    {
        if (target == null) return;
        var at = target.Position;
        Placement.Position = at + offset;
        Placement.LookAt(at + new Vector3(0f, 0.8f, 0f));
    }
}
