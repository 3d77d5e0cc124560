/*
 * Schedules the picture checks of the classic levels. Every course gets a check that its car is
 * drivable and visible, and the first three scenes also open one panel each, check it and resume.
 * A check returns null when it passes, otherwise a message saying what was expected.
 */
using Gravelrun.Game.legacy_car;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Legacy;

/// <summary>Smoke steps of the classic game: each level's car in view of its follow camera.</summary>
public static class LegacySmoke
{
    public static void Plan()
    {
        foreach (var c in LegacyCourses.All)
        {
            // Gives the scene's build index for the file name: course 1 becomes 7.
            int index = LegacyScenes.FirstLevelIndex + c.Number - 1;
            SmokePlan.At(c.SceneName, 200, null, $"{index}-{c.SceneName}-car.png", (e, _) => CarInView(e));
        }
        // The level's own panels, each over the road for a moment, then back to the drive.
        Panel("scene1", 7, "pause", m => m.PauseCall(), "Pause");
        Panel("scene2", 8, "complete", m => m.CompleteCall(), "Complete");
        Panel("scene3", 9, "failed", m => m.FailedCall(), "Failed");
    }

    /// <summary>
    /// Opens the panel at 230, checks it at 233 and resumes at 236, all after the car check at 200
    /// so that no panel covers that picture.
    /// </summary>
    static void Panel(string scene, int index, string what, Action<MainManager> open, string panel)
    {
        SmokePlan.At(scene, 230, (e, _) => { e.MakeCurrent(); if (Objects.FindObjectOfType<MainManager>() is { } m) open(m); });
        SmokePlan.At(scene, 233, null, $"{index}-{scene}-{what}.png", (e, _) =>
        {
            e.MakeCurrent();
            return Objects.Find(panel) != null && Objects.Find("Gameplay") == null ? null : $"the {panel} panel alone should be on screen";
        });
        SmokePlan.At(scene, 236, (e, _) => { e.MakeCurrent(); Objects.FindObjectOfType<MainManager>()?.ResumeCall(); });
    }

    static string? CarInView(Engine e)
    {
        e.MakeCurrent();
        var car = Objects.FindObjectOfType<jCar>();
        var cam = Camera.Main;
        if (car == null || cam == null) return "the level should have the car and a main camera";
        if (!car.IsDrivable) return "the car should be drivable";
        // One visible renderer is enough, as parts of the car may be hidden from the camera.
        foreach (var r in car.Owner.GetComponentsInChildren<MeshRenderer>())
            if (r.IsVisibleFrom(cam)) return null;
        return "the car should be in view of the follow camera";
    }
}
