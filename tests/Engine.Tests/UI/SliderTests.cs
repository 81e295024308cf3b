/*
 * Checks how a slider turns a value into anchors, fill amount and events, and a pointer position
 * back into a value. Tests start from NewSlider, which wires up a 400-unit-wide slider. Setting
 * the value has to update fill and handle at once, since only the pointer test runs frames, which
 * it needs for its input to be handled.
 */
namespace Engine.Tests.UI;

public class SliderTests : UITest
{
    /// <summary>A 400 × 40 slider: a stretched fill area holding the fill, and a handle area holding a 20-wide handle.</summary>
    private Slider NewSlider(Slider.Direction direction = Slider.Direction.LeftToRight)
    {
        RectTransform root = NewRect("Progress", null, typeof(Image), typeof(Slider));
        root.sizeDelta = new Vector2(400f, 40f);
        RectTransform fillArea = NewRect("Fill Area", root);
        Stretch(fillArea);
        RectTransform fill = NewRect("Fill", fillArea, typeof(Image));
        // With no size beyond its anchors, the fill is exactly as large as the anchor range that
        // the slider gives it.
        fill.sizeDelta = Vector2.zero;
        RectTransform handleArea = NewRect("Handle Slide Area", root);
        Stretch(handleArea);
        RectTransform handle = NewRect("Handle", handleArea, typeof(Image));
        handle.sizeDelta = new Vector2(20f, 0f);
        Slider s = root.gameObject.GetComponent<Slider>()!;
        s.direction = direction;
        s.fillRect = fill;
        s.handleRect = handle;
        return s;
    }

    /// <summary>
    /// The range is set before the value, so the input is clamped against the new limits: 0 in the
    /// range 10 to 20 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(10f, 20f, false, 12.5f, 12.5f)]
    [InlineData(10f, 20f, false, 0f, 10f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    public void The_value_is_clamped_to_the_range_and_rounded_for_whole_numbers(float min, float max, bool whole, float input, float expected)
    {
        Slider s = NewSlider();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.value = input;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void The_fill_follows_the_normalised_value_and_the_handle_sits_on_it()
    {
        Slider s = NewSlider();
        s.minValue = 0f;
        s.maxValue = 100f;
        s.value = 25f;
        Assert.Equal(0.25f, s.normalizedValue, 4);
        Assert.Equal(new Vector2(0.25f, 1f), s.fillRect!.anchorMax);
        Assert.Equal(Vector2.zero, s.fillRect.anchorMin);
        Near(100f, s.fillRect.rect.width, what: "a quarter of 400");
        // Equal min and max x anchors pin the handle to one point, the end of the fill.
        Assert.Equal(0.25f, s.handleRect!.anchorMin.x, 4);
        Assert.Equal(0.25f, s.handleRect.anchorMax.x, 4);
    }

    /// <summary>
    /// The rows share the value 0.25, and the filled quarter lies at the side where the direction
    /// starts: right to left fills x 0.75 to 1.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.RightToLeft, 0.75f, 0f, 1f, 1f)]
    [InlineData(Slider.Direction.BottomToTop, 0f, 0f, 1f, 0.25f)]
    [InlineData(Slider.Direction.TopToBottom, 0f, 0.75f, 1f, 1f)]
    public void Other_directions_fill_from_their_own_side(Slider.Direction direction, float minX, float minY, float maxX, float maxY)
    {
        Slider s = NewSlider(direction);
        s.value = 0.25f;
        Assert.Equal(new Vector2(minX, minY), s.fillRect!.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), s.fillRect.anchorMax);
    }

    [Fact]
    public void Value_changes_are_announced_once_and_a_silent_set_is_not()
    {
        Slider s = NewSlider();
        var heard = new List<float>();
        s.onValueChanged.AddListener(heard.Add);
        s.value = 0.5f;
        s.value = 0.5f;
        s.value = 2f;
        s.SetValueWithoutNotify(0.1f);
        // The repeated 0.5 changes nothing and raises no event, 2 is announced as the clamped 1,
        // and the silent 0.1 is absent although it is stored.
        Assert.Equal(new[] { 0.5f, 1f }, heard);
        Assert.Equal(0.1f, s.value, 4);
    }

    [Fact]
    public void A_filled_fill_image_takes_the_value_as_its_fill_amount()
    {
        Slider s = NewSlider();
        Image fillImage = s.fillRect!.gameObject.GetComponent<Image>()!;
        // Set before the value, so that the change of value already finds a filled image.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        s.value = 0.4f;
        Assert.Equal(0.4f, fillImage.fillAmount, 4);
        // The image is cut by fillAmount, so its anchors stay at full size; shrinking them too
        // would apply the value twice.
        Assert.Equal(Vector2.one, s.fillRect.anchorMax);
    }

    [Fact]
    public void Pressing_along_the_slider_sets_the_value_under_the_pointer()
    {
        Slider s = NewSlider();
        Host.RunFrame();
        // The slider is centred on the 540 × 960 screen at scale 0.5: it spans x 170 to 370.
        Host.Input.SetPointer(new Vector2(220f, 480f));
        Host.Input.SetKey(KeyCode.Mouse0, true);
        Host.RunFrame();
        // (220 − 170) / 200 = 0.25 of the slider's width in pixels.
        Assert.Equal(0.25f, s.value, 2);
        Step("drag to the right end and beyond", () =>
        {
            // The button is still down, so the slider keeps following the pointer past its end at
            // 370 and clamps to 1.
            Host.Input.SetPointer(new Vector2(500f, 480f));
            Host.RunFrame();
        });
        Assert.Equal(1f, s.value, 4);
        s.interactable = false;
        // With the button still held, the middle of the slider would give 0.5, so only the
        // interactable flag keeps the value at 1.
        Host.Input.SetPointer(new Vector2(270f, 480f));
        Host.RunFrame();
        Assert.Equal(1f, s.value, 4);
    }
}
