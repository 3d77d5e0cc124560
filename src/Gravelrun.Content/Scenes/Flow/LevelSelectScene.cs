using System.Globalization;
using Gravelrun.Content.Scenes.Levels;
using Gravelrun.Game.game_flow;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Storage;

namespace Gravelrun.Content.Scenes.Flow;

/// <summary>Build index 2: ten level buttons, a lock over each level not yet open, and Back.</summary>
public static class LevelSelectScene
{
    public static void Build(Engine engine)
    {
        FlowAudio.Add(engine, "music_menu");
        var sel = Objects.Create("LevelSelection").AddComponent<LevelSelection>();
        ShowroomBackdrop.Add(engine, withVehicle: false);
        var canvas = FlowUi.Canvas("LevelSelectCanvas");
        FlowUi.Label(canvas, "Title", new UiPlace(UiAnchor.Top, 0, 24, 700, 70), "SELECT LEVEL", 52, FlowUi.Accent);
        FlowUi.Button(canvas, "BackButton", new UiPlace(UiAnchor.TopLeft, 24, 24, 150, 60), "BACK", sel.BackBtn).Cancel = true;

        var levels = LevelData.Load();
        const float w = 200, h = 150, gap = 26;
        float left = -(5 * w + 4 * gap) / 2 + w / 2;
        var locks = new SceneObject?[10];
        // The keyboard starts on the newest open level, the one a returning player most likely wants.
        int newest = Math.Clamp(Prefs.GetInt("unlocked_levels", 0) + 1, 1, 10);
        for (int i = 0; i < 10; i++)
        {
            int number = i + 1;
            var place = new UiPlace(UiAnchor.Center, left + (i % 5) * (w + gap), (i / 5 == 0 ? -90 : 90), w, h);
            var button = FlowUi.Button(canvas, "LevelButton" + number, place, number.ToString(CultureInfo.InvariantCulture), () => sel.LevelSelect(number), FlowUi.Plain, 60);
            button.FocusFirst = number == newest;
            var name = levels.Get(number)?.Name ?? "";
            FlowUi.Label(button.Owner, "LevelName", new UiPlace(UiAnchor.Bottom, 0, -10, w - 12, 30), name, 20);
            // The lock lies over the button and takes its presses.
            var lockImage = FlowUi.Image(canvas, "Lock" + number, place, new Platform.Mathematics.Color(0.07f, 0.08f, 0.10f, 1f), blocksPointer: true);
            // Opaque, with its own caption, so the button's number never shows through as a ghost.
            FlowUi.Label(lockImage, "LockText", new UiPlace(UiAnchor.Center, 0, -10, w, 40), "LOCKED", 26, FlowUi.Stop);
            FlowUi.Label(lockImage, "LockLevel", new UiPlace(UiAnchor.Bottom, 0, -10, w - 12, 30), "Level " + number.ToString(CultureInfo.InvariantCulture), 20, new Platform.Mathematics.Color(0.55f, 0.58f, 0.64f, 1f));
            locks[i] = lockImage;
        }
        sel.levlock = locks;
        sel.loadingPanel = FlowUi.LoadingPanel(canvas);
        Ads.Add(engine);
    }
}
