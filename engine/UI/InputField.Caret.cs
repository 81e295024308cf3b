/*
 * Shows the field's text in its label and draws the caret and selection as two images parented to
 * that label. UpdateLabel writes the text first and then repositions the graphics, because the
 * cursor stops are read from the label. Caret positions are string indices while stops count code
 * points, so StopIndex and StringIndex convert between them. UpdateCaretGraphics places both
 * images, and UpdateBlink then decides whether the caret is visible.
 */
namespace Engine;

public partial class InputField
{
    private const string CaretName = "Caret";
    private const string SelectionName = "Selection";

    /// <summary>
    /// A reused buffer that is refilled from the label before each use. A stop's x and y locate the
    /// top of the caret and z is its height, so the line spans y - z to y.
    /// </summary>
    private readonly List<Vector3> _stops = new();
    private Image? _caretImage;
    private Image? _selectionImage;
    private float _blinkStart;
    /// <summary>
    /// Set once the graphics have been placed, so that HideCaret can return at once when there is
    /// nothing to hide.
    /// </summary>
    private bool _caretShown;

    /// <summary>Puts the text (masked for a password) into the label and shows the placeholder while it is empty.</summary>
    private void UpdateLabel()
    {
        if (EngineObject.Alive(_textComponent))
        {
            _textComponent.text = _contentType == ContentType.Password ? Masked(_text) : _text;
        }
        if (EngineObject.Alive(placeholder)) placeholder.enabled = _text.Length == 0;
        UpdateCaretGraphics();
    }

    /// <summary>
    /// One star per code point rather than per char keeps the masked label's stops in step with
    /// StopIndex, which counts on the real text.
    /// </summary>
    private static string Masked(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++) if (!char.IsLowSurrogate(s[i])) n++;
        return new string('*', n);
    }

    /// <summary>The label counts code points (a surrogate pair is one character): the caret's string index counted that way.</summary>
    private int StopIndex(int stringIndex)
    {
        // For "a", a surrogate pair and "b", string index 3 (the "b") gives stop 2, because the
        // pair's second half is not counted.
        int n = 0;
        for (int i = 0; i < stringIndex && i < _text.Length; i++) if (!char.IsLowSurrogate(_text[i])) n++;
        return n;
    }

    /// <summary>
    /// The inverse of StopIndex: in the same text, stop 2 gives string index 3. A stop past the
    /// last character gives the text's length, which is the caret position at the end.
    /// </summary>
    private int StringIndex(int stopIndex)
    {
        int n = 0;
        for (int i = 0; i < _text.Length; i++)
        {
            if (char.IsLowSurrogate(_text[i])) continue;
            if (n == stopIndex) return i;
            n++;
        }
        return _text.Length;
    }

    /// <summary>The caret index nearest to a point in the label's local space.</summary>
    private int NearestIndex(Vector2 local)
    {
        // The label must exist here. If it yields no stops, the result is the start of the text.
        _textComponent!.GetCursorStops(_stops);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _stops.Count; i++)
        {
            Vector3 s = _stops[i];
            // The vertical distance is zero anywhere within the stop's line, and otherwise runs to
            // its nearer edge.
            float dy = local.y > s.y ? local.y - s.y : local.y < s.y - s.z ? s.y - s.z - local.y : 0f;
            // The large weight lets the line decide before the column: one unit of vertical
            // distance outweighs anything under 10000 units sideways.
            float d = dy * 10000f + MathF.Abs(local.x - s.x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return StringIndex(best);
    }

    /// <summary>
    /// Starting the cycle afresh puts the caret in its visible half, so it shows at once.
    /// </summary>
    private void RestartBlink() => _blinkStart = Time.unscaledTime;

    private void UpdateBlink()
    {
        if (!EngineObject.Alive(_caretImage)) return;
        // The caret shows during the first half of each cycle: at a rate of 2 it is visible after
        // 0.2 seconds (phase 0.4) and hidden after 0.3 (phase 0.6). A rate of zero or less keeps
        // it steady, and a selection hides it.
        bool show = _focused && !HasSelection && (caretBlinkRate <= 0f || (Time.unscaledTime - _blinkStart) * caretBlinkRate % 1f < 0.5f);
        if (_caretImage.enabled != show) _caretImage.enabled = show;
    }

    /// <summary>Places the caret (or the selection's highlight) at the caret's character, making them on first use.</summary>
    private void UpdateCaretGraphics()
    {
        if (!_focused || !EngineObject.Alive(_textComponent) || !IsAttached)
        {
            HideCaret();
            return;
        }
        EnsureCaretObjects();
        _textComponent.GetCursorStops(_stops);
        if (_stops.Count == 0) { HideCaret(); return; }
        // Clamping keeps the index inside the list when the label has fewer stops than the text
        // has characters.
        Vector3 at = _stops[Math.Clamp(StopIndex(_caret), 0, _stops.Count - 1)];
        Place(_caretImage!, new Vector2(at.x - caretWidth * 0.5f, at.y), new Vector2(caretWidth, at.z), caretColor);
        if (HasSelection)
        {
            // The anchor may lie on either side of the caret, so the two are put in text order
            // before the box is measured.
            Vector3 a = _stops[Math.Clamp(StopIndex(Math.Min(_anchor, _caret)), 0, _stops.Count - 1)];
            Vector3 b = _stops[Math.Clamp(StopIndex(Math.Max(_anchor, _caret)), 0, _stops.Count - 1)];
            float top = MathF.Max(a.y, b.y), bottom = MathF.Min(a.y - a.z, b.y - b.z);
            float left = a.y == b.y ? a.x : _textComponent.rectTransform.rect.xMin;
            float right = a.y == b.y ? b.x : _textComponent.rectTransform.rect.xMax;
            Place(_selectionImage!, new Vector2(left, top), new Vector2(right - left, top - bottom), selectionColor);
            _selectionImage!.enabled = true;
        }
        else
        {
            _selectionImage!.enabled = false;
        }
        _caretShown = true;
        UpdateBlink();
    }

    /// <summary>
    /// The image's parent must be a RectTransform, and the position given is the image's top-left
    /// corner, measured from the parent's pivot.
    /// </summary>
    private static void Place(Image image, Vector2 topLeft, Vector2 size, Color color)
    {
        RectTransform rt = image.rectTransform;
        var parent = (RectTransform)rt.Parent!;
        Vector2 p = parent.pivot;
        // Anchored at the label's own origin (its pivot), so the label's local coordinates apply as they are.
        rt.SetLayout(p, p, new Vector2(0f, 1f), topLeft, size);
        image.color = color;
    }

    private void EnsureCaretObjects()
    {
        // If either image has been destroyed, both are looked up again; FindOrMake returns the
        // survivor instead of adding a second one.
        if (EngineObject.Alive(_caretImage) && EngineObject.Alive(_selectionImage)) return;
        Transform label = _textComponent!.transform;
        _selectionImage = FindOrMake(label, SelectionName);
        _caretImage = FindOrMake(label, CaretName);
    }

    private static Image FindOrMake(Transform label, string name)
    {
        Transform? t = label.Find(name);
        Image? image = t?.gameObject.GetComponent<Image>();
        if (image is not null) return image;
        var go = new GameObject(name, typeof(RectTransform), typeof(Image)) { layer = label.gameObject.layer };
        go.transform.SetParent(label, false);
        image = go.GetComponent<Image>()!;
        // The image lies over the label, so it must not take the pointer hits; it also starts
        // disabled, until it has been placed.
        image.raycastTarget = false;
        image.enabled = false;
        return image;
    }

    private void HideCaret()
    {
        if (!_caretShown) return;
        _caretShown = false;
        // Each image is checked on its own, since either may have been destroyed while the caret
        // was shown.
        if (EngineObject.Alive(_caretImage)) _caretImage.enabled = false;
        if (EngineObject.Alive(_selectionImage)) _selectionImage.enabled = false;
    }
}
