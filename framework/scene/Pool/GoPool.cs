using Engine;

namespace Tessara;

/// <summary>
/// Ready-made instances of one object template. Parked instances are children of the pool's own root below
/// "#GameObjectPool" under the hidden, inactive "#PoolRoot", so taking one out and putting it back costs one
/// reparenting; at most <see cref="PoolParam.hightWaterLine"/> are kept parked, the rest are destroyed on return.
/// </summary>
/// <remarks>Main thread only. Pools outlive scenes: only <see cref="Free"/> ends one.</remarks>
public sealed partial class GoPool
{
    /// <summary>The name of the common root of every pool root.</summary>
    public const string PoolRootName = "#GameObjectPool";

    private static World? _rootWorld;
    private static GameObject? _poolRoot;

    private readonly Stack<GameObject> _gameObjStack = new();

    /// <summary>The hash of the template address: the registry's key.</summary>
    public int templateKey { get; private set; }

    /// <summary>The pool's own root; parked instances are its children.</summary>
    public GameObject? SelfPoolRoot { get; private set; }

    /// <summary>The loaded template.</summary>
    public EngineObject? template { get; private set; }

    /// <summary>The template's asset address.</summary>
    public string templatePath { get; private set; } = string.Empty;

    /// <summary>The pool's parameters.</summary>
    public PoolParam? PoolParam { get; private set; }

    /// <summary>The parked instances, last parked on top.</summary>
    public IReadOnlyCollection<GameObject> GameObjStack => _gameObjStack;

    /// <summary>The instances handed out and not yet taken back.</summary>
    public CapList<GameObject>? AllocObjs { get; private set; }

    /// <summary>"#GameObjectPool", made below "#PoolRoot" on first need in each world; it lives for the whole run.</summary>
    public static GameObject PoolRoot
    {
        get
        {
            World world = World.Require();
            if (ReferenceEquals(_rootWorld, world) && EngineObject.Alive(_poolRoot)) return _poolRoot!;
            var go = new GameObject(PoolRootName);
            go.transform.Attach(HierarachyNode.PoolRoot);
            _poolRoot = go;
            _rootWorld = world;
            return go;
        }
    }

    /// <summary>The stable 32-bit hash of an address (FNV-1a over its UTF-16 code units), the same for the pool and the registry.</summary>
    public static int KeyOf(string address)
    {
        unchecked
        {
            uint h = 2166136261u;
            foreach (char c in address)
            {
                h ^= c;
                h *= 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>Fills the pool: its root named "Pool_" and the template's name, and <see cref="PoolParam.preAlloc"/> parked instances.</summary>
    public void Init(string address, EngineObject loadedTemplate, PoolParam param)
    {
        templatePath = address;
        template = loadedTemplate;
        PoolParam = param;
        templateKey = KeyOf(address);
        _gameObjStack.Clear();
        // Room for every parked instance and a crowd taken out, so a pool in use does not grow its lists frame by frame.
        _gameObjStack.EnsureCapacity(Math.Clamp(param.hightWaterLine, 0, 1024));
        AllocObjs = CapList<GameObject>.Alloc(Math.Clamp(param.hightWaterLine, 32, 1024));
        var root = new GameObject("Pool_" + Path.GetFileNameWithoutExtension(loadedTemplate.name));
        root.transform.Attach(PoolRoot.transform);
        root.transform.EnsureChildCapacity(Math.Clamp(param.hightWaterLine, 0, 1024));
        SelfPoolRoot = root;
        for (int i = 0; i < param.preAlloc; i++)
        {
            GameObject? made = Make();
            if (made is null) break;
            GoPoolRecord record = made.GetOrAddComponent<GoPoolRecord>();
            record.InPooled = true;
            record.TemplateKey = templateKey;
            _gameObjStack.Push(made);
        }
    }

    /// <summary>An instance: the last parked one, or a new one below the pool root. It is neither activated nor moved.</summary>
    public GameObject? Alloc()
    {
        GameObject? go = null;
        while (_gameObjStack.Count > 0 && go is null)
        {
            GameObject top = _gameObjStack.Pop();
            // A parked instance someone destroyed is passed over rather than handed out dead.
            if (EngineObject.Alive(top)) go = top;
        }
        go ??= Make();
        if (go is null) return null;
        GoPoolRecord record = go.GetOrAddComponent<GoPoolRecord>();
        record.InPooled = false;
        record.TemplateKey = templateKey;
        AllocObjs?.Add(go);
        return go;
    }

    /// <summary>
    /// Takes an instance back: parked below the pool root while fewer than the high-water line are parked, else
    /// destroyed with a warning. An instance that is already parked is refused, so it is never handed out twice.
    /// </summary>
    public void Recycle(GameObject instance)
    {
        if (!EngineObject.Alive(instance)) return;
        GoPoolRecord? record = instance.GetComponent<GoPoolRecord>();
        if (record is not null && record.InPooled)
        {
            ULogger.Error(0, "Gameobject {0} is aready to recycle!", instance.name);
            return;
        }
        int line = PoolParam?.hightWaterLine ?? 0;
        if (_gameObjStack.Count < line && EngineObject.Alive(SelfPoolRoot))
        {
            if (record is not null) record.InPooled = true;
            _gameObjStack.Push(instance);
            instance.transform.Attach(SelfPoolRoot!.transform);
            AllocObjs?.Remove(instance);
            return;
        }
        ULogger.Warn(0, "Gameobject Recycle {0} is more than hightWaterLine , do Destory! ", instance.name);
        AllocObjs?.Remove(instance);
        EngineObject.Destroy(instance);
    }

    /// <summary>Empties the pool (the handed-out instances too when <paramref name="includeTaken"/> is set) and releases the template.</summary>
    public void Free(bool includeTaken)
    {
        if (includeTaken && AllocObjs is not null)
        {
            for (int i = 0; i < AllocObjs.Count; i++) EngineObject.Destroy(AllocObjs[i]);
        }
        _gameObjStack.Clear();
        if (EngineObject.Alive(SelfPoolRoot)) EngineObject.Destroy(SelfPoolRoot);
        if (!string.IsNullOrEmpty(templatePath)) LoaderMgr.ReleaseAsset(templatePath);
        AllocObjs?.Dispose();
        AllocObjs = null;
        SelfPoolRoot = null;
        templatePath = string.Empty;
        template = null;
        PoolParam = null;
        templateKey = 0;
    }

    private GameObject? Make()
    {
        if (template is not Prefab prefab || !EngineObject.Alive(prefab) || !EngineObject.Alive(SelfPoolRoot))
        {
            ULogger.Error(0, "GameObjectPool {0}: the template is not a loaded object template", templatePath);
            return null;
        }
        try
        {
            // Built straight from the template: the pool holds the one reference of its load and gives it back in Free.
            return Instantiator.Instantiate(prefab, SelfPoolRoot!.transform);
        }
        catch (TemplateException e)
        {
            ULogger.Error(0, "GameObjectPool {0}: an instance cannot be built: {1}", templatePath, e.Message);
            return null;
        }
    }
}
