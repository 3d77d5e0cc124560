/*
 * Forwards each line to the log of the calling thread's current engine, looked up anew on every
 * call.
 */
namespace Gravelrun.Platform.Core;

/// <summary>The log as game code sees it.</summary>
public static class Log
{
    static GameLog? Current => Engine.CurrentOrNull?.Log;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // With no engine on this thread, a line at or above the console level goes to standard
        // error only, uncounted and not kept.
        var log = Current;
        if (log != null) log.Write(level, message);
        else if (level >= GameLog.ConsoleLevel) Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
    }
}
