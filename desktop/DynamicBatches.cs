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
/// the slots a scene needs exist.</remarks>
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
        public RMesh Gpu;
    }

    private readonly List<Batch> _open = new();
    private readonly List<Batch> _spare = new();

    /// <summary>Seconds spent filling and uploading joined buffers since <see cref="ResetTimes"/>.</summary>
    public double UploadSeconds { get; private set; }

    public void ResetTimes() => UploadSeconds = 0;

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
            if (Same(b, item, unlit) && b.Vertices + item.Mesh.vertexCount <= Capacity && b.Indices + item.Mesh.triangles.Length <= IndexCapacity)
            {
                batch = b;
                break;
            }
        }
        batch ??= Open(item, unlit);
        Append(batch, item);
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
            RMesh gpu = b.Gpu;
            Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, b.Vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, b.Vertices * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, b.Vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, b.Vertices * 4, 0);
            Rlgl.UpdateVertexBufferElements(gpu.VboId[RMesh.VboIdIndexIndices], gpu.Indices, b.Indices * sizeof(ushort), 0);
            gpu.TriangleCount = b.Indices / 3;
            UploadSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
            draw(gpu, b.Material, b.Texture, b.Uv, b.Gloss, b.Unlit, b.Blended);
            b.Vertices = 0;
            b.Indices = 0;
            b.Material = null!;
            b.Texture = null;
            _spare.Add(b);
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
            b = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            b = new Batch { Gpu = MakeBuffers() };
        }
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
            Engine.Vector2 t = uv is null ? default : uv[i];
            gpu.TexCoords[o * 2] = t.x;
            gpu.TexCoords[o * 2 + 1] = t.y;
            Color32 c = col is null ? new Color32(255, 255, 255, 255) : col[i];
            gpu.Colors[o * 4] = Scale(c.r, albedo.r);
            gpu.Colors[o * 4 + 1] = Scale(c.g, albedo.g);
            gpu.Colors[o * 4 + 2] = Scale(c.b, albedo.b);
            gpu.Colors[o * 4 + 3] = Scale(c.a, albedo.a);
        }
        int[] tris = mesh.triangles;
        int at = b.Indices;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            gpu.Indices[at + i] = (ushort)(first + tris[i]);
            gpu.Indices[at + i + 1] = (ushort)(first + tris[i + 2]);
            gpu.Indices[at + i + 2] = (ushort)(first + tris[i + 1]);
        }
        b.Vertices += v.Length;
        b.Indices += tris.Length - tris.Length % 3;
    }

    private static byte Scale(byte c, float k) => (byte)Math.Clamp((int)(c * Math.Clamp(k, 0f, 1f) + 0.5f), 0, 255);

    /// <summary>A buffer set for one joined draw; the CPU side stays as the staging area the uploads read.</summary>
    private static RMesh MakeBuffers()
    {
        var mesh = new RMesh
        {
            VertexCount = Capacity,
            TriangleCount = IndexCapacity / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(Capacity * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(Capacity * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort))),
        };
        new Span<byte>(mesh.Vertices, Capacity * 3 * sizeof(float)).Clear();
        new Span<byte>(mesh.Normals, Capacity * 3 * sizeof(float)).Clear();
        new Span<byte>(mesh.TexCoords, Capacity * 2 * sizeof(float)).Clear();
        new Span<byte>(mesh.Colors, Capacity * 4).Clear();
        new Span<byte>(mesh.Indices, IndexCapacity * sizeof(ushort)).Clear();
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (Batch b in _spare) Raylib.UnloadMesh(b.Gpu);
        foreach (Batch b in _open) Raylib.UnloadMesh(b.Gpu);
        _spare.Clear();
        _open.Clear();
    }
}
