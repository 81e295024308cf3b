namespace Engine;

/// <summary>
/// Draws a sprite: stretched over the rectangle (simple), nine-sliced by the sprite's border (sliced), repeated
/// (tiled) or partly, by a fill amount (filled: horizontal, vertical or radial). Without a sprite it is a plain
/// coloured rectangle.
/// </summary>
public partial class Image : Graphic, ILayoutElement
{
    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    /// <summary>How a filled image grows with its fill amount.</summary>
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }

    /// <summary>Where a vertical fill starts.</summary>
    public enum OriginVertical { Bottom = 0, Top = 1 }

    /// <summary>The corner a quarter-circle fill turns about.</summary>
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    /// <summary>The edge a half-circle fill turns about.</summary>
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    /// <summary>Where a full-circle fill starts.</summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Type _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private float _ppuMultiplier = 1f;
    private int _atlasTicket;

    /// <summary>The sprite drawn. Setting another sprite cancels a late atlas binding still on its way (writing the same one, null included, does not).</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            _atlasTicket++;
            _sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>A sprite shown instead of <see cref="sprite"/> while set (a pressed state, a swap).</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite ?? _sprite;
        set { if (!ReferenceEquals(_overrideSprite, value)) { _overrideSprite = value; SetAllDirty(); } }
    }

    private Sprite? activeSprite => _overrideSprite ?? _sprite;

    /// <summary>Simple, sliced, tiled or filled.</summary>
    public Type type
    {
        get => _type;
        set { if (_type != value) { _type = value; SetVerticesDirty(); } }
    }

    /// <summary>Simple and filled images keep the sprite's aspect, shrinking inside the rectangle about the pivot.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } }
    }

    /// <summary>The fill's shape; changing it resets the origin.</summary>
    public FillMethod fillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod != value) { _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    }

    /// <summary>The filled fraction, 0 to 1 (clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            float v = Mathf.Clamp01(value);
            if (_fillAmount.Equals(v)) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Radial fills turn clockwise (true) or counter-clockwise.</summary>
    public bool fillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } }
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/> value for the fill method.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } }
    }

    /// <summary>Scales sliced borders and tile sizes (2 halves them).</summary>
    public float pixelsPerUnitMultiplier
    {
        get => _ppuMultiplier;
        set { float v = MathF.Max(0.01f, value); if (!_ppuMultiplier.Equals(v)) { _ppuMultiplier = v; SetVerticesDirty(); } }
    }

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over the canvas's reference pixels per unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePpu = activeSprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    /// <summary>Whether the sprite has slicing borders.</summary>
    public bool hasBorder => activeSprite is { } s && s.border.sqrMagnitude > 0f;

    public override Texture2D? mainTexture => activeSprite?.texture;

    /// <summary>
    /// Binds the sprite late: asks <see cref="SpriteAtlasManager"/> for the atlas by name and takes the named sprite
    /// from it when it arrives (at once when it is bound already). A later call or a direct <see cref="sprite"/>
    /// write wins over an answer still on its way.
    /// </summary>
    public void SetAtlasSprite(string atlasName, string spriteName)
    {
        ArgumentException.ThrowIfNullOrEmpty(atlasName);
        ArgumentException.ThrowIfNullOrEmpty(spriteName);
        int ticket = ++_atlasTicket;
        SpriteAtlasManager.Request(atlasName, atlas =>
        {
            if (ticket != _atlasTicket || !EngineObject.Alive(this)) return;
            Sprite? s = atlas.GetSprite(spriteName);
            if (s is null)
            {
                EngineLog.Error($"The atlas '{atlasName}' has no sprite '{spriteName}' (image '{name}').");
                return;
            }
            sprite = s;
        });
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size at the canvas's reference pixels per unit (100: one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        Sprite? s = activeSprite;
        if (s is null) return;
        float ppu = pixelsPerUnit;
        RectTransform rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    public virtual float preferredWidth => activeSprite is { } s ? (type is Type.Sliced or Type.Tiled ? (s.border.x + s.border.z) : s.rect.width) / pixelsPerUnit : 0f;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight => activeSprite is { } s ? (type is Type.Sliced or Type.Tiled ? (s.border.y + s.border.w) : s.rect.height) / pixelsPerUnit : 0f;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}
