using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Flow;

/// <summary>The 3D view behind the menus: a camera, light and a vehicle on a platform.</summary>
static class ShowroomBackdrop
{
    public static SceneObject? Add(Engine engine, bool turning) => null;
}
