using System.Diagnostics;
using Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Desktop;

/// <summary>
/// GPU copies of engine meshes, keyed by the mesh's instance id: uploaded on first draw, uploaded again when the
/// mesh's version moves, freed once the engine mesh is destroyed or has gone undrawn for a while. Each triangle's
/// index order is reversed on the way: the engine's front faces wind clockwise, the GPU culls clockwise faces, and
/// the mirrored view (see <see cref="Camera.worldToCameraMatrix"/>) keeps the picture the right way round.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int IdleFrames = 600;

    private sealed class Entry
    {
        public required Engine.Mesh Source;
        public RMesh Gpu;
        public int Version;
        public int LastUsed;
        public int[]? Triangles;
        public int VertexCount;

        /// <summary>
        /// The mapped stores of the positions and normals once the mesh has been refreshed in place (a skinned mesh,
        /// every frame): later refreshes copy into them instead of uploading, which would wait for the driver's thread.
        /// </summary>
        public byte* Positions, Normals;
        public bool Mapped;
    }

    // Scratch for in-place updates (positions and normals, three floats a vertex), grown to the largest mesh.
    private float[] _scratch = Array.Empty<float>();

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _free = new();
    private readonly UploadBudget? _budget;

    /// <param name="budget">What a frame may upload for the first time; null: everything at once.</param>
    public GpuMeshes(UploadBudget? budget = null) { _budget = budget; }

    public int Count => _entries.Count;

    /// <summary>How many uploads ran since start (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>Seconds spent copying meshes to the GPU since <see cref="ResetTimes"/>.</summary>
    public double UploadSeconds { get; private set; }

    /// <summary>Starts the upload time of a new frame.</summary>
    public void ResetTimes() => UploadSeconds = 0;

    /// <summary>
    /// Whether the mesh may be drawn in <paramref name="frame"/>: it is on the GPU already, or its first upload fits
    /// the frame's budget (and then <see cref="Get"/> makes it). False: leave it out of this frame.
    /// </summary>
    public bool IsUp(Engine.Mesh mesh, int frame) =>
        _budget is null || _entries.ContainsKey(mesh.InstanceId) || _budget.Admit(BytesOf(mesh), frame);

    /// <summary>The bytes a first upload of the mesh sends: four attributes a vertex and the indices.</summary>
    private static long BytesOf(Engine.Mesh mesh)
    {
        int tris = mesh.triangles.Length;
        bool indexed = mesh.vertexCount <= ushort.MaxValue;
        return (indexed ? mesh.vertexCount : tris) * (3L + 3 + 2 + 1) * sizeof(float) + (indexed ? tris * sizeof(ushort) : 0);
    }

    /// <summary>The GPU mesh for an engine mesh, uploading it when it is new or changed.</summary>
    public ref RMesh Get(Engine.Mesh mesh, int frame)
    {
        long start = Stopwatch.GetTimestamp();
        if (!_entries.TryGetValue(mesh.InstanceId, out Entry? e))
        {
            e = new Entry { Source = mesh, Gpu = Upload(mesh), Version = mesh.Version, Triangles = mesh.triangles, VertexCount = mesh.vertexCount };
            _entries[mesh.InstanceId] = e;
        }
        else if (e.Version != mesh.Version)
        {
            // A skinned mesh changes its vertices every frame but keeps its triangles: refresh the buffers in place.
            if (ReferenceEquals(e.Triangles, mesh.triangles) && e.VertexCount == mesh.vertexCount && mesh.vertexCount <= ushort.MaxValue)
            {
                UpdateInPlace(e, mesh);
            }
            else
            {
                Raylib.UnloadMesh(e.Gpu);
                e.Gpu = Upload(mesh);
                e.Triangles = mesh.triangles;
                e.VertexCount = mesh.vertexCount;
                e.Positions = e.Normals = null;
                e.Mapped = false;
            }
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        UploadSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        return ref e.Gpu;
    }

    /// <summary>Frees the copies of destroyed meshes and of meshes not drawn for a while.</summary>
    public void Sweep(int frame)
    {
        _free.Clear();
        foreach (KeyValuePair<int, Entry> kv in _entries)
        {
            if (!EngineObject.Alive(kv.Value.Source) || frame - kv.Value.LastUsed > IdleFrames) _free.Add(kv.Key);
        }
        for (int i = 0; i < _free.Count; i++)
        {
            Raylib.UnloadMesh(_entries[_free[i]].Gpu);
            _entries.Remove(_free[i]);
        }
    }

    /// <summary>How many in-place refreshes of positions and normals ran since start.</summary>
    public int InPlaceUpdates { get; private set; }

    private void UpdateInPlace(Entry e, Engine.Mesh source)
    {
        InPlaceUpdates++;
        RMesh gpu = e.Gpu;
        Engine.Vector3[] v = source.vertices;
        if (_scratch.Length < v.Length * 3) _scratch = new float[v.Length * 3];
        // The first refresh maps the buffers with this frame's values in them; later ones copy into the stores.
        bool mapNow = !e.Mapped;
        e.Mapped = true;
        for (int i = 0; i < v.Length; i++)
        {
            _scratch[i * 3] = v[i].x;
            _scratch[i * 3 + 1] = v[i].y;
            _scratch[i * 3 + 2] = v[i].z;
        }
        int bytes = v.Length * 3 * sizeof(float);
        fixed (float* p = _scratch) e.Positions = Refresh(e.Positions, gpu.VboId[RMesh.VboIdIndexVertices], p, bytes, mapNow);
        if (source.normals is { } n && n.Length == v.Length && gpu.VboId[RMesh.VboIdIndexNormals] != 0)
        {
            for (int i = 0; i < n.Length; i++)
            {
                _scratch[i * 3] = n[i].x;
                _scratch[i * 3 + 1] = n[i].y;
                _scratch[i * 3 + 2] = n[i].z;
            }
            fixed (float* p = _scratch) e.Normals = Refresh(e.Normals, gpu.VboId[RMesh.VboIdIndexNormals], p, bytes, mapNow);
        }
    }

    /// <summary>Puts a refresh's values in a buffer: mapping it with them the first time, copying into its store (or uploading) after.</summary>
    private static byte* Refresh(byte* store, uint id, float* values, int bytes, bool map)
    {
        if (map && MappedBuffers.Map(id, bytes, values) is var mapped && mapped != null) return mapped;
        MappedBuffers.Write(store, id, values, bytes, 0);
        return store;
    }

    private RMesh Upload(Engine.Mesh source)
    {
        using WorkProbe.Scope probe = WorkProbe.Enter("mesh upload", source.name);
        Uploads++;
        Engine.Vector3[] v = source.vertices;
        Engine.Vector3[]? n = source.normals is { } ns && ns.Length == v.Length ? ns : null;
        Engine.Vector2[]? uv = source.uv is { } us && us.Length == v.Length ? us : null;
        Color32[]? col = source.colors32 is { } cs && cs.Length == v.Length ? cs : null;
        int[] tris = source.triangles;
        // Sixteen-bit indices reach 65535 vertices; a bigger mesh goes up as plain triangles, three vertices each.
        bool indexed = v.Length <= ushort.MaxValue;
        int count = indexed ? v.Length : tris.Length;
        var mesh = new RMesh
        {
            VertexCount = count,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : tris[i - i % 3 + Corner(i % 3, source.flatShaded)];
            Engine.Vector3 p = v[src];
            mesh.Vertices[i * 3] = p.x;
            mesh.Vertices[i * 3 + 1] = p.y;
            mesh.Vertices[i * 3 + 2] = p.z;
            Engine.Vector3 nn = n is null ? Engine.Vector3.up : n[src];
            mesh.Normals[i * 3] = nn.x;
            mesh.Normals[i * 3 + 1] = nn.y;
            mesh.Normals[i * 3 + 2] = nn.z;
            Engine.Vector2 t = uv is null ? default : uv[src];
            mesh.TexCoords[i * 2] = t.x;
            // Engine textures keep their bottom row first, as uploaded, so v runs the same way.
            mesh.TexCoords[i * 2 + 1] = t.y;
            Color32 c = col is null ? new Color32(255, 255, 255, 255) : col[src];
            mesh.Colors[i * 4] = c.r;
            mesh.Colors[i * 4 + 1] = c.g;
            mesh.Colors[i * 4 + 2] = c.b;
            mesh.Colors[i * 4 + 3] = c.a;
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int i = 0; i < tris.Length; i++) mesh.Indices[i] = (ushort)tris[i - i % 3 + Corner(i % 3, source.flatShaded)];
        }
        Raylib.UploadMesh(ref mesh, false);
        // The GPU holds the vertices now. The indices stay: drawing checks them to choose indexed drawing, and
        // unloading frees them.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        return mesh;
    }

    /// <summary>
    /// The engine corner that goes up as GPU corner <paramref name="k"/> of a triangle: the order is turned (a, c, b),
    /// and a flat-shaded face, whose colour is on its first corner, goes up as (c, b, a), the same turn rotated so
    /// that corner comes last, where the GPU takes a flat value from.
    /// </summary>
    internal static int Corner(int k, bool flat) => flat ? 2 - k : k == 0 ? 0 : 3 - k;

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
    }
}
