/*
 * Gives each callback its own bit, so one int holds a type's whole set and a single AND tests it.
 */
namespace Gravelrun.Platform.Core;

/// <summary>Which optional callbacks a behaviour type overrides; the loop only calls these.</summary>
[Flags]
public enum Callbacks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    Frame = 1 << 4,
    LateFrame = 1 << 5,
    PhysicsStep = 1 << 6,
    Gui = 1 << 7,
    TriggerEnter = 1 << 8,
    TriggerStay = 1 << 9,
    TriggerExit = 1 << 10,
    CollisionEnter = 1 << 11,
    CollisionStay = 1 << 12,
    CollisionExit = 1 << 13,
    BeforeRender = 1 << 14,
    AfterRender = 1 << 15,
    WillBeDrawn = 1 << 16,
    Destroy = 1 << 17,
    /// <summary>
    /// ANDing with a group is non-zero when at least one of its three is set; Trigger is 256 + 512
    /// + 1024 = 1792.
    /// </summary>
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
    Collision = CollisionEnter | CollisionStay | CollisionExit,
}
