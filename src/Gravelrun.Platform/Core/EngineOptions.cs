namespace Gravelrun.Platform.Core;

/// <summary>Where an engine keeps its files and how it starts.</summary>
public sealed class EngineOptions
{
    /// <summary>Directory for preferences, settings and the log; null keeps everything in memory.</summary>
    public string? DataDirectory;
    public int RandomSeed = 12345;
    public bool WriteLogFile;
}
