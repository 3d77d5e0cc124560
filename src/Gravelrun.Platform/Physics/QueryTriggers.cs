namespace Gravelrun.Platform.Physics;

/// <summary>Whether casts and overlap queries see trigger colliders.</summary>
public enum QueryTriggers
{
    Ignore,
    Collide,
}
