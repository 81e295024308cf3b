using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Vertex and index buffers the program writes every frame, kept mapped into its memory for the whole run: a frame's
/// new vertices are copied straight into the buffer instead of being handed to the driver with an upload call. With
/// the driver working on a thread of its own, an upload larger than a few kilobytes makes the main thread wait until
/// that thread has done everything queued before it (the frame's draws so far); a write into mapped memory waits for
/// nothing. Where the driver cannot map a buffer for good, every write falls back to the usual upload call.
/// </summary>
/// <remarks>
/// Main thread only, and only while the window's GL context exists. A mapped buffer is never written while a draw
/// that reads it may still be pending: each buffer is written at most once a frame (the callers' rule), and before
/// a frame's first call the GPU is waited for until the previous frame's commands are complete (a fence set after
/// each shown frame; a software rasteriser has finished it already at the swap, so the wait returns at once).
/// A buffer written twice in one frame calls <see cref="DrainQueued"/> first.
/// </remarks>
internal static unsafe class MappedBuffers
{
    private const uint GlCopyWriteBuffer = 0x8F37, GlVersion = 0x1F02;
    private const uint GlMapWrite = 0x0002, GlMapPersistent = 0x0040, GlMapCoherent = 0x0080, GlDynamicStorage = 0x0100;
    private const uint GlSyncGpuCommandsComplete = 0x9117, GlSyncFlushCommands = 0x0001;
    private const uint GlTimeoutExpired = 0x911B, GlWaitFailed = 0x911D;

    private static delegate* unmanaged<uint, uint, void> _bindBuffer;
    private static delegate* unmanaged<uint, nint, void*, uint, void> _bufferStorage;
    private static delegate* unmanaged<uint, nint, nint, uint, void*> _mapBufferRange;
    private static delegate* unmanaged<uint, uint, nint> _fenceSync;
    private static delegate* unmanaged<nint, uint, ulong, uint> _clientWaitSync;
    private static delegate* unmanaged<nint, void> _deleteSync;
    private static delegate* unmanaged<uint> _getError;
    private static delegate* unmanaged<void> _finish;
    private static bool _loaded;
    private static nint _lastFrame;
    // Whether any buffer is mapped: only then are frames fenced.
    private static bool _mapped;

    /// <summary>Whether buffers can be mapped for good (found once the window's context exists).</summary>
    public static bool Available { get; private set; }

    /// <summary>Whether the driver is Mesa's with its thread asked for: GL calls return before they are carried out.</summary>
    public static bool DriverThreaded { get; private set; }

    /// <summary>
    /// Looks up the GL entry points Raylib's loader found when the window opened. Mapping stays off when the
    /// context has no persistent buffer storage or fences.
    /// </summary>
    public static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out nint lib)) return;
        bool Find(string name, out nint fn)
        {
            fn = 0;
            if (!NativeLibrary.TryGetExport(lib, name, out nint slot)) return false;
            fn = *(nint*)slot;
            return fn != 0;
        }
        if (Find("glad_glGetString", out nint getString))
        {
            string? version = Marshal.PtrToStringUTF8(((delegate* unmanaged<uint, nint>)getString)(GlVersion));
            DriverThreaded = version is not null && version.Contains("Mesa", StringComparison.Ordinal) &&
                string.Equals(Environment.GetEnvironmentVariable(DriverThread.Variable), "true", StringComparison.OrdinalIgnoreCase);
        }
        if (Find("glad_glGetError", out nint error)) _getError = (delegate* unmanaged<uint>)error;
        if (Find("glad_glFinish", out nint finished)) _finish = (delegate* unmanaged<void>)finished;
        if (!NativeLibrary.TryGetExport(lib, "GLAD_GL_ARB_buffer_storage", out nint hasStorage) || *(int*)hasStorage == 0 || _getError is null) return;
        if (!Find("glad_glBindBuffer", out nint bind) || !Find("glad_glBufferStorage", out nint storage) || !Find("glad_glMapBufferRange", out nint map) ||
            !Find("glad_glFenceSync", out nint fence) || !Find("glad_glClientWaitSync", out nint wait) || !Find("glad_glDeleteSync", out nint delete) ||
            _finish is null) return;
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)bind;
        _bufferStorage = (delegate* unmanaged<uint, nint, void*, uint, void>)storage;
        _mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)map;
        _fenceSync = (delegate* unmanaged<uint, uint, nint>)fence;
        _clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)wait;
        _deleteSync = (delegate* unmanaged<nint, void>)delete;
        Available = true;
    }

    /// <summary>
    /// Gives the buffer <paramref name="id"/> (made by Raylib, any attribute bindings to it kept) a store of
    /// <paramref name="bytes"/> bytes holding <paramref name="initial"/>, mapped for writing for the rest of the run;
    /// null when mapping is off or the driver refuses (the buffer is then as it was).
    /// </summary>
    public static byte* Map(uint id, int bytes, void* initial)
    {
        if (!Available || id == 0) return null;
        ClearErrors();
        _bindBuffer(GlCopyWriteBuffer, id);
        // Uploads stay allowed, so the buffer can still be written the usual way should the mapping be refused.
        _bufferStorage(GlCopyWriteBuffer, bytes, initial, GlMapWrite | GlMapPersistent | GlMapCoherent | GlDynamicStorage);
        byte* store = _getError() == 0 ? (byte*)_mapBufferRange(GlCopyWriteBuffer, 0, bytes, GlMapWrite | GlMapPersistent | GlMapCoherent) : null;
        _bindBuffer(GlCopyWriteBuffer, 0);
        ClearErrors();
        if (store is not null) _mapped = true;
        return store;
    }

    // Errors left by earlier calls would be taken for the mapping's; a lost context reports itself once.
    private static void ClearErrors()
    {
        for (int i = 0; i < 8 && _getError() != 0; i++) { }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> bytes from <paramref name="source"/> at <paramref name="offset"/> of a vertex
    /// buffer: into its mapped <paramref name="store"/> when it has one, else with an upload.
    /// </summary>
    public static void Write(byte* store, uint id, void* source, int bytes, int offset)
    {
        if (bytes <= 0) return;
        if (store is null)
        {
            Rlgl.UpdateVertexBuffer(id, source, bytes, offset);
            return;
        }
        Buffer.MemoryCopy(source, store + offset, bytes, bytes);
    }

    /// <summary>As <see cref="Write"/>, for an index buffer.</summary>
    public static void WriteIndices(byte* store, uint id, void* source, int bytes, int offset)
    {
        if (bytes <= 0) return;
        if (store is null)
        {
            Rlgl.UpdateVertexBufferElements(id, source, bytes, offset);
            return;
        }
        Buffer.MemoryCopy(source, store + offset, bytes, bytes);
    }

    /// <summary>
    /// Waits until every draw issued so far has read its vertices, so a mapped buffer already drawn from this frame
    /// may be written again (rare: a buffer that filled up within one frame).
    /// </summary>
    public static void DrainQueued()
    {
        if (_mapped) _finish();
    }

    /// <summary>Waits until the GL has carried out every call made so far, whatever it had queued (a no-op before <see cref="Load"/>).</summary>
    public static void Finish()
    {
        if (_finish is not null) _finish();
    }

    /// <summary>
    /// Waits until the driver has taken every call queued so far (its own thread, when it has one, has caught up); the
    /// time this takes is main-thread time the frame's draws cost. Returns at once where the driver has no thread.
    /// </summary>
    public static void WaitForDriver()
    {
        // A call that returns a value cannot be queued: the driver's thread is waited for first.
        if (_getError is not null) _getError();
    }

    /// <summary>A frame has been shown: its commands are fenced, so the next frame can wait for them before it writes.</summary>
    public static void EndFrame()
    {
        if (!_mapped) return;
        if (_lastFrame != 0) _deleteSync(_lastFrame);
        _lastFrame = _fenceSync(GlSyncGpuCommandsComplete, 0);
    }

    /// <summary>
    /// A frame's drawing begins: waits until the GPU has done the last frame's commands, which read the buffers this
    /// frame writes. Called before the frame's first call, so the wait holds up no queued draw of its own.
    /// </summary>
    public static void BeginFrame()
    {
        if (_lastFrame == 0) return;
        uint r = _clientWaitSync(_lastFrame, GlSyncFlushCommands, ulong.MaxValue);
        if (r == GlWaitFailed || r == GlTimeoutExpired) EngineLog.Warning("The wait for the last frame's draws failed; this frame may show some of its vertices.");
        _deleteSync(_lastFrame);
        _lastFrame = 0;
    }

    /// <summary>Forgets the fence (the context is about to go).</summary>
    public static void Reset()
    {
        if (_lastFrame != 0 && Available) _deleteSync(_lastFrame);
        _lastFrame = 0;
        _mapped = false;
    }
}

/// <summary>The mapped stores of a joined draw's buffers (each null where it is not mapped).</summary>
internal unsafe struct MeshStores
{
    public byte* Positions, TexCoords, Normals, Colours, Indices;

    /// <summary>Maps the position, texture, normal, colour and index buffers of <paramref name="mesh"/>, holding its CPU arrays.</summary>
    public static MeshStores Map(Raylib_cs.Mesh mesh, int vertices, int indices) => new()
    {
        Positions = MappedBuffers.Map(mesh.VboId[Raylib_cs.Mesh.VboIdIndexVertices], vertices * 3 * sizeof(float), mesh.Vertices),
        TexCoords = MappedBuffers.Map(mesh.VboId[Raylib_cs.Mesh.VboIdIndexTexCoords], vertices * 2 * sizeof(float), mesh.TexCoords),
        Normals = MappedBuffers.Map(mesh.VboId[Raylib_cs.Mesh.VboIdIndexNormals], vertices * 3 * sizeof(float), mesh.Normals),
        Colours = MappedBuffers.Map(mesh.VboId[Raylib_cs.Mesh.VboIdIndexColors], vertices * 4, mesh.Colors),
        Indices = MappedBuffers.Map(mesh.VboId[Raylib_cs.Mesh.VboIdIndexIndices], indices * sizeof(ushort), mesh.Indices),
    };
}
