using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content;

/// <summary>An extra step of the smoke run: at a frame of a scene, act (scripted input, game calls) and/or save a screenshot.</summary>
public sealed record SmokeStep(string Scene, int Frame, Action<Engine, ScriptedInput>? Action, string? Screenshot);

/// <summary>
/// What the window smoke run does beyond loading each scene for <see cref="FramesPerScene"/> frames and saving
/// "&lt;index&gt;-&lt;name&gt;.png". Scenes add steps in <see cref="GameContent.PlanSmoke"/>.
/// </summary>
public static class SmokePlan
{
    static readonly List<SmokeStep> _steps = new();

    public static int FramesPerScene = 240;
    public static IReadOnlyList<SmokeStep> Steps => _steps;

    /// <summary>At <paramref name="frame"/> after the scene loaded, run <paramref name="action"/>, then save
    /// <paramref name="screenshot"/> (a file name inside the smoke directory) from that frame.</summary>
    public static void At(string scene, int frame, Action<Engine, ScriptedInput>? action = null, string? screenshot = null) =>
        _steps.Add(new SmokeStep(scene, frame, action, screenshot));

    public static void Clear() => _steps.Clear();
}
