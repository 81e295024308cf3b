namespace Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>A font asset: a TrueType face that text renders with.</summary>
public sealed class Font : EngineObject
{
    public Font(string name, byte[]? data = null)
    {
        this.name = name;
        Data = data;
    }

    /// <summary>The TrueType file's bytes, when the font was loaded from one.</summary>
    public byte[]? Data { get; }
}

/// <summary>A text label on a canvas.</summary>
public class Text : Graphic
{
    private string _text = string.Empty;
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;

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
        }
    }

    public Font? font
    {
        get => _font;
        set { if (!ReferenceEquals(_font, value)) { _font = value; SetAllDirty(); } }
    }

    public int fontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; SetVerticesDirty(); } }
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set { if (_alignment != value) { _alignment = value; SetVerticesDirty(); } }
    }

    public FontStyle fontStyle { get; set; }
    public float lineSpacing { get; set; } = 1f;
    public bool supportRichText { get; set; } = true;
}
