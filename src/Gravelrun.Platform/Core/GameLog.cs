namespace Gravelrun.Platform.Core;

/// <summary>
/// The debug log: lines go to standard error (at or above <see cref="ConsoleLevel"/>) and to the log file, and
/// each engine keeps the lines written on its thread so tests and the smoke run can read them.
/// </summary>
public sealed class GameLog
{
    static readonly object FileLock = new();
    // One clock for the whole process, so start-up and load times can be read off the lines.
    static readonly System.Diagnostics.Stopwatch SinceStart = System.Diagnostics.Stopwatch.StartNew();
    static StreamWriter? _file;
    // Lines are put together here, under the file lock, so writing one makes no garbage.
    static char[] _text = new char[256];
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    readonly List<LogLine> _lines = new();
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }
    /// <summary>Keep at most this many lines in memory (the file keeps all).</summary>
    public int Capacity = 5000;
    public IReadOnlyList<LogLine> Lines => _lines;
    /// <summary>Lines written since the start, including those no longer kept: where a reader's place in
    /// <see cref="Lines"/> is once old lines have been dropped.</summary>
    public long Written { get; private set; }

    /// <summary>Starts the log file; the previous run's file is kept beside it as "&lt;name&gt;.1".</summary>
    public static void OpenFile(string path)
    {
        lock (FileLock)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                _file?.Dispose();
                // Keep the previous run's log: after a crash it is the one the player needs.
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"[warning] log file '{path}' could not be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile() { lock (FileLock) { _file?.Dispose(); _file = null; } }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        if (_lines.Count >= Capacity) _lines.RemoveRange(0, Capacity / 2);
        _lines.Add(new LogLine(level, message));
        Written++;
        double seconds = SinceStart.Elapsed.TotalSeconds;
        lock (FileLock)
        {
            var text = Format(seconds, Tag(level), message);
            if (level >= ConsoleLevel) Console.Error.WriteLine(text);
            _file?.WriteLine(text);
        }
    }

    /// <summary>"   12.345 [info] message" in the shared buffer (interpolating a double boxes it, so by hand).</summary>
    static ReadOnlySpan<char> Format(double seconds, string tag, string message)
    {
        int need = 32 + tag.Length + message.Length;
        if (_text.Length < need) _text = new char[Math.Max(_text.Length * 2, need)];
        Span<char> number = stackalloc char[24];
        if (!seconds.TryFormat(number, out int digits, "0.000")) digits = 0;
        var t = _text.AsSpan();
        int n = 0;
        for (int pad = 9 - digits; pad > 0; pad--) t[n++] = ' ';
        number[..digits].CopyTo(t[n..]); n += digits;
        t[n++] = ' '; t[n++] = '[';
        tag.CopyTo(t[n..]); n += tag.Length;
        t[n++] = ']'; t[n++] = ' ';
        message.CopyTo(t[n..]); n += message.Length;
        return t[..n];
    }

    public bool Contains(string message)
    {
        foreach (var l in _lines) if (l.Message == message) return true;
        return false;
    }

    public int CountOf(string message)
    {
        int n = 0;
        foreach (var l in _lines) if (l.Message == message) n++;
        return n;
    }

    static string Tag(LogLevel l) => l switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
