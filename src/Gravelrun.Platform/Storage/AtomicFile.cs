using System.Text;

namespace Gravelrun.Platform.Storage;

/// <summary>Crash-safe file replacement: write a temporary file, flush it to disk, rename it over the old one.</summary>
public static class AtomicFile
{
    /// <summary>The temporary file a save writes before renaming it into place.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        // Rename is atomic on one file system: readers see the old file or the new one, never a mix.
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file out of the way, keeping it for the player, and returns the new name.</summary>
    public static string? SetAside(string path, string reason)
    {
        try
        {
            var aside = AsideName(path, reason);
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Copies a file aside (the original stays in place) and returns the copy's name.</summary>
    public static string? CopyAside(string path, string reason)
    {
        try
        {
            var aside = AsideName(path, reason);
            File.Copy(path, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static string AsideName(string path, string reason)
    {
        var stamp = $"{path}.{reason}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        var name = stamp;
        // Two failures within one millisecond must not collide.
        for (int i = 2; File.Exists(name); i++) name = $"{stamp}-{i}";
        return name;
    }
}
