using Engine;

namespace Tessara;

public static partial class Launch
{
    /// <summary>The launch view's parts, found by path on the view root.</summary>
    public sealed class UILoadingView
    {
        public UILoadingView(GameObject root)
        {
            ViewRoot = root;
            KelvoAdaptor = root.GetComponent<KelvoAdaptor>();
            Background = root.FindByType<Image>("Background");
            ContentNode = root.FindByPath("Content");
            Progress = root.FindByType<Slider>("Content/Progress");
            Tips1 = root.FindByType<Text>("Content/Tips1");
            Tips2 = root.FindByType<Text>("Content/Tips2");
            TipsPanel = root.FindByPath("Content/TipsPanel");
        }

        public KelvoAdaptor? KelvoAdaptor { get; }
        public Image? Background { get; }
        public GameObject? ContentNode { get; }
        public Slider? Progress { get; }
        public Text? Tips1 { get; }
        public Text? Tips2 { get; }
        public GameObject ViewRoot { get; }

        /// <summary>The shade behind the bar and the tips, if the view has one: shown only while one of them is.</summary>
        public GameObject? TipsPanel { get; }
    }

    /// <summary>Shows the bar when the value is 0 or more, and glides it there over 0.5 s with the default ease; the bar is the tween's id.</summary>
    private static void UpdateProcessBar(float value)
    {
        Slider? bar = _launchView?.Progress;
        if (bar is null) return;
        bar.gameObject.SetActivate(value >= 0f);
        ShowTipsPanel();
        Tweens.Kill(bar);
        Tweens.To(() => bar.value, v => bar.value = v, value, 0.5f).SetId(bar);
    }

    private static float GetProcessValue() => _launchView?.Progress?.value ?? 1f;

    /// <summary>Shows the two tip lines of the launch view (an empty text hides its line); nothing once the view is gone.</summary>
    public static void ShowTips(string? tips1, string? tips2)
    {
        UpdateTips1(tips1);
        UpdateTips2(tips2);
    }

    private static void UpdateTips1(string? text) => UpdateTips(_launchView?.Tips1, text);

    private static void UpdateTips2(string? text) => UpdateTips(_launchView?.Tips2, text);

    private static void UpdateTips(Text? label, string? text)
    {
        if (label is null) return;
        label.gameObject.SetActivate(!string.IsNullOrEmpty(text));
        label.text = text ?? string.Empty;
        ShowTipsPanel();
    }

    /// <summary>The shade comes with the bar or a tip, so it never lies over the splash pictures on its own.</summary>
    private static void ShowTipsPanel()
    {
        UILoadingView? view = _launchView;
        if (view?.TipsPanel is not GameObject panel) return;
        panel.SetActivate(view.Progress is { gameObject.activeSelf: true } || view.Tips1 is { gameObject.activeSelf: true } || view.Tips2 is { gameObject.activeSelf: true });
    }

    /// <summary>Frees the view: the atlas hook goes, the bar's tweens are killed, the view is destroyed and its assets released.</summary>
    private static void FreeLaunchView()
    {
        if (_launchView is null) return;
        if (_atlasReqEvent is not null) SpriteAtlasManager.atlasRequested -= _atlasReqEvent;
        if (_launchView.Progress is not null) Tweens.Kill(_launchView.Progress);
        LoaderMgr.DestorySync(_launchView.ViewRoot, 0f);
        LoaderMgr.ReleaseAsset(_launchViewPath!);
        LoaderMgr.ReleaseAsset(_launchAtlasPath!);
        _atlasReqEvent = null;
        _launchInstance = null;
        _launchView = null;
        _launchTemplate = null;
        _launchAtlas = null;
        _splashFormat = null;
        _launchViewPath = null;
        _launchAtlasPath = null;
        _splashKeepTime = 0f;
    }

    /// <summary>A sprite of the whole texture, pivot at the centre, 100 pixels a unit.</summary>
    private static Sprite CreateSprite(Texture2D texture)
    {
        Sprite s = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
        RuntimeAssets.Register(s);
        return s;
    }
}
