namespace Gravelrun.Platform.Core;

/// <summary>A scene in the build list: its index, name and the code that fills it.</summary>
public sealed record SceneEntry(int Index, string Name, Action<Engine> Build);
