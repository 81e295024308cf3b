using SVector4 = System.Numerics.Vector4;

namespace Engine;

public sealed partial class SkinnedMeshRenderer
{
    // What the buffers were made for.
    private Mesh? _setupFor;
    private int _meshVersion;
    private Mesh? _current;
    private Vector3[] _outVertices = Array.Empty<Vector3>();
    private Vector3[]? _outNormals;
    private Vector3[] _morphVertices = Array.Empty<Vector3>();
    private Vector3[]? _morphNormals;
    private Affine[] _bind = Array.Empty<Affine>();

    // The bones the influences were built for, and whether each was alive then.
    private Transform?[] _boundBones = Array.Empty<Transform?>();
    private bool[] _boneLive = Array.Empty<bool>();
    private SkinMatrix[] _matrices = Array.Empty<SkinMatrix>();

    // The world placements the matrices were made from: a bone that has not moved keeps its matrix.
    private WorldPose _selfPose;
    private WorldPose[] _bonePoses = Array.Empty<WorldPose>();
    private Affine _toRenderer;
    private bool _posesStale = true;

    // Per vertex up to four (bone, weight) pairs, renormalised over the live bones.
    private Influence[] _influences = Array.Empty<Influence>();

    private bool _bonesDirty = true;
    private bool _skinValid;
    private Bounds _localBounds;

    /// <summary>
    /// The skinned mesh as of now, in the renderer's local space: draw it at the renderer's transform exactly as a
    /// <see cref="MeshFilter"/>'s mesh. Its vertices and normals are rewritten in place when it is re-skinned (its
    /// <see cref="Mesh.Version"/> goes up then); triangles, texture coordinates and colours are the shared mesh's.
    /// Null without a shared mesh.
    /// </summary>
    public Mesh? CurrentMesh => Refresh() ? _current : null;

    /// <summary>The skinned vertices in the renderer's space, up to date (empty without a mesh).</summary>
    public ReadOnlySpan<Vector3> SkinnedVertices => Refresh() ? _outVertices : ReadOnlySpan<Vector3>.Empty;

    /// <summary>The box around the skinned vertices, in the renderer's local space.</summary>
    public Bounds localBounds => Refresh() ? _localBounds : default;

    /// <summary>The world box around the skinned vertices (centre and size); a zero box at the renderer without a mesh.</summary>
    public Bounds bounds
    {
        get
        {
            if (!Refresh()) return new Bounds(transform.position, Vector3.zero);
            Affine world = Affine.TRS(transform.position, transform.rotation, transform.lossyScale);
            var b = new Bounds { center = world.MultiplyPoint(_localBounds.center), extents = world.MultiplyExtents(_localBounds.extents) };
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
        Mesh src = _setupFor!;
        int n = _outVertices.Length;
        if (mesh.vertexCount == n)
        {
            _outVertices.CopyTo(mesh.vertices, 0);
            mesh.vertices = mesh.vertices;
        }
        else
        {
            mesh.triangles = Array.Empty<int>();
            mesh.vertices = (Vector3[])_outVertices.Clone();
        }
        mesh.normals = CopyInto(mesh.normals, _outNormals);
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

    /// <summary>Re-skins when anything it depends on changed; false without a live shared mesh.</summary>
    private bool Refresh()
    {
        Mesh? m = _sharedMesh;
        if (m is null || !m.IsAlive) return false;
        if (!ReferenceEquals(m, _setupFor) || m.Version != _meshVersion) Setup(m);
        bool influences = CheckBones();
        bool moved = UpdateMatrices();
        if (influences || moved || _weightsDirty || !_skinValid)
        {
            Skin();
            _weightsDirty = false;
            _skinValid = true;
        }
        return true;
    }

    private void Setup(Mesh m)
    {
        bool sameMesh = ReferenceEquals(m, _setupFor);
        _setupFor = m;
        _meshVersion = m.Version;
        int n = m.vertexCount;
        _outVertices = new Vector3[n];
        _morphVertices = new Vector3[n];
        bool normals = m.normals is { } mn && mn.Length == n;
        _outNormals = normals ? new Vector3[n] : null;
        _morphNormals = normals ? new Vector3[n] : null;
        Matrix4x4[] bp = m.bindposes;
        _bind = new Affine[bp.Length];
        for (int i = 0; i < bp.Length; i++) _bind[i] = Affine.From(bp[i]);
        ResizeWeights(m.blendShapeCount, keep: sameMesh);

        _current ??= new Mesh();
        _current.name = m.name + " (skinned)";
        _current.triangles = Array.Empty<int>();
        _current.vertices = _outVertices;
        _current.normals = _outNormals;
        _current.triangles = m.triangles;
        _current.uv = m.uv;
        _current.colors32 = m.colors32;
        _bonesDirty = true;
        _skinValid = false;
    }

    /// <summary>Rebuilds the per-vertex influences when the bone array, an entry of it, or a bone's liveness changed.</summary>
    private bool CheckBones()
    {
        Transform?[] b = _bones;
        bool changed = _bonesDirty || b.Length != _boundBones.Length;
        for (int i = 0; !changed && i < b.Length; i++)
        {
            changed = !ReferenceEquals(b[i], _boundBones[i]) || EngineObject.Alive(b[i]) != _boneLive[i];
        }
        if (!changed) return false;

        _boundBones = (Transform?[])b.Clone();
        _boneLive = new bool[b.Length];
        for (int i = 0; i < b.Length; i++) _boneLive[i] = EngineObject.Alive(b[i]);
        _matrices = new SkinMatrix[b.Length];
        _bonePoses = new WorldPose[b.Length];
        _posesStale = true;

        Mesh m = _setupFor!;
        int n = m.vertexCount;
        _influences = new Influence[n];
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
                ref Influence inf = ref _influences[v];
                float k = 1f / sum;
                inf.B0 = (ushort)bones[0]; inf.W0 = ws[0] * k;
                if (c > 1) { inf.B1 = (ushort)bones[1]; inf.W1 = ws[1] * k; }
                if (c > 2) { inf.B2 = (ushort)bones[2]; inf.W2 = ws[2] * k; }
                if (c > 3) { inf.B3 = (ushort)bones[3]; inf.W3 = ws[3] * k; }
            }
        }
        _bonesDirty = false;
        return true;
    }

    private void Add(int bone, float weight, Span<int> bones, Span<float> ws, ref int count, ref float sum)
    {
        if (!(weight > 0f) || bone < 0 || bone >= _boneLive.Length || bone > ushort.MaxValue || !_boneLive[bone]) return;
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
        bool all = _posesStale || !here.SameAs(_selfPose);
        if (all)
        {
            _selfPose = here;
            _toRenderer = Affine.InverseTRS(here.Position, here.Rotation, here.Scale);
            _posesStale = false;
        }
        bool changed = false;
        for (int i = 0; i < _boundBones.Length; i++)
        {
            if (!_boneLive[i]) continue;
            Transform bone = _boundBones[i]!;
            var pose = new WorldPose(bone.position, bone.rotation, bone.lossyScale);
            if (!all && pose.SameAs(_bonePoses[i])) continue;
            _bonePoses[i] = pose;
            Affine m = Affine.Multiply(_toRenderer, Affine.TRS(pose.Position, pose.Rotation, pose.Scale));
            if (i < _bind.Length) m = Affine.Multiply(m, _bind[i]);
            // Moving the whole body moves renderer and bones alike: the matrices, and so the skin, stay as they were.
            SkinMatrix cols = m.ToColumns();
            if (cols.SameAs(_matrices[i])) continue;
            _matrices[i] = cols;
            changed = true;
        }
        return changed;
    }
}
