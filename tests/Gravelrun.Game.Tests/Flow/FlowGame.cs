using Gravelrun.Content;
using Gravelrun.Platform.Gui;

namespace Gravelrun.Game.Tests.Flow;

/// <summary>The game's flow in a headless runner, driven by pressing the real buttons of the real screens.</summary>
sealed class FlowGame : IDisposable
{
    public HeadlessRunner Runner { get; }
    public Engine Engine => Runner.Engine;

    public FlowGame(string? dataDirectory = null, int startScene = 0)
    {
        Runner = new HeadlessRunner(dataDirectory, GameContent.Boot);
        Runner.LoadScene(startScene.ToString());
        Runner.Step();
    }

    public int Scene => Engine.Scenes.ActiveIndex;
    public int Pref(string key) => Engine.Prefs.GetInt(key, 0);
    public void SetPref(string key, int value) => Engine.Prefs.SetInt(key, value);

    /// <summary>The active object of that name (path allowed), or a failure naming it.</summary>
    public SceneObject Get(string name)
    {
        Engine.MakeCurrent();
        return Objects.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' should be on screen in scene {Scene}");
    }

    public SceneObject? Find(string name) { Engine.MakeCurrent(); return Objects.Find(name); }
    public bool Visible(string name) => Find(name) != null;
    public string Text(string name) => Get(name).GetComponent<UiText>()?.Text ?? throw new Xunit.Sdk.XunitException($"'{name}' has no text");

    /// <summary>Clicks the visible button of that name with the mouse (press, release: two frames).</summary>
    public void Click(string name)
    {
        var button = Get(name).GetComponent<UiButton>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is not a button");
        Assert.True(button.Interactable, $"'{name}' should take presses");
        Assert.True(Runner.ClickUi(name), $"clicking '{name}' should reach its button (nothing may cover it)");
    }

    /// <summary>Clicks where the button of that name is, whatever lies on top; returns whether the button took it.</summary>
    public bool TryClick(string name) => Runner.ClickUi(name);

    /// <summary>Clicks and waits out the loading panel's half second.</summary>
    public void ClickAndLoad(string name, int expectedScene)
    {
        Click(name);
        Assert.True(Runner.RunUntil(() => Scene == expectedScene, 2f), $"pressing '{name}' should lead to scene {expectedScene} (now {Scene})");
        Runner.Step();
    }

    public void Frames(int n = 1) => Runner.Step(n);

    public void Dispose() => Runner.Dispose();
}
