using System.Numerics;
using Gravelrun.Content.Art;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Mathematics;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>The showroom stage: a turning platform in open country, its camera and light.</summary>
static class Showroom
{
    public static SceneObject Platform(Engine engine)
    {
        ShowroomBackdrop.Country();
        var platform = Objects.Create("Platform");
        platform.AddComponent<CarRotation>();
        Props.Cylinder("Disc", new Vector3(0, 0.15f, 0), 3.4f, 0.3f, new Color(0.22f, 0.23f, 0.25f), platform);
        Props.Cylinder("Rim", new Vector3(0, 0.06f, 0), 3.6f, 0.12f, new Color(0.95f, 0.62f, 0.15f));
        var models = Objects.Create("Models", platform);
        models.Placement.LocalPosition = new Vector3(0, 0.3f, 0);
        // Three-quarter view from the front as the screen opens.
        models.Placement.LocalRotation = Rotation.Euler(0, 215, 0);
        ShowroomBackdrop.Camera(new Vector3(0, 2.7f, -8.6f), new Vector3(0, 1.0f, 0), 50f);
        return models;
    }
}
