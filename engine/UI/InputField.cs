namespace Engine;

/// <summary>
/// A text field: pressing it starts editing with a blinking caret; typed text (Chinese included, as the font draws
/// it) goes in at the caret, Backspace and Delete remove, the arrow keys move the caret, Ctrl+A selects all,
/// Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste, Return submits a one-line field and Escape gives up the edit.
/// Editing ends when the field loses the selection, raising <see cref="onEndEdit"/>.
/// </summary>
/// <remarks>
/// Input is cleaned on the way in, whatever its source: control characters and broken surrogate halves are dropped
/// (a one-line field turns line breaks and tabs into spaces), the content type's filter applies, and nothing goes
/// past <see cref="characterLimit"/>; a surrogate pair is never split.
/// </remarks>
public partial class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    /// <summary>What the field accepts.</summary>
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8, Custom = 9 }

    /// <summary>One line, or several (Return submits, or breaks the line).</summary>
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    /// <summary>Raised with the field's text.</summary>
    public sealed class TextEvent : UIEvent<string> { }

    private Text? _textComponent;
    private string _text = string.Empty;
    private int _characterLimit;
    private ContentType _contentType;
    private LineType _lineType;
    private bool _focused;
    private string _originalText = string.Empty;

    /// <summary>The label that shows the text; the field turns its rich text off.</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set { _textComponent = value; if (_textComponent is not null) _textComponent.supportRichText = false; UpdateLabel(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set { _characterLimit = Math.Max(0, value); SetText(_text, sendCallback: false); }
    }

    public ContentType contentType
    {
        get => _contentType;
        set { _contentType = value; SetText(_text, sendCallback: false); }
    }

    public LineType lineType
    {
        get => _lineType;
        set { _lineType = value; SetText(_text, sendCallback: false); }
    }

    /// <summary>Shown but not editable.</summary>
    public bool readOnly { get; set; }

    /// <summary>Caret blinks a second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>The caret's width in canvas units.</summary>
    public int caretWidth { get; set; } = 3;

    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>Raised with the new text whenever an edit changes it.</summary>
    public TextEvent onValueChanged { get; set; } = new();

    /// <summary>Raised with the text when editing ends (submitted, given up or the field deselected).</summary>
    public TextEvent onEndEdit { get; set; } = new();

    /// <summary>Raised with the text when Return submits it.</summary>
    public TextEvent onSubmit { get; set; } = new();

    /// <summary>Whether the field is being edited.</summary>
    public bool isFocused => _focused;

    /// <summary>The text, cleaned as typed input is. Setting it raises <see cref="onValueChanged"/> when it changed.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, sendCallback: false);

    private void SetText(string? input, bool sendCallback)
    {
        string clean = Clean(input ?? string.Empty, 0, 0, string.Empty);
        int limit = _characterLimit;
        if (limit > 0 && clean.Length > limit) clean = clean[..CutIndex(clean, limit)];
        if (clean == _text) return;
        _text = clean;
        ClampCaret();
        UpdateLabel();
        if (sendCallback) onValueChanged.Invoke(_text);
    }

    /// <summary>Starts editing: the caret goes to the end and the text is kept to give back on Escape.</summary>
    public void ActivateInputField()
    {
        if (_textComponent is null || !IsActive() || !IsInteractable()) return;
        if (_focused) return;
        _focused = true;
        _originalText = _text;
        _caret = _anchor = _text.Length;
        RestartBlink();
        UpdateLabel();
    }

    /// <summary>Ends editing (if it was going on) and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _anchor = _caret;
        UpdateLabel();
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>A click puts the caret at the character nearest to the pointer.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
        if (!_focused || _textComponent is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_textComponent.rectTransform, eventData.position, eventData.pressEventCamera, out Vector2 local)) return;
        _caret = _anchor = NearestIndex(local);
        RestartBlink();
        UpdateCaretGraphics();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        if (!_focused) ActivateInputField();
    }

    protected override void OnEnable()
    {
        if (_textComponent is not null) _textComponent.supportRichText = false;
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
        HideCaret();
    }
}
