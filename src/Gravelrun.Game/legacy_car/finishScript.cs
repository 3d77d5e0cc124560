using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Services.Ads;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Game.legacy_car;

/// <summary>
/// The finish line of an older level, on the car: once its position crosses the line of the level it runs in,
/// marks the next level as passed, saves, goes back to the level menu (after the last level to the menu) and
/// shows a full-screen ad.
/// </summary>
public class finishScript : Behaviour
{
    public string levelname = "";
    /// <summary>Set once the line is crossed, so save, load and ad happen once, not every frame until the load.</summary>
    [NonSerialized] bool _passed;

    protected override void OnStart()
    {
        levelname = Scenes.ActiveName;
        FullScreenAdNetwork.LoadAd();
    }

    protected override void OnFrame()
    {
        if (_passed) return;
        if (Passed(levelname, Placement.Position) is not { } line) return;
        _passed = true;
        if (line.Flag != null)
        {
            Prefs.SetInt(line.Flag, 1);
            Prefs.Save();
        }
        Scenes.Load(line.Next);
        FullScreenAdNetwork.ShowAdAndExit();
    }

    public readonly record struct Line(string? Flag, string Next);

    /// <summary>The line a level's finish is at, tested against a position: the pass flag and scene to load, or null.</summary>
    public static Line? Passed(string level, Vector3 p) => level switch
    {
        "scene1" when p.Z > -409 => new Line("sahne2", "levelMenu"),
        "scene2" when p.Z >= -242 => new Line("sahne3", "levelMenu"),
        "scene3" when p.X < -220 => new Line("sahne4", "levelMenu"),
        "scene4" when p.Z > 19 => new Line("sahne5", "levelMenu"),
        "scene5" when p.Z > -820 => new Line("sahne6", "levelMenu"),
        "scene6" when p.Z > 200 => new Line("sahne7", "levelMenu"),
        "scene7" when p.Z > 1040 => new Line("sahne8", "levelMenu"),
        "scene8" when p.Z > 440 && p.Y > 228 => new Line("sahne9", "levelMenu"),
        // Compared in double precision: 2655.299 as a float literal would be a different line.
        "scene9" when (double)p.Z > 2655.299 => new Line("sahne10", "levelMenu"),
        "scene10" when p.Z > 4998 => new Line(null, "mainMenu"),
        _ => null,
    };
}
