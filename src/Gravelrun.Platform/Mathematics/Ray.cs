/*
 * Stores an origin and a direction that the constructor normalises, so the distance passed to
 * GetPoint is measured in world units.
 */
using System.Numerics;

namespace Gravelrun.Platform.Mathematics;

/// <summary>A half line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 Origin;
    public Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        // A direction too short to normalise becomes +Z.
        Direction = len > 1e-12f ? direction / len : Vector3.UnitZ;
    }

    public readonly Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override readonly string ToString() => $"Origin {Origin}, Direction {Direction}";
}
