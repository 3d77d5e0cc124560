using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content;

/// <summary>
/// What the window smoke run does beyond loading each scene for <see cref="FramesPerScene"/> frames and saving
/// "&lt;index&gt;-&lt;name&gt;.png". Scenes add steps in <see cref="GameContent.PlanSmoke"/>.
/// </summary>
public static class SmokePlan
{
    static readonly List<SmokeStep> _steps = new();
    static readonly List<(string Scene, string Contains)> _expected = new();

    /// <summary>Long enough for the level's panel shots; the camera views and control schemes are scenarios now.</summary>
    public static int FramesPerScene { get; set; } = 324;
    public static IReadOnlyList<SmokeStep> Steps => _steps;
    /// <summary>Errors a step provokes on purpose: they must appear, and they do not fail the run.</summary>
    public static IReadOnlyList<(string Scene, string Contains)> ExpectedErrors => _expected;

    /// <summary>At <paramref name="frame"/> after the scene loaded, run <paramref name="action"/>, then save
    /// <paramref name="screenshot"/> (a file name inside the smoke directory) from that frame and check it.</summary>
    public static void At(string scene, int frame, Action<Engine, ScriptedInput>? action = null, string? screenshot = null,
        Func<Engine, string, string?>? check = null) =>
        _steps.Add(new SmokeStep(scene, frame, action, screenshot, check));

    /// <summary>Declares an error line (by a part of its text) that a step of <paramref name="scene"/> provokes.</summary>
    public static void ExpectError(string scene, string contains) => _expected.Add((scene, contains));

    public static void Clear()
    {
        _steps.Clear();
        _expected.Clear();
    }
}
