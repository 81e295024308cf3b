/*
 * Builds a loading screen entirely in its constructor and exposes the parts of interest as
 * get-only properties. The Rect helper creates and parents the objects, while Stretch and Label
 * place them, so a parent has to exist before its children are made. Under Root the background
 * comes first, then the content with bar and tips, then the splash images; later siblings draw
 * over earlier ones, so this creation order is also the paint order.
 */
namespace Engine.Tests.UI;

/// <summary>A launch-view-like UI: its own high-order canvas under the UI root with a background, a progress bar, two tip texts and three splash images at native size.</summary>
internal sealed class LaunchViewUI
{
    public LaunchViewUI(RectTransform uiRoot, Font font)
    {
        Root = Rect("UILoadingView", uiRoot, typeof(Canvas), typeof(GraphicRaycaster));
        Stretch(Root);
        Canvas canvas = Root.gameObject.GetComponent<Canvas>()!;
        // A nested canvas takes its sorting from its parent unless it overrides it, so without
        // this flag the order of 1000 below would have no effect.
        canvas.overrideSorting = true;
        canvas.sortingOrder = 1000;

        RectTransform bg = Rect("Background", Root, typeof(Image));
        Stretch(bg);
        Background = bg.gameObject.GetComponent<Image>()!;
        RectTransform content = Rect("Content", Root);
        Stretch(content);

        RectTransform bar = Rect("Progress", content, typeof(Image), typeof(Slider));
        bar.SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(800f, 40f));
        RectTransform fillArea = Rect("Fill Area", bar);
        Stretch(fillArea);
        RectTransform fill = Rect("Fill", fillArea, typeof(Image));
        // The slider shows its value by moving the fill's anchors; a zero size delta makes the
        // fill match those anchors exactly, with no extra width.
        fill.sizeDelta = Vector2.zero;
        Progress = bar.gameObject.GetComponent<Slider>()!;
        Progress.fillRect = fill;

        Tips1 = Label("Tips1", content, font, new Vector2(0f, 280f), "正在检查更新 Checking for updates");
        Tips2 = Label("Tips2", content, font, new Vector2(0f, 120f), "加载中 Loading…");

        var logo = new Texture2D(64, 32);
        (string Name, Vector2 Anchor, Vector2 Pos)[] splash =
        {
            ("gameLogo", new Vector2(0.5f, 1f), new Vector2(0f, -410f)),
            ("ageAppropriateTips", new Vector2(1f, 1f), new Vector2(-71f, -128f)),
            ("healthTip", new Vector2(0.5f, 1f), new Vector2(0f, -885f)),
        };
        foreach ((string name, Vector2 anchor, Vector2 pos) in splash)
        {
            RectTransform rt = Rect(name, Root, typeof(Image));
            Image img = rt.gameObject.GetComponent<Image>()!;
            img.sprite = Sprite.Create(logo, new Rect(0f, 0f, 64f, 32f), new Vector2(0.5f, 0.5f));
            rt.pivot = new Vector2(0.5f, 0.5f);
            // Both anchors share one point, so the rectangle does not stretch with its parent and
            // the native size set below is its real size.
            rt.anchorMin = anchor;
            rt.anchorMax = anchor;
            rt.anchoredPosition = pos;
            img.SetNativeSize();
        }
    }

    public RectTransform Root { get; }
    public Image Background { get; }
    public Slider Progress { get; }
    public Text Tips1 { get; }
    public Text Tips2 { get; }

    private static Text Label(string name, RectTransform parent, Font font, Vector2 pos, string text)
    {
        RectTransform rt = Rect(name, parent, typeof(Text));
        // The anchors span the parent's full width, so the -100 is relative: the label is 100
        // units narrower than its parent, but 60 units high.
        rt.SetLayout(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), pos, new Vector2(-100f, 60f));
        Text t = rt.gameObject.GetComponent<Text>()!;
        t.font = font;
        t.fontSize = 36;
        t.alignment = TextAnchor.MiddleCenter;
        t.text = text;
        return t;
    }

    private static RectTransform Rect(string name, Transform parent, params Type[] components)
    {
        var types = new Type[components.Length + 1];
        // RectTransform goes in with the constructor's component list, so the object has one from
        // the start and the cast at the end succeeds.
        types[0] = typeof(RectTransform);
        components.CopyTo(types, 1);
        var go = new GameObject(name, types);
        go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    private static void Stretch(RectTransform rt) => rt.SetLayout(Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
}
