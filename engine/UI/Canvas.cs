namespace Engine;

public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

/// <summary>A surface that UI elements under it draw on. Canvases with a higher sorting order draw later, on top.</summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceCamera;
    public Camera? worldCamera { get; set; }
    public int sortingOrder { get; set; }

    /// <summary>A nested canvas sorts by its own order instead of its parent canvas's.</summary>
    public bool overrideSorting { get; set; }

    public float planeDistance { get; set; } = 100f;

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (Transform? t = transform.Parent; t is not null; t = t.Parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            }
            return true;
        }
    }
}

public enum ScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

/// <summary>Scales a root canvas so that a layout made for the reference resolution fits the real screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, values between blend the two (logarithmically).</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit for the current screen size.</summary>
    public float scaleFactor
    {
        get
        {
            if (uiScaleMode == ScaleMode.ConstantPixelSize) return 1f;
            ScreenState s = World.Require().Screen;
            float lw = MathF.Log2(s.Width / referenceResolution.x);
            float lh = MathF.Log2(s.Height / referenceResolution.y);
            return MathF.Pow(2f, Mathf.LerpUnclamped(lw, lh, Mathf.Clamp01(matchWidthOrHeight)));
        }
    }
}
