/*
 * Runs the creature scene for 300 frames and prints its log, creature count and camera state,
 * failing only on an exception.
 */
namespace Gravelrun.Game.Tests.Creatures;

public class ProbeTests
{
    [Fact]
    public void SceneRuns()
    {
        using var g = new CreatureGame(300);
        foreach (var l in g.Engine.Log.Lines) Console.WriteLine(l.Level + " " + l.Message);
        Console.WriteLine($"list {g.List.Count} mode {g.Manager.CameraMode} pos {g.Manager.Placement.Position}");
    }
}
