using Engine;
using Tessara;

namespace Game;

public abstract partial class View
{
    /// <summary>
    /// Loads and instantiates the template (channel UI, priority UI), parked inactive under the hidden pool root, then
    /// the private atlases; then <see cref="OnInited"/> runs and <paramref name="callback"/> hears 0 or the first
    /// failure's code. Does nothing at all for a view that is initialised already or still loading.
    /// </summary>
    public virtual void Init(Action<int>? callback)
    {
        if (IsInited || _loading) return;
        _loading = true;
        _initCallback = callback;
        LoaderMgr.LoadAsync(_templatePath, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, _onTemplateLoaded);
    }

    private void OnTemplateLoaded(int code, EngineObject? template)
    {
        _loading = false;
        bool cancelled = _loadCancelled;
        _loadCancelled = false;
        if (code != 0 || template is not Prefab)
        {
            if (code == 0) LoaderMgr.ReleaseAsset(_templatePath);
            int failure = code != 0 ? code : (int)LocalCode.OBJECT_CAST_ERR;
            ULogger.Error(0, "View {0}: the template {1} could not be loaded, code {2}", ViewName, _templatePath, failure);
            FinishInit(failure);
            return;
        }
        if (cancelled)
        {
            // Destroyed while its template was on the way: nothing is made, the reference goes back.
            LoaderMgr.ReleaseAsset(_templatePath);
            FinishInit((int)LocalCode.CANCELED);
            return;
        }
        GameObject? root = LoaderMgr.InstanceSync(template, HierarachyNode.PoolRoot);
        if (root is null)
        {
            LoaderMgr.ReleaseAsset(_templatePath);
            FinishInit((int)LocalCode.FAILED);
            return;
        }
        root.name = ViewName;
        KelvoAdaptor = root.GetOrAddComponent<KelvoAdaptor>();
        root.SetActive(false);
        ViewRoot = root;
        _rootDestroyHooked = false;
        string[]? atlases = ZARNAtalsNames;
        if (atlases is { Length: > 0 })
        {
            Controller.AtlasMgr.LoadUiPrivateAtlas(ViewName, atlases, _onPrivateAtlasLoaded);
            return;
        }
        OnInited();
        FinishInit(0);
    }

    private void OnPrivateAtlasLoaded(int code)
    {
        if (ViewRoot is null) return;
        OnInited();
        FinishInit(code);
    }

    private void FinishInit(int code)
    {
        Action<int>? cb = _initCallback;
        _initCallback = null;
        cb?.Invoke(code);
    }

    /// <summary>
    /// The view's widgets are found here: overrides find their children first, then call the base, which gives every
    /// button its click sound, sets <see cref="eViewStatus.Inited"/> and calls the initialised listeners.
    /// </summary>
    public virtual void OnInited()
    {
        AudioManagerExtensions.AddClikAudioEvent(this);
        SetStatus(eViewStatus.Inited);
        OnInitedEvent?.Invoke();
    }

    /// <summary>
    /// Puts the root on the view's layer and activates it; a transition still running completes first. With the base
    /// animation the root pops in from half size in 0.15 s (out-back) and <see cref="OnShowed"/> runs at its end;
    /// without it at once.
    /// </summary>
    public virtual void OnShow(Action<int>? callback, object[]? args)
    {
        SetStatus(eViewStatus.Show);
        GameObject? root = ViewRoot;
        root?.transform.Attach(Controller.UIMgr.GetUILayerParent(LayerType));
        _showCallback = callback;
        root?.SetActive(true);
        _transition.Stop(complete: true);
        OnShowEvent?.Invoke();
        if (!UseBaseAnim || root is null)
        {
            OnShowed();
            return;
        }
        root.transform.localScale = new Vector3(ShowFromScale, ShowFromScale, ShowFromScale);
        _transition.Start(ShowFromScale, 1f, Ease.OutBack, ViewTransition.Ending.Showed);
    }

    /// <summary>The view is on screen: its analytics page begins, the show callback hears 0, the showed listeners run.</summary>
    public virtual void OnShowed()
    {
        AnalyticsMgr.PageBegin(ViewName);
        SetStatus(eViewStatus.Showed);
        Action<int>? cb = _showCallback;
        _showCallback = null;
        cb?.Invoke(0);
        OnShowedEvent?.Invoke();
    }

    /// <summary>
    /// Starts hiding: with the base animation (and not while being destroyed) a pop-in still running completes first,
    /// with its <see cref="OnShowed"/>, then the status is <see cref="eViewStatus.Hide"/> and the root shrinks to
    /// nothing in 0.15 s (in-back), <see cref="OnHided"/> running at its end; otherwise Hide and Hided come at once.
    /// </summary>
    public virtual void OnHide(Action<int>? callback)
    {
        GameObject? root = ViewRoot;
        bool animate = !_destroying && UseBaseAnim && root is not null;
        if (animate && _transition.Running)
        {
            _transition.Stop(complete: true);
            // The show's listeners may have hidden or destroyed the view already: that hide stands.
            if (ViewStatus != eViewStatus.Showed)
            {
                callback?.Invoke((int)LocalCode.CANCELED);
                return;
            }
        }
        SetStatus(eViewStatus.Hide);
        _hideCallback = callback;
        if (!animate)
        {
            _transition.Stop(complete: false);
            OnHided();
            return;
        }
        _transition.Start(root!.transform.localScale.x, 0f, Ease.InBack, ViewTransition.Ending.Hided);
    }

    /// <summary>
    /// The view is off screen: its analytics page ends; unless it is being destroyed the root is parked inactive under
    /// the hidden pool root at scale 1; the hide callback hears 0; the hidden listeners run.
    /// </summary>
    public virtual void OnHided()
    {
        AnalyticsMgr.PageEnd(ViewName);
        GameObject? root = ViewRoot;
        if (!_destroying && root is not null)
        {
            root.transform.Attach(HierarachyNode.PoolRoot);
            root.SetActive(false);
            root.transform.localScale = Vector3.one;
        }
        SetStatus(eViewStatus.Hided);
        Action<int>? cb = _hideCallback;
        _hideCallback = null;
        cb?.Invoke(0);
        OnHidedEvent?.Invoke();
    }

    /// <summary>
    /// Destroys the view without animation: statuses Destory, Hide, Hided, Invalid; the root is destroyed through the
    /// loader, the template's reference given back and the private atlases unloaded.
    /// </summary>
    public virtual void OnDestory()
    {
        // A template still on its way is not instantiated when it arrives.
        if (_loading) _loadCancelled = true;
        AudioManagerExtensions.RemoveClikAudioEvent(this);
        SetStatus(eViewStatus.Destory);
        _destroying = true;
        OnHide(_ => FinishDestroy());
    }

    private void FinishDestroy()
    {
        SetStatus(eViewStatus.Invalid);
        _destroying = false;
        OnDestoryEvent?.Invoke();
        KelvoAdaptor?.ClearEvent();
        GameObject? root = ViewRoot;
        // A root destroyed from outside gave its template's reference back as it went.
        bool ownRoot = root is not null && !_rootGone;
        ViewRoot = null;
        KelvoAdaptor = null;
        _rootDestroyHooked = false;
        _rootGone = false;
        if (ownRoot)
        {
            LoaderMgr.DestorySync(root, 0f);
            LoaderMgr.ReleaseAsset(_templatePath);
        }
        Controller.AtlasMgr.UnLoadUiPrivateAtlas(ViewName);
    }

    /// <summary>Hooks the root's destroy, once, to the manager's clean-up of this view (the manager calls it on each show).</summary>
    internal void HookRootDestroy()
    {
        if (_rootDestroyHooked || KelvoAdaptor is null) return;
        _rootDestroyHooked = true;
        KelvoAdaptor.onDestroy += _onRootDestroyed;
    }

    private void OnRootDestroyed(KelvoAdaptor _)
    {
        // The root went some other way than by the view's own destroy (its scene or parent went): forget the view.
        if (ViewId is null || _destroying || ViewStatus == eViewStatus.Invalid) return;
        _rootGone = true;
        Controller.UIMgr.OnViewRootDestroyed(this);
    }

    /// <summary>Called by the transition when it reaches its end (or is completed early).</summary>
    internal void OnTransitionEnded(ViewTransition.Ending ending)
    {
        if (ending == ViewTransition.Ending.Showed) OnShowed();
        else OnHided();
    }
}
