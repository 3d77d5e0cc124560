namespace Gravelrun.Platform.Backend;

/// <summary>Process-wide sound switches from the command line; the audio system reads them when it opens the device.</summary>
public static class AudioOptions
{
    /// <summary>Set by --mute: no sound device is opened and sources stay silent.</summary>
    public static bool Muted { get; set; }
}
