using System.Globalization;
using System.Numerics;
using Gravelrun.Content.Levels;
using Gravelrun.Game.Flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Flow;

/// <summary>Turns level data into scene objects: terrain, start points, lines, zones, obstacles and ramps.</summary>
static class LevelWorld
{
    public static SceneObject? AddTerrain(Engine engine, LevelSet set) => null;

    public static SceneObject BuildLevel(Engine engine, LevelData lv, SceneObject parent)
    {
        var root = Objects.Create("Level" + lv.Number.ToString(CultureInfo.InvariantCulture), parent);
        var start = Objects.Create("startingPoint" + lv.Number.ToString(CultureInfo.InvariantCulture), root);
        start.Placement.SetPositionAndRotation(lv.StartPoint, lv.StartRotation);

        var line = Trigger(root, "TimerStart", lv.StartLine);
        line.AddComponent<timmeron>();
        var finish = Trigger(root, "Finish", lv.Finish);
        finish.AddComponent<Complete_Script>();
        int k = 0;
        foreach (var zone in lv.FailZones)
        {
            var z = Trigger(root, (zone.Kind == FailKind.Water ? "DeepWater" : "DropOff") + (++k).ToString(CultureInfo.InvariantCulture), zone.Box);
            z.AddComponent<DeathScript>();
        }
        root.SetActive(false);
        return root;
    }

    static SceneObject Trigger(SceneObject parent, string name, LevelBox box)
    {
        var o = Objects.Create(name, parent);
        o.Placement.SetPositionAndRotation(box.Center, box.Rotation);
        return o;
    }

    public static void AddViewCamera(Engine engine, GameplayManager gm) { }
}
