using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// Cost of the UI canvas per frame on a launch-view-like canvas (a high-order canvas with a background, a progress
/// bar, two tip texts and three splash images): root placement, rebuild queues, mesh checks and the draw list.
/// </summary>
[MemoryDiagnoser]
public class UICanvasBenchmarks
{
    private HeadlessHost _host = null!;
    private CanvasSystem _canvas = null!;
    private Slider _progress = null!;
    private Text _tips = null!;
    private float _value;
    private int _tick;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        var font = new Font("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "DejaVuSans.ttf")));
        var root = (RectTransform)GameObject.Find(StartupScene.UIRootName)!.transform;
        (_progress, _tips) = LaunchView(root, font);
        _canvas = CanvasSystem.Of(_host.World);
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>Nothing changed: place the roots, find nothing to rebuild, walk and list the draws.</summary>
    [Benchmark]
    public int UnchangedLaunchView()
    {
        _canvas.ForceUpdate();
        return _canvas.DrawList.Count;
    }

    /// <summary>The progress bar moves: the fill's anchors change, its mesh and screen vertices are rebuilt.</summary>
    [Benchmark]
    public int MovingProgressBar()
    {
        _value += 0.0001f;
        if (_value > 1f) _value = 0f;
        _progress.value = _value;
        _canvas.ForceUpdate();
        return _canvas.DrawList.Count;
    }

    /// <summary>A tip text changes between two strings: the label is laid out again (its glyphs are on the page already).</summary>
    [Benchmark]
    public int ChangingTipText()
    {
        _tips.text = (++_tick & 1) == 0 ? "正在加载资源 Loading the zoo" : "Checking for updates…";
        _canvas.ForceUpdate();
        return _canvas.DrawList.Count;
    }

    /// <summary>A whole engine frame with the launch view up and nothing changing.</summary>
    [Benchmark]
    public void WholeFrameWithTheLaunchView() => _host.RunFrame();

    private static (Slider, Text) LaunchView(RectTransform uiRoot, Font font)
    {
        RectTransform view = Rect("UILoadingView", uiRoot, typeof(Canvas));
        Stretch(view);
        Canvas c = view.GetComponent<Canvas>()!;
        c.overrideSorting = true;
        c.sortingOrder = 1000;
        Stretch(Rect("Background", view, typeof(Image)));
        RectTransform content = Rect("Content", view);
        Stretch(content);
        RectTransform bar = Rect("Progress", content, typeof(Image), typeof(Slider));
        bar.SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(800f, 40f));
        RectTransform area = Rect("Fill Area", bar);
        Stretch(area);
        RectTransform fill = Rect("Fill", area, typeof(Image));
        fill.sizeDelta = Vector2.zero;
        Slider slider = bar.GetComponent<Slider>()!;
        slider.fillRect = fill;
        Text tips1 = Label("Tips1", content, font, 280f, "Checking for updates…");
        Label("Tips2", content, font, 120f, "加载中 Loading");
        var tex = new Texture2D(64, 32);
        foreach ((string name, Vector2 anchor, Vector2 pos) in new[]
        {
            ("gameLogo", new Vector2(0.5f, 1f), new Vector2(0f, -410f)),
            ("ageAppropriateTips", new Vector2(1f, 1f), new Vector2(-71f, -128f)),
            ("healthTip", new Vector2(0.5f, 1f), new Vector2(0f, -885f)),
        })
        {
            RectTransform rt = Rect(name, view, typeof(Image));
            Image img = rt.GetComponent<Image>()!;
            img.sprite = Sprite.Create(tex, new Rect(0f, 0f, 64f, 32f), new Vector2(0.5f, 0.5f));
            rt.anchorMin = anchor;
            rt.anchorMax = anchor;
            rt.anchoredPosition = pos;
            img.SetNativeSize();
        }
        return (slider, tips1);
    }

    private static Text Label(string name, RectTransform parent, Font font, float y, string text)
    {
        RectTransform rt = Rect(name, parent, typeof(Text));
        rt.SetLayout(Vector2.zero, new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(-100f, 60f));
        Text t = rt.GetComponent<Text>()!;
        t.font = font;
        t.fontSize = 36;
        t.alignment = TextAnchor.MiddleCenter;
        t.text = text;
        return t;
    }

    private static RectTransform Rect(string name, Transform parent, params Type[] components)
    {
        var types = new List<Type> { typeof(RectTransform) };
        types.AddRange(components);
        var go = new GameObject(name, types.ToArray());
        go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    private static void Stretch(RectTransform rt) => rt.SetLayout(Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);
}
