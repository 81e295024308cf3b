namespace Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Normal, bold or italic drawing.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>Whether lines wider than the rectangle wrap or run on.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

/// <summary>Whether lines below the rectangle are dropped or shown.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>
/// A text label on a canvas. Its mesh is one quad per character (line breaks and rich-text tags excepted): four
/// vertices, upper-left, upper-right, lower-right, lower-left, so mesh effects can edit it glyph by glyph.
/// Whitespace gets an empty quad. Latin text wraps at spaces, CJK text between any two characters.
/// </summary>
public partial class Text : Graphic, ILayoutElement
{
    private string _text = string.Empty;
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private HorizontalWrapMode _horizontal;
    private VerticalWrapMode _vertical;

    /// <summary>The shown text. Derived labels may keep it elsewhere; setting it marks the label for redrawing.</summary>
    public virtual string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font drawn with; without one the label draws nothing.</summary>
    public Font? font
    {
        get => _font;
        set { if (!ReferenceEquals(_font, value)) { _font = value; SetAllDirty(); } }
    }

    /// <summary>The size of the em square in canvas units.</summary>
    public int fontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); } }
    }

    /// <summary>Italic slants the glyphs; bold needs a bold face of the font and draws as normal.</summary>
    public FontStyle fontStyle
    {
        get => _fontStyle;
        set { if (_fontStyle != value) { _fontStyle = value; SetVerticesDirty(); } }
    }

    /// <summary>Baseline distance as a multiple of the font's line height.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set { if (!_lineSpacing.Equals(value)) { _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>Reads &lt;color=…&gt;, &lt;size=…&gt;, &lt;b&gt; and &lt;i&gt; tags instead of showing them.</summary>
    public bool supportRichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>Wrap lines at the rectangle's width (the default) or let them run on.</summary>
    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontal;
        set { if (_horizontal != value) { _horizontal = value; SetVerticesDirty(); SetLayoutDirty(); } }
    }

    /// <summary>Drop lines below the rectangle (the default) or show them.</summary>
    public VerticalWrapMode verticalOverflow
    {
        get => _vertical;
        set { if (_vertical != value) { _vertical = value; SetVerticesDirty(); } }
    }

    /// <summary>Carried for templates; alignment uses the font's metrics.</summary>
    public bool alignByGeometry { get; set; }

    /// <summary>Carried for templates; the text keeps its font size.</summary>
    public bool resizeTextForBestFit { get; set; }

    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    public override Texture2D? mainTexture => _font?.texture;

    /// <summary>Canvas units per line at the current size and spacing.</summary>
    public float lineHeight => (_font?.GetLineHeight(_fontSize) ?? _fontSize) * _lineSpacing;

    /// <summary>
    /// Fills <paramref name="into"/> with where a caret stands before each character of the shown text and one past
    /// the last, in the label's local space: x, the top of the character's line, and the line's height. Characters
    /// are counted as laid out: rich-text tags are left out, a surrogate pair and a "\r\n" count as one.
    /// </summary>
    public void GetCursorStops(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        TextLayout.CursorStops(this, into);
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;

    /// <summary>The width of the longest line when nothing wraps.</summary>
    public virtual float preferredWidth => TextLayout.Measure(this, float.PositiveInfinity).x;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>The height of every line when wrapped at the current width.</summary>
    public virtual float preferredHeight => TextLayout.Measure(this, _horizontal == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity).y;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;
}
