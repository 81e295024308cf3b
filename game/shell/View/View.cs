using Engine;
using Tessara;

namespace Game;

/// <summary>
/// One screen or pop-up of a module: it owns one instance of the object template "UI/View/" + class name + ".prefab",
/// shown on one UI layer. The view manager (<see cref="Controller.UIMgr"/>) creates it on its first show and drives it
/// through its statuses: <see cref="eViewStatus.Invalid"/> → <see cref="eViewStatus.Inited"/> (template and private
/// atlases in) → <see cref="eViewStatus.Show"/> → <see cref="eViewStatus.Showed"/> (after the pop-in); a hide goes
/// <see cref="eViewStatus.Hide"/> → <see cref="eViewStatus.Hided"/>, a destroy <see cref="eViewStatus.Destory"/> →
/// Hide → Hided → Invalid. Every change is announced on the event bus as <see cref="OnViewStatusChanged"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract partial class View
{
    /// <summary>The folder of the view templates.</summary>
    public const string TemplateFolder = "UI/View/";

    /// <summary>The pop-in and shrink-out time in seconds.</summary>
    public const float TransitionSeconds = 0.15f;

    /// <summary>The scale a view pops in from.</summary>
    public const float ShowFromScale = 0.5f;

    private readonly string _templatePath;
    private readonly ViewTransition _transition;
    private readonly Action<int, EngineObject?> _onTemplateLoaded;
    private readonly Action<int> _onPrivateAtlasLoaded;
    private readonly Action<KelvoAdaptor> _onRootDestroyed;
    private Action<int>? _initCallback;
    private Action<int>? _showCallback;
    private Action<int>? _hideCallback;
    private bool _destroying;
    private bool _loading;
    private bool _rootDestroyHooked;
    private bool _rootGone;
    private bool _loadCancelled;

    protected View()
    {
        ViewName = GetType().Name;
        _templatePath = TemplateFolder + ViewName + ".prefab";
        _transition = new ViewTransition(this);
        _onTemplateLoaded = OnTemplateLoaded;
        _onPrivateAtlasLoaded = OnPrivateAtlasLoaded;
        _onRootDestroyed = OnRootDestroyed;
    }

    /// <summary>The key the view manager keeps the view under (set by its show).</summary>
    public string? ViewId { get; internal set; }

    /// <summary>The instance of the view's template; none until it has loaded, and after a destroy.</summary>
    public GameObject? ViewRoot { get; private set; }

    /// <summary>The view's status.</summary>
    public eViewStatus ViewStatus { get; private set; } = eViewStatus.Invalid;

    /// <summary>The engine-event component on <see cref="ViewRoot"/>.</summary>
    public KelvoAdaptor? KelvoAdaptor { get; private set; }

    /// <summary>The view's class name: its analytics page and the key of its private atlases.</summary>
    public string ViewName { get; }

    /// <summary>The template's address.</summary>
    public string TemplatePath => _templatePath;

    /// <summary>The view's private sprite atlases, loaded as it initialises and unloaded with it; none by default.</summary>
    protected string[]? _zarnAtalsNames;

    /// <summary>Whether showing and hiding animate the scale; true by default.</summary>
    protected bool _useBaseAnim = true;

    /// <summary>In which game states the view's module may stay open (the manager does not read it).</summary>
    public abstract eCachePriority CachePriority { get; }

    /// <summary>The UI layer the view is shown on.</summary>
    public abstract eUILayerType LayerType { get; }

    /// <summary>The names of the view's private sprite atlases.</summary>
    public virtual string[]? ZARNAtalsNames => _zarnAtalsNames;

    /// <summary>Whether showing and hiding animate the scale.</summary>
    public virtual bool UseBaseAnim => _useBaseAnim;

    /// <summary>Whether the view has been initialised and not destroyed since (statuses Inited to Hided).</summary>
    public bool IsInited => ViewStatus < eViewStatus.Destory;

    /// <summary>Whether the view is being shown or is shown.</summary>
    public bool IsShowed => ViewStatus is eViewStatus.Show or eViewStatus.Showed;

    /// <summary>Whether the view is being hidden or is hidden.</summary>
    public bool IsHided => ViewStatus is eViewStatus.Hide or eViewStatus.Hided;

    /// <summary>Whether a pop-in or shrink-out is running.</summary>
    public bool IsTransitioning => _transition.Running;

    public event Action? OnInitedEvent;

    public event Action? OnShowEvent;

    public event Action? OnShowedEvent;

    public event Action? OnHidedEvent;

    public event Action? OnDestoryEvent;

    /// <summary>Whether everything the view needs is there; the manager parks a view that says no.</summary>
    public virtual bool AssetsIsEnough() => true;

    /// <summary>
    /// Moves to <paramref name="status"/> and announces it: one pooled <see cref="OnViewStatusChanged"/> per change,
    /// back in its pool once every reactor has run (reactors copy what they keep). Nothing for the current status.
    /// </summary>
    protected void SetStatus(eViewStatus status)
    {
        if (status == ViewStatus) return;
        OnViewStatusChanged e = ObjectPool<OnViewStatusChanged>.Alloc();
        e.viewId = ViewId;
        e.oldStatus = ViewStatus;
        e.curStatus = status;
        ViewStatus = status;
        try
        {
            EventEmitter.Dispatch(e);
        }
        finally
        {
            e.viewId = null;
            ObjectPool<OnViewStatusChanged>.Free(e);
        }
    }

    /// <summary>
    /// The child at <paramref name="path"/> under the view's root with a <typeparamref name="T"/>; when the template
    /// lacks it, one error names the template and the child, and the view goes on without it.
    /// </summary>
    protected T? FindChild<T>(string path) where T : class
    {
        GameObject? child = ViewRoot?.FindByPath(path);
        T? found = child?.GetComponent<T>();
        if (found is null)
        {
            ULogger.Error(0, "View {0}: the template {1} has no child \"{2}\" with a {3}", ViewName, _templatePath, path, typeof(T).Name);
        }
        return found;
    }

    /// <summary>The child object at <paramref name="path"/>; a missing one is logged as by <see cref="FindChild{T}"/>.</summary>
    protected GameObject? FindChild(string path)
    {
        GameObject? child = ViewRoot?.FindByPath(path);
        if (child is null) ULogger.Error(0, "View {0}: the template {1} has no child \"{2}\"", ViewName, _templatePath, path);
        return child;
    }

    public override string ToString() => $"{ViewName} ({ViewStatus})";
}
