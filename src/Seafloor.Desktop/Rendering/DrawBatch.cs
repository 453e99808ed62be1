using System.Runtime.InteropServices;
using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The 2D draw batch the window draws its interface through, with several vertex buffers taken
/// in turn. With one buffer (the library's own batch) every flush after the first in a frame
/// rewrites a buffer the frame has already drawn from, and a software driver then has to finish
/// rasterising everything drawn so far before it may write it, which splits the frame's drawing in
/// two. With a buffer a flush, a frame's flushes never wait on each other.
/// </summary>
public sealed unsafe class DrawBatch : IDisposable
{
    public const int Buffers = 8;
    // Quads a buffer holds before the batch flushes by itself: the interface's texts fit many times over.
    private const int QuadsPerBuffer = 4096;
    private RenderBatch* _batch;

    public DrawBatch()
    {
        _batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch is null) return;
        Rlgl.DrawRenderBatchActive();
        // Back to the library's own batch before this one goes.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
