using Engine;

namespace Tessara;

/// <summary>
/// A text label that shows the language table's words for its text id. It registers with <see cref="LanguageData"/>
/// from waking until destruction, so that a change of table re-texts it.
/// </summary>
/// <remarks>
/// Enabling it always brings the shown text back to the table's words: an id of 0, or one the table lacks, shows
/// the empty text, so labels whose text code sets must be plain <see cref="Text"/>s.
/// </remarks>
public class LanguageText : Text
{
    private uint _lang;
    private string _text = string.Empty;

    /// <summary>
    /// The text id. A new non-zero id shows its words at once; setting the current id changes nothing, and setting 0
    /// keeps the shown text.
    /// </summary>
    public uint lang
    {
        get => _lang;
        set
        {
            if (_lang == value) return;
            _lang = value;
            if (value != 0) ShowLanguage();
        }
    }

    /// <summary>The shown text; a change marks the label for redrawing.</summary>
    public override string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The table's words for the current id; the empty text when the table has no such row.</summary>
    public string GetLanguage() => LanguageData.FindItemByID(_lang)?.words ?? string.Empty;

    /// <summary>Reads the words again and redraws.</summary>
    public void Refresh() => ShowLanguage();

    /// <summary>Shows the current id's words and marks the label for redrawing, even when the words are unchanged.</summary>
    internal void ShowLanguage()
    {
        _text = GetLanguage();
        SetVerticesDirty();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        LanguageData.Register(this);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        string words = GetLanguage();
        if (string.Equals(_text, words, StringComparison.Ordinal)) return;
        _text = words;
        SetVerticesDirty();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        base.OnDestroy();
        LanguageData.Unregister(this);
    }
}
