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

    // Per vertex up to four (bone, weight) pairs, renormalised over the live bones.
    private byte[] _influenceCount = Array.Empty<byte>();
    private int[] _influenceBone = Array.Empty<int>();
    private float[] _influenceWeight = Array.Empty<float>();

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

        Mesh m = _setupFor!;
        int n = m.vertexCount;
        _influenceCount = new byte[n];
        _influenceBone = new int[n * 4];
        _influenceWeight = new float[n * 4];
        BoneWeight[]? weights = m.boneWeights;
        if (weights is not null && weights.Length == n)
        {
            for (int v = 0; v < n; v++)
            {
                BoneWeight w = weights[v];
                int o = v * 4, c = 0;
                float sum = 0f;
                Add(w.boneIndex0, w.weight0, o, ref c, ref sum);
                Add(w.boneIndex1, w.weight1, o, ref c, ref sum);
                Add(w.boneIndex2, w.weight2, o, ref c, ref sum);
                Add(w.boneIndex3, w.weight3, o, ref c, ref sum);
                if (sum <= 1e-6f) c = 0;
                for (int k = 0; k < c; k++) _influenceWeight[o + k] /= sum;
                _influenceCount[v] = (byte)c;
            }
        }
        _bonesDirty = false;
        return true;
    }

    private void Add(int bone, float weight, int o, ref int count, ref float sum)
    {
        if (!(weight > 0f) || bone < 0 || bone >= _boneLive.Length || !_boneLive[bone]) return;
        _influenceBone[o + count] = bone;
        _influenceWeight[o + count] = weight;
        count++;
        sum += weight;
    }

    /// <summary>Recomputes each bone's matrix (renderer space ← bone ← bind pose); true when any of them changed.</summary>
    private bool UpdateMatrices()
    {
        Transform self = transform;
        Affine toRenderer = Affine.InverseTRS(self.position, self.rotation, self.lossyScale);
        bool changed = false;
        for (int i = 0; i < _boundBones.Length; i++)
        {
            if (!_boneLive[i]) continue;
            Transform bone = _boundBones[i]!;
            Affine world = Affine.TRS(bone.position, bone.rotation, bone.lossyScale);
            Affine m = Affine.Multiply(toRenderer, world);
            if (i < _bind.Length) m = Affine.Multiply(m, _bind[i]);
            SkinMatrix cols = m.ToColumns();
            if (cols.SameAs(_matrices[i])) continue;
            _matrices[i] = cols;
            changed = true;
        }
        return changed;
    }

    private void Skin()
    {
        Vector3[] source = Morph(out Vector3[]? sourceNormals);
        Vector3[] outV = _outVertices;
        Vector3[]? outN = _outNormals;
        byte[] counts = _influenceCount;
        int[] boneOf = _influenceBone;
        float[] weightOf = _influenceWeight;
        SkinMatrix[] mats = _matrices;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (int v = 0; v < outV.Length; v++)
        {
            Vector3 p = source[v];
            int c = counts[v];
            if (c == 0)
            {
                outV[v] = p;
                if (outN is not null) outN[v] = sourceNormals![v];
            }
            else
            {
                int o = v * 4;
                SVector4 c0, c1, c2, c3;
                ref SkinMatrix m0 = ref mats[boneOf[o]];
                if (c == 1)
                {
                    c0 = m0.C0; c1 = m0.C1; c2 = m0.C2; c3 = m0.C3;
                }
                else
                {
                    float w = weightOf[o];
                    c0 = m0.C0 * w; c1 = m0.C1 * w; c2 = m0.C2 * w; c3 = m0.C3 * w;
                    for (int k = 1; k < c; k++)
                    {
                        ref SkinMatrix mk = ref mats[boneOf[o + k]];
                        float wk = weightOf[o + k];
                        c0 += mk.C0 * wk; c1 += mk.C1 * wk; c2 += mk.C2 * wk; c3 += mk.C3 * wk;
                    }
                }
                SVector4 r = c0 * p.x + c1 * p.y + c2 * p.z + c3;
                outV[v] = new Vector3(r.X, r.Y, r.Z);
                if (outN is not null)
                {
                    Vector3 n = sourceNormals![v];
                    SVector4 rn = c0 * n.x + c1 * n.y + c2 * n.z;
                    float len2 = rn.X * rn.X + rn.Y * rn.Y + rn.Z * rn.Z;
                    float inv = len2 > 1e-20f ? 1f / MathF.Sqrt(len2) : 0f;
                    outN[v] = new Vector3(rn.X * inv, rn.Y * inv, rn.Z * inv);
                }
            }
            Vector3 q = outV[v];
            if (q.x < min.x) min.x = q.x;
            if (q.y < min.y) min.y = q.y;
            if (q.z < min.z) min.z = q.z;
            if (q.x > max.x) max.x = q.x;
            if (q.y > max.y) max.y = q.y;
            if (q.z > max.z) max.z = q.z;
        }
        if (outV.Length == 0) _localBounds = default;
        else _localBounds.SetMinMax(min, max);
        _current!.vertices = outV;
    }
}
