/*
 * Checks that saved preferences survive crashes, damage, full or locked folders and oversized
 * files. Some tests use PreferenceStore directly through Open, which logs to _log; others run the
 * whole engine on the same folder and read the runner's own log. A save goes to a temporary file
 * that is then renamed over the main one, and the save before it remains as a backup. Files that
 * cannot be used are moved or copied aside under a name that gives the reason, which Aside looks
 * up.
 */
using Gravelrun.Platform.Storage;

namespace Gravelrun.Platform.Tests.Storage.Robustness;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gravelrun-prefs-" + Guid.NewGuid().ToString("N"));
    readonly GameLog _log = new();
    string FilePath => Path.Combine(_dir, "preferences.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Each call reads the disk afresh, which is how a test plays a later run. The log is shared,
    /// so its counts add up over all stores a test opens.
    /// </summary>
    PreferenceStore Open() => new(FilePath, _log);

    /// <summary>Two completed saves: coins 100 then coins 600 (the last saved values).</summary>
    void TwoSaves()
    {
        var s = Open();
        s.SetInt("coins", 100);
        s.SetInt("unlocked_levels", 2);
        // Both keys are in this first save, so the backup holds coins 100 and unlocked_levels 2
        // once the second save has replaced the main file.
        s.Save();
        s.SetInt("coins", 600);
        s.Save();
    }

    /// <summary>
    /// Reasons used here are corrupt, unreadable-values and too-large; the wildcard covers the rest
    /// of the name.
    /// </summary>
    string[] Aside(string reason) => Directory.GetFiles(_dir, $"preferences.json.{reason}-*");

    [Fact]
    public void Values_read_back_in_a_later_run()
    {
        TwoSaves();
        var s = Open();
        Assert.Equal(600, s.GetInt("coins"));
        Assert.Equal(2, s.GetInt("unlocked_levels"));
        // Unlike a setting, a missing preference is not created by reading it with a default.
        Assert.Equal(-1, s.GetInt("selectedCar", -1));
        Assert.False(s.HasKey("selectedCar"));
        s.DeleteAll();
        s.Save();
        Assert.Empty(Open().Values);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The third leftover is complete and newer, yet it must lose too: while the main file is good,
    /// a save that was never renamed does not count.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\": 9")]          // killed halfway through writing the temporary file
    [InlineData("")]                       // killed before anything was written
    [InlineData("{\"coins\": 999999}")]    // killed after writing, before the rename
    public void A_save_killed_before_its_rename_leaves_the_last_saved_values(string leftover)
    {
        TwoSaves();
        File.WriteAllText(AtomicFile.TempPathFor(FilePath), leftover);
        var s = Open();
        Assert.Equal(600, s.GetInt("coins"));
        Assert.Equal(2, s.GetInt("unlocked_levels"));
        Assert.False(File.Exists(AtomicFile.TempPathFor(FilePath)), "the dead temporary file is cleared away");
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void A_complete_save_that_missed_its_rename_is_recovered_when_the_main_file_is_gone()
    {
        TwoSaves();
        // Leaves the finished save only under its temporary name. The backup still holds 100, so
        // reading 600 proves that the temporary file is preferred to it.
        File.Move(FilePath, AtomicFile.TempPathFor(FilePath), overwrite: true);
        var s = Open();
        Assert.Equal(600, s.GetInt("coins"));
        s.Save();
        Assert.Equal(600, Open().GetInt("coins"));
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void A_truncated_main_file_is_kept_aside_and_the_backup_takes_over()
    {
        TwoSaves();
        var full = File.ReadAllText(FilePath);
        // Half of the text has lost its closing brace, so it cannot parse.
        File.WriteAllText(FilePath, full[..(full.Length / 2)]);
        var s = Open();
        // The previous save is what survives; the damaged file is kept for the player.
        Assert.Equal(100, s.GetInt("coins"));
        Assert.Equal(2, s.GetInt("unlocked_levels"));
        var aside = Assert.Single(Aside("corrupt"));
        Assert.Equal(full[..(full.Length / 2)], File.ReadAllText(aside));
        Assert.Equal(1, _log.ErrorCount);
        // The error line must give the path of the kept copy, so that it can be found.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside));
    }

    [Fact]
    public void A_garbage_file_without_backup_starts_from_defaults_and_is_never_overwritten()
    {
        File.WriteAllText(FilePath, "\u0000\u0001not json at all");
        var s = Open();
        Assert.Empty(s.Values);
        Assert.Equal(1, _log.ErrorCount);
        s.SetInt("coins", 5);
        s.Save();
        // Checked after a new save, which must not have touched the damaged text.
        Assert.Equal("\u0000\u0001not json at all", File.ReadAllText(Assert.Single(Aside("corrupt"))));
        Assert.Equal(5, Open().GetInt("coins"));
    }

    /// <summary>
    /// All three are valid JSON, but none is an object of keys and values.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("42")]
    public void A_file_of_the_wrong_shape_counts_as_corrupt(string text)
    {
        File.WriteAllText(FilePath, text);
        Assert.Empty(Open().Values);
        Assert.Single(Aside("corrupt"));
        Assert.Equal(1, _log.ErrorCount);
    }

    [Fact]
    public void Unusable_single_values_read_as_absent_and_the_file_as_found_is_kept()
    {
        // One good value and three bad ones: a string, a number above the int limit of 2147483647,
        // and a fraction. The good one must still load, so the file as a whole is not corrupt.
        File.WriteAllText(FilePath, "{\"coins\": 250, \"level_num\": \"three\", \"huge\": 99999999999, \"half\": 1.5}");
        var s = Open();
        Assert.Equal(250, s.GetInt("coins"));
        Assert.Equal(1, s.GetInt("level_num", 1));
        Assert.False(s.HasKey("huge") || s.HasKey("half"));
        Assert.Equal(4, _log.WarningCount);   // one per unusable value, plus the line naming the kept copy
        Assert.Single(Aside("unreadable-values"));
    }

    [Fact]
    public void Changes_are_written_at_the_end_of_the_frame_they_happen_in()
    {
        using var run = new HeadlessRunner(dataDirectory: _dir);
        Prefs.SetInt("coins", 500);
        // Setting a value must not touch the disk by itself; only the end of a frame starts the
        // save.
        Assert.False(File.Exists(FilePath));
        run.Step();
        // The save starts at the end of that frame and is written beside the frame loop.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(FilePath) && File.ReadAllText(FilePath).Contains("\"coins\": 500"), 5000));
        run.Step();
        Assert.False(File.Exists(AtomicFile.TempPathFor(FilePath)));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_reported_once_and_the_progress_is_written_once_it_can_be()
    {
        // Something the game cannot write over sits where the file goes (a full disk or a locked folder alike).
        Directory.CreateDirectory(FilePath);
        // Not a using declaration, because disposing the runner is a step of the test: quitting
        // has to write what is still unsaved.
        var run = new HeadlessRunner(dataDirectory: _dir);
        Prefs.SetInt("coins", 500);
        int Failures() => run.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved"));
        // Saves are written beside the frame loop: run until the first attempt has come back.
        Assert.True(SpinWait.SpinUntil(() => { run.Step(); return Failures() > 0; }, 5000));
        // 120 frames count as two seconds, long enough for further attempts to fail and log again.
        run.Step(120);
        int failures = Failures();
        Assert.True(failures == 1, $"two seconds of failed saves should give one error line, not one a frame ({failures})");

        // Clears the way only now, so the file found below can come only from the save made on
        // quitting.
        Directory.Delete(FilePath);
        run.Dispose();
        Assert.True(File.Exists(FilePath) && File.ReadAllText(FilePath).Contains("\"coins\": 500"),
            "quitting should write the progress at once, without waiting for the next retry");
    }

    /// <summary>One start of the game on the data folder: a frame, then quitting.</summary>
    GameLog Start()
    {
        var run = new HeadlessRunner(dataDirectory: _dir);
        run.Step();
        // Taken before the runner is disposed and read by the caller afterwards.
        var log = run.Log;
        run.Dispose();
        return log;
    }

    [Theory]
    [InlineData(100_000, "unreadable-values")]   // read, the bad value dropped once and the file cleaned
    [InlineData(10_000_000, "too-large")]        // refused whole: far larger than any store the game writes
    public void A_value_that_is_not_an_integer_is_set_aside_once_and_logged_in_short(int length, string reason)
    {
        File.WriteAllText(FilePath, $"{{ \"coins\": 700, \"name\": \"{new string('x', length)}\" }}");
        // The first start has to deal with the bad file for good; the next two prove that it is
        // neither reported nor set aside again.
        var logs = new[] { Start(), Start(), Start() };

        Assert.Single(Aside(reason));
        Assert.All(logs.SelectMany(l => l.Lines), l => Assert.True(l.Message.Length < 300, $"a long log line: {l.Message.Length} characters"));
        Assert.True(logs[0].Lines.Count(l => l.Level >= LogLevel.Warning) is >= 1 and <= 3, "the first start says what it found");
        Assert.True(logs[1].Lines.Count(l => l.Level >= LogLevel.Warning) == 0 && logs[2].Lines.Count(l => l.Level >= LogLevel.Warning) == 0,
            "later starts find nothing left to report");
        // A store refused whole may leave no main file, so its text is checked only if there is
        // one.
        if (File.Exists(FilePath)) Assert.DoesNotContain("xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx", File.ReadAllText(FilePath));
        // Only the shorter file is read value by value, so only there do the 700 coins survive.
        if (reason == "unreadable-values") Assert.Equal(700, Open().GetInt("coins"));
    }

    [Fact]
    public void A_read_only_file_is_never_written_and_the_player_is_told()
    {
        TwoSaves();
        // Windows marks the file read-only by attribute; elsewhere the write permission is taken
        // away.
        if (OperatingSystem.IsWindows()) File.SetAttributes(FilePath, FileAttributes.ReadOnly);
        else File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        string before = File.ReadAllText(FilePath);
        var run = new HeadlessRunner(dataDirectory: _dir);
        // Loading still works; only saving is refused.
        Assert.Equal(600, Prefs.GetInt("coins"));
        Prefs.SetInt("coins", 5);
        run.Step(3);
        Assert.NotNull(run.Engine.StorageProblem);
        var log = run.Log;
        run.Dispose();
        Assert.Equal(before, File.ReadAllText(FilePath));
        // Counted after quitting, so three frames and the final save attempt together may give
        // only one warning or error.
        Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_store_far_larger_than_the_game_writes_is_refused_at_load_and_new_keys_stop_at_the_cap()
    {
        // Ten keys over the cap: the file is refused whole, not cut down to the first MaxKeys.
        var big = string.Join(",", Enumerable.Range(0, PreferenceStore.MaxKeys + 10).Select(i => $"\"k{i}\": {i}"));
        File.WriteAllText(FilePath, "{" + big + "}");
        var s = Open();
        Assert.Empty(s.Values);
        Assert.Single(Aside("corrupt"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("keys"));

        // Five more new keys than the store may hold; the extra ones are dropped.
        for (int i = 0; i < PreferenceStore.MaxKeys + 5; i++) s.SetInt("n" + i, i);
        Assert.Equal(PreferenceStore.MaxKeys, s.Values.Count);
        // One error for the refused file and one for all five dropped keys together.
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Frame_saves_are_written_beside_the_frame_and_the_last_change_always_lands()
    {
        using var run = new HeadlessRunner(dataDirectory: _dir);
        for (int i = 0; i < 200; i++)
        {
            Prefs.SetInt("coins", i);
            run.Step();
        }
        // The last save may still be under way beside the frame loop, so it is finished before the
        // file is opened again.
        run.Engine.Prefs.Flush();
        Assert.Equal(199, Open().GetInt("coins"));
    }

    [Fact]
    public void Damaged_copies_of_a_store_never_throw_and_a_refused_file_gives_one_error_line()
    {
        TwoSaves();
        var good = File.ReadAllBytes(FilePath);
        var random = new Random(17);
        foreach (var bad in Fuzz.Mutations(good, random, 200))
        {
            // Also removes the backup and any temporary file, so nothing but the damaged copy can
            // supply values.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(FilePath, bad);
            // A new log each round keeps the limit of one error per damaged file.
            var log = new GameLog();
            var s = new PreferenceStore(FilePath, log);
            Assert.True(log.Lines.Count(l => l.Level == LogLevel.Error) <= 1);
            Assert.All(log.Lines, l => Assert.True(l.Message.Length < 400));
            // The undamaged store has two keys, so damage must not make more appear.
            Assert.True(s.Values.Count <= 2);
            // The store must still accept and save a value after a bad load.
            s.SetInt("coins", 1);
            s.Save();
        }
    }
}
