using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>GL calls raylib does not wrap. raylib loads every GL entry point into an exported pointer
/// ("glad_gl..."), so they are read from there.</summary>
sealed unsafe partial class RaylibGraphics
{
    delegate* unmanaged[Cdecl]<void> _flush;
    bool _flushMissing;

    /// <summary>The loaded address of a GL call, or 0 when the library or the call is missing.</summary>
    static nint GlEntryPoint(string name)
    {
        try
        {
            var lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        }
        catch (DllNotFoundException) { return 0; }
    }

    /// <summary>Hands the draws issued so far to the renderer without waiting for them.</summary>
    public void Flush()
    {
        if (_flush == null)
        {
            if (_flushMissing) return;
            var fn = GlEntryPoint("glFlush");
            if (fn == 0) { _flushMissing = true; return; }
            _flush = (delegate* unmanaged[Cdecl]<void>)fn;
        }
        _flush();
    }
}
