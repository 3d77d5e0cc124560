using System.Numerics;
using Gravelrun.Game.game_flow;
using Gravelrun.Game.wheels_controls_camera;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Flow;

// The player's camera rig around the level's main camera, the roadside post and the cinematic orbit rig that the
// rig's fixed and cinematic views hang on, and the full-screen drag panel that orbits the chase and hood views.
public static partial class LevelScene
{
    static partial void AddCameraRigs(Engine engine, GameplayManager gm)
    {
        var main = Objects.Find("Main Camera");
        var cam = main?.GetComponent<Camera>();
        if (main == null || cam == null) return;
        // The rig takes over from the plain follow view.
        if (main.GetComponent<LevelViewCamera>() is { } plain) plain.Enabled = false;

        var start = gm.cars.Length > 0 && gm.cars[0] != null ? gm.cars[0]!.Placement.Position : Vector3.Zero;

        var rigObject = new SceneObject(engine, "Velk_Camera");
        rigObject.Placement.Position = start + new Vector3(0f, 2f, -6f);
        var pivot = new SceneObject(engine, "Pivot", rigObject);
        main.SetParent(pivot, keepWorldPose: false);
        main.Placement.LocalPosition = Vector3.Zero;
        main.Placement.LocalRotation = Quaternion.Identity;

        var rig = rigObject.AddComponent<Velk_Camera>();
        rig.thisCam = cam;
        rig.pivot = pivot;
        // Every view has its mount or rig in the level, so the camera key and button reach all six.
        rig.useTopCameraMode = true;
        rig.useFixedCameraMode = true;
        rig.useCinematicCameraMode = true;
        rig.useOrbitInTPSCameraMode = true;
        rig.useOrbitInHoodCameraMode = true;

        var post = new SceneObject(engine, "FixedCameraRig");
        post.Placement.Position = start + new Vector3(6f, 3f, 20f);
        post.AddComponent<Velk_FixedCamera>();

        var orbit = new SceneObject(engine, "CinematicCameraRig");
        // Tipped down so the rig, ten metres out in front of the car, sits above the ground looking at it.
        orbit.Placement.Rotation = Rotation.Euler(14f, 0f, 0f);
        orbit.Placement.Position = start;
        var orbitPivot = new SceneObject(engine, "Pivot", orbit);
        var cinematic = orbit.AddComponent<Velk_CinematicCamera>();
        cinematic.pivot = orbitPivot;
        orbitPivot.AddComponent<Velk_FOVForCinematicCamera>().FOV = 35f;

        // Below every other canvas, so only drags that start on the open view turn the camera.
        var dragCanvas = FlowUi.Canvas("CameraDragCanvas", -100);
        var panel = FlowUi.Image(dragCanvas, "CameraDragPanel", new UiPlace(UiAnchor.Stretch, 0, 0, 0, 0), new Color(0f, 0f, 0f, 0f), blocksPointer: true);
        panel.AddComponent<Velk_UIDrag>();
    }
}
