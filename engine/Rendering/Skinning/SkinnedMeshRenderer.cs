namespace Engine;

/// <summary>
/// Draws a mesh deformed by bones. The bones are transforms anywhere in the scene, usually in a skeleton that is
/// a separate hierarchy bound by path (<see cref="BindBones"/>); a missing or destroyed bone is skipped and the
/// weights of the other bones of its vertices are renormalised. Blend shapes (weights 0 to 100) are applied
/// before the bones.
/// </summary>
/// <remarks>
/// Skinning runs on the CPU, on demand: reading <see cref="CurrentMesh"/>, <see cref="bounds"/>,
/// <see cref="localBounds"/> or calling <see cref="BakeMesh"/> re-skins when a bone, the renderer's own
/// transform, a blend-shape weight or the mesh changed since the last skinning, and otherwise returns what is
/// there. Warm skinning allocates nothing. Main thread only.
/// </remarks>
public sealed partial class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private Transform?[] _bones = Array.Empty<Transform?>();

    /// <summary>The mesh in its bind pose, with bind poses, bone weights and blend shapes.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (ReferenceEquals(value, _sharedMesh)) return;
            _sharedMesh = value;
            _s.SetupFor = null;
        }
    }

    /// <summary>
    /// The bones, in the order the mesh's bone weights and bind poses index them; entries may be null. The array
    /// is used as given: writing an entry in place takes effect at the next skinning.
    /// </summary>
    public Transform?[] bones
    {
        get => _bones;
        set => _bones = value ?? Array.Empty<Transform?>();
    }

    /// <summary>The skinned mesh, in this renderer's own space: drawn at its transform like a filter's mesh.</summary>
    internal override Mesh? DrawnMesh => CurrentMesh;

    /// <summary>
    /// Lower-detail forms of <see cref="sharedMesh"/>, each coarser than the one before, with the same bones, bind
    /// poses and blend shapes (in the same order); level i + 1 is drawn where the body is smaller on screen than
    /// <see cref="lodScreenHeights"/>[i]. Empty draws the shared mesh at every size.
    /// </summary>
    public Mesh[] lodMeshes
    {
        get => _lodMeshes;
        set
        {
            _lodMeshes = value ?? Array.Empty<Mesh>();
            if (_lods.Length < _lodMeshes.Length) Array.Resize(ref _lods, _lodMeshes.Length);
        }
    }

    /// <summary>
    /// Per lower-detail mesh, the share of the view's height (the body's bounding sphere across, over the height the
    /// view spans at its distance) below which it is drawn; a mesh without an entry is never drawn. The coarsest of
    /// the shipped animals (four sides round the body, every other station) stays within about a pixel of the
    /// full body up to a bounding sphere some 29 pixels across in a 960-pixel view: about 3 % of its height.
    /// </summary>
    public float[] lodScreenHeights { get; set; } = { 0.08f, 0.04f, 0.03f };

    /// <summary>
    /// How far past a level's mark a body drawn coarser must grow before the finer mesh comes back: a body whose
    /// size on screen sways about a mark as it moves keeps its mesh instead of switching every few frames.
    /// </summary>
    public const float LodReturnFactor = 1.15f;

    /// <summary>Which mesh the last draw used: 0 the shared mesh, i the lower-detail mesh i - 1.</summary>
    public int DrawnLod { get; private set; }

    private Mesh[] _lodMeshes = Array.Empty<Mesh>();
    private SkinState?[] _lods = Array.Empty<SkinState?>();

    internal override Mesh? DrawnMeshAt(float screenShare)
    {
        int level = ChooseLod(screenShare);
        if (level == 0) return CurrentMesh;
        SkinState state = _lods[level - 1] ??= new SkinState();
        return Refresh(state, _lodMeshes[level - 1]) ? state.Current : null;
    }

    /// <summary>The level drawn at that size on screen (0 the shared mesh), remembered as <see cref="DrawnLod"/>.</summary>
    private int ChooseLod(float screenShare)
    {
        int level = 0;
        float[] heights = lodScreenHeights;
        for (int i = 0; i < _lodMeshes.Length && i < heights.Length; i++)
        {
            float mark = DrawnLod > i ? heights[i] * LodReturnFactor : heights[i];
            if (screenShare >= mark) break;
            if (EngineObject.Alive(_lodMeshes[i])) level = i + 1;
        }
        DrawnLod = level;
        return level;
    }

    // The box of the last skinning, whichever mesh it was, in the renderer's space: culling reads it without skinning.
    private Bounds _lastBounds;
    private bool _haveBounds;

    internal override bool TryGetCullBounds(out Vector3 center, out Vector3 extents)
    {
        Mesh? m = _sharedMesh;
        if (!EngineObject.Alive(m))
        {
            center = extents = default;
            return false;
        }
        if (_haveBounds)
        {
            // The pose moves on after the last skinning: a margin keeps a limb swung out of the old box in view.
            center = _lastBounds.center;
            extents = _lastBounds.extents * 1.15f;
            return true;
        }
        (Vector3 min, Vector3 max) = m.bounds;
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.6f;
        return true;
    }

    /// <summary>The skeleton's root bone; kept for the callers that read it, the skinning does not need it.</summary>
    public Transform? rootBone { get; set; }

    /// <summary>Kept for the data: skinning happens whenever the skinned mesh is asked for.</summary>
    public bool updateWhenOffscreen { get; set; }

    /// <summary>
    /// Binds the bones by their paths below <paramref name="skeletonRoot"/> ("" is the root itself), in the given
    /// order, and the root bone likewise. A path that the skeleton lacks leaves a null entry.
    /// </summary>
    /// <returns>The number of bone paths that were not found.</returns>
    public int BindBones(Transform skeletonRoot, string? rootBonePath, IReadOnlyList<string> bonePaths)
    {
        ArgumentNullException.ThrowIfNull(skeletonRoot);
        ArgumentNullException.ThrowIfNull(bonePaths);
        rootBone = rootBonePath is null ? null : Find(skeletonRoot, rootBonePath);
        var found = new Transform?[bonePaths.Count];
        int missing = 0;
        for (int i = 0; i < found.Length; i++)
        {
            found[i] = bonePaths[i] is string p ? Find(skeletonRoot, p) : null;
            if (found[i] is null) missing++;
        }
        bones = found;
        return missing;
    }

    private static Transform? Find(Transform root, string path) => path.Length == 0 ? root : root.Find(path);

    /// <summary>
    /// The bind poses that make the bones' current placement the mesh's rest pose, for a mesh that sits at
    /// <paramref name="meshSpace"/> (normally the renderer's transform): the inverse of each bone's transform
    /// relative to it. A null bone gets the identity.
    /// </summary>
    public static Matrix4x4[] ComputeBindPoses(IReadOnlyList<Transform?> bones, Transform meshSpace)
    {
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(meshSpace);
        Affine mesh = Affine.TRS(meshSpace.position, meshSpace.rotation, meshSpace.lossyScale);
        var result = new Matrix4x4[bones.Count];
        for (int i = 0; i < result.Length; i++)
        {
            Transform? b = bones[i];
            if (b is null)
            {
                result[i] = Matrix4x4.identity;
                continue;
            }
            Affine inv = Affine.InverseTRS(b.position, b.rotation, b.lossyScale);
            result[i] = Affine.Multiply(inv, mesh).ToMatrix();
        }
        return result;
    }
}
