namespace Gravelrun.Content.Scenarios;

/// <summary>Every scenario, in build-list order from <see cref="FirstIndex"/>. A new feature adds its own here.</summary>
public static class ScenarioList
{
    public const int FirstIndex = 40;

    public static readonly IReadOnlyList<Scenario> All = Build();

    static List<Scenario> Build()
    {
        var all = new List<Scenario>
        {
            SlopeScenario.Create(),
            HillsideRampScenario.Create(),
            WallHitScenario.Create(),
        };
        all.AddRange(TopSpeedScenarios.Create());
        all.AddRange(ControlSchemeScenarios.Create());
        all.Add(CameraViewScenario.Create());
        all.Add(DeveloperOverlayScenario.Create());
        all.Add(DentAndRepairScenario.Create());
        all.AddRange(LevelRunScenarios.Create());
        return all;
    }

    public static Scenario? Find(string sceneName)
    {
        foreach (var s in All) if (s.Name == sceneName) return s;
        return null;
    }

    /// <summary>File-name form of a step's name: lower case, words joined by '-'.</summary>
    public static string Slug(string text)
    {
        var b = new System.Text.StringBuilder(text.Length);
        foreach (char c in text.ToLowerInvariant())
        {
            if (char.IsLetterOrDigit(c)) b.Append(c);
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
        }
        while (b.Length > 0 && b[^1] == '-') b.Length--;
        return b.ToString();
    }
}
