/*
 * Tests the game log in two ways: the file on disk, where opening a new log must keep the previous
 * one, and the lines in memory, where a reader must find its place after old ones are dropped.
 */
namespace Gravelrun.Platform.Tests.Core.Robustness;

public class LogFileTests
{
    [Fact]
    public void Starting_a_new_log_keeps_the_previous_run_beside_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gravelrun-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "gravelrun.log");
        try
        {
            File.WriteAllText(path, "crash of the last run\n");
            GameLog.OpenFile(path);
            // The file is opened statically, so a fresh instance writes to it as well.
            new GameLog().Warning("this run");
            GameLog.CloseFile();

            Assert.True(File.Exists(path + ".1"), "the previous log should be kept as gravelrun.log.1");
            Assert.Contains("crash of the last run", File.ReadAllText(path + ".1"));
            var current = File.ReadAllText(path);
            Assert.Contains("this run", current);
            Assert.DoesNotContain("crash of the last run", current);
        }
        finally
        {
            // Closes the file even if an assertion failed, before its directory is deleted.
            GameLog.CloseFile();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_reader_finds_its_place_again_after_old_lines_are_dropped()
    {
        var log = new GameLog { Capacity = 10 };
        for (int i = 0; i < 8; i++) log.Info("before " + i);
        long mark = log.Written;
        for (int i = 0; i < 6; i++) log.Info("after " + i);

        Assert.True(log.Lines.Count < 14, "old lines should have been dropped");
        Assert.Equal(14, log.Written);
        // Written counts dropped lines too, so Written - mark = 14 - 8 = 6 unread lines, counted
        // back from the end. The minimum keeps the start from going negative when unread lines
        // were dropped as well.
        int start = log.Lines.Count - (int)Math.Min(log.Lines.Count, log.Written - mark);
        Assert.Equal("after 0", log.Lines[start].Message);
        Assert.Equal(6, log.Lines.Count - start);
    }
}
