using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// Catches raylib's own trace messages so shader compiler output can be quoted in our log, and so warnings from
/// the library reach the log file instead of scrolling past on the console.
/// </summary>
static unsafe class RaylibLog
{
    static readonly ConcurrentQueue<(int Level, string Text)> Pending = new();
    static bool _installed;

    [DllImport("libc.so.6", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int VsnprintfLinux(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int VsnprintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 2048;
            byte* buffer = stackalloc byte[size];
            int n;
            if (OperatingSystem.IsWindows()) n = VsnprintfWindows(buffer, size, format, args);
            else if (OperatingSystem.IsLinux()) n = VsnprintfLinux(buffer, size, format, args);
            else n = -1;
            string text = n >= 0
                ? System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1))
                : new string(format);
            Pending.Enqueue((level, text));
        }
        catch
        {
            // A native callback must never throw.
        }
    }

    /// <summary>Takes every message raylib wrote since the last call.</summary>
    public static void Drain(List<(int Level, string Text)> into)
    {
        while (Pending.TryDequeue(out var m)) into.Add(m);
    }

    /// <summary>Forwards queued messages to the engine log: raylib warnings as warnings, the rest as debug lines.</summary>
    public static void Forward(Core.GameLog log)
    {
        while (Pending.TryDequeue(out var m))
        {
            if (m.Level >= (int)TraceLogLevel.Warning) log.Warning("raylib: " + m.Text);
            else log.Debug("raylib: " + m.Text);
        }
    }
}
