using Gravelrun.Content;
using Gravelrun.Content.Scenes.Creatures;
using Gravelrun.Game.Creatures;
using Gravelrun.Platform.Gui;
using Gravelrun.Platform.Input;

namespace Gravelrun.Game.Tests.Creatures;

/// <summary>The creature scene in a headless runner: its manager, its creatures, keys, mouse and menu clicks.</summary>
sealed class CreatureGame : IDisposable
{
    public HeadlessRunner Runner { get; }
    public Engine Engine => Runner.Engine;

    public CreatureGame(int frames = 2, float frameSeconds = 1f / 60f)
    {
        Runner = new HeadlessRunner(setup: GameContent.Boot, frameSeconds: frameSeconds);
        Runner.LoadScene(CreatureScene.Name);
        Runner.Step(frames);
    }

    public dino_manager Manager
    {
        get
        {
            Engine.MakeCurrent();
            return Objects.FindObjectOfType<dino_manager>() ?? throw new Xunit.Sdk.XunitException("the creature scene should have its manager");
        }
    }

    public List<SceneObject> List => Manager.dinoList;
    public shared Creature(int index) => List[index].GetComponent<shared>()!;
    public shared Selected => Manager.Selected ?? throw new Xunit.Sdk.XunitException("a creature should be selected");

    public void Frames(int n = 1) => Runner.Step(n);

    public void Tap(Key k) { Runner.TapKey(k); Runner.Step(); }

    /// <summary>Holds a key for some frames, then lets go and runs one more frame.</summary>
    public void Hold(Key k, int frames)
    {
        Runner.HoldKey(k);
        Runner.Step(frames);
        Runner.ReleaseKey(k);
        Runner.Step();
    }

    /// <summary>Frees the cursor the way a player does (Escape), so the menus show.</summary>
    public void FreeCursor()
    {
        if (!GameInput.CursorLocked) return;
        Tap(Key.Escape);
    }

    public void Click(float x, float y) => Runner.Click(x, y);

    public IReadOnlyList<GuiDrawCall> Drawn => Runner.GuiDrawing()!.Calls;

    public bool ShowsText(string text)
    {
        foreach (var c in Drawn) if (c.Kind == GuiDrawKind.Text && c.DrawnText == text) return true;
        return false;
    }

    public IReadOnlyList<string> ErrorLines()
    {
        var list = new List<string>();
        foreach (var l in Engine.Log.Lines) if (l.Level == LogLevel.Error) list.Add(l.Message);
        return list;
    }

    public void Dispose() => Runner.Dispose();
}
