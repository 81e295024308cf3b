using Engine;
using Tessara;

namespace Game;

/// <summary>
/// The loading screen that covers a scene switch between the lobby and a match: it loads the background picture,
/// shows <see cref="UILoadingView"/> on the loading layer, runs the switch's load once it is shown, and lets its bar
/// creep towards full until the new state has finished entering; then the bar fills and the screen closes itself.
/// It stays open across every scene switch (nothing else exits it).
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class LoadingController : Controller
{
    /// <summary>The picture shown when the switch names none.</summary>
    public const string DefaultBackground = "UI/Texture/StartScreen1.jpg";

    /// <summary>Seconds of each step of the bar.</summary>
    public const float BarStepSeconds = 0.25f;

    private readonly Action<int, EngineObject?> _onBackgroundLoaded;
    private readonly Action<int> _onLoadingViewShowed;
    private readonly Action<KelvoAdaptor> _onUpdate;
    private readonly Func<float> _barValue;
    private readonly Action<float> _setBarValue;
    private string? _loadPath;
    private Sprite? _loadingSprite;
    private bool _updating;
    private Slider? _bar;

    public LoadingController()
    {
        CachePriority = eCachePriority.FOREVER;
        _onBackgroundLoaded = OnBackgroundLoaded;
        _onLoadingViewShowed = OnLoadingViewShowed;
        _onUpdate = OnUpdate;
        _barValue = () => _bar is null ? 0f : _bar.value;
        _setBarValue = v => { if (_bar is not null) _bar.value = v; };
    }

    public override eCachePriority CachePriority { get; }

    /// <summary>The shown loading view; none before the first showing.</summary>
    public UILoadingView? LoadingView { get; private set; }

    /// <summary>The model of the showing; looked up on the first start.</summary>
    public LoadingModel? LoadingModel { get; private set; }

    /// <summary>Whether the view is shown and has run its showing's start (the bar creeps).</summary>
    public bool IsShowing => _updating;

    public override void OnStartup(int startupParam)
    {
        if (LoadingView is { IsShowed: true }) return;
        base.OnStartup(startupParam);
        LoadingModel ??= GamePlayer.GetModel<LoadingModel>();
        _loadPath = string.IsNullOrEmpty(LoadingModel?.BackgroundTextureRes) ? DefaultBackground : LoadingModel!.BackgroundTextureRes!;
        LoaderMgr.LoadAsync(_loadPath, LoaderMgr.Channel.UI, LoaderMgr.Priority.UI, _onBackgroundLoaded, typeof(Sprite));
    }

    private void OnBackgroundLoaded(int code, EngineObject? asset)
    {
        if (!IsOpen)
        {
            // Closed while the picture was on its way.
            if (code == 0) LoaderMgr.ReleaseAsset(_loadPath!);
            return;
        }
        if (code != 0 || asset is not Sprite sprite)
        {
            ULogger.Error(0, "Loading加载背景图片 {0} 失败,Code:{1}", _loadPath, code != 0 ? code : (int)LocalCode.OBJECT_CAST_ERR);
            if (code == 0) LoaderMgr.ReleaseAsset(_loadPath!);
            // The switch waiting behind the screen must still run: the screen shows without its picture.
            _loadPath = null;
            sprite = null!;
        }
        _loadingSprite = sprite;
        // A cached view shows within this call, before it returns: the callback finds it by its id.
        UILoadingView? view = Controller.UIMgr.ShowView<UILoadingView>(_onLoadingViewShowed);
        if (view is not null) LoadingView = view;
    }

    private void OnLoadingViewShowed(int code)
    {
        if (code == 0 && Controller.UIMgr.GetView(nameof(UILoadingView)) is UILoadingView shown) LoadingView = shown;
        UILoadingView? view = LoadingView;
        if (code != 0 || view is null)
        {
            ULogger.Error(0, "the loading screen could not be shown (code {0}); the switch goes on without it", code);
            RunOnShowed();
            if (IsOpen && !_updating) OnExited();
            return;
        }
        if (view.Background is not null) view.Background.sprite = _loadingSprite;
        _bar = view.Progress;
        if (!_updating && view.KelvoAdaptor is not null)
        {
            view.KelvoAdaptor.update += _onUpdate;
            _updating = true;
        }
        RunOnShowed();
    }

    /// <summary>
    /// A switch asks for the screen while it is up already (one that failed goes back): its load runs now when the
    /// screen is shown, or as soon as it is.
    /// </summary>
    public void RunOnShowedWhenShown()
    {
        if (_updating) RunOnShowed();
    }

    private void RunOnShowed()
    {
        LoadingModel? model = LoadingModel;
        Action? showed = model?.OnShowed;
        if (model is not null) model.OnShowed = null;
        showed?.Invoke();
    }

    private void OnUpdate(KelvoAdaptor adaptor)
    {
        LoadingModel? model = LoadingModel;
        UILoadingView? view = LoadingView;
        if (model is null || view is null) return;
        UpdateTips(view.Tips1, model.GetTips1);
        UpdateTips(view.Tips2, model.GetTips2);
        Slider? bar = view.Progress;
        if (bar is null)
        {
            if (model.SecondCompleted) OnExited();
            return;
        }
        if (model.GetProgress is not null)
        {
            bar.value = model.GetProgress();
        }
        else
        {
            float value = bar.value;
            float? target = !model.SecondCompleted && Math.Abs(1f - value) > 0.01f ? value + (1f - value) / 100f
                : model.SecondCompleted && Math.Abs(1f - value) >= 0.001f ? 1f
                : null;
            if (target is float to)
            {
                Tweens.Kill(bar);
                Tweens.To(_barValue, _setBarValue, to, BarStepSeconds).SetId(bar);
            }
        }
        if (bar.gameObject.activeSelf != model.ShowSlider) bar.gameObject.SetActive(model.ShowSlider);
        if (Math.Abs(1f - bar.value) < 0.001f && model.SecondCompleted) OnExited();
    }

    private static void UpdateTips(Text? tips, Func<string>? provider)
    {
        if (tips is null) return;
        if (provider is null)
        {
            if (tips.gameObject.activeSelf) tips.gameObject.SetActive(false);
            return;
        }
        if (!tips.gameObject.activeSelf) tips.gameObject.SetActive(true);
        string text = provider();
        if (!string.Equals(tips.text, text, StringComparison.Ordinal)) tips.text = text;
    }

    public override void OnExited()
    {
        base.OnExited();
        UILoadingView? view = LoadingView;
        if (view is not null && view.IsShowed) Controller.UIMgr.HideView(nameof(UILoadingView), null);
        if (_updating && view?.KelvoAdaptor is not null) view.KelvoAdaptor.update -= _onUpdate;
        _updating = false;
        if (view?.Background is not null) view.Background.sprite = null;
        if (view?.Progress is Slider bar)
        {
            Tweens.Kill(bar);
            bar.value = 0f;
        }
        _bar = null;
        if (_loadPath is not null && _loadingSprite is not null) LoaderMgr.ReleaseAsset(_loadPath);
        _loadPath = null;
        _loadingSprite = null;
        LoadingModel? model = LoadingModel;
        if (model is null) return;
        Action? completed = model.OnCompleted;
        model.BackgroundTextureRes = null;
        model.GetProgress = null;
        model.GetTips1 = null;
        model.GetTips2 = null;
        model.OnCompleted = null;
        model.SecondCompleted = false;
        completed?.Invoke();
    }
}
