using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Legacy;

/// <summary>Smoke steps of the classic game: each level's car in view of its follow camera.</summary>
public static class LegacySmoke
{
    public static void Plan()
    {
        foreach (var c in LegacyCourses.All)
        {
            int index = LegacyScenes.FirstLevelIndex + c.Number - 1;
            SmokePlan.At(c.SceneName, 200, null, $"{index}-{c.SceneName}-car.png", (e, _) => CarInView(e));
        }
    }

    static string? CarInView(Engine e)
    {
        e.MakeCurrent();
        var car = Objects.FindObjectOfType<jCar>();
        var cam = Camera.Main;
        if (car == null || cam == null) return "the level should have the car and a main camera";
        if (!car.IsDrivable) return "the car should be drivable";
        foreach (var r in car.Owner.GetComponentsInChildren<MeshRenderer>())
            if (r.IsVisibleFrom(cam)) return null;
        return "the car should be in view of the follow camera";
    }
}
