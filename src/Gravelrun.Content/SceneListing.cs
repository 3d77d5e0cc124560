using Gravelrun.Platform.Core;

namespace Gravelrun.Content;

/// <summary>One scene of the build list: its index, its name and the code that builds it.</summary>
public sealed record SceneListing(int Index, string Name, Action<Engine> Build);
