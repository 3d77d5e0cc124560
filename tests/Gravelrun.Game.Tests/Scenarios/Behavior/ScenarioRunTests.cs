/*
 * Plays scenarios through ScenarioPlayer on a HeadlessRunner and checks the outcome it reports.
 * The player gets a callback that advances one frame and the length of that frame, so scenario
 * time is counted in frames and not by the clock. The scene must be loaded before Play, as the
 * steps act on what is already running. Further tests cover the scenario list itself and how a
 * failure is reported.
 */
using Gravelrun.Content;
using Gravelrun.Content.Scenarios;

namespace Gravelrun.Game.Tests.Scenarios.Behavior;

/// <summary>Every scenario of the build list played headless, step by step, as the smoke run plays it in the window.</summary>
public class ScenarioRunTests
{
    /// <summary>
    /// Yields names instead of scenarios, so each scenario is a test case of its own that can be
    /// read in the results.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var s in ScenarioList.All) names.Add(s.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Scenario_plays_to_its_last_step_without_errors(string name)
    {
        var scenario = ScenarioList.Find(name)!;
        using var run = new HeadlessRunner(setup: GameContent.Boot);
        run.LoadScene(name);
        var result = ScenarioPlayer.Play(scenario, ScenarioContext.Headless(run), () => run.Step(), run.Backend.FrameSeconds);
        Assert.True(result.Passed, result.ToString());
        // Checked apart from the result, because a scenario can pass its steps while something
        // logs an error.
        var errors = run.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.True(errors.Count == 0, $"scenario '{name}' logged errors: {string.Join(" | ", errors)}");
    }

    [Fact]
    public void A_scenario_loaded_after_a_failed_level_runs_at_normal_time()
    {
        // The window's smoke run plays every scenario in one engine, one after another.
        using var run = new HeadlessRunner(setup: GameContent.Boot);
        // The order matters: both run in one engine, so a time scale left behind by the first
        // would reach the second.
        foreach (var name in new[] { "scenario-off-the-edge", "scenario-coasting-truck" })
        {
            run.LoadScene(name);
            var result = ScenarioPlayer.Play(ScenarioList.Find(name)!, ScenarioContext.Headless(run), () => run.Step(), run.Backend.FrameSeconds);
            Assert.True(result.Passed, result.ToString());
        }
    }

    [Fact]
    public void Scenarios_sit_in_the_build_list_from_their_first_index_with_unique_step_names()
    {
        for (int i = 0; i < ScenarioList.All.Count; i++)
        {
            var entry = GameContent.FindScene((ScenarioList.FirstIndex + i).ToString());
            // An index with no scene gives null here, which fails with the message instead of
            // throwing.
            Assert.True(entry?.Name == ScenarioList.All[i].Name, $"build index {ScenarioList.FirstIndex + i} should hold '{ScenarioList.All[i].Name}'");
            // The title is the caption of a 226-pixel button in EXTRAS: longer ones run over their neighbours.
            Assert.True(ScenarioList.All[i].Title.Length <= 32, $"'{ScenarioList.All[i].Title}' is too long for its EXTRAS button");
            // Compares the slugs and not the names, since two different names can shorten to the
            // same slug and one screenshot would overwrite the other.
            var slugs = ScenarioList.All[i].Steps.Select(st => ScenarioList.Slug(st.Name)).ToList();
            Assert.True(slugs.Distinct().Count() == slugs.Count, $"'{ScenarioList.All[i].Name}' has two steps with one screenshot name");
        }
    }

    [Fact]
    public void A_failing_step_stops_the_run_and_names_itself()
    {
        // The wait passes and counts as one step done. The second step's condition is never true,
        // so it fails after 0.2 seconds with its own reason, and the third would throw if the
        // player went on.
        var s = new Scenario("probe", "probe", _ => { })
            .Wait("a moment", 0.1f)
            .Until("never", _ => false, 0.2f, _ => "because")
            .Step("not reached", _ => throw new InvalidOperationException("ran past a failure"));
        // The probe touches nothing in the game, so the runner needs no game content and no scene
        // is loaded.
        using var run = new HeadlessRunner();
        var result = ScenarioPlayer.Play(s, ScenarioContext.Headless(run), () => run.Step(), run.Backend.FrameSeconds);
        Assert.False(result.Passed);
        Assert.Equal("never", result.FailedStep);
        Assert.Equal(1, result.StepsDone);
        Assert.Contains("because", result.Failure);
    }
}
