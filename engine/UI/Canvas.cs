namespace Engine;

/// <summary>How a canvas is placed: over the screen, in front of a camera (both drawn in screen pixels here), or in the world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

/// <summary>Extra vertex channels a canvas hands its shaders; the desktop renderer always carries them all.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}

/// <summary>
/// A surface that UI elements under it draw on. Root canvases, and nested canvases that override sorting, draw in
/// order of <see cref="sortingLayerID"/>, then <see cref="sortingOrder"/>, then hierarchy order; inside one of them
/// elements draw depth-first in hierarchy order. A disabled canvas hides everything under it.
/// </summary>
public sealed class Canvas : Behaviour, INeedsRectTransform
{
    private float _rootScale = 1f;

    /// <summary>Screen space (drawn in screen pixels over the 3D view) or world space (not drawn yet).</summary>
    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceCamera;
    /// <summary>The camera a screen-space-camera canvas is seen through (the UI camera).</summary>
    public Camera? worldCamera { get; set; }

    /// <summary>The order within the sorting layer; higher draws later, on top.</summary>
    public int sortingOrder { get; set; }

    /// <summary>The sorting layer's place in the ordered layer table; canvases sort by it before the order.</summary>
    public int sortingLayerID { get; set; }

    /// <summary>
    /// The sorting layer by its name in the running world's layer table (templates name it, since ids follow the
    /// table's order); a name the table does not hold leaves the layer as it was.
    /// </summary>
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set
        {
            int id = SortingLayer.NameToID(value);
            if (id >= 0) sortingLayerID = id;
        }
    }

    /// <summary>A nested canvas sorts by its own order instead of drawing in place inside its parent canvas.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>The distance from the camera a screen-space-camera canvas would sit at; carried for templates.</summary>
    public float planeDistance { get; set; } = 100f;

    /// <summary>Asks the renderer to snap elements to whole pixels (carried, not yet used by the desktop renderer).</summary>
    public bool pixelPerfect { get; set; }

    /// <summary>The extra vertex channels effects ask for; every channel always reaches the renderer.</summary>
    public AdditionalCanvasShaderChannels additionalShaderChannels { get; set; }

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

    /// <summary>The outermost canvas above this one (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = transform.Parent; t is not null; t = t.Parent)
            {
                Canvas? c = t.gameObject.GetComponent<Canvas>();
                if (c is not null) root = c;
            }
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit, as the root canvas's scaler last applied it.</summary>
    public float scaleFactor
    {
        get
        {
            Canvas root = rootCanvas;
            return ReferenceEquals(root, this) ? _rootScale : root._rootScale;
        }
    }

    /// <summary>Sprite pixels per canvas unit at 1:1, from the root canvas's scaler (100 without one).</summary>
    public float referencePixelsPerUnit
    {
        get
        {
            CanvasScaler? scaler = rootCanvas.GetComponent<CanvasScaler>();
            return scaler is null ? 100f : scaler.referencePixelsPerUnit;
        }
    }

    /// <summary>Raised once a frame before canvases lay out, rebuild and hand their draw list over.</summary>
    public static event Action? willRenderCanvases;

    internal static void RaiseWillRenderCanvases() => willRenderCanvases?.Invoke();

    /// <summary>Runs the pending layout and geometry rebuilds of every canvas now, instead of at the end of the frame.</summary>
    public static void ForceUpdateCanvases() => CanvasSystem.Of(World.Require()).ForceUpdate();

    internal void SetRootScale(float scale) => _rootScale = scale;

    protected override void OnEnable()
    {
        CanvasSystem system = CanvasSystem.Of(World.Require());
        system.Register(this);
        system.DriveRoot(this);
    }

    protected override void OnDisable() => CanvasSystem.TryOf(World.Current)?.Unregister(this);
}
