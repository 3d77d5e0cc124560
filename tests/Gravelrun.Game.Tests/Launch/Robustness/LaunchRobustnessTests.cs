/*
 * Gives the launcher bad settings and impossible paths and checks that the outcome is a default, a
 * message or an exit code, not an exception. Each test works in its own randomly named folder
 * under the system temp path, so runs do not collide, and deletes it in a finally block even when
 * an assertion fails. The size test reads its settings through a headless engine, while the folder
 * tests call the launcher directly.
 */
namespace Gravelrun.Game.Tests.Launch.Robustness;

/// <summary>What the launcher takes from the player's files: a slip there is reported and never ends the game.</summary>
public class LaunchRobustnessTests
{
    /// <summary>
    /// The columns are the settings text, the two sizes expected and the number of warnings. A
    /// value that is too small or not a number gives the default, 1280 or 720, but one that is too
    /// large is cut to 8192. The rows put the lower limit above 100 and no higher than 160. A
    /// missing key gives the default without a warning.
    /// </summary>
    [Theory]
    [InlineData("{\"windowWidth\": 1600, \"windowHeight\": 900}", 1600, 900, 0)]
    [InlineData("{\"windowWidth\": 1280, \"windowHeight\": -5}", 1280, 720, 1)]
    [InlineData("{\"windowWidth\": 100, \"windowHeight\": 0}", 1280, 720, 2)]
    [InlineData("{\"windowWidth\": 20000, \"windowHeight\": 16384}", 8192, 8192, 2)] // capped, each with a warning
    [InlineData("{\"windowWidth\": 8192, \"windowHeight\": 4096}", 8192, 4096, 0)]
    [InlineData("{\"windowWidth\": \"big\", \"windowHeight\": 160}", 1280, 160, 1)]
    [InlineData("{}", 1280, 720, 0)]
    public void Window_size_settings_outside_any_window_fall_back_with_a_warning(string settings, int width, int height, int warnings)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gravelrun-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
        try
        {
            using var runner = new HeadlessRunner(dir);
            Assert.Equal(width, Launcher.WindowSizeSetting(runner.Engine, "windowWidth", 1280));
            Assert.Equal(height, Launcher.WindowSizeSetting(runner.Engine, "windowHeight", 720));
            Assert.True(runner.Log.WarningCount == warnings,
                $"each unusable size should be reported once, got: {string.Join(" | ", runner.Log.Lines.Select(l => l.Message))}");
            Assert.Equal(0, runner.Log.ErrorCount);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_smoke_folder_that_cannot_be_made_ends_the_run_before_the_window_with_exit_2()
    {
        string root = Path.Combine(Path.GetTempPath(), "gravelrun-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var stderr = Console.Error;
        try
        {
            string file = Path.Combine(root, "a-file");
            File.WriteAllText(file, "keep me");
            var said = new StringWriter();
            // Console.Error belongs to the whole process, so it is put back right after the run,
            // and again in the finally block in case Run throws.
            Console.SetError(said);
            // The window is never reached: the run ends the same with or without a display.
            int code = Launcher.Run(new[] { "--smoke", Path.Combine(file, "shots"), "--data-dir", Path.Combine(root, "data"), "--mute" });
            Console.SetError(stderr);
            Assert.Equal(2, code);
            Assert.Contains("cannot write the smoke run's screenshots", said.ToString());
            // Three spaces and "at" begin a line of a .NET stack trace, which the player should
            // not see.
            Assert.DoesNotContain("   at ", said.ToString());
            Assert.Equal("keep me", File.ReadAllText(file));
        }
        finally
        {
            Console.SetError(stderr);
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_not_thrown()
    {
        string root = Path.Combine(Path.GetTempPath(), "gravelrun-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            string file = Path.Combine(root, "not-a-folder");
            File.WriteAllText(file, "keep me");
            // The path can fail in two ways: it is itself a file, or its parent is one.
            foreach (var dir in new[] { file, Path.Combine(file, "below") })
            {
                var problem = Launcher.DataDirectoryProblem(dir);
                Assert.True(problem != null && problem.Contains(dir), $"'{dir}' lies on a file and should be refused with its name, got: {problem}");
            }
            Assert.Equal("keep me", File.ReadAllText(file));

            string fresh = Path.Combine(root, "new", "gravelrun");
            Assert.Null(Launcher.DataDirectoryProblem(fresh));
            Assert.True(Directory.Exists(fresh), "a folder that can be made should be made");
        }
        finally { Directory.Delete(root, true); }
    }
}
