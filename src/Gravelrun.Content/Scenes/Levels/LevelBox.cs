using System.Numerics;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>An upright box (a trigger or a footprint), turned about the vertical axis.</summary>
public readonly record struct LevelBox(Vector3 Center, Vector3 Size, float Yaw)
{
    public Quaternion Rotation => Gravelrun.Platform.Mathematics.Rotation.Euler(0, Yaw, 0);

    /// <summary>True when the point lies inside the box.</summary>
    public bool Contains(Vector3 p)
    {
        var local = Vector3.Transform(p - Center, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2 && MathF.Abs(local.Z) <= Size.Z / 2;
    }
}
