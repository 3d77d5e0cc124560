/*
 * Checks finding objects by name, path, tag, layer and component type, and the swapping of scenes.
 * The lookup tests share one tree from Build, in which a switched-off branch repeats a name, a tag
 * and a layer used elsewhere, so a search that ignored activity would return too much or the wrong
 * object. The scene test registers its own scenes and steps frames, because a load requested
 * through Scenes takes effect only when a frame ends.
 */
namespace Gravelrun.Platform.Tests.Core.Api;

public class LookupTests
{
    sealed class Marker : Behaviour { }
    sealed class Other : Behaviour { }

    static void Build()
    {
        var ui = Objects.Create("Canvas");
        var panel = Objects.Create("Panel", ui);
        var button = Objects.Create("Play", panel);
        button.Tag = "Button";
        button.AddComponent<Marker>();
        var hidden = Objects.Create("Hidden", ui);
        hidden.Tag = "Button";
        hidden.Layer = 8;
        hidden.AddComponent<Other>();
        Objects.Create("Play", hidden);
        // Hidden goes off last and takes its own Play child with it, which leaves one active match
        // for "Play".
        hidden.SetActive(false);
        var car = Objects.Create("Car");
        car.Tag = "Car";
        car.Layer = 8;
        Objects.Create("Body", car).Layer = 8;
    }

    [Theory]
    [InlineData("Play", "Canvas/Panel/Play")]
    [InlineData("Canvas/Panel/Play", "Canvas/Panel/Play")]
    [InlineData("Panel/Play", "Canvas/Panel/Play")]          // a path may start below the roots
    [InlineData("/Canvas/Panel", "Canvas/Panel")]            // a leading slash anchors at a root
    [InlineData("/Panel/Play", null)]
    [InlineData("Hidden", null)]                             // inactive objects are not found
    [InlineData("Hidden/Play", null)]
    [InlineData("Canvas/Nope", null)]
    [InlineData("Body", "Car/Body")]
    public void Find_by_name_or_path_sees_only_active_objects(string query, string? expectedPath)
    {
        using var run = new HeadlessRunner();
        Build();
        Assert.Equal(expectedPath, Objects.Find(query)?.Path);
    }

    [Fact]
    public void Lookups_by_tag_layer_and_kind()
    {
        using var run = new HeadlessRunner();
        Build();
        Assert.Equal("Canvas/Panel/Play", Objects.FindWithTag("Button")?.Path);
        Assert.Single(Objects.FindAllWithTag("Button"));
        // Hidden is on layer 8 too but is skipped as inactive. The order matters here: parent
        // before child.
        Assert.Equal(new[] { "Car", "Car/Body" }, Objects.FindAllInLayer(8).Select(o => o.Path));
        Assert.NotNull(Objects.FindObjectOfType<Marker>());
        Assert.Null(Objects.FindObjectOfType<Other>());
        Assert.Equal("Canvas/Hidden", Objects.FindIncludingInactive("Hidden")?.Path);

        var canvas = Objects.Find("Canvas")!;
        Assert.NotNull(canvas.GetComponentInChildren<Marker>());
        Assert.Null(canvas.GetComponentInChildren<Other>());
        Assert.NotNull(canvas.GetComponentInChildren<Other>(includeInactive: true));
        var play = Objects.Find("Play")!;
        // An empty path leads to the object itself.
        Assert.Same(play.GetComponent<Marker>(), play.FindChild("")!.GetComponent<Marker>());
        Assert.Same(canvas.FindChild("Panel/Play"), play);
        Assert.Null(play.GetComponentInParent<Other>());
        // Searching upwards finds a component on an inactive ancestor without any flag, unlike the
        // downward search above.
        Assert.NotNull(Objects.FindIncludingInactive("Hidden")!.FindChild("Play")!.GetComponentInParent<Other>());
    }

    [Fact]
    public void Scene_loads_replace_everything_but_survivors_at_the_end_of_the_frame()
    {
        using var run = new HeadlessRunner(setup: e =>
        {
            e.Scenes.Register(0, "menu", _ => Objects.Create("MenuRoot"));
            e.Scenes.Register(1, "level", _ => Objects.Create("LevelRoot"));
        });
        // The runner's LoadScene has the scene active on return, while Scenes.Load below only
        // requests one, so MenuRoot can still be found until the step.
        run.LoadScene("menu");
        var keeper = Objects.Create("Music");
        keeper.MarkSurvivesSceneLoad();
        Assert.Equal((0, "menu"), (Scenes.ActiveIndex, Scenes.ActiveName));
        Scenes.Load("level");
        Assert.NotNull(Objects.Find("MenuRoot"));
        run.Step();
        Assert.Null(Objects.Find("MenuRoot"));
        Assert.NotNull(Objects.Find("LevelRoot"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal((1, "level"), (Scenes.ActiveIndex, Scenes.ActiveName));
        Scenes.Load(0);
        run.Step();
        Assert.Equal("menu", Scenes.ActiveName);
        // An unknown name and an unknown index each log one error and leave the active scene
        // alone, which makes the count 2.
        Scenes.Load("nowhere");
        Scenes.Load(42);
        run.Step();
        Assert.Equal("menu", Scenes.ActiveName);
        Assert.Equal(2, run.Log.ErrorCount);
    }
}
