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
        // The rename itself lives in the folder: flush that too, or a power cut can undo it.
        FlushDirectory(dir);
    }

    /// <summary>Flushes a folder's entries to disk where the platform allows it (a no-op elsewhere).</summary>
    public static void FlushDirectory(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [System.Runtime.InteropServices.DllImport("libc")] static extern int close(int fd);

    /// <summary>Whether the player has made the file read-only.</summary>
    public static bool IsReadOnly(string path)
    {
        try
        {
            if ((File.GetAttributes(path) & FileAttributes.ReadOnly) != 0) return true;
            return !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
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

    /// <summary>Like <see cref="CopyAside"/>, but when an earlier copy for the same reason holds the same bytes,
    /// returns null and copies nothing.</summary>
    public static string? CopyAsideOnce(string path, string reason)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            long length = new FileInfo(path).Length;
            byte[]? mine = null;
            foreach (var other in Directory.EnumerateFiles(dir, Path.GetFileName(path) + "." + reason + "-*"))
            {
                if (new FileInfo(other).Length != length) continue;
                mine ??= File.ReadAllBytes(path);
                if (File.ReadAllBytes(other).AsSpan().SequenceEqual(mine)) return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return CopyAside(path, reason);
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
