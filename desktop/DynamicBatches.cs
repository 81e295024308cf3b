using System.Diagnostics;
using Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using Material = Engine.Material;
using Texture2D = Engine.Texture2D;

namespace Desktop;

/// <summary>
/// Joins small items of one camera pass that draw alike (the same material, texture, texture transform, gloss and
/// lighting) into one draw: their vertices are moved into world space, their colours take the item's albedo, and
/// the lot goes up in one buffer. The animals of a match (one skin each, skinned on the CPU every frame) and their
/// blob shadows so cost one draw each instead of one per animal. Opaque items are collected over the whole opaque
/// part of the pass (their order does not change the picture); blended ones only while they follow one another.
/// </summary>
/// <remarks>Main thread only. The buffers are made once per slot and reused every frame; nothing is allocated once
/// the slots a scene needs exist. A slot remembers which items it held the last time: while the same items come in
/// the same order (the animals of a steady view), their texture coordinates, colours and triangles are neither
/// written nor sent again; only the moved positions and normals go up.</remarks>
internal sealed unsafe class DynamicBatches : IDisposable
{
    /// <summary>The largest skinned item, in vertices, that is joined with others; bigger ones draw on their own.</summary>
    public const int MaxItemVertices = 1024;

    /// <summary>
    /// The largest item of a still mesh that is joined: its vertices are moved again every frame, which pays only for
    /// the smallest (blob shadows, lone small props); a skinned mesh changes every frame and goes up anyway.
    /// </summary>
    public const int MaxStillVertices = 64;

    /// <summary>Vertices one joined draw holds (sixteen-bit indices).</summary>
    private const int Capacity = 16384;

    private const int IndexCapacity = Capacity * 3;

    private sealed class Batch
    {
        public Material Material = null!;
        public Texture2D? Texture;
        public Engine.Vector4 Uv;
        public float Gloss;
        public bool Unlit;
        public bool Blended;
        public int Vertices;
        public int Indices;
        public required RMesh Gpu;

        /// <summary>The mapped stores of <see cref="Gpu"/>'s buffers (see <see cref="NewBatch"/>).</summary>
        public required MeshStores Stores;

        /// <summary>Vertices and indices taken, written or not.</summary>
        public int Reserved, ReservedIndices;

        /// <summary>Opaque items waiting to be written when the batch is drawn, in a steady order of their own.</summary>
        public readonly List<RenderItem> Pending = new();

        /// <summary>The items held at the last upload, and those taken since, in order.</summary>
        public List<Member> Last = new(), Now = new();

        /// <summary>The first vertex and index whose texture coordinates, colours or triangles differ from the last upload.</summary>
        public int ChangedVertex, ChangedIndex;
    }

    /// <summary>
    /// What of an item a slot's texture coordinates, colours and triangles came from. A still mesh counts its version
    /// (any change to it moves it); a skinned one moves its version every frame for its positions, so only its arrays count.
    /// </summary>
    private readonly record struct Member(Engine.Mesh Mesh, int Version, int[] Triangles, Engine.Vector2[]? Uv, Color32[]? Colours, Engine.Color Albedo, int Vertices)
    {
        public bool Same(in Member o) =>
            ReferenceEquals(Mesh, o.Mesh) && Version == o.Version && ReferenceEquals(Triangles, o.Triangles) && ReferenceEquals(Uv, o.Uv) &&
            ReferenceEquals(Colours, o.Colours) && Albedo == o.Albedo && Vertices == o.Vertices;
    }

    private readonly List<Batch> _open = new();
    private readonly List<Batch> _spare = new();

    // Buffers drawn from this frame: a buffer written again after a draw that reads it makes the software rasteriser
    // finish everything drawn so far first, so each slot is written once a frame and given back when the next begins.
    private readonly List<Batch> _used = new();

    /// <summary>Seconds spent filling and uploading joined buffers since <see cref="ResetTimes"/>.</summary>
    public double UploadSeconds { get; private set; }

    public void ResetTimes() => UploadSeconds = 0;

    /// <summary>A new frame: the slots drawn in the last one may be written again.</summary>
    public void BeginFrame()
    {
        _spare.AddRange(_used);
        _used.Clear();
    }

    /// <summary>Makes one more buffer set ahead of need, so a frame that opens many batches at once does not make them then.</summary>
    public void AddSpare() => _spare.Add(NewBatch());

    /// <summary>A slot with its buffers made and mapped.</summary>
    private static Batch NewBatch()
    {
        RMesh gpu = MakeBuffers(Capacity, IndexCapacity);
        return new Batch { Gpu = gpu, Stores = MeshStores.Map(gpu, Capacity, IndexCapacity) };
    }

    /// <summary>Whether the item may be joined with others.</summary>
    public static bool CanJoin(in RenderItem item) =>
        !item.Mesh.flatShaded && item.Mesh.vertexCount <= (item.Renderer is SkinnedMeshRenderer ? MaxItemVertices : MaxStillVertices) && item.Mesh.triangles.Length <= IndexCapacity;

    /// <summary>Adds the item to an open batch of its kind with room for it (a new one when there is none).</summary>
    public void Add(in RenderItem item, bool unlit)
    {
        long start = Stopwatch.GetTimestamp();
        Batch? batch = null;
        for (int i = 0; i < _open.Count; i++)
        {
            Batch b = _open[i];
            if (Same(b, item, unlit) && b.Reserved + item.Mesh.vertexCount <= Capacity && b.ReservedIndices + item.Mesh.triangles.Length <= IndexCapacity)
            {
                batch = b;
                break;
            }
        }
        batch ??= Open(item, unlit);
        batch.Reserved += item.Mesh.vertexCount;
        batch.ReservedIndices += item.Mesh.triangles.Length - item.Mesh.triangles.Length % 3;
        // Opaque items draw alike in any order: they are written by renderer when the batch is drawn, so a steady
        // view writes the same items in the same places every frame however their distances sway. Blended ones keep theirs.
        if (item.IsTransparent) Append(batch, item);
        else batch.Pending.Add(item);
        UploadSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Whether an open batch would take the item (blended items join only the batch they follow).</summary>
    public bool Continues(in RenderItem item, bool unlit) => _open.Count == 1 && Same(_open[0], item, unlit);

    /// <summary>Whether any batch is open.</summary>
    public bool HasOpen => _open.Count > 0;

    /// <summary>Draws every open batch through <paramref name="draw"/> and closes them.</summary>
    public void Flush(Action<RMesh, Material, Texture2D?, Engine.Vector4, float, bool, bool> draw)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            Batch b = _open[i];
            long start = Stopwatch.GetTimestamp();
            if (b.Pending.Count > 0)
            {
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Pending).Sort(ByRenderer);
                for (int k = 0; k < b.Pending.Count; k++) Append(b, b.Pending[k]);
                b.Pending.Clear();
            }
            RMesh gpu = b.Gpu;
            ref MeshStores st = ref b.Stores;
            MappedBuffers.Write(st.Positions, gpu.VboId[RMesh.VboIdIndexVertices], gpu.Vertices, b.Vertices * 3 * sizeof(float), 0);
            MappedBuffers.Write(st.Normals, gpu.VboId[RMesh.VboIdIndexNormals], gpu.Normals, b.Vertices * 3 * sizeof(float), 0);
            int v0 = b.ChangedVertex, i0 = b.ChangedIndex;
            if (v0 < b.Vertices)
            {
                MappedBuffers.Write(st.TexCoords, gpu.VboId[RMesh.VboIdIndexTexCoords], gpu.TexCoords + v0 * 2, (b.Vertices - v0) * 2 * sizeof(float), v0 * 2 * sizeof(float));
                MappedBuffers.Write(st.Colours, gpu.VboId[RMesh.VboIdIndexColors], gpu.Colors + v0 * 4, (b.Vertices - v0) * 4, v0 * 4);
            }
            if (i0 < b.Indices) MappedBuffers.WriteIndices(st.Indices, gpu.VboId[RMesh.VboIdIndexIndices], gpu.Indices + i0, (b.Indices - i0) * sizeof(ushort), i0 * sizeof(ushort));
            gpu.TriangleCount = b.Indices / 3;
            (b.Last, b.Now) = (b.Now, b.Last);
            b.Now.Clear();
            UploadSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
            draw(gpu, b.Material, b.Texture, b.Uv, b.Gloss, b.Unlit, b.Blended);
            b.Vertices = b.Reserved = 0;
            b.Indices = b.ReservedIndices = 0;
            b.Material = null!;
            b.Texture = null;
            _used.Add(b);
        }
        _open.Clear();
    }

    private static bool Same(Batch b, in RenderItem item, bool unlit) =>
        ReferenceEquals(b.Material, item.Material) && ReferenceEquals(b.Texture, item.MainTexture) && b.Uv == item.UvScaleBias &&
        b.Gloss == item.Glossiness && b.Unlit == unlit && b.Blended == item.IsTransparent;

    private Batch Open(in RenderItem item, bool unlit)
    {
        Batch b;
        if (_spare.Count > 0)
        {
            // The slot that held this item the last time most likely holds the same items again.
            int pick = -1;
            for (int i = 0; i < _spare.Count && pick < 0; i++)
            {
                List<Member> last = _spare[i].Last;
                for (int k = 0; k < last.Count && pick < 0; k++)
                {
                    if (ReferenceEquals(last[k].Mesh, item.Mesh)) pick = i;
                }
            }
            if (pick < 0) pick = _spare.Count - 1;
            b = _spare[pick];
            _spare.RemoveAt(pick);
        }
        else
        {
            b = NewBatch();
        }
        b.Now.Clear();
        b.ChangedVertex = b.ChangedIndex = int.MaxValue;
        b.Material = item.Material;
        b.Texture = item.MainTexture;
        b.Uv = item.UvScaleBias;
        b.Gloss = item.Glossiness;
        b.Unlit = unlit;
        b.Blended = item.IsTransparent;
        _open.Add(b);
        return b;
    }

    /// <summary>The item's vertices in world space, its colour in theirs, its triangles turned for the GPU as every mesh is.</summary>
    private static void Append(Batch b, in RenderItem item)
    {
        Engine.Mesh mesh = item.Mesh;
        Engine.Vector3[] v = mesh.vertices;
        Engine.Vector3[]? n = mesh.normals is { } ns && ns.Length == v.Length ? ns : null;
        Engine.Vector2[]? uv = mesh.uv is { } us && us.Length == v.Length ? us : null;
        Color32[]? col = mesh.colors32 is { } cs && cs.Length == v.Length ? cs : null;
        Engine.Matrix4x4 m = item.LocalToWorld;
        Engine.Color albedo = item.Albedo;
        if (!item.IsTransparent) albedo.a = 1f;
        RMesh gpu = b.Gpu;
        int first = b.Vertices;
        int[] tris = mesh.triangles;
        var member = new Member(mesh, item.Renderer is SkinnedMeshRenderer ? 0 : mesh.Version, tris, uv, col, albedo, v.Length);
        int slot = b.Now.Count;
        b.Now.Add(member);
        // Everything before the first item that differs from the last upload is still in the buffers.
        bool kept = b.ChangedVertex == int.MaxValue && slot < b.Last.Count && b.Last[slot].Same(member);
        if (!kept && b.ChangedVertex == int.MaxValue)
        {
            b.ChangedVertex = first;
            b.ChangedIndex = b.Indices;
        }
        for (int i = 0; i < v.Length; i++)
        {
            int o = first + i;
            Engine.Vector3 p = m.MultiplyPoint3x4(v[i]);
            gpu.Vertices[o * 3] = p.x;
            gpu.Vertices[o * 3 + 1] = p.y;
            gpu.Vertices[o * 3 + 2] = p.z;
            Engine.Vector3 nn = n is null ? Engine.Vector3.up : m.MultiplyVector(n[i]).normalized;
            gpu.Normals[o * 3] = nn.x;
            gpu.Normals[o * 3 + 1] = nn.y;
            gpu.Normals[o * 3 + 2] = nn.z;
            if (kept) continue;
            Engine.Vector2 t = uv is null ? default : uv[i];
            gpu.TexCoords[o * 2] = t.x;
            gpu.TexCoords[o * 2 + 1] = t.y;
            Color32 c = col is null ? new Color32(255, 255, 255, 255) : col[i];
            gpu.Colors[o * 4] = Scale(c.r, albedo.r);
            gpu.Colors[o * 4 + 1] = Scale(c.g, albedo.g);
            gpu.Colors[o * 4 + 2] = Scale(c.b, albedo.b);
            gpu.Colors[o * 4 + 3] = Scale(c.a, albedo.a);
        }
        int at = b.Indices;
        for (int i = 0; !kept && i + 2 < tris.Length; i += 3)
        {
            gpu.Indices[at + i] = (ushort)(first + tris[i]);
            gpu.Indices[at + i + 1] = (ushort)(first + tris[i + 2]);
            gpu.Indices[at + i + 2] = (ushort)(first + tris[i + 1]);
        }
        b.Vertices += v.Length;
        b.Indices += tris.Length - tris.Length % 3;
    }

    // One delegate for every sort: a sort through a comparer object would make one each time.
    private static readonly Comparison<RenderItem> ByRenderer = static (x, y) =>
    {
        int c = x.Renderer.InstanceId.CompareTo(y.Renderer.InstanceId);
        return c != 0 ? c : x.MaterialIndex.CompareTo(y.MaterialIndex);
    };

    /// <summary>A colour channel times a factor clamped to 0..1.</summary>
    internal static byte Scale(byte c, float k) => (byte)Math.Clamp((int)(c * Math.Clamp(k, 0f, 1f) + 0.5f), 0, 255);

    /// <summary>
    /// A zeroed buffer set of <paramref name="vertices"/> vertices and <paramref name="indices"/> indices, uploaded as
    /// dynamic buffers for one joined draw; the CPU side stays as the staging area the uploads read.
    /// </summary>
    internal static RMesh MakeBuffers(int vertices, int indices)
    {
        var mesh = new RMesh
        {
            VertexCount = vertices,
            TriangleCount = indices / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort))),
        };
        new Span<byte>(mesh.Vertices, vertices * 3 * sizeof(float)).Clear();
        new Span<byte>(mesh.Normals, vertices * 3 * sizeof(float)).Clear();
        new Span<byte>(mesh.TexCoords, vertices * 2 * sizeof(float)).Clear();
        new Span<byte>(mesh.Colors, vertices * 4).Clear();
        new Span<byte>(mesh.Indices, indices * sizeof(ushort)).Clear();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (Batch b in _spare) Raylib.UnloadMesh(b.Gpu);
        foreach (Batch b in _used) Raylib.UnloadMesh(b.Gpu);
        _used.Clear();
        foreach (Batch b in _open) Raylib.UnloadMesh(b.Gpu);
        _spare.Clear();
        _open.Clear();
    }
}
