using Engine;

namespace Tessara;

/// <summary>
/// The visible body of a world object: loads the skin template, makes an instance under the world object, binds its
/// skinned-mesh renderer to the bones of the separately made skeleton by the paths in the skin's bone document,
/// records the object's overall size and appends extra materials.
/// </summary>
/// <remarks>
/// <para>The skin's bone document is the <see cref="SerializeBehaviour"/> on the skin instance's root: an object
/// with "rootBone" (a path) and "bones" (paths in the renderer's bone order), each path of names joined by "/" below
/// the skeleton instance ("" is the skeleton's root itself). A bone the skeleton lacks stays unbound, with a
/// warning naming its path; a skin without the document, or whose document lacks either member or does not read,
/// fails the step with <see cref="LocalCode.FAILED"/>, as does a skin without a skinned-mesh renderer.</para>
/// <para>Pooled: <see cref="Dispose"/> destroys the skin instance, so a pooled controller keeps no skin. Main thread only.</para>
/// </remarks>
public partial class RenderController : IDisposable
{
    /// <summary>The bone document of a skin.</summary>
    private sealed class SkinBones
    {
        public string? rootBone { get; set; }
        public string[]? bones { get; set; }
    }

    // Bumped by Dispose and by each set-up, so a load that reports for an earlier use is let go.
    private int _version;

    // The skin template whose reference the skin instance holds, and the appended materials' addresses, one entry per
    // reference: all given back when the skin is unloaded.
    private string? _skinAddress;
    private readonly List<string> _materialAddresses = new();

    /// <summary>The skin instance, a child of the world object.</summary>
    public GameObject? SkinRoot { get; set; }

    /// <summary>The skin's renderer: the first skinned-mesh renderer on the skin instance or below it, on active objects.</summary>
    public SkinnedMeshRenderer? smr { get; set; }

    /// <summary>The renderer's shared mesh; mesh colliders take it as their shape.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The owning world object.</summary>
    public Appearence? Appearence { get; set; }

    /// <summary>A controller from the pool for <paramref name="appearence"/>.</summary>
    public static RenderController Alloc(Appearence appearence)
    {
        RenderController c = ObjectPool<RenderController>.Alloc();
        c.Appearence = appearence;
        return c;
    }

    /// <summary>Whether the skin's renderer draws; a write without a renderer (the skin failed) changes nothing.</summary>
    public bool Visible
    {
        get => EngineObject.Alive(smr) && smr!.enabled;
        set
        {
            if (EngineObject.Alive(smr)) smr!.enabled = value;
        }
    }

    /// <summary>The render step of the assembly: the owner's skin and extra materials, at the owner's priority.</summary>
    public void Setup(Action<int>? onFinish)
    {
        AppearenceLoadParams? p = Appearence?.AppearenceLoadParam;
        SetupSkin(p?.skinPath, p?.appendMaterials, p?.prio ?? LoaderMgr.Priority.ENTITY, MatQuality.LOW, onFinish);
    }

    /// <summary>
    /// Loads and binds the skin (an earlier one is destroyed first), then appends the materials; reports the skin's
    /// load code, or 0 once the skin is bound whatever became of the materials. <paramref name="quality"/> has no effect.
    /// </summary>
    public void SetupSkin(string? skinPath, string[]? appendMaterials, LoaderMgr.Priority priority, MatQuality quality, Action<int>? callback)
    {
        UnloadSkin();
        int version = ++_version;
        string address = skinPath ?? string.Empty;
        LoaderMgr.LoadAsync(address, LoaderMgr.Channel.Appearence, priority, (code, asset) =>
        {
            if (version != _version)
            {
                if (code == 0) LoaderMgr.ReleaseAsset(address);
                callback?.Invoke((int)LocalCode.CANCELED);
                return;
            }
            if (code != 0)
            {
                ULogger.Error(0, "Appearence :{0} Load Skin {1} Failed", OwnerName, address);
                callback?.Invoke(code);
                return;
            }
            int bound;
            using (WorkProbe.Enter("skin bind", address)) bound = BindSkin(asset!, address);
            if (bound != 0)
            {
                callback?.Invoke(bound);
                return;
            }
            using (WorkProbe.Enter("skin materials")) AppendMaterials(appendMaterials, callback);
        });
    }

    private string OwnerName => EngineObject.Alive(Appearence) ? Appearence!.name : string.Empty;

    private int BindSkin(EngineObject template, string address)
    {
        Appearence owner = Appearence!;
        GameObject? instance;
        try
        {
            instance = LoaderMgr.InstanceSync(template, owner.transform);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ULogger.Error(0, "Appearence :{0} Load Skin {1} Failed, the template does not build: {2}", OwnerName, address, InstanceFailure.Reason(e));
            LoaderMgr.ReleaseAsset(address);
            return (int)LocalCode.ASSET_FAULT;
        }
        if (instance is null)
        {
            ULogger.Error(0, "Appearence :{0} Load Skin {1} Failed, it is no object template", OwnerName, address);
            LoaderMgr.ReleaseAsset(address);
            return (int)LocalCode.OBJECT_CAST_ERR;
        }
        SkinRoot = instance;
        _skinAddress = address;
        SkinnedMeshRenderer? renderer = instance.GetComponentInChildren<SkinnedMeshRenderer>();
        if (renderer is null)
        {
            ULogger.Error(0, "Appearence :{0} skin {1} has no SkinnedMeshRenderer", OwnerName, address);
            return (int)LocalCode.FAILED;
        }
        smr = renderer;
        Mesh = renderer.sharedMesh;
        using (WorkProbe.Enter("skin bounds"))
        {
            if (TryGetWorldBounds(out _, out Vector3 size)) owner.Overall = size;
        }
        int code;
        using (WorkProbe.Enter("skin bones")) code = BindBones(owner, renderer, instance, address);
        Visible = owner.Visible;
        return code;
    }

    private int BindBones(Appearence owner, SkinnedMeshRenderer renderer, GameObject skin, string address)
    {
        SerializeBehaviour? document = skin.GetComponent<SerializeBehaviour>();
        if (document is null)
        {
            ULogger.Error(0, "Appearence :{0} skin {1} has no bone document (SerializeBehaviour)", OwnerName, address);
            return (int)LocalCode.FAILED;
        }
        if (document.TryDeserialize(out SkinBones? bones) != LocalCode.SUCCESS || bones?.rootBone is null || bones.bones is null)
        {
            ULogger.Error(0, "Appearence :{0} skin {1} has a bone document without \"rootBone\" and \"bones\"", OwnerName, address);
            return (int)LocalCode.FAILED;
        }
        GameObject? skeleton = owner.SkeletonRoot;
        if (!EngineObject.Alive(skeleton))
        {
            ULogger.Error(0, "Appearence :{0} has no skeleton to bind skin {1} to", OwnerName, address);
            return (int)LocalCode.FAILED;
        }
        Transform root = skeleton!.transform;
        renderer.rootBone = FindBone(root, bones.rootBone, address);
        var bound = new Transform?[bones.bones.Length];
        for (int i = 0; i < bound.Length; i++) bound[i] = FindBone(root, bones.bones[i], address);
        renderer.bones = bound;
        return (int)LocalCode.SUCCESS;
    }

    private Transform? FindBone(Transform skeleton, string? path, string address)
    {
        Transform? found = path is null ? null : path.Length == 0 ? skeleton : skeleton.Find(path);
        if (found is null) ULogger.Warn(0, "Appearence :{0} skin {1}: the skeleton has no bone \"{2}\", it stays unbound", OwnerName, address, path);
        return found;
    }

    /// <summary>The world centre and size of the skin renderer's bounds as they are now; false without a renderer.</summary>
    internal bool TryGetWorldBounds(out Vector3 center, out Vector3 size)
    {
        center = size = Vector3.zero;
        if (!EngineObject.Alive(smr)) return false;
        Bounds b = smr!.bounds;
        center = b.center;
        size = b.size;
        return true;
    }

    /// <summary>
    /// Forgets the renderer and the mesh, destroys the skin instance and gives back the references that the skin and
    /// its appended materials took.
    /// </summary>
    public void UnloadSkin()
    {
        smr = null;
        Mesh = null;
        LoaderMgr.DestroyAndRelease(SkinRoot, _skinAddress);
        SkinRoot = null;
        _skinAddress = null;
        foreach (string a in _materialAddresses) LoaderMgr.ReleaseAsset(a);
        _materialAddresses.Clear();
    }

    /// <summary>Destroys the skin, forgets the owner and returns the controller to its pool.</summary>
    public virtual void Dispose()
    {
        _version++;
        UnloadSkin();
        Appearence = null;
        ObjectPool<RenderController>.Free(this);
        GC.SuppressFinalize(this);
    }
}
