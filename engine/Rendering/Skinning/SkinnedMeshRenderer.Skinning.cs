using SVector4 = System.Numerics.Vector4;

namespace Engine;

public sealed partial class SkinnedMeshRenderer
{
    // The shared mesh's skinning (the lower-detail meshes' are beside theirs), and the one being worked on.
    private readonly SkinState _base = new();
    private SkinState _s;

    public SkinnedMeshRenderer() { _s = _base; }

    /// <summary>
    /// The skinned mesh as of now, in the renderer's local space: draw it at the renderer's transform exactly as a
    /// <see cref="MeshFilter"/>'s mesh. Its vertices and normals are rewritten in place when it is re-skinned (its
    /// <see cref="Mesh.Version"/> goes up then); triangles, texture coordinates and colours are the shared mesh's.
    /// Null without a shared mesh.
    /// </summary>
    public Mesh? CurrentMesh => Refresh() ? _s.Current : null;

    /// <summary>The skinned vertices in the renderer's space, up to date (empty without a mesh).</summary>
    public ReadOnlySpan<Vector3> SkinnedVertices => Refresh() ? _s.OutVertices : ReadOnlySpan<Vector3>.Empty;

    /// <summary>The box around the skinned vertices, in the renderer's local space.</summary>
    public Bounds localBounds => Refresh() ? _s.LocalBounds : default;

    /// <summary>The world box around the skinned vertices (centre and size); a zero box at the renderer without a mesh.</summary>
    public Bounds bounds
    {
        get
        {
            if (!Refresh()) return new Bounds(transform.position, Vector3.zero);
            Affine world = Affine.TRS(transform.position, transform.rotation, transform.lossyScale);
            var b = new Bounds { center = world.MultiplyPoint(_s.LocalBounds.center), extents = world.MultiplyExtents(_s.LocalBounds.extents) };
            return b;
        }
    }

    /// <summary>
    /// Writes the skinned mesh, as of now and in the renderer's local space, into <paramref name="mesh"/>: its own
    /// copy of the vertices, normals, triangles, texture coordinates and colours. Baking into the same mesh again
    /// reuses its arrays.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!Refresh())
        {
            mesh.triangles = Array.Empty<int>();
            mesh.vertices = Array.Empty<Vector3>();
            return;
        }
        Mesh src = _s.SetupFor!;
        int n = _s.OutVertices.Length;
        if (mesh.vertexCount == n)
        {
            _s.OutVertices.CopyTo(mesh.vertices, 0);
            mesh.vertices = mesh.vertices;
        }
        else
        {
            mesh.triangles = Array.Empty<int>();
            mesh.vertices = (Vector3[])_s.OutVertices.Clone();
        }
        mesh.normals = CopyInto(mesh.normals, _s.OutNormals);
        mesh.uv = CopyInto(mesh.uv, src.uv);
        mesh.colors32 = CopyInto(mesh.colors32, src.colors32);
        int[] tris = src.triangles;
        if (mesh.triangles.Length == tris.Length && !ReferenceEquals(mesh.triangles, tris))
        {
            tris.CopyTo(mesh.triangles, 0);
            mesh.triangles = mesh.triangles;
        }
        else
        {
            mesh.triangles = (int[])tris.Clone();
        }
    }

    private static T[]? CopyInto<T>(T[]? target, T[]? source)
    {
        if (source is null) return null;
        if (target is null || target.Length != source.Length) return (T[])source.Clone();
        source.CopyTo(target, 0);
        return target;
    }

    /// <summary>Re-skins the shared mesh when anything it depends on changed; false without a live shared mesh.</summary>
    private bool Refresh() => Refresh(_base, _sharedMesh);

    /// <summary>Re-skins <paramref name="m"/> into <paramref name="state"/> when anything it depends on changed; false without a live mesh.</summary>
    private bool Refresh(SkinState state, Mesh? m)
    {
        if (!EngineObject.Alive(m)) return false;
        _s = state;
        if (!ReferenceEquals(m, _s.SetupFor) || m.Version != _s.MeshVersion) Setup(m);
        bool influences = CheckBones();
        bool moved = UpdateMatrices();
        // The weights belong to the renderer: a state that sat out a change of them is skinned again.
        if (influences || moved || _s.WeightsSeen != _weightsVersion || !_s.SkinValid)
        {
            Skin();
            _s.WeightsSeen = _weightsVersion;
            _s.SkinValid = true;
            _lastBounds = _s.LocalBounds;
            _haveBounds = true;
        }
        return true;
    }

    private void Setup(Mesh m)
    {
        bool sameMesh = ReferenceEquals(m, _s.SetupFor);
        _s.SetupFor = m;
        _s.MeshVersion = m.Version;
        int n = m.vertexCount;
        _s.OutVertices = new Vector3[n];
        _s.MorphVertices = new Vector3[n];
        bool normals = m.normals is { } mn && mn.Length == n;
        _s.OutNormals = normals ? new Vector3[n] : null;
        _s.MorphNormals = normals ? new Vector3[n] : null;
        Matrix4x4[] bp = m.bindposes;
        _s.Bind = new Affine[bp.Length];
        for (int i = 0; i < bp.Length; i++) _s.Bind[i] = Affine.From(bp[i]);
        if (ReferenceEquals(_s, _base)) ResizeWeights(m.blendShapeCount, keep: sameMesh);

        _s.Current ??= new Mesh();
        _s.Current.name = m.name + " (skinned)";
        _s.Current.triangles = Array.Empty<int>();
        _s.Current.vertices = _s.OutVertices;
        _s.Current.normals = _s.OutNormals;
        _s.Current.triangles = m.triangles;
        _s.Current.uv = m.uv;
        _s.Current.colors32 = m.colors32;
        _s.BonesDirty = true;
        _s.SkinValid = false;
    }

    /// <summary>Rebuilds the per-vertex influences when the bone array, an entry of it, or a bone's liveness changed.</summary>
    private bool CheckBones()
    {
        Transform?[] b = _bones;
        bool changed = _s.BonesDirty || b.Length != _s.BoundBones.Length;
        for (int i = 0; !changed && i < b.Length; i++)
        {
            changed = !ReferenceEquals(b[i], _s.BoundBones[i]) || EngineObject.Alive(b[i]) != _s.BoneLive[i];
        }
        if (!changed) return false;

        _s.BoundBones = (Transform?[])b.Clone();
        _s.BoneLive = new bool[b.Length];
        for (int i = 0; i < b.Length; i++) _s.BoneLive[i] = EngineObject.Alive(b[i]);
        _s.Matrices = new SkinMatrix[b.Length];
        _s.BonePoses = new WorldPose[b.Length];
        _s.PosesStale = true;

        Mesh m = _s.SetupFor!;
        int n = m.vertexCount;
        _s.Influences = new Influence[n];
        BoneWeight[]? weights = m.boneWeights;
        if (weights is not null && weights.Length == n)
        {
            Span<int> bones = stackalloc int[4];
            Span<float> ws = stackalloc float[4];
            for (int v = 0; v < n; v++)
            {
                BoneWeight w = weights[v];
                int c = 0;
                float sum = 0f;
                Add(w.boneIndex0, w.weight0, bones, ws, ref c, ref sum);
                Add(w.boneIndex1, w.weight1, bones, ws, ref c, ref sum);
                Add(w.boneIndex2, w.weight2, bones, ws, ref c, ref sum);
                Add(w.boneIndex3, w.weight3, bones, ws, ref c, ref sum);
                if (sum <= 1e-6f) continue;
                ref Influence inf = ref _s.Influences[v];
                float k = 1f / sum;
                inf.B0 = (ushort)bones[0]; inf.W0 = ws[0] * k;
                if (c > 1) { inf.B1 = (ushort)bones[1]; inf.W1 = ws[1] * k; }
                if (c > 2) { inf.B2 = (ushort)bones[2]; inf.W2 = ws[2] * k; }
                if (c > 3) { inf.B3 = (ushort)bones[3]; inf.W3 = ws[3] * k; }
            }
        }
        _s.BonesDirty = false;
        return true;
    }

    private void Add(int bone, float weight, Span<int> bones, Span<float> ws, ref int count, ref float sum)
    {
        if (!(weight > 0f) || bone < 0 || bone >= _s.BoneLive.Length || bone > ushort.MaxValue || !_s.BoneLive[bone]) return;
        bones[count] = bone;
        ws[count] = weight;
        count++;
        sum += weight;
    }

    /// <summary>
    /// Brings each bone's matrix (renderer space ← bone ← bind pose) up to date: only bones whose world placement
    /// changed are recomputed, all of them when the renderer itself moved. True when any matrix was remade.
    /// </summary>
    private bool UpdateMatrices()
    {
        Transform self = transform;
        var here = new WorldPose(self.position, self.rotation, self.lossyScale);
        bool all = _s.PosesStale || !here.SameAs(_s.SelfPose);
        if (all)
        {
            _s.SelfPose = here;
            _s.ToRenderer = Affine.InverseTRS(here.Position, here.Rotation, here.Scale);
            _s.PosesStale = false;
        }
        bool changed = false;
        for (int i = 0; i < _s.BoundBones.Length; i++)
        {
            if (!_s.BoneLive[i]) continue;
            Transform bone = _s.BoundBones[i]!;
            var pose = new WorldPose(bone.position, bone.rotation, bone.lossyScale);
            if (!all && pose.SameAs(_s.BonePoses[i])) continue;
            _s.BonePoses[i] = pose;
            Affine m = Affine.Multiply(_s.ToRenderer, Affine.TRS(pose.Position, pose.Rotation, pose.Scale));
            if (i < _s.Bind.Length) m = Affine.Multiply(m, _s.Bind[i]);
            // Moving the whole body moves renderer and bones alike: the matrices, and so the skin, stay as they were.
            SkinMatrix cols = m.ToColumns();
            if (cols.SameAs(_s.Matrices[i])) continue;
            _s.Matrices[i] = cols;
            changed = true;
        }
        return changed;
    }
}
