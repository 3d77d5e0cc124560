using System.Numerics;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>The ad test screen: the plug-in's buttons drawn by its own component, and a way back.</summary>
public static class AdTestScene
{
    public static void Build(Engine engine)
    {
        ShowroomBackdrop.Camera(new Vector3(0, 6f, -20f), new Vector3(0, 4f, 20f), 55f);
        ShowroomBackdrop.Country();
        Objects.Create("ads_demo").AddComponent<ads_demo>();
        var canvas = FlowUi.Canvas("AdTestCanvas");
        FlowUi.Label(canvas, "Title", new UiPlace(UiAnchor.TopRight, -40, 30, 600, 60), "AD TEST SCREEN", 40, FlowUi.Accent);
        FlowUi.Button(canvas, "MenuButton", new UiPlace(UiAnchor.TopRight, -40, 110, 220, 60), "MAIN MENU", () => Platform.Core.Scenes.Load(0));
    }
}
