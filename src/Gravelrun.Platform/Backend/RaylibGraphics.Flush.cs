using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>Handing queued draws to the renderer early (raylib has no call for it; GL's is among its loaded entry points).</summary>
sealed unsafe partial class RaylibGraphics
{
    delegate* unmanaged[Cdecl]<void> _flush;
    bool _flushMissing;

    public void Flush()
    {
        if (_flush == null)
        {
            if (_flushMissing) return;
            try
            {
                var lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
                if (NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot) && *(nint*)slot != 0)
                    _flush = (delegate* unmanaged[Cdecl]<void>)(*(nint*)slot);
            }
            catch (DllNotFoundException) { }
            if (_flush == null) { _flushMissing = true; return; }
        }
        _flush();
    }
}
