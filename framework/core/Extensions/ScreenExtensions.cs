using Engine;

namespace Tessara;

/// <summary>
/// The logical screen the UI is laid out in: the physical screen and its safe area fitted to the 1080 × 1920
/// portrait reference (1920 × 1080 in landscape) so that neither side falls below it, then divided by 1.5; and
/// whether the screen has a notch or an aspect outside 16:9. The values are taken once per running world, on first
/// use (the start-up scene's "#UIRoot" with its canvas scaler must exist by then); only <see cref="Ratio"/> reads
/// the screen anew.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class ScreenExtensions
{
    private static World? _builtFor;
    private static Vector2 _standResolution;
    private static Vector2 _screenArea;
    private static Vector2 _safeArea;

    /// <summary>The canvas scaler's reference resolution on the UI root, as the project set it.</summary>
    public static Vector2 StandResolution
    {
        get { EnsureCreated(); return _standResolution; }
        set { EnsureCreated(); _standResolution = value; }
    }

    /// <summary>The logical size of the physical screen.</summary>
    public static Vector2 ScreenArea { get { EnsureCreated(); return _screenArea; } }

    /// <summary>The logical size of the safe area, converted from its own width and height.</summary>
    public static Vector2 SafeArea { get { EnsureCreated(); return _safeArea; } }

    /// <summary>Whether the safe area is more than one logical unit short of the screen on either side: a notch or other cut-out.</summary>
    public static bool IsStrangeScreen { get { EnsureCreated(); return Strange(_screenArea, _safeArea); } }

    /// <summary>How much shorter the safe area is than the screen, in logical units, on a screen with cut-outs; else 0.</summary>
    public static float StrangeHeight => IsStrangeScreen ? _screenArea.y - _safeArea.y : 0f;

    /// <summary>How much narrower the safe area is than the screen, in logical units, on a screen with cut-outs; else 0.</summary>
    public static float StrangeWidth => IsStrangeScreen ? _screenArea.x - _safeArea.x : 0f;

    /// <summary>The physical screen's longer side over its shorter side, read now.</summary>
    public static float Ratio => RatioOf(Screen.width, Screen.height);

    /// <summary>Whether the aspect lies outside 1.7 to 1.8, the band that holds 16:9, so the layout must adapt.</summary>
    public static bool ToAdaptor => NeedsAdapting(Ratio);

    /// <summary>The logical screen width beyond the reference width when the layout must adapt; else 0.</summary>
    public static float HorizontalDiff => ToAdaptor ? ScreenArea.x - _standResolution.x : 0f;

    /// <summary>The logical screen height beyond the reference height when the layout must adapt; else 0.</summary>
    public static float VerticalDiff => ToAdaptor ? ScreenArea.y - _standResolution.y : 0f;

    /// <summary>
    /// The logical size of a size in pixels: fitted to the reference (portrait when the width is not greater than the
    /// height) by the larger of the two scale factors, then divided by 1.5. A size without area has no logical size.
    /// </summary>
    public static Vector2 ConvertLogic(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f)) return Vector2.zero;
        bool portrait = width <= height;
        float refWidth = portrait ? 1080f : 1920f;
        float refHeight = portrait ? 1920f : 1080f;
        float fitted = refHeight / height * width;
        Vector2 size = fitted >= refWidth ? new Vector2(fitted, refHeight) : new Vector2(refWidth, refWidth / width * height);
        return size / 1.5f;
    }

    /// <summary>A point in reference coordinates scaled to the logical screen.</summary>
    public static Vector2 AdjustScreenPos(Vector2 screenPoint)
    {
        EnsureCreated();
        return new Vector2(_screenArea.x / _standResolution.x * screenPoint.x, _screenArea.y / _standResolution.y * screenPoint.y);
    }

    /// <summary>A point in reference coordinates scaled to the logical screen, on the screen plane (z 0).</summary>
    public static Vector3 AdjustScreenPos(Vector3 screenPoint)
    {
        Vector2 p = AdjustScreenPos(new Vector2(screenPoint.x, screenPoint.y));
        return new Vector3(p.x, p.y, 0f);
    }

    private static bool Strange(Vector2 screen, Vector2 safe) => MathF.Abs(screen.y - safe.y) > 1f || MathF.Abs(screen.x - safe.x) > 1f;

    private static float RatioOf(float width, float height) => MathF.Max(width, height) / MathF.Min(width, height);

    private static bool NeedsAdapting(float ratio) => ratio < 1.7f || ratio > 1.8f;

    private static void EnsureCreated()
    {
        World world = World.Require();
        if (ReferenceEquals(_builtFor, world)) return;
        CanvasScaler scaler = HierarachyNode.UiRoot.gameObject.GetComponent<CanvasScaler>()
            ?? throw new InvalidOperationException($"the screen values need a CanvasScaler on \"{StartupScene.UIRootName}\"");
        _standResolution = scaler.referenceResolution;
        _screenArea = ConvertLogic(Screen.width, Screen.height);
        Rect safe = Screen.safeArea;
        _safeArea = ConvertLogic(safe.width, safe.height);
        _builtFor = world;
        LogValues();
    }

    private static void LogValues()
    {
        bool strange = Strange(_screenArea, _safeArea);
        float ratio = Ratio;
        bool adapt = NeedsAdapting(ratio);
        StringBuilderHolder text = CapacitiblePool<StringBuilderHolder>.Alloc(512);
        try
        {
            text.AppendLine("屏幕信息转换后结果:")
                .AppendFormatWithNewLine("原分辨率:{0}", $"{Screen.width} x {Screen.height}")
                .AppendFormatWithNewLine("屏幕区域:{0}", _screenArea)
                .AppendFormatWithNewLine("安全区域:{0}", _safeArea)
                .AppendFormatWithNewLine("是否异形屏:{0}", strange)
                .AppendFormatWithNewLine("刘海高度:{0}", strange ? _screenArea.y - _safeArea.y : 0f)
                .AppendFormatWithNewLine("刘海宽度:{0}", strange ? _screenArea.x - _safeArea.x : 0f)
                .AppendFormatWithNewLine("横向差:{0}", adapt ? _screenArea.x - _standResolution.x : 0f)
                .AppendFormatWithNewLine("纵向差:{0}", adapt ? _screenArea.y - _standResolution.y : 0f)
                .AppendFormatWithNewLine("分辨率比例:{0}", ratio);
            ULogger.Dbg(0, text.ToString());
        }
        finally
        {
            text.Dispose();
        }
    }
}
