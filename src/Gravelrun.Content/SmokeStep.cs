using Gravelrun.Platform.Backend;
using Gravelrun.Platform.Core;

namespace Gravelrun.Content;

/// <summary>
/// An extra step of the smoke run: at a frame of a scene, act (scripted input, game calls), save a screenshot,
/// and check it (the check gets the screenshot's path and returns null when all is well, else what went wrong).
/// </summary>
public sealed record SmokeStep(string Scene, int Frame, Action<Engine, ScriptedInput>? Action, string? Screenshot,
    Func<Engine, string, string?>? Check = null);
