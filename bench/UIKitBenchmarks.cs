using BenchmarkDotNet.Attributes;
using Engine;
using Tessara;

namespace Bench;

/// <summary>
/// The UI toolkit's costs: a pointer moving over a screen of 200 interactive elements (each an image with an event
/// adaptor), and a vertical layout group of 50 children rebuilt, or left unchanged.
/// </summary>
[MemoryDiagnoser]
public class UIKitBenchmarks
{
    private HeadlessHost _host = null!;
    private CanvasSystem _canvas = null!;
    private StandaloneInputModule _module = null!;
    private PointerEventData _data = null!;
    private readonly List<RaycastResult> _hits = new();
    private RectTransform _list = null!;
    private VerticalLayoutGroup _group = null!;
    private int _step;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { CaptureLog = false });
        var root = (RectTransform)GameObject.Find(StartupScene.UIRootName)!.transform;
        // 10 columns by 20 rows of 100 × 90 canvas units (50 × 45 pixels) cover the 540 × 960 screen.
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject($"button{i}", typeof(RectTransform), typeof(Image), typeof(UIEventAdaptor));
            var rt = (RectTransform)go.transform;
            rt.SetParent(root, false);
            rt.SetLayout(Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(i % 10 * 108f, i / 10 * 96f), new Vector2(100f, 90f));
        }
        var list = new GameObject("list", typeof(RectTransform), typeof(VerticalLayoutGroup));
        _list = (RectTransform)list.transform;
        _list.SetParent(root, false);
        _list.sizeDelta = new Vector2(400f, 3000f);
        _group = list.GetComponent<VerticalLayoutGroup>()!;
        _group.childForceExpandHeight = false;
        for (int i = 0; i < 50; i++)
        {
            var cell = new GameObject($"cell{i}", typeof(RectTransform), typeof(LayoutElement));
            cell.transform.SetParent(_list, false);
            cell.GetComponent<LayoutElement>()!.preferredHeight = 40f + i % 7;
        }
        _canvas = CanvasSystem.Of(_host.World);
        _module = GameObject.Find(StartupScene.EventSystemName)!.GetComponent<StandaloneInputModule>()!;
        _data = new PointerEventData(EventSystem.current);
        for (int i = 0; i < 120; i++) PointerFrame();
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    private Vector2 NextPointer()
    {
        _step = (_step + 7) % 1000;
        return new Vector2(5f + _step % 530, 5f + _step * 0.95f);
    }

    /// <summary>Every graphic under a moving pointer, in hit order: the walk of the canvases and the hit tests.</summary>
    [Benchmark]
    public int RaycastAllUnderAMovingPointer()
    {
        _data.position = NextPointer();
        EventSystem.current!.RaycastAll(_data, _hits);
        return _hits.Count;
    }

    /// <summary>The input module's pass with the pointer moved: raycast, leaving and entering elements, their adaptors' handlers.</summary>
    [Benchmark]
    public void PointerMoveRaycastAndDispatch()
    {
        _host.Input.SetPointer(NextPointer());
        _host.World.Input.BeginFrame();
        _module.Process();
    }

    /// <summary>A whole engine frame with the pointer moving over the 200 elements.</summary>
    [Benchmark]
    public void WholeFrameWithAMovingPointer() => PointerFrame();

    private void PointerFrame()
    {
        _host.Input.SetPointer(NextPointer());
        _host.RunFrame();
    }

    /// <summary>The 50-child group laid out from scratch: sizes read children first, then every child placed.</summary>
    [Benchmark]
    public float RebuildLayoutOf50Children()
    {
        _group.spacing = _group.spacing == 2f ? 3f : 2f;
        LayoutRebuilder.ForceRebuildLayoutImmediate(_list);
        return _group.preferredHeight;
    }

    /// <summary>The canvas's end-of-frame update with the group unchanged: no layout runs.</summary>
    [Benchmark]
    public int CanvasUpdateWithTheLayoutUnchanged()
    {
        _canvas.ForceUpdate();
        return _canvas.DrawList.Count;
    }
}
