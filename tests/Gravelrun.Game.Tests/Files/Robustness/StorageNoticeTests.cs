/*
 * Starts the game on a temporary folder whose preferences file is either writable or read-only,
 * and checks after a few frames whether the menu shows its storage notice.
 */
using Gravelrun.Game.Tests.Flow;

namespace Gravelrun.Game.Tests.Files.Robustness;

/// <summary>The menu tells the player when progress cannot be kept, and says nothing while it can.</summary>
public class StorageNoticeTests
{
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "read-only")]
    public void The_menu_shows_a_line_while_progress_cannot_be_saved(bool readOnly, string? says)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gravelrun-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string prefs = Path.Combine(dir, "preferences.json");
        File.WriteAllText(prefs, "{ \"coins\": 250 }");
        if (readOnly)
        {
            if (OperatingSystem.IsWindows()) File.SetAttributes(prefs, FileAttributes.ReadOnly);
            else File.SetUnixFileMode(prefs, UnixFileMode.UserRead);
        }
        try
        {
            // The game is disposed at the end of the try block, before the folder under it is
            // deleted.
            using var g = new FlowGame(dir);
            g.Runner.Step(3);
            Assert.Equal(says != null, g.Visible("StorageNotice"));
            if (says != null) Assert.Contains(says, g.Text("StorageNotice"));
        }
        finally
        {
            // Windows refuses to delete a read-only file, so the attribute is cleared first; on
            // Unix, deleting depends on the folder's permissions instead.
            if (OperatingSystem.IsWindows()) File.SetAttributes(prefs, FileAttributes.Normal);
            Directory.Delete(dir, true);
        }
    }
}
