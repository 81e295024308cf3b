namespace Engine;

/// <summary>Whether a canvas keeps one scale or follows the screen size.</summary>
public enum ScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

/// <summary>How a screen whose aspect differs from the reference resolution is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width and matching the height by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The whole reference area stays visible (the canvas grows on one axis).</summary>
    Expand = 1,

    /// <summary>The canvas never exceeds the reference area (it is cropped on one axis).</summary>
    Shrink = 2,
}

/// <summary>Scales a root canvas so that a layout made for the reference resolution fits the real screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode _mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 _reference = new(1080f, 1920f);
    private float _match;
    private float _constantScale = 1f;
    private ScreenMatchMode _matchMode;

    /// <summary>Follow the screen size (the default) or keep a constant scale.</summary>
    public ScaleMode uiScaleMode
    {
        get => _mode;
        set { _mode = value; Refresh(); }
    }

    /// <summary>The resolution the layout was made for, portrait 1080 × 1920 by default.</summary>
    public Vector2 referenceResolution
    {
        get => _reference;
        set { _reference = value; Refresh(); }
    }

    /// <summary>How a screen with another aspect than the reference is matched.</summary>
    public ScreenMatchMode screenMatchMode
    {
        get => _matchMode;
        set { _matchMode = value; Refresh(); }
    }

    /// <summary>0 matches the width, 1 the height, values between blend the two (logarithmically).</summary>
    public float matchWidthOrHeight
    {
        get => _match;
        set { _match = value; Refresh(); }
    }

    /// <summary>Sprite pixels per canvas unit for sprites at 1:1 (native size).</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>
    /// Screen pixels per canvas unit for the current screen (the UI's logical size fitted into it). Setting it fixes the scale used in
    /// <see cref="ScaleMode.ConstantPixelSize"/>.
    /// </summary>
    public float scaleFactor
    {
        get
        {
            ScreenState s = World.Require().Screen;
            return ScaleFor(s.UiWidth, s.UiHeight) * s.UiFit;
        }
        set { _constantScale = value; Refresh(); }
    }

    /// <summary>The scale for a screen of the given size in pixels.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (_mode == ScaleMode.ConstantPixelSize) return _constantScale;
        if (screenWidth <= 0 || screenHeight <= 0 || _reference.x <= 0f || _reference.y <= 0f) return 1f;
        float sw = screenWidth / _reference.x;
        float sh = screenHeight / _reference.y;
        return _matchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sw, sh),
            ScreenMatchMode.Shrink => MathF.Max(sw, sh),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(sw), MathF.Log2(sh), Mathf.Clamp01(_match))),
        };
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private void Refresh()
    {
        if (!IsAttached || World.Current is not World world) return;
        Canvas? canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.isActiveAndEnabled) CanvasSystem.Of(world).DriveRoot(canvas);
    }
}
