/*
 * Schedules one picture of the level scene and checks that the first vehicle's shadow and the
 * track surface are both drawn. Check returns null on success, or a message naming the first thing
 * found missing.
 */
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Levels;

/// <summary>The level from the chase camera with the driving surface and the vehicle's shadow in the picture,
/// checked for both being drawn.</summary>
public static class GroundSmoke
{
    public static void Plan()
    {
        SmokePlan.At(FlowScenes.LevelName, 60, null, "3-level1-ground.png", (e, _) => Check());
    }

    static string? Check()
    {
        var gm = GameplayManager.instance;
        var car = gm?.cars[0];
        if (car == null) return "the level should have its first vehicle";
        var shadow = car.GetComponent<BlobShadow>();
        // The shadow must both have found ground and be visible; the message prints both values to
        // show which failed.
        if (shadow == null || !shadow.OnGround || !shadow.IsVisible) return $"the vehicle's shadow should be drawn on the ground (on ground {shadow?.OnGround}, drawn {shadow?.IsVisible})";
        var track = Objects.Find("Level1/TrackSurface");
        if (track == null) return "level 1 should have its driving surface";
        // The surface may consist of several meshes, and any one in view passes.
        foreach (var r in track.GetComponentsInChildren<MeshRenderer>()) if (r.IsVisible) return null;
        return "the driving surface should be in the chase camera's view";
    }
}
