/*
 * Drives an InputField as a user would, through simulated pointer, keys, typed characters and
 * clipboard, and checks its text, its label and the order of its events. Each test calls Build
 * once and then, as a rule, Focus, since keys reach the field only while it is being edited. Type
 * and Key queue input and run the frames that consume it, so results can be asserted as soon as
 * they return.
 */
namespace Engine.Tests.UI;

public class InputFieldTests : UITest
{
    /// <summary>
    /// The three listeners added in Build write here in call order, so comparing the whole list
    /// checks the sequence of events as well as their number.
    /// </summary>
    private readonly List<string> _log = new();
    private InputField _field = null!;
    private Text _label = null!;
    private Text _placeholder = null!;

    /// <summary>A 400 × 80 field (200 × 40 pixels) centred on the screen, its label in the box font at size 20.</summary>
    private void Build(int limit = 0, InputField.ContentType type = InputField.ContentType.Standard)
    {
        RectTransform rt = NewRect("name", null, typeof(Image), typeof(InputField));
        rt.sizeDelta = new Vector2(400f, 80f);
        _label = NewUI<Text>("Text", rt);
        Stretch(_label.rectTransform);
        _label.font = TestFonts.Boxes();
        _label.fontSize = 20;
        _label.horizontalOverflow = HorizontalWrapMode.Overflow;
        _label.alignment = TextAnchor.MiddleLeft;
        _placeholder = NewUI<Text>("Placeholder", rt);
        _placeholder.text = "Your name";
        _field = rt.gameObject.GetComponent<InputField>()!;
        _field.textComponent = _label;
        _field.placeholder = _placeholder;
        _field.characterLimit = limit;
        _field.contentType = type;
        _field.onValueChanged.AddListener(t => _log.Add("changed:" + t));
        _field.onEndEdit.AddListener(t => _log.Add("end:" + t));
        _field.onSubmit.AddListener(t => _log.Add("submit:" + t));
        // Lays the field out before a test taps it.
        Host.RunFrame();
    }

    private void Focus()
    {
        // This point is the middle of the screen, where Build places the field.
        PointerTo(270f, 480f);
        Tap();
    }

    private void Type(string s)
    {
        // The characters are queued first and consumed by a single frame, so a whole string raises
        // one change event.
        foreach (char c in s) Host.Input.AddTypedChar(c);
        Host.RunFrame();
    }

    private void Key(KeyCode key, int frames = 1)
    {
        // The key is held for the given frames, then one frame runs with it up so that the next
        // call counts as a new press. Modifiers are held by the caller around this call.
        Host.Input.SetKey(key, true);
        Host.RunFrames(frames);
        Host.Input.SetKey(key, false);
        Host.RunFrame();
    }

    [Fact]
    public void Typing_edits_at_the_caret_and_return_submits_once()
    {
        Build();
        AssertThat("the placeholder shows while empty", _placeholder.enabled);
        Step("press the field", Focus);
        AssertThat("editing", _field.isFocused);
        Type("abd");
        // Moves the caret between 'b' and 'd'. After 'c' goes in there, Backspace removes that 'c'
        // on its left and Delete the 'd' on its right.
        Key(KeyCode.LeftArrow);
        Type("c");
        Assert.Equal("abcd", _field.text);
        Key(KeyCode.Backspace);
        Key(KeyCode.Delete);
        Assert.Equal("ab", _field.text);
        AssertThat("the placeholder hides", !_placeholder.enabled);
        Key(KeyCode.Return);
        AssertThat("no longer editing", !_field.isFocused);
        // What is typed in one frame goes in as one edit.
        Assert.Equal(new[] { "changed:abd", "changed:abcd", "changed:abd", "changed:ab", "submit:ab", "end:ab" }, _log);
        Assert.Equal("ab", _label.text);
    }

    [Fact]
    public void Pasted_text_loses_its_control_characters_and_is_cut_to_the_limit()
    {
        Build(limit: 5);
        World.Clipboard.Text = "a\tb\u0001c\r\nd\u0007efgh";
        Focus();
        Host.Input.SetKey(KeyCode.LeftControl, true);
        Key(KeyCode.V);
        Host.Input.SetKey(KeyCode.LeftControl, false);
        Assert.Equal("a bc ", _field.text);
        Type("zz");
        Assert.Equal("a bc ", _field.text);
        _field.text = "line1\nline2";
        Assert.Equal("line1", _field.text);
    }

    [Fact]
    public void A_surrogate_pair_is_never_split_by_the_limit_or_by_backspace()
    {
        Build(limit: 3);
        Focus();
        // The emoji takes two UTF-16 units: 2 + 2 = 4 exceeds the limit of 3, so the pair is
        // refused whole rather than cut to one half.
        Type("ab\U0001F600");
        Assert.Equal("ab", _field.text);
        _field.characterLimit = 4;
        Type("\U0001F600x");
        // With a limit of 4 the pair just fits and the 'x' after it is left out.
        Assert.Equal("ab\U0001F600", _field.text);
        Key(KeyCode.Backspace);
        Assert.Equal("ab", _field.text);
    }

    [Fact]
    public void Chinese_text_typed_shows_as_glyphs_and_the_caret_follows_it()
    {
        Build();
        Focus();
        Type("动物园");
        Assert.Equal("动物园", _label.text);
        Host.RunFrame();
        // Each glyph is a quad of two triangles, hence six indices.
        Assert.Equal(3 * 6, Canvases.DrawList.Commands.ToArray().First(c => c.Graphic == _label).IndexCount);
        var stops = new List<Vector3>();
        _label.GetCursorStops(stops);
        Near(stops[0].x + 3 * 20f, stops[3].x, what: "three CJK advances of 20");
        RectTransform caret = (RectTransform)_label.transform.Find("Caret")!;
        // The caret's position is offset by half its width from the text stop it marks.
        Near(stops[3].x, caret.localPosition.x + _field.caretWidth * 0.5f, what: "the caret stands after the last character");
        Image caretImage = caret.gameObject.GetComponent<Image>()!;
        AssertThat("the caret is drawn", Canvases.DrawList.Commands.ToArray().Any(c => c.Graphic == caretImage));
        // Forty frames, about two thirds of a second, bring the blink into its hidden phase.
        Host.RunFrames(40);
        AssertThat("and blinks off", !Canvases.DrawList.Commands.ToArray().Any(c => c.Graphic == caretImage));
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_pause()
    {
        Build();
        Focus();
        Type("abcdefghijklmnopqrst");
        Key(KeyCode.Backspace, frames: 30);
        // Half a second of holding removes only the character of the first press, 20 - 1 = 19.
        Assert.Equal(19, _field.text.Length);
        Key(KeyCode.Backspace, frames: 60);
        // Down, then after half a second one removal every 0.05 s: about 10 more in the second half of the second.
        AssertThat($"repeated ({_field.text.Length} left)", _field.text.Length is >= 7 and <= 9);
    }

    [Fact]
    public void Escape_puts_the_text_back_and_pressing_elsewhere_ends_the_edit()
    {
        Build();
        _field.text = "keep";
        Focus();
        Type("!!");
        Key(KeyCode.Escape);
        // Escape returns to the text the field had when the edit began, not to an empty one.
        Assert.Equal("keep", _field.text);
        AssertThat("editing ended", !_field.isFocused);

        // Drops the events of the first half, so only the second edit is compared.
        _log.Clear();
        Focus();
        Type("s");
        PointerTo(20f, 20f);
        Tap();
        // Leaving by a press elsewhere keeps the typed text and raises the end event without a
        // submit.
        Assert.Equal(new[] { "changed:keeps", "end:keeps" }, _log);
    }

    /// <summary>
    /// A minus sign is kept only at the front and a decimal point only once: "-1.2.3x" loses its
    /// second point and the 'x'.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a-3.4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "-1.2.3x", "-1.23")]
    [InlineData(InputField.ContentType.Alphanumeric, "a b_1!", "ab1")]
    public void The_content_type_filters_what_goes_in(InputField.ContentType type, string typed, string expected)
    {
        Build(type: type);
        Focus();
        Type(typed);
        Assert.Equal(expected, _field.text);
    }

    [Fact]
    public void A_password_shows_stars_and_is_not_copied()
    {
        Build(type: InputField.ContentType.Password);
        Focus();
        Type("secret");
        Assert.Equal("******", _label.text);
        // A known value is put on the clipboard first, so that a copy of either the password or
        // its stars would show as a change.
        World.Clipboard.Text = "before";
        Host.Input.SetKey(KeyCode.LeftControl, true);
        Key(KeyCode.A);
        Key(KeyCode.C);
        Host.Input.SetKey(KeyCode.LeftControl, false);
        Assert.Equal("before", World.Clipboard.Text);
    }
}
