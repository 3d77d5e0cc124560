/*
 * Checks how settings, resources and the app services behave on missing, damaged or hostile input.
 * Most tests create a HeadlessRunner and then use the static Settings, Resources and App calls,
 * reading the outcome from the runner's log and engine. The settings tests put their files in a
 * temporary folder before the runner or SettingsFile is created, so the load meets them. Log
 * counts matter as much as returned values, since a problem should be reported without flooding
 * the log.
 */
using Gravelrun.Platform.Services;

namespace Gravelrun.Platform.Tests.Services.Robustness;

public sealed class SettingsAndResourceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case its own
    /// folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gravelrun-svc-" + Guid.NewGuid().ToString("N"));
    public SettingsAndResourceTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void First_run_writes_every_setting_with_its_default()
    {
        // The block ends the run before the file is read, so anything written on quitting is on
        // disk by then.
        using (var run = new HeadlessRunner(dataDirectory: _dir))
        {
            // Asking for a missing key is what puts it, with the default passed here, into the
            // file.
            Assert.Equal("https://example.org/privacy", Settings.GetString("privacyUrl", "https://example.org/privacy"));
            Assert.Equal(1280, Settings.GetInt("windowWidth", 1280));
            run.Step();
        }
        var text = File.ReadAllText(Path.Combine(_dir, "settings.json"));
        Assert.Contains("privacyUrl", text);
        Assert.Contains("1280", text);
    }

    /// <summary>
    /// The first text does not parse at all; the second is valid JSON but an array, not an object
    /// of settings.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("[]")]
    public void A_corrupt_settings_file_gives_defaults_one_log_line_and_is_kept_aside(string text)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);
        using var run = new HeadlessRunner(dataDirectory: _dir);
        Assert.Equal(0.8f, Settings.GetFloat("volume", 0.8f));
        Assert.Equal(1, run.Log.ErrorCount);
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    /// <summary>
    /// A repeated key is only a warning: 0.6 replaces 0.3, the keys on both sides of it survive,
    /// and no copy is set aside as corrupt.
    /// </summary>
    [Fact]
    public void A_key_written_twice_keeps_its_last_value_and_every_other_setting()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{ \"volume\": 0.3, \"windowWidth\": 1024, \"volume\": 0.6, \"privacyUrl\": \"https://example.org/p\" }");
        using var run = new HeadlessRunner(dataDirectory: _dir);
        Assert.Equal(0.6f, Settings.GetFloat("volume", 0.8f));
        Assert.Equal(1024, Settings.GetInt("windowWidth", 1280));
        Assert.Equal("https://example.org/p", Settings.GetString("privacyUrl", ""));
        Assert.Single(run.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'volume'"));
        Assert.Equal(0, run.Log.ErrorCount);
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_folder_where_nothing_can_be_saved_is_reported_once_and_named_for_the_menu()
    {
        // Something the game cannot write over sits where each file goes.
        Directory.CreateDirectory(Path.Combine(_dir, "settings.json"));
        Directory.CreateDirectory(Path.Combine(_dir, "preferences.json"));
        using var run = new HeadlessRunner(dataDirectory: _dir);
        // Reading a missing setting gives the settings file something to save, as SetInt does for
        // the preferences.
        Settings.GetInt("windowWidth", 1280);
        Gravelrun.Platform.Storage.Prefs.SetInt("coins", 5);
        // Preferences are saved beside the frame loop, so frames are run until the failure has
        // come back, for at most 5 seconds.
        SpinWait.SpinUntil(() => { run.Step(); return run.Engine.Prefs.SaveProblem != null; }, 5000);
        // Another 60 frames give a repeated failure the chance to log again, which the single-line
        // checks below would catch.
        run.Step(60);
        Assert.NotNull(run.Engine.Settings.SaveProblem);
        Assert.NotNull(run.Engine.StorageProblem);
        Assert.Single(run.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Settings could not be saved"));
        Assert.Single(run.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Preferences could not be saved"));
    }

    [Fact]
    public void Damaged_settings_files_never_throw_and_give_at_most_one_error_line()
    {
        var path = Path.Combine(_dir, "settings.json");
        var good = System.Text.Encoding.UTF8.GetBytes("{ \"privacyUrl\": \"https://example.org/p\", \"windowWidth\": 1600, \"windowHeight\": 900, \"volume\": 0.5 }");
        // The fixed seed gives the same 200 damaged copies on each run, so a failure can be
        // repeated.
        foreach (var bad in Fuzz.Mutations(good, new Random(23), 200))
        {
            // Clears copies set aside in the previous round, so each round starts with only its
            // own damaged file.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(path, bad);
            var log = new GameLog();
            var settings = new SettingsFile(path, log);
            settings.GetInt("windowWidth", 1280);
            float volume = settings.GetFloat("volume", 0.8f);
            settings.GetString("privacyUrl", "https://example.org/privacy");
            Assert.True(float.IsFinite(volume));
            // Not exactly one, because some damaged copies may still parse.
            Assert.True(log.ErrorCount <= 1);
            Assert.All(log.Lines, l => Assert.True(l.Message.Length < 400));
            // Saving after a bad load must not throw either.
            settings.SaveIfDirty();
        }
    }

    [Fact]
    public void A_setting_of_the_wrong_kind_uses_the_default_and_warns_once()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"windowWidth\": \"wide\", \"volume\": 0.5}");
        using var run = new HeadlessRunner(dataDirectory: _dir);
        // Three reads of the same bad value must leave one warning in total; the good volume
        // beside it is still used.
        for (int i = 0; i < 3; i++) Assert.Equal(1280, Settings.GetInt("windowWidth", 1280));
        Assert.Equal(0.5f, Settings.GetFloat("volume", 1f));
        Assert.Equal(1, run.Log.WarningCount);
    }

    /// <summary>
    /// Filled from JSON through its public fields. The default grip of 1 differs from the 0.7 and 2
    /// used below, so a value that was never loaded shows.
    /// </summary>
    public sealed class Tuning { public float grip = 1f; public int[] gears = Array.Empty<int>(); }

    [Theory]
    [InlineData(null)]                        // no file
    [InlineData("{ \"grip\": ")]              // cut short
    [InlineData("null")]
    [InlineData("{ \"grip\": \"slippery\" }")] // wrong type
    public void A_missing_or_bad_resource_is_one_log_line_and_null(string? content)
    {
        using var run = new HeadlessRunner();
        run.Engine.Resources.Root = _dir;
        if (content != null) File.WriteAllText(Path.Combine(_dir, "tuning.json"), content);
        Assert.Null(Resources.Load<Tuning>("tuning"));
        // The second load must also give null but add no log line, so a failed load has to be
        // remembered.
        Assert.Null(Resources.Load<Tuning>("tuning"));
        Assert.Equal(1, run.Log.ErrorCount);
    }

    [Fact]
    public void Resources_load_from_json_or_code_and_are_shared()
    {
        using var run = new HeadlessRunner();
        run.Engine.Resources.Root = _dir;
        Directory.CreateDirectory(Path.Combine(_dir, "Velk Assets"));
        // The space in the folder name and the comma before the closing brace are deliberate: both
        // must load without an error.
        File.WriteAllText(Path.Combine(_dir, "Velk Assets", "T.json"), "{ \"grip\": 0.7, \"gears\": [1, 2], }");
        var t = Resources.Load<Tuning>("Velk Assets/T");
        Assert.Equal(0.7f, t!.grip);
        Assert.Same(t, Resources.Load<Tuning>("Velk Assets/T"));
        run.Engine.Resources.Register("made", () => new Tuning { grip = 2f });
        Assert.Equal(2f, Resources.Load<Tuning>("made")!.grip);
        // A factory that throws is handled like a bad file: the caller gets null and the log one
        // error, the only one in this test.
        run.Engine.Resources.Register("broken", () => throw new InvalidOperationException("no"));
        Assert.Null(Resources.Load<Tuning>("broken"));
        Assert.Equal(1, run.Log.ErrorCount);
    }

    /// <summary>
    /// Only http and https pass. Being an absolute address is not enough: file and javascript
    /// addresses are absolute too, and a rooted path parses as a file address on Unix.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/dev?id=1&x=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_go_to_the_browser(string address, bool opened)
    {
        using var run = new HeadlessRunner();
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        run.Engine.App.LaunchBrowser = true;
        // Records the request instead of starting a process, so the test can inspect it and no
        // browser opens.
        run.Engine.App.StartProcess = psi => { started.Add(psi); return true; };
        Assert.Equal(opened, App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, run.Engine.App.OpenedAddresses.Count);
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (opened)
        {
            // The opener gets the address as its one argument, never through a shell.
            var psi = started[0];
            Assert.False(psi.UseShellExecute);
            // Exactly one argument, so the & in the second address stays part of it and does not
            // split it.
            Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(psi.ArgumentList));
            Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        }
        else Assert.Contains(run.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Refused to open"));
    }

    /// <summary>
    /// Quality is clamped to 0 through 5, so 99 becomes 5 and -3 becomes 0, while a sleep timeout
    /// of -1 is kept as given. Quit only has to set a flag, which is read while the runner is still
    /// alive.
    /// </summary>
    [Fact]
    public void Quality_level_is_kept_in_range_and_quit_is_recorded()
    {
        using var run = new HeadlessRunner();
        App.QualityLevel = 99;
        Assert.Equal(5, App.QualityLevel);
        App.QualityLevel = -3;
        Assert.Equal(0, App.QualityLevel);
        App.SleepTimeout = -1;
        Assert.Equal(-1, App.SleepTimeout);
        App.Quit();
        Assert.True(run.Engine.App.QuitRequested);
    }
}
