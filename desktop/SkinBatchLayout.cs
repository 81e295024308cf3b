using Engine;
using SVector4 = System.Numerics.Vector4;

namespace Desktop;

/// <summary>
/// The contents of one joined draw of bodies the GPU skins, kept on the CPU as the staging area its buffers are
/// uploaded from: each member's bind pose with its shapes (positions, normals, texture coordinates, colours times the
/// item's albedo), its vertices' palette entries (offset to the member's share of the draw's palette) and weights,
/// its triangles turned for the GPU, and the palette itself, three rows an entry, in world space. A member that holds
/// the same mesh, version, albedo and place as at the last upload writes only its palette; everything from the first
/// member that differs on is written again and marked for upload.
/// </summary>
/// <remarks>No GL here: the draw's buffers are <see cref="GpuSkinBatches"/>'. Made once per slot; appending
/// allocates nothing once its member lists have grown.</remarks>
internal sealed class SkinBatchLayout
{
    /// <summary>Vertices one joined draw holds (sixteen-bit indices).</summary>
    public const int Capacity = 16384;

    public const int IndexCapacity = Capacity * 3;

    /// <summary>What a member's vertex data came from: the same again needs no new upload of it.</summary>
    private readonly record struct Member(Mesh Mesh, int Version, Color Albedo, int Vertices, int FirstEntry, int FirstVertex);

    private List<Member> _last = new(), _now = new();

    public SkinBatchLayout(int paletteEntries)
    {
        PaletteEntries = paletteEntries;
        Positions = new float[Capacity * 3];
        Normals = new float[Capacity * 3];
        TexCoords = new float[Capacity * 2];
        Colours = new byte[Capacity * 4];
        Entries = new ushort[Capacity * 4];
        Weights = new float[Capacity * 4];
        Indices = new ushort[IndexCapacity];
        Palette = new SVector4[paletteEntries * 3];
        Begin();
    }

    /// <summary>Palette entries the draw's program holds.</summary>
    public int PaletteEntries { get; }

    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] TexCoords { get; }
    public byte[] Colours { get; }
    public ushort[] Entries { get; }
    public float[] Weights { get; }
    public ushort[] Indices { get; }

    /// <summary>The palette, three rows (x, y and z of an affine matrix) an entry.</summary>
    public SVector4[] Palette { get; }

    /// <summary>Vertices, indices and palette entries written so far.</summary>
    public int Vertices { get; private set; }
    public int IndexCount { get; private set; }
    public int EntriesUsed { get; private set; }

    /// <summary>The first vertex and index that differ from the last upload (<see cref="int.MaxValue"/> when none does).</summary>
    public int ChangedVertex { get; private set; }
    public int ChangedIndex { get; private set; }

    /// <summary>Members the draw holds (appended since <see cref="Begin"/>).</summary>
    public int Members { get; private set; }

    /// <summary>Whether the last upload held that mesh.</summary>
    public bool HeldLastTime(Mesh mesh)
    {
        for (int i = 0; i < _last.Count; i++)
        {
            if (ReferenceEquals(_last[i].Mesh, mesh)) return true;
        }
        return false;
    }

    /// <summary>Starts filling the draw again; what the last upload held is remembered.</summary>
    public void Begin()
    {
        _now.Clear();
        Vertices = IndexCount = EntriesUsed = Members = 0;
        ChangedVertex = ChangedIndex = int.MaxValue;
    }

    /// <summary>
    /// Appends a body: its palette (placed by <paramref name="toWorld"/>) always, its vertex data when it differs
    /// from the last upload's member in its place. False (nothing written) when the renderer has no palette for the
    /// mesh or it does not fit.
    /// </summary>
    public bool Append(SkinnedMeshRenderer renderer, Mesh baseMesh, in Engine.Matrix4x4 toWorld, Color albedo)
    {
        int entries = renderer.GpuPaletteSize(baseMesh);
        int n = baseMesh.vertexCount;
        int[] tris = baseMesh.triangles;
        int triCount = tris.Length - tris.Length % 3;
        if (entries == 0 || Vertices + n > Capacity || IndexCount + triCount > IndexCapacity || EntriesUsed + entries > PaletteEntries) return false;
        int firstEntry = EntriesUsed;
        renderer.WriteGpuPalette(baseMesh, toWorld, Palette.AsSpan(firstEntry * 3, entries * 3));
        EntriesUsed += entries;

        int first = Vertices;
        var member = new Member(baseMesh, baseMesh.Version, albedo, n, firstEntry, first);
        int slot = _now.Count;
        _now.Add(member);
        Members = _now.Count;
        bool kept = ChangedVertex == int.MaxValue && slot < _last.Count && _last[slot] == member;
        if (!kept)
        {
            if (ChangedVertex == int.MaxValue)
            {
                ChangedVertex = first;
                ChangedIndex = IndexCount;
            }
            Write(baseMesh, first, firstEntry, albedo);
        }
        Vertices += n;
        IndexCount += triCount;
        return true;
    }

    /// <summary>Ends the draw's filling: what it holds now is what the next one compares against.</summary>
    public void Finish()
    {
        // Fewer members than last time: nothing after them is drawn, so nothing more need go up.
        (_last, _now) = (_now, _last);
        _now.Clear();
    }

    private void Write(Mesh mesh, int first, int firstEntry, Color albedo)
    {
        Vector3[] v = mesh.vertices;
        Vector3[]? nrm = mesh.normals is { } ns && ns.Length == v.Length ? ns : null;
        Vector2[]? uv = mesh.uv is { } us && us.Length == v.Length ? us : null;
        Color32[]? col = mesh.colors32 is { } cs && cs.Length == v.Length ? cs : null;
        BoneWeight[]? bw = mesh.boneWeights is { } ws && ws.Length == v.Length ? ws : null;
        for (int i = 0; i < v.Length; i++)
        {
            int o = first + i;
            Positions[o * 3] = v[i].x;
            Positions[o * 3 + 1] = v[i].y;
            Positions[o * 3 + 2] = v[i].z;
            Vector3 nn = nrm is null ? Vector3.up : nrm[i];
            Normals[o * 3] = nn.x;
            Normals[o * 3 + 1] = nn.y;
            Normals[o * 3 + 2] = nn.z;
            Vector2 t = uv is null ? default : uv[i];
            TexCoords[o * 2] = t.x;
            TexCoords[o * 2 + 1] = t.y;
            Color32 c = col is null ? new Color32(255, 255, 255, 255) : col[i];
            Colours[o * 4] = DynamicBatches.Scale(c.r, albedo.r);
            Colours[o * 4 + 1] = DynamicBatches.Scale(c.g, albedo.g);
            Colours[o * 4 + 2] = DynamicBatches.Scale(c.b, albedo.b);
            Colours[o * 4 + 3] = DynamicBatches.Scale(c.a, albedo.a);
            SkinnedMeshRenderer.PaletteEntries(bw is null ? default : bw[i], out SVector4 e, out SVector4 w);
            Entries[o * 4] = (ushort)(firstEntry + (int)e.X);
            Entries[o * 4 + 1] = (ushort)(firstEntry + (int)e.Y);
            Entries[o * 4 + 2] = (ushort)(firstEntry + (int)e.Z);
            Entries[o * 4 + 3] = (ushort)(firstEntry + (int)e.W);
            Weights[o * 4] = w.X;
            Weights[o * 4 + 1] = w.Y;
            Weights[o * 4 + 2] = w.Z;
            Weights[o * 4 + 3] = w.W;
        }
        int[] tris = mesh.triangles;
        int at = IndexCount;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Indices[at + i] = (ushort)(first + tris[i + GpuMeshes.Corner(0, false)]);
            Indices[at + i + 1] = (ushort)(first + tris[i + GpuMeshes.Corner(1, false)]);
            Indices[at + i + 2] = (ushort)(first + tris[i + GpuMeshes.Corner(2, false)]);
        }
    }
}
