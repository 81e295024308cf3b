/*
 * Turns held keys, typed text and the clipboard into edits of the field's text while it is
 * focused. Each frame OnUpdateSelected looks first for Escape and a submitting Return, which end
 * the edit, then for shortcuts, deletions, caret moves and typed text. Cuts, pastes, deletions and
 * typing meet in Insert, which replaces the range between _anchor and _caret with what Clean lets
 * through. Both indices are kept within the text and out of the middle of a surrogate pair, so
 * code that replaces _text must also set them or call ClampCaret.
 */
using System.Text;

namespace Engine;

public partial class InputField
{
    /// <summary>
    /// Both repeat times are in seconds of unscaled time, so key repeat does not follow the game's
    /// time scale.
    /// </summary>
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private int _caret;
    /// <summary>
    /// The other end of the selection. It may lie on either side of the caret, so users of the
    /// range take the minimum and maximum of the two.
    /// </summary>
    private int _anchor;
    /// <summary>
    /// One key repeats at a time: a new press through Pressed takes over the repeat, and a key
    /// still held from before stays quiet until it is pressed again.
    /// </summary>
    private KeyCode _repeatKey;
    private float _repeatAt;
    /// <summary>
    /// Scratch buffer for Clean. BuiltHas reads it while Clean is still filling it, so nothing else
    /// may write to it during that call.
    /// </summary>
    private readonly StringBuilder _build = new();

    /// <summary>Where the caret stands, as a character index into <see cref="text"/>.</summary>
    public int caretPosition
    {
        get => _caret;
        // The anchor is copied again after the snap because the snap may move the caret back by
        // one, which would otherwise leave one character selected.
        set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); SnapToPair(ref _caret); _anchor = _caret; UpdateCaretGraphics(); }
    }

    /// <summary>The start and end of the selected text (equal when nothing is selected).</summary>
    public int selectionAnchorPosition => _anchor;

    /// <summary>Every frame while selected: the keys and the typed text.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        InputState input = World.Require().Input;
        bool ctrl = input.IsHeld(KeyCode.LeftControl) || input.IsHeld(KeyCode.RightControl);
        if (input.WentDown(KeyCode.Escape))
        {
            // Giving up the edit puts the text back as it was when editing began.
            SetText(_originalText, sendCallback: true);
            // Comes after the text is restored, so onEndEdit carries the restored text.
            EndAndDeselect(eventData);
            return;
        }
        if (input.WentDown(KeyCode.Return) && _lineType != LineType.MultiLineNewline)
        {
            // Listeners get onSubmit while the field is still focused; onEndEdit follows from
            // EndAndDeselect.
            onSubmit.Invoke(_text);
            EndAndDeselect(eventData);
            return;
        }
        if (ctrl)
        {
            if (input.WentDown(KeyCode.A)) { _anchor = 0; _caret = _text.Length; UpdateCaretGraphics(); }
            if (input.WentDown(KeyCode.C)) CopySelection();
            // The copy has to come first, since Insert removes the selected text and collapses the
            // selection.
            if (input.WentDown(KeyCode.X) && !readOnly) { CopySelection(); Insert(string.Empty); }
            if (input.WentDown(KeyCode.V) && !readOnly) Insert(World.Require().Clipboard.Text);
        }
        if (Pressed(input, KeyCode.Backspace) && !readOnly) DeleteBack();
        if (Pressed(input, KeyCode.Delete) && !readOnly) DeleteForward();
        if (Pressed(input, KeyCode.LeftArrow)) MoveCaret(-1);
        if (Pressed(input, KeyCode.RightArrow)) MoveCaret(1);
        if (input.WentDown(KeyCode.Return) && _lineType == LineType.MultiLineNewline && !readOnly) Insert("\n");
        string typed = input.TypedText;
        // Text typed while Ctrl is held is dropped, so a shortcut such as Ctrl+V cannot also enter
        // its letter.
        if (typed.Length > 0 && !ctrl && !readOnly) Insert(typed);
        UpdateBlink();
    }

    private void EndAndDeselect(BaseEventData eventData)
    {
        // Clears _focused before the selection changes, so a DeactivateInputField call from
        // OnDeselect returns at once and onEndEdit is not raised twice.
        DeactivateInputField();
        EventSystem? es = eventData.eventSystem ?? EventSystem.current;
        // An onEndEdit listener may already have selected something else; the selection is cleared
        // only if this object still holds it and no selection change is under way.
        if (es is not null && ReferenceEquals(es.currentSelectedGameObject, gameObject) && !es.alreadySelecting) es.SetSelectedGameObject(null, eventData);
    }

    /// <summary>Went down this frame, or held long enough to repeat.</summary>
    private bool Pressed(InputState input, KeyCode key)
    {
        float now = Time.unscaledTime;
        if (input.WentDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key || !input.IsHeld(key)) return false;
        if (now < _repeatAt) return false;
        _repeatAt += RepeatInterval;
        // After a slow frame the schedule restarts from now instead of catching up in a burst.
        // With a repeat due at 1.55 and a frame at 1.70, the next would be 1.60, already past, so
        // it becomes 1.75.
        if (_repeatAt < now) _repeatAt = now + RepeatInterval;
        return true;
    }

    private bool HasSelection => _anchor != _caret;

    private void CopySelection()
    {
        // A password is kept off the clipboard, and copying with nothing selected leaves the
        // clipboard's content alone.
        if (!HasSelection || _contentType == ContentType.Password) return;
        int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret);
        World.Require().Clipboard.Text = _text[a..b];
    }

    /// <summary>Replaces the selection (or inserts at the caret) with the cleaned input, cut to what the limit leaves room for.</summary>
    private void Insert(string input)
    {
        int a = Math.Min(_anchor, _caret), b = Math.Max(_anchor, _caret);
        string clean = Clean(input, a, b - a, _text);
        if (_characterLimit > 0)
        {
            // The selected characters are about to go, so they count as free room: with a limit of
            // 10, 8 characters of text and 3 selected, room is 10 - (8 - 3) = 5.
            int room = _characterLimit - (_text.Length - (b - a));
            if (room <= 0) clean = string.Empty;
            else if (clean.Length > room) clean = clean[..CutIndex(clean, room)];
        }
        // Empty input with a selection goes on, which is how cut and the delete keys remove text.
        if (clean.Length == 0 && a == b) return;
        string next = string.Concat(_text.AsSpan(0, a), clean, _text.AsSpan(b));
        // Set before onValueChanged is raised, so a listener sees the new caret and may move it or
        // replace the text. The caret moves even when the replacement equals the old text and no
        // event is raised.
        _caret = _anchor = a + clean.Length;
        if (next != _text)
        {
            _text = next;
            UpdateLabel();
            onValueChanged.Invoke(_text);
        }
        RestartBlink();
        UpdateCaretGraphics();
    }

    private void DeleteBack()
    {
        if (HasSelection) { Insert(string.Empty); return; }
        if (_caret == 0) return;
        int from = _caret - 1;
        if (from > 0 && char.IsLowSurrogate(_text[from]) && char.IsHighSurrogate(_text[from - 1])) from--;
        // Selects the character before the caret, both halves if it is a surrogate pair, and lets
        // Insert remove it.
        _anchor = from;
        Insert(string.Empty);
    }

    private void DeleteForward()
    {
        if (HasSelection) { Insert(string.Empty); return; }
        if (_caret >= _text.Length) return;
        int to = _caret + 1;
        // Here to - 1 is the character after the caret; if it opens a surrogate pair, the second
        // half is taken too.
        if (to < _text.Length && char.IsLowSurrogate(_text[to]) && char.IsHighSurrogate(_text[to - 1])) to++;
        _anchor = to;
        Insert(string.Empty);
    }

    private void MoveCaret(int step)
    {
        if (HasSelection)
        {
            // With a selection the arrow only collapses it to the edge on its side, without a
            // further step.
            _caret = _anchor = step < 0 ? Math.Min(_anchor, _caret) : Math.Max(_anchor, _caret);
        }
        else
        {
            int c = Math.Clamp(_caret + step, 0, _text.Length);
            // A step that lands inside a surrogate pair goes on in the same direction, so the pair
            // is crossed as one character.
            if (c > 0 && c < _text.Length && char.IsLowSurrogate(_text[c]) && char.IsHighSurrogate(_text[c - 1])) c += step;
            _caret = _anchor = Math.Clamp(c, 0, _text.Length);
        }
        RestartBlink();
        UpdateCaretGraphics();
    }

    /// <summary>
    /// SetText calls this after replacing the text, when the old indices may lie past its end. The
    /// two are handled separately, so a selection that still fits survives.
    /// </summary>
    private void ClampCaret()
    {
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        SnapToPair(ref _caret);
        SnapToPair(ref _anchor);
    }

    private void SnapToPair(ref int i)
    {
        if (i > 0 && i < _text.Length && char.IsLowSurrogate(_text[i]) && char.IsHighSurrogate(_text[i - 1])) i--;
    }

    /// <summary>The longest prefix of at most <paramref name="max"/> characters that does not end inside a surrogate pair.</summary>
    private static int CutIndex(string s, int max)
    {
        int cut = Math.Min(max, s.Length);
        // For a letter followed by a surrogate pair (length 3) and a maximum of 2, the cut falls
        // back to 1 and the whole pair goes.
        if (cut > 0 && cut < s.Length && char.IsHighSurrogate(s[cut - 1]) && char.IsLowSurrogate(s[cut])) cut--;
        return cut;
    }

    /// <summary>
    /// The input as the field may hold it at <paramref name="at"/> (replacing <paramref name="replacing"/> characters of
    /// <paramref name="current"/>): no control characters or lone surrogate halves, line breaks and tabs as spaces in a
    /// one-line field, and only what the content type allows.
    /// </summary>
    private string Clean(string input, int at, int replacing, string current)
    {
        _build.Clear();
        bool multiLine = _lineType == LineType.MultiLineNewline;
        for (int i = 0; i < input.Length; i++)
        {
            char c = input[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < input.Length && char.IsLowSurrogate(input[i + 1]))
                {
                    if (AllowsPairs()) _build.Append(c).Append(input[i + 1]);
                    // Steps over the low half whether or not the pair was kept.
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            if (c == '\r')
            {
                // In a CR LF pair the CR is skipped and the LF handled on the next turn, giving
                // one break; a lone CR counts as a break itself.
                if (i + 1 < input.Length && input[i + 1] == '\n') continue;
                c = '\n';
            }
            if (c is '\n' or '\t')
            {
                // Line breaks survive only in MultiLineNewline, and there they bypass the content
                // type. Other breaks, and tabs in each line type, become spaces that must still
                // pass Accepts, so a number field drops them.
                if (c == '\n' && multiLine) { _build.Append('\n'); continue; }
                c = ' ';
            }
            if (char.IsControl(c)) continue;
            // The position is where the character would land, counting only those kept so far.
            if (Accepts(c, at + _build.Length, current, replacing, at)) _build.Append(c);
        }
        return _build.ToString();
    }

    private bool AllowsPairs() => _contentType is ContentType.Standard or ContentType.Autocorrected or ContentType.Name or ContentType.Password or ContentType.Custom;

    /// <summary>Whether the content type lets <paramref name="c"/> stand at <paramref name="pos"/>.</summary>
    private bool Accepts(char c, int pos, string current, int replacing, int at)
    {
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
            case ContentType.Pin:
                if (c is >= '0' and <= '9') return true;
                // Replaced characters do not count: in "-5" a minus typed at the start is refused,
                // but with the whole text selected it is accepted.
                return c == '-' && _contentType == ContentType.IntegerNumber && pos == 0 && !AlreadyHas(current, '-', at, replacing);
            case ContentType.DecimalNumber:
                if (c is >= '0' and <= '9') return true;
                if (c == '-') return pos == 0 && !AlreadyHas(current, '-', at, replacing);
                // The built part is checked as well, so pasting "1.2.3" into an empty field gives
                // "1.23". A minus needs no such check, as a second one is no longer at position 0.
                return c == '.' && !AlreadyHas(current, '.', at, replacing) && !BuiltHas('.');
            case ContentType.Alphanumeric:
                return c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            default:
                return true;
        }
    }

    private bool BuiltHas(char c)
    {
        for (int i = 0; i < _build.Length; i++) if (_build[i] == c) return true;
        return false;
    }

    /// <summary>Whether the part of the text that stays already holds the character.</summary>
    private static bool AlreadyHas(string current, char c, int at, int replacing)
    {
        for (int i = 0; i < current.Length; i++)
        {
            if (i >= at && i < at + replacing) continue;
            if (current[i] == c) return true;
        }
        return false;
    }
}
