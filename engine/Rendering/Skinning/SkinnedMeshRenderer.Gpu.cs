using SVector3 = System.Numerics.Vector3;
using SVector4 = System.Numerics.Vector4;

namespace Engine;

public sealed partial class SkinnedMeshRenderer
{
    /// <summary>
    /// The mesh to hand to a GPU that skins, for that size on screen (the level of detail is chosen as for
    /// <see cref="DrawnMeshAt"/>): the chosen mesh in its bind pose with the blend shapes added, and as its
    /// <see cref="Mesh.boneWeights"/> the influences the skinning uses (bones that are missing left out, the rest
    /// summing to 1; all four weights 0 for a vertex that stays in the bind pose). Its <see cref="Mesh.Version"/> moves
    /// only when the weights, the bones bound or the mesh change, so a steady body needs no new upload. The bones'
    /// matrices are brought up to date for <see cref="WriteGpuPalette"/>, and the box culling reads next is made from
    /// them; no vertex is skinned here. Null without a live mesh.
    /// </summary>
    internal Mesh? DrawnBaseAt(float screenShare)
    {
        int level = ChooseLod(screenShare);
        SkinState state = level == 0 ? _base : _lods[level - 1] ??= new SkinState();
        Mesh? m = level == 0 ? _sharedMesh : _lodMeshes[level - 1];
        if (!EngineObject.Alive(m)) return null;
        _s = state;
        if (!ReferenceEquals(m, _s.SetupFor) || m.Version != _s.MeshVersion) Setup(m);
        if (CheckBones()) _s.BaseStale = true;
        UpdateMatrices();
        if (_s.BaseStale || _s.BaseWeightsSeen != _weightsVersion || _s.Base is null) MakeBase();
        _lastBounds = PaletteBounds();
        _haveBounds = true;
        return _s.Base;
    }

    /// <summary>
    /// The number of palette entries <see cref="WriteGpuPalette"/> writes for a mesh <see cref="DrawnBaseAt"/> gave:
    /// the renderer itself, then one per bone; 0 for any other mesh.
    /// </summary>
    public int GpuPaletteSize(Mesh baseMesh) => StateOfBase(baseMesh) is { } s ? s.Matrices.Length + 1 : 0;

    /// <summary>
    /// Writes the bone palette of a mesh <see cref="DrawnBaseAt"/> gave, three rows (of an affine matrix) an entry,
    /// each matrix taking the bind pose to where <paramref name="toTarget"/> puts this renderer's space (its world
    /// matrix for joined world-space draws, the identity for the renderer's own space): entry 0 is
    /// <paramref name="toTarget"/> itself (the vertices no bone moves), entry 1 + i bone i's matrix after it. A vertex
    /// is then the weighted sum of its bones' entries applied to its base position, exactly what the CPU skinning
    /// makes. Bones that are missing get a zero matrix (no vertex refers to them).
    /// </summary>
    /// <returns>The entries written; 0 when the mesh is not a base of this renderer or the span is too short.</returns>
    public int WriteGpuPalette(Mesh baseMesh, in Matrix4x4 toTarget, Span<SVector4> rows)
    {
        SkinState? s = StateOfBase(baseMesh);
        if (s is null || rows.Length < (s.Matrices.Length + 1) * 3) return 0;
        var t = new SkinMatrix
        {
            C0 = new SVector4(toTarget.m00, toTarget.m10, toTarget.m20, 0f),
            C1 = new SVector4(toTarget.m01, toTarget.m11, toTarget.m21, 0f),
            C2 = new SVector4(toTarget.m02, toTarget.m12, toTarget.m22, 0f),
            C3 = new SVector4(toTarget.m03, toTarget.m13, toTarget.m23, 1f),
        };
        Rows(t, rows);
        ReadOnlySpan<SkinMatrix> mats = s.Matrices;
        for (int i = 0; i < mats.Length; i++)
        {
            ref readonly SkinMatrix m = ref mats[i];
            // t · m, column by column: m's first three columns are directions, the last its translation.
            SkinMatrix p = s.BoneLive[i]
                ? new SkinMatrix { C0 = Apply(t, m.C0, 0f), C1 = Apply(t, m.C1, 0f), C2 = Apply(t, m.C2, 0f), C3 = Apply(t, m.C3, 1f) }
                : default;
            Rows(p, rows[((i + 1) * 3)..]);
        }
        return mats.Length + 1;
    }

    /// <summary>
    /// The palette entries (as <see cref="WriteGpuPalette"/> numbers them) and weights one vertex of a base mesh
    /// blends: its bones' entries, or entry 0 alone for a vertex no bone moves; unused slots read entry 0 at weight 0.
    /// </summary>
    public static void PaletteEntries(in BoneWeight w, out SVector4 entries, out SVector4 weights)
    {
        if (w.weight0 == 0f)
        {
            entries = SVector4.Zero;
            weights = SVector4.UnitX;
            return;
        }
        entries = new SVector4(w.boneIndex0 + 1, w.weight1 != 0f ? w.boneIndex1 + 1 : 0, w.weight2 != 0f ? w.boneIndex2 + 1 : 0, w.weight3 != 0f ? w.boneIndex3 + 1 : 0);
        weights = new SVector4(w.weight0, w.weight1, w.weight2, w.weight3);
    }

    /// <summary>The CPU-skinned mesh of the same level as a base <see cref="DrawnBaseAt"/> gave, for a draw the GPU cannot skin; null for any other mesh.</summary>
    public Mesh? SkinnedOfBase(Mesh baseMesh)
    {
        SkinState? s = StateOfBase(baseMesh);
        return s is not null && Refresh(s, s.SetupFor) ? s.Current : null;
    }

    private SkinState? StateOfBase(Mesh baseMesh)
    {
        if (ReferenceEquals(_base.Base, baseMesh)) return _base;
        for (int i = 0; i < _lods.Length; i++)
        {
            if (_lods[i] is { } l && ReferenceEquals(l.Base, baseMesh)) return l;
        }
        return null;
    }

    private static SVector4 Apply(in SkinMatrix t, SVector4 c, float w) => t.C0 * c.X + t.C1 * c.Y + t.C2 * c.Z + t.C3 * w;

    private static void Rows(in SkinMatrix m, Span<SVector4> rows)
    {
        rows[0] = new SVector4(m.C0.X, m.C1.X, m.C2.X, m.C3.X);
        rows[1] = new SVector4(m.C0.Y, m.C1.Y, m.C2.Y, m.C3.Y);
        rows[2] = new SVector4(m.C0.Z, m.C1.Z, m.C2.Z, m.C3.Z);
    }

    /// <summary>The bind pose with the shapes added, the influences as bone weights, and per bone the box of what it moves.</summary>
    private void MakeBase()
    {
        Mesh mesh = _s.SetupFor!;
        int n = mesh.vertexCount;
        bool normals = _s.OutNormals is not null;
        if (_s.BaseVertices.Length != n)
        {
            _s.BaseVertices = new Vector3[n];
            _s.BaseWeights = new BoneWeight[n];
        }
        if (normals && (_s.BaseNormals is null || _s.BaseNormals.Length != n)) _s.BaseNormals = new Vector3[n];
        if (!normals) _s.BaseNormals = null;
        ShapedSource(mesh, normals, out ReadOnlySpan<Vector3> source, out ReadOnlySpan<Vector3> srcN);
        source.CopyTo(_s.BaseVertices);
        if (normals) srcN.CopyTo(_s.BaseNormals);

        // Entry 0 holds the vertices no bone moves; entry 1 + i those bone i moves.
        int entries = _s.Matrices.Length + 1;
        if (_s.EntryUsed.Length != entries)
        {
            _s.EntryPoints = new SVector3[entries * 6];
            _s.EntryUsed = new bool[entries];
        }
        Array.Clear(_s.EntryUsed);
        ReadOnlySpan<Influence> influences = _s.Influences;
        for (int v = 0; v < n; v++)
        {
            ref readonly Influence inf = ref influences[v];
            _s.BaseWeights[v] = new BoneWeight
            {
                boneIndex0 = inf.B0, boneIndex1 = inf.B1, boneIndex2 = inf.B2, boneIndex3 = inf.B3,
                weight0 = inf.W0, weight1 = inf.W1, weight2 = inf.W2, weight3 = inf.W3,
            };
            Vector3 p = _s.BaseVertices[v];
            var sp = new SVector3(p.x, p.y, p.z);
            if (inf.W0 == 0f) Grow(0, sp);
            else
            {
                Grow(inf.B0 + 1, sp);
                if (inf.W1 != 0f) Grow(inf.B1 + 1, sp);
                if (inf.W2 != 0f) Grow(inf.B2 + 1, sp);
                if (inf.W3 != 0f) Grow(inf.B3 + 1, sp);
            }
        }

        _s.Base ??= new Mesh();
        Mesh b = _s.Base;
        b.name = mesh.name + " (bind pose)";
        b.triangles = Array.Empty<int>();
        b.vertices = _s.BaseVertices;
        b.normals = _s.BaseNormals;
        b.triangles = mesh.triangles;
        b.uv = mesh.uv;
        b.colors32 = mesh.colors32;
        b.boneWeights = _s.BaseWeights;
        _s.BaseWeightsSeen = _weightsVersion;
        _s.BaseStale = false;
    }

    private void Grow(int entry, SVector3 p)
    {
        Span<SVector3> pts = _s.EntryPoints.AsSpan(entry * 6, 6);
        if (!_s.EntryUsed[entry])
        {
            _s.EntryUsed[entry] = true;
            pts.Fill(p);
            return;
        }
        if (p.X < pts[0].X) pts[0] = p;
        if (p.X > pts[1].X) pts[1] = p;
        if (p.Y < pts[2].Y) pts[2] = p;
        if (p.Y > pts[3].Y) pts[3] = p;
        if (p.Z < pts[4].Z) pts[4] = p;
        if (p.Z > pts[5].Z) pts[5] = p;
    }

    /// <summary>
    /// The box, in the renderer's space, round each entry's outermost vertices as its bone now places them: close to
    /// the box of the skinned vertices (so the level of detail chosen by size matches the CPU path's), and, like the
    /// CPU path's box of the last skinning, widened by the list's margin for what lies between.
    /// </summary>
    private Bounds PaletteBounds()
    {
        var lo = new SVector3(float.MaxValue);
        var hi = new SVector3(float.MinValue);
        SVector3[] pts = _s.EntryPoints;
        for (int e = 0; e < _s.EntryUsed.Length; e++)
        {
            if (!_s.EntryUsed[e]) continue;
            for (int k = e * 6; k < e * 6 + 6; k++)
            {
                SVector3 p = pts[k];
                if (e > 0)
                {
                    ref readonly SkinMatrix m = ref _s.Matrices[e - 1];
                    SVector4 q = m.C0 * p.X + m.C1 * p.Y + m.C2 * p.Z + m.C3;
                    p = new SVector3(q.X, q.Y, q.Z);
                }
                lo = SVector3.Min(lo, p);
                hi = SVector3.Max(hi, p);
            }
        }
        var b = new Bounds();
        if (lo.X <= hi.X) b.SetMinMax(new Vector3(lo.X, lo.Y, lo.Z), new Vector3(hi.X, hi.Y, hi.Z));
        return b;
    }
}
