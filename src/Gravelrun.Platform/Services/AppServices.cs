using System.Diagnostics;
using Gravelrun.Platform.Core;

namespace Gravelrun.Platform.Services;

/// <summary>Quit, the browser, screen sleep and graphics quality.</summary>
public sealed class AppServices
{
    readonly Engine _engine;
    int _quality = 3;

    internal AppServices(Engine engine) { _engine = engine; }

    public bool QuitRequested { get; private set; }
    /// <summary>Addresses handed to the browser (kept for tests; the headless runner opens nothing).</summary>
    public List<string> OpenedAddresses { get; } = new();
    /// <summary>When false (headless runs, the smoke run) addresses are recorded but no browser starts; the
    /// game in a window turns it on.</summary>
    public bool LaunchBrowser { get; set; }
    /// <summary>Starts the opener process; tests put a recording fake here.</summary>
    public Func<ProcessStartInfo, bool> StartProcess { get; set; } = static psi =>
    {
        using var p = Process.Start(psi);
        return p != null;
    };
    /// <summary>Screen sleep time-out in seconds; the desktop never dims on its own, so this is only stored.</summary>
    public int SleepTimeout { get; set; } = -2;
    public string[] QualityNames { get; } = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };
    /// <summary>Graphics quality 0..5; renderers read it for shadow and reflection sizes.</summary>
    public int QualityLevel
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, QualityNames.Length - 1);
    }

    public void Quit()
    {
        if (!QuitRequested) _engine.Log.Info("Quit requested.");
        QuitRequested = true;
    }

    /// <summary>Opens an http or https address in the system browser; anything else is refused.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _engine.Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        OpenedAddresses.Add(uri.AbsoluteUri);
        _engine.Log.Info($"Opening {uri.AbsoluteUri}");
        if (!LaunchBrowser) return true;
        try
        {
            // The address is one argument to the opener, never text for a shell.
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") : new ProcessStartInfo("xdg-open");
            psi.ArgumentList.Add(uri.AbsoluteUri);
            psi.UseShellExecute = false;
            return StartProcess(psi);
        }
        catch (Exception e)
        {
            _engine.Log.Warning($"No browser could be started for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
