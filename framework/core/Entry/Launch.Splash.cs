using Engine;

namespace Tessara;

public static partial class Launch
{
    private static readonly (string File, string Name, Vector2 Anchor, Vector2 Position)[] PageOne =
    {
        ("/gameLogo.png", "gameLogo", new Vector2(0.5f, 1f), new Vector2(0f, -410f)),
        ("/ageAppropriateTips.png", "ageAppropriateTips", new Vector2(1f, 1f), new Vector2(-71f, -128f)),
        ("/healthTip.png", "healthTip", new Vector2(0.5f, 1f), new Vector2(0f, -885f)),
    };

    /// <summary>Page one (index -1) shows the logo, the age tip and the health tip; then the numbered pages follow on the background until one is missing.</summary>
    private static void DoSplash(Action<int> callback, int splashIndex)
    {
        UILoadingView view = _launchView!;
        if (splashIndex < 0)
        {
            view.ViewRoot.SetActivate(false);
            if (view.Background is not null) view.Background.color = Color.black;
            var images = new Image?[PageOne.Length];
            var paths = new string?[PageOne.Length];
            CapList<Action<Action<int>>?> tasks = CapacitiblePool<CapList<Action<Action<int>>?>>.Alloc(PageOne.Length);
            for (int i = 0; i < PageOne.Length; i++)
            {
                int slot = i;
                tasks.Add(done => ShowPageOneImage(slot, images, paths, done));
            }
            AsyncHelper.Parallel(tasks, _ =>
            {
                view.ViewRoot.SetActivate(true);
                TimerMgr.StartTimeTick(_splashKeepTime, _ =>
                {
                    view.Background?.gameObject.SetActivate(false);
                    foreach (Image? img in images)
                    {
                        if (img is not null) LoaderMgr.DestorySync(img.gameObject, 0f);
                    }
                    foreach (string? p in paths)
                    {
                        if (p is not null) LoaderMgr.ReleaseAsset(p);
                    }
                    if (view.Background is not null) view.Background.color = Color.white;
                    PrepareTipGlyphs(view);
                    DoSplash(callback, 0);
                });
            }, true);
            return;
        }
        string path = string.Format(_splashFormat!, splashIndex);
        LoaderMgr.LoadExternalTextureAsync(path, texture =>
        {
            if (texture is null || view.Background is null)
            {
                callback(0);
                return;
            }
            view.Background.sprite = CreateSprite(texture);
            view.Background.gameObject.SetActivate(true);
            TimerMgr.StartTimeTick(_splashKeepTime, _ => DoSplash(callback, splashIndex + 1));
        });
    }

    /// <summary>
    /// The tip lines show once the splash pages are over, with texts drawn nowhere before: their glyphs are rasterised
    /// on a worker while the pages show, so the frame that first shows a tip only lays it out. (The update check's
    /// tip is shown and hidden again within one step, so it is never drawn.) In the order the view draws them, so the
    /// glyph page is laid out as if they had been made there.
    /// </summary>
    private static void PrepareTipGlyphs(UILoadingView view)
    {
        using WorkProbe.Scope probe = WorkProbe.Enter("tip glyphs ahead");
        PackageWebConfig texts = PackageWebConfig.Data;
        view.Tips1?.PrepareGlyphs(texts.loadingTips1);
        view.Tips2?.PrepareGlyphs(texts.loadingTips2);
    }

    private static void ShowPageOneImage(int slot, Image?[] images, string?[] paths, Action<int> done)
    {
        (string file, string name, Vector2 anchor, Vector2 position) = PageOne[slot];
        string path = _splashRoot + file;
        LoaderMgr.LoadExternalTextureAsync(path, texture =>
        {
            if (texture is null)
            {
                // Page one is expected to be there; a missing picture is left out rather than stalling the launch.
                ULogger.Error(0, "splash image {0} could not be read", path);
                done(0);
                return;
            }
            paths[slot] = path;
            var go = new GameObject(name, typeof(RectTransform));
            Image image = go.AddComponent<Image>();
            images[slot] = image;
            image.sprite = CreateSprite(texture);
            go.transform.Attach(_launchView!.ViewRoot.transform);
            var rt = (RectTransform)go.transform;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchorMin = anchor;
            rt.anchorMax = anchor;
            rt.anchoredPosition = position;
            image.SetNativeSize();
            done(0);
        });
    }
}
