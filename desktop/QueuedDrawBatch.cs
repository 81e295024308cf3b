using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Raylib's immediate-mode batch (the UI's triangles, text, lines) made of many small buffers instead of one large
/// one. Each time the batch is drawn its vertices go up with an upload the size of what it holds; with the GL driver
/// on a thread of its own, an upload of more than a few kilobytes waits until that thread has done everything
/// queued before it (all of the frame's 3D draws, for the UI), while a small one is queued like a draw. Full, the
/// batch draws and goes on in its next buffer, so a frame reuses a buffer only after <see cref="Buffers"/> draws.
/// </summary>
/// <remarks>Main thread only; installed after the window opens and removed before it closes.</remarks>
internal sealed unsafe class QueuedDrawBatch : IDisposable
{
    /// <summary>Buffers the batch goes round.</summary>
    public const int Buffers = 64;

    /// <summary>
    /// Quads (four vertices) one buffer holds: its positions and normals (twelve bytes a vertex each) stay under the
    /// four kilobytes the driver's thread takes into its queue.
    /// </summary>
    public const int Quads = 80;

    private const uint NormalLocation = 2;
    private const int GlFloat = 0x1406;

    private RenderBatch* _batch;

    private QueuedDrawBatch(RenderBatch* batch) { _batch = batch; }

    /// <summary>Makes the batch and has Raylib draw through it from now on.</summary>
    public static QueuedDrawBatch Install()
    {
        Rlgl.DrawRenderBatchActive();
        var batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(Buffers, Quads);
        // Normals feed attribute 2 of every program (the circle program reads a place in its rectangle from them);
        // a batch made while the default program is current leaves that attribute unfed, as it has no normals.
        for (int i = 0; i < batch->BufferCount; i++)
        {
            VertexBuffer* vb = batch->VertexBuffer + i;
            Rlgl.EnableVertexArray(vb->VaoId);
            Rlgl.EnableVertexBuffer(vb->VboId[2]);
            Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(NormalLocation);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.SetRenderBatchActive(batch);
        return new QueuedDrawBatch(batch);
    }

    /// <summary>Draws what it holds, gives Raylib its own batch back and frees the buffers.</summary>
    public void Dispose()
    {
        if (_batch is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
