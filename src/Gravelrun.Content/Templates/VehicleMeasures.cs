using System.Numerics;

namespace Gravelrun.Content.Templates;

/// <summary>Measures of a vehicle's look that its rig builds on (metres; the root stands on the ground between the axles).</summary>
public sealed record VehicleMeasures(VehicleKind Kind, string Name, float Length, float Width, float Height,
    float WheelRadius, float WheelWidth, float Wheelbase, float Track, Vector3 CenterOfMass)
{
    /// <summary>Local centre of each wheel: front left, front right, rear left, rear right.</summary>
    public Vector3[] WheelCenters =>
    [
        new(-Track / 2, WheelRadius, Wheelbase / 2), new(Track / 2, WheelRadius, Wheelbase / 2),
        new(-Track / 2, WheelRadius, -Wheelbase / 2), new(Track / 2, WheelRadius, -Wheelbase / 2),
    ];
}
