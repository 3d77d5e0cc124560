using Gravelrun.Platform.Core;

namespace Gravelrun.Content.Scenarios;

/// <summary>
/// A scene that is both a sandbox and a test: a build method and a list of named steps. A person opens it with
/// --scene NAME and watches it; the tests play the same steps headless; the smoke run plays them in the window and
/// keeps a screenshot per step.
/// </summary>
public sealed class Scenario
{
    readonly List<ScenarioStep> _steps = new();

    public Scenario(string name, string title, Action<Engine> build)
    {
        Name = name;
        Title = title;
        Build = build;
    }

    /// <summary>The scene name in the build list ("scenario-…").</summary>
    public string Name { get; }
    /// <summary>What a person sees in the EXTRAS list.</summary>
    public string Title { get; }
    public Action<Engine> Build { get; }
    public IReadOnlyList<ScenarioStep> Steps => _steps;

    public Scenario Step(string name, Action<ScenarioContext> act) =>
        Add(new ScenarioStep(ScenarioStepKind.Do, name, act, null, 0f, null));

    public Scenario Wait(string name, float seconds) =>
        Add(new ScenarioStep(ScenarioStepKind.Wait, name, null, null, seconds, null));

    public Scenario Until(string name, Func<ScenarioContext, bool> condition, float seconds, Func<ScenarioContext, string>? detail = null) =>
        Add(new ScenarioStep(ScenarioStepKind.Until, name, null, condition, seconds, detail));

    public Scenario Assert(string name, Func<ScenarioContext, bool> condition, Func<ScenarioContext, string>? detail = null) =>
        Add(new ScenarioStep(ScenarioStepKind.Check, name, null, condition, 0f, detail));

    Scenario Add(ScenarioStep step)
    {
        foreach (var s in _steps)
            if (s.Name == step.Name) throw new ArgumentException($"scenario '{Name}' already has a step '{step.Name}'");
        _steps.Add(step);
        return this;
    }

    public override string ToString() => Name;
}
