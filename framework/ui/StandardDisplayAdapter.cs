using Engine;

namespace Tessara;

/// <summary>
/// Moves a view's left, centre and right panels once, when the view wakes, to make room for the screen's notch and
/// for screens wider than the reference: the left panel by half the extra width less half the notch, the centre and
/// right panels by the whole notch to the left. Each present panel's vertical anchored position becomes 0.
/// </summary>
public class StandardDisplayAdapter : KelvoAdaptor
{
    public RectTransform? leftPanel;
    public RectTransform? centerPanel;
    public RectTransform? rightPanel;

    /// <summary>The left panel's horizontal span, as shares of the logical screen width.</summary>
    public float[] Interval4LeftLandscape { get; private set; } = new float[2];

    /// <summary>The centre panel's horizontal span, as shares of the logical screen width.</summary>
    public float[] Interval4CenterLandscape { get; private set; } = new float[2];

    /// <summary>The right panel's horizontal span, as shares of the logical screen width.</summary>
    public float[] Interval4RightLandscape { get; private set; } = new float[2];

    /// <summary>Whether the panels were moved already.</summary>
    public bool IsAwake { get; private set; }

    /// <summary>The notch width in logical units, set once at start-up.</summary>
    public static float RealStrangeWidth { get; set; }

    protected override void Awake()
    {
        if (IsAwake) return;
        base.Awake();
        float shift = ScreenExtensions.HorizontalDiff * 0.5f;
        if (RealStrangeWidth > 0f) shift -= RealStrangeWidth / 2f;
        Move(leftPanel, shift, Interval4LeftLandscape);
        Move(centerPanel, -RealStrangeWidth, Interval4CenterLandscape);
        Move(rightPanel, -RealStrangeWidth, Interval4RightLandscape);
        IsAwake = true;
    }

    private static void Move(RectTransform? panel, float dx, float[] interval)
    {
        if (!EngineObject.Alive(panel)) return;
        panel.anchoredPosition = new Vector2(panel.anchoredPosition.x + dx, 0f);
        float width = ScreenExtensions.ScreenArea.x;
        if (width <= 0f) return;
        interval[0] = Mathf.Clamp01(dx / width);
        interval[1] = Mathf.Clamp01((dx + panel.rect.width) / width);
    }
}
