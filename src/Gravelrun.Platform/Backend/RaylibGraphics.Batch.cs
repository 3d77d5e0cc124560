using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// The batch raylib gathers 2D shapes, text and lines in. Its own has one vertex buffer, refilled at every flush (a
/// texture, scissor or blend change): the software renderer must finish every draw queued so far before a buffer
/// it still reads is overwritten, so a GUI of a dozen such changes waited a dozen times a frame. Ours cycles
/// through enough buffers that no flush of a frame overwrites one the frame has used.
/// </summary>
sealed unsafe partial class RaylibGraphics
{
    const int BatchBuffers = 48, BatchQuads = 1024;

    RenderBatch* _batch;

    /// <summary>Makes the many-buffered batch raylib's active one (once the window is open).</summary>
    public void InstallBatch()
    {
        if (_batch != null) return;
        _batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Gives raylib its own batch back before the window closes.</summary>
    void RemoveBatch()
    {
        if (_batch == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
