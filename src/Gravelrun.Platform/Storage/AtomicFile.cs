using System.Text;

namespace Gravelrun.Platform.Storage;

/// <summary>Crash-safe file replacement: write a temporary file, flush it to disk, rename it over the old one.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file out of the way, keeping it for the player, and returns the new name.</summary>
    public static string? SetAside(string path, string reason)
    {
        try
        {
            var aside = $"{path}.{reason}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            File.Move(path, aside, overwrite: false);
            return aside;
        }
        catch { return null; }
    }
}
