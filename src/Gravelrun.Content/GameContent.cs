using Gravelrun.Content.Scenes;
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Content.Scenes.Flow;
using Gravelrun.Content.Scenes.Legacy;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Rendering;
using Gravelrun.Platform.Rendering.Procedural;

namespace Gravelrun.Content;

/// <summary>
/// The game's boot: the build list, the engine systems and the shared assets. The window and the headless
/// runner both start through <see cref="Boot"/>, so a test sees exactly the scenes a player does.
/// </summary>
public static class GameContent
{
    /// <summary>The build list in index order. The render sandbox stays at the end.</summary>
    public static readonly IReadOnlyList<SceneListing> Scenes = BuildList();

    static List<SceneListing> BuildList()
    {
        var list = new List<SceneListing>
        {
        new(FlowScenes.MenuIndex, FlowScenes.MenuName, MenuScene.Build),
        new(FlowScenes.ShowroomIndex, FlowScenes.ShowroomName, ShowroomScene.Build),
        new(FlowScenes.LevelSelectIndex, FlowScenes.LevelSelectName, LevelSelectScene.Build),
        new(FlowScenes.LevelIndex, FlowScenes.LevelName, LevelScene.Build),
        new(CreatureSandbox.Index, CreatureSandbox.Name, CreatureSandbox.Build),
        new(CreatureScene.Index, CreatureScene.Name, CreatureScene.Build),
        new(80, TestScene.Name, TestScene.Build),
        new(FlowScenes.AdTestIndex, FlowScenes.AdTestName, AdTestScene.Build),
        };
        list.AddRange(LegacyScenes.Listings());
        for (int i = 0; i < Scenarios.ScenarioList.All.Count; i++)
        {
            var scenario = Scenarios.ScenarioList.All[i];
            list.Add(new SceneListing(Scenarios.ScenarioList.FirstIndex + i, scenario.Name, e =>
            {
                // The time scale outlives scene loads: a scenario opened after a paused or failed level must not
                // start frozen.
                e.Time.TimeScale = 1f;
                scenario.Build(e);
                Scenarios.ScenarioDirector.Attach(e, scenario);
            }));
        }
        list.Sort((a, b) => a.Index.CompareTo(b.Index));
        return list;
    }

    public static SceneListing? FindScene(string nameOrIndex)
    {
        if (int.TryParse(nameOrIndex, out int index))
        {
            foreach (var s in Scenes) if (s.Index == index) return s;
            return null;
        }
        foreach (var s in Scenes) if (s.Name == nameOrIndex) return s;
        foreach (var s in Scenes) if (string.Equals(s.Name, nameOrIndex, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    public static void Boot(Engine engine)
    {
        foreach (var s in Scenes) engine.Scenes.Register(s.Index, s.Name, s.Build);
        engine.System<RenderSystem>();
        // Running from the first frame, so a scene's first GUI pass already has its events.
        Platform.Gui.GuiSystem.Of(engine);
        engine.Assets.SetPlaceholder<Texture>(TextureBuilder.MissingPlaceholder());
        Sound.GameSounds.RegisterAll(engine);
        Platform.Diagnostics.DeveloperOverlay.Install(engine);
    }

    /// <summary>Extra steps for the window smoke run (screenshots of states a plain load does not reach).</summary>
    public static void PlanSmoke()
    {
        SmokePlan.Clear();
        TestScene.PlanSmoke();
        FlowSmoke.Plan();
        DamageSmoke.Plan();
        GroundSmoke.Plan();
        LegacySmoke.Plan();
        WaterSmoke.Plan();
        BackdropSmoke.Plan();
        CreatureSandboxSmoke.Plan();
        CreatureSmoke.Plan();
    }
}
