using System.Diagnostics;
using Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using SVector4 = System.Numerics.Vector4;

namespace Desktop;

/// <summary>
/// Joins the opaque bodies of one camera pass that the GPU skins and that draw alike (material, texture, texture
/// transform, gloss, lighting) into one draw each: their bind poses with shapes stay in the draw's buffers while the
/// same bodies come in the same order and keep their shapes, and each frame only the bone palette (a uniform array)
/// changes. The vertex program blends each vertex's bones from the palette (see <see cref="SkinningProgram"/>).
/// </summary>
/// <remarks>Main thread only. As with <see cref="DynamicBatches"/>, each slot is written at most once a frame (a
/// buffer written again after a draw that reads it makes the software rasteriser finish everything drawn so far),
/// and nothing is allocated once the slots a scene needs exist.</remarks>
internal sealed unsafe class GpuSkinBatches : IDisposable
{
    // GL's names for the attribute types the extra buffers hold.
    private const int GlUnsignedShort = 0x1403, GlFloat = 0x1406;

    /// <summary>Draws one joined batch: its buffers, how it draws, and the palette rows to set first.</summary>
    public delegate void Draw(RMesh mesh, Engine.Material material, Engine.Texture2D? texture, Engine.Vector4 uv, float gloss, bool unlit, SVector4[] palette, int rows);

    private sealed class Batch
    {
        public required SkinBatchLayout Layout;
        public RMesh Gpu;
        public uint EntriesVbo, WeightsVbo;
        public MeshStores Stores;
        public byte* EntriesStore, WeightsStore;
        public Engine.Material Material = null!;
        public Engine.Texture2D? Texture;
        public Engine.Vector4 Uv;
        public float Gloss;
        public bool Unlit;
        public int ReservedVertices, ReservedIndices, ReservedEntries;
        public readonly List<RenderItem> Pending = new();
    }

    private readonly int _paletteEntries;
    private readonly List<Batch> _open = new(), _spare = new(), _used = new();

    /// <param name="paletteEntries">The palette entries the skinning program holds.</param>
    public GpuSkinBatches(int paletteEntries) { _paletteEntries = paletteEntries; }

    /// <summary>Seconds spent writing palettes and uploading buffers since <see cref="ResetTimes"/>.</summary>
    public double UploadSeconds { get; private set; }

    public void ResetTimes() => UploadSeconds = 0;

    /// <summary>A new frame: the slots drawn in the last one may be written again.</summary>
    public void BeginFrame()
    {
        _spare.AddRange(_used);
        _used.Clear();
    }

    public bool HasOpen => _open.Count > 0;

    /// <summary>Whether a body's item can be drawn here: the renderer has a palette for its mesh and one draw holds it.</summary>
    public bool CanTake(in RenderItem item) =>
        item.Renderer is SkinnedMeshRenderer skin && !item.Mesh.flatShaded && skin.GpuPaletteSize(item.Mesh) is int e && e > 0 && e <= _paletteEntries &&
        item.Mesh.vertexCount <= SkinBatchLayout.Capacity && item.Mesh.triangles.Length <= SkinBatchLayout.IndexCapacity;

    /// <summary>Adds an opaque body's item (see <see cref="CanTake"/>) to an open batch of its kind with room for it.</summary>
    public void Add(in RenderItem item, bool unlit)
    {
        long start = Stopwatch.GetTimestamp();
        int entries = ((SkinnedMeshRenderer)item.Renderer).GpuPaletteSize(item.Mesh);
        int n = item.Mesh.vertexCount, tris = item.Mesh.triangles.Length - item.Mesh.triangles.Length % 3;
        Batch? batch = null;
        for (int i = 0; i < _open.Count && batch is null; i++)
        {
            Batch b = _open[i];
            if (Same(b, item, unlit) && b.ReservedVertices + n <= SkinBatchLayout.Capacity && b.ReservedIndices + tris <= SkinBatchLayout.IndexCapacity &&
                b.ReservedEntries + entries <= _paletteEntries) batch = b;
        }
        batch ??= Open(item, unlit);
        batch.ReservedVertices += n;
        batch.ReservedIndices += tris;
        batch.ReservedEntries += entries;
        batch.Pending.Add(item);
        UploadSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Draws every open batch through <paramref name="draw"/> and closes them.</summary>
    public void Flush(Draw draw)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            Batch b = _open[i];
            long start = Stopwatch.GetTimestamp();
            // Written by renderer: a steady view puts the same bodies in the same places every frame.
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Pending).Sort(ByRenderer);
            SkinBatchLayout l = b.Layout;
            l.Begin();
            for (int k = 0; k < b.Pending.Count; k++)
            {
                RenderItem item = b.Pending[k];
                Engine.Color albedo = item.Albedo;
                albedo.a = 1f;
                l.Append((SkinnedMeshRenderer)item.Renderer, item.Mesh, item.LocalToWorld, albedo);
            }
            l.Finish();
            b.Pending.Clear();
            Upload(b);
            UploadSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (l.IndexCount > 0)
            {
                b.Gpu.TriangleCount = l.IndexCount / 3;
                draw(b.Gpu, b.Material, b.Texture, b.Uv, b.Gloss, b.Unlit, l.Palette, l.EntriesUsed * 3);
            }
            b.ReservedVertices = b.ReservedIndices = b.ReservedEntries = 0;
            b.Material = null!;
            b.Texture = null;
            _used.Add(b);
        }
        _open.Clear();
    }

    /// <summary>Sends what changed since the last upload: from the first member that differs to the end.</summary>
    private static void Upload(Batch b)
    {
        SkinBatchLayout l = b.Layout;
        int v0 = l.ChangedVertex, i0 = l.ChangedIndex;
        RMesh gpu = b.Gpu;
        ref MeshStores st = ref b.Stores;
        if (v0 < l.Vertices)
        {
            int n = l.Vertices - v0;
            fixed (float* p = l.Positions) MappedBuffers.Write(st.Positions, gpu.VboId[RMesh.VboIdIndexVertices], p + v0 * 3, n * 3 * sizeof(float), v0 * 3 * sizeof(float));
            fixed (float* t = l.TexCoords) MappedBuffers.Write(st.TexCoords, gpu.VboId[RMesh.VboIdIndexTexCoords], t + v0 * 2, n * 2 * sizeof(float), v0 * 2 * sizeof(float));
            fixed (float* nn = l.Normals) MappedBuffers.Write(st.Normals, gpu.VboId[RMesh.VboIdIndexNormals], nn + v0 * 3, n * 3 * sizeof(float), v0 * 3 * sizeof(float));
            fixed (byte* c = l.Colours) MappedBuffers.Write(st.Colours, gpu.VboId[RMesh.VboIdIndexColors], c + v0 * 4, n * 4, v0 * 4);
            fixed (ushort* e = l.Entries) MappedBuffers.Write(b.EntriesStore, b.EntriesVbo, e + v0 * 4, n * 4 * sizeof(ushort), v0 * 4 * sizeof(ushort));
            fixed (float* w = l.Weights) MappedBuffers.Write(b.WeightsStore, b.WeightsVbo, w + v0 * 4, n * 4 * sizeof(float), v0 * 4 * sizeof(float));
        }
        if (i0 < l.IndexCount)
        {
            fixed (ushort* ix = l.Indices) MappedBuffers.WriteIndices(st.Indices, gpu.VboId[RMesh.VboIdIndexIndices], ix + i0, (l.IndexCount - i0) * sizeof(ushort), i0 * sizeof(ushort));
        }
    }

    private static bool Same(Batch b, in RenderItem item, bool unlit) =>
        ReferenceEquals(b.Material, item.Material) && ReferenceEquals(b.Texture, item.MainTexture) && b.Uv == item.UvScaleBias &&
        b.Gloss == item.Glossiness && b.Unlit == unlit;

    private Batch Open(in RenderItem item, bool unlit)
    {
        Batch b;
        if (_spare.Count > 0)
        {
            // The slot that held this body the last time most likely holds the same bodies again.
            int pick = _spare.Count - 1;
            for (int i = 0; i < _spare.Count; i++)
            {
                if (_spare[i].Layout.HeldLastTime(item.Mesh))
                {
                    pick = i;
                    break;
                }
            }
            b = _spare[pick];
            _spare.RemoveAt(pick);
        }
        else
        {
            b = MakeBatch();
        }
        b.Material = item.Material;
        b.Texture = item.MainTexture;
        b.Uv = item.UvScaleBias;
        b.Gloss = item.Glossiness;
        b.Unlit = unlit;
        _open.Add(b);
        return b;
    }

    // One delegate for every sort: a sort through a comparer object would make one each time.
    private static readonly Comparison<RenderItem> ByRenderer = static (x, y) =>
    {
        int c = x.Renderer.InstanceId.CompareTo(y.Renderer.InstanceId);
        return c != 0 ? c : x.MaterialIndex.CompareTo(y.MaterialIndex);
    };

    /// <summary>A slot: its layout and GPU buffers, the palette entries and weights in two buffers of their own.</summary>
    private Batch MakeBatch()
    {
        var layout = new SkinBatchLayout(_paletteEntries);
        const int cap = SkinBatchLayout.Capacity;
        RMesh mesh = DynamicBatches.MakeBuffers(cap, SkinBatchLayout.IndexCapacity);
        MeshStores stores = MeshStores.Map(mesh, cap, SkinBatchLayout.IndexCapacity);
        // The layout's arrays are the staging area from now on; the indices stay, since drawing checks them to draw indexed.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = mesh.Normals = mesh.TexCoords = null;
        mesh.Colors = null;
        var b = new Batch { Layout = layout, Gpu = mesh, Stores = stores };
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (ushort* e = layout.Entries)
        {
            b.EntriesVbo = Rlgl.LoadVertexBuffer(e, cap * 4 * sizeof(ushort), true);
            b.EntriesStore = MappedBuffers.Map(b.EntriesVbo, cap * 4 * sizeof(ushort), e);
        }
        Rlgl.SetVertexAttribute(SkinningProgram.EntriesLocation, 4, GlUnsignedShort, false, 0, 0);
        Rlgl.EnableVertexAttribute(SkinningProgram.EntriesLocation);
        fixed (float* w = layout.Weights)
        {
            b.WeightsVbo = Rlgl.LoadVertexBuffer(w, cap * 4 * sizeof(float), true);
            b.WeightsStore = MappedBuffers.Map(b.WeightsVbo, cap * 4 * sizeof(float), w);
        }
        Rlgl.SetVertexAttribute(SkinningProgram.WeightsLocation, 4, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(SkinningProgram.WeightsLocation);
        Rlgl.DisableVertexArray();
        return b;
    }

    private static void Free(Batch b)
    {
        Rlgl.UnloadVertexBuffer(b.EntriesVbo);
        Rlgl.UnloadVertexBuffer(b.WeightsVbo);
        Raylib.UnloadMesh(b.Gpu);
    }

    public void Dispose()
    {
        foreach (Batch b in _spare) Free(b);
        foreach (Batch b in _used) Free(b);
        foreach (Batch b in _open) Free(b);
        _spare.Clear();
        _used.Clear();
        _open.Clear();
    }
}
