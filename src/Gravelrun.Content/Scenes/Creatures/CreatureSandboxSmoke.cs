using System.Numerics;
using Gravelrun.Platform.Animation;
using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;

namespace Gravelrun.Content.Scenes.Creatures;

/// <summary>
/// Smoke steps of the creature sandbox: the creature at rest and mid-walk, each shot again with the creature
/// hidden; the check wants its pixels on screen to differ from the background behind it.
/// </summary>
public static class CreatureSandboxSmoke
{
    const string Scene = CreatureSandbox.Name;
    // Where the creature was on screen (top-left pixels) when its shot was taken.
    static (int X0, int Y0, int X1, int Y1) _box;

    public static void Plan()
    {
        // After the run's own scripted keys (zoom, turn, pause) have had their go.
        Shot(140, "IdleA", "rest");
        Shot(180, "Walk", "walk");
        // The scene's own screenshot at the end of its run shows the herd of ten.
        SmokePlan.At(Scene, 220, (engine, _) => Viewer()?.ShowHerd(true));
    }

    static void Shot(int frame, string state, string label)
    {
        SmokePlan.At(Scene, frame, (engine, _) => Viewer()?.Pick(Array.IndexOf(Templates.Creatures.CompsognathusStates.Names, state)));
        // Rest shows the standing pose; mid-walk is a third of the way into a stride.
        SmokePlan.At(Scene, frame + 20, (engine, _) => _box = ScreenBox(), $"{CreatureSandbox.Index}-{Scene}-{label}.png");
        SmokePlan.At(Scene, frame + 21, (engine, _) => Subject()?.Owner.SetActive(false));
        SmokePlan.At(Scene, frame + 23, screenshot: $"{CreatureSandbox.Index}-{Scene}-{label}-hidden.png", check: (engine, hiddenPath) =>
        {
            string shown = Path.Combine(Path.GetDirectoryName(hiddenPath)!, $"{CreatureSandbox.Index}-{Scene}-{label}.png");
            var (x0, y0, x1, y1) = _box;
            int area = Math.Max(1, (x1 - x0) * (y1 - y0));
            if (area < 400) return $"the creature is not in view ({label}): its screen box is {x0},{y0}..{x1},{y1}";
            int differing = ScreenshotPixels.CountDiffering(shown, hiddenPath, x0, y0, x1, y1);
            if (differing < 0) return $"could not compare {shown} with {hiddenPath}";
            return differing < area / 10 ? $"the creature barely shows ({label}): {differing} of {area} pixels differ from the background" : null;
        });
        SmokePlan.At(Scene, frame + 24, (engine, _) => Subject()?.Owner.SetActive(true));
    }

    static CreatureSandboxViewer? Viewer() => Objects.FindObjectOfType<CreatureSandboxViewer>();
    static AnimationController? Subject() => Viewer()?.Subject;

    /// <summary>The creature's bounds projected by the main camera, as a top-left pixel box.</summary>
    static (int, int, int, int) ScreenBox()
    {
        var cam = Camera.Main;
        var r = Subject()?.Owner.GetComponentInChildren<SkinnedMeshRenderer>();
        if (cam == null || r == null) return default;
        var b = r.WorldBounds;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var s = cam.WorldToScreenPoint(corner);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        int h = cam.PixelHeight;
        // Past the panel on the left, where the GUI changes between the two shots.
        return ((int)MathF.Max(minX, 290), (int)(h - maxY), (int)maxX, (int)(h - minY));
    }
}
