/*
 * Drives a scroll view by pointer, wheel, scrollbar and property, and checks where its content
 * ends up. Each test calls Build first, which fills the three shared fields. The content's
 * anchoredPosition.y is then the distance scrolled, from 0 at the top to 1200 − 400 = 800 at the
 * bottom. Pointer positions are in screen pixels and content positions in canvas units, two to a
 * pixel.
 */
namespace Engine.Tests.UI;

public class ScrollRectTests : UITest
{
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;
    private Scrollbar _bar = null!;

    /// <summary>
    /// A 400 × 400 vertical scroll view (200 × 200 pixels, centred on the screen) over a 400 × 1200 content anchored at
    /// its top, with a vertical scrollbar.
    /// </summary>
    private void Build(ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
    {
        RectTransform view = NewRect("scroll", null, typeof(Image), typeof(ScrollRect), typeof(RectMask2D));
        view.sizeDelta = new Vector2(400f, 400f);
        _content = NewRect("content", view);
        // Top anchors with a top pivot make y zero at the top and let it grow as the view scrolls
        // down.
        _content.anchorMin = new Vector2(0f, 1f);
        _content.anchorMax = new Vector2(1f, 1f);
        _content.pivot = new Vector2(0.5f, 1f);
        _content.sizeDelta = new Vector2(0f, 1200f);
        // The bar is no child of the view: at x 300 it lies past the view's right edge at 200,
        // where the RectMask2D would clip it.
        RectTransform barRect = NewRect("bar", null, typeof(Image), typeof(Scrollbar));
        barRect.sizeDelta = new Vector2(20f, 400f);
        barRect.anchoredPosition = new Vector2(300f, 0f);
        RectTransform handle = NewRect("handle", barRect, typeof(Image));
        handle.sizeDelta = Vector2.zero;
        _bar = barRect.gameObject.GetComponent<Scrollbar>()!;
        _bar.handleRect = handle;
        _bar.direction = Scrollbar.Direction.BottomToTop;
        _scroll = view.gameObject.GetComponent<ScrollRect>()!;
        _scroll.content = _content;
        _scroll.horizontal = false;
        _scroll.movementType = movement;
        _scroll.verticalScrollbar = _bar;
        // Lets the view settle and size the handle, which the first test reads right after Build.
        Host.RunFrames(2);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_a_fling_glides_on_and_slows_down()
    {
        Build();
        Near(1f, _scroll.verticalNormalizedPosition, what: "starts at the top");
        Near(400f / 1200f, _bar.size, what: "the handle shows the visible third");
        PointerTo(270f, 420f);
        PointerHeld(true);
        for (int i = 1; i <= 5; i++) PointerTo(270f, 420f + 10f * i);
        // The drag starts once the pointer has passed the 10-pixel threshold: the 40 pixels after it are 80 canvas units.
        Near(80f, _content.anchoredPosition.y, 1f, "content follows the pointer");
        AssertThat("the view follows the drag with a speed", _scroll.velocity.y > 0f);
        PointerHeld(false);
        float released = _content.anchoredPosition.y;
        Host.RunFrames(10);
        AssertThat("it glides on after the release", _content.anchoredPosition.y > released + 5f);
        Host.RunUntil(() => _scroll.velocity == Vector2.zero, maxFrames: 600, because: "the glide dies out");
        float rest = _content.anchoredPosition.y;
        Host.RunFrames(10);
        Near(rest, _content.anchoredPosition.y, what: "at rest it stays");
        AssertThat("the scrollbar followed", _bar.value < 1f && _bar.value > 0f);
    }

    [Fact]
    public void Pulling_past_the_top_stretches_less_than_the_drag_and_springs_back_on_release()
    {
        Build();
        PointerTo(270f, 500f);
        PointerHeld(true);
        for (int i = 1; i <= 5; i++) PointerTo(270f, 500f - 20f * i);
        float pulled = -_content.anchoredPosition.y;
        AssertThat("pulled down past the top", pulled > 0f);
        // Even with the first 20-pixel step lost to the drag threshold, 80 pixels or 160 units
        // remain, so staying under 150 takes elastic resistance.
        AssertThat("by less than the 200 units dragged", pulled < 150f);
        PointerHeld(false);
        Host.RunFrames(60);
        Near(0f, _content.anchoredPosition.y, 0.5f, "back at the top");
    }

    /// <summary>
    /// Starting at the top, wheel −1 scrolls down by 1 × 50, while wheel 1 would lead to −50 and is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 50f)]
    [InlineData(1f, 0f)]
    public void The_wheel_scrolls_by_the_sensitivity_and_a_clamped_view_stops_at_its_end(float wheel, float expected)
    {
        Build(ScrollRect.MovementType.Clamped);
        _scroll.scrollSensitivity = 50f;
        // The wheel goes to what lies under the pointer; the view covers x 170 to 370 and y 380 to
        // 580.
        PointerTo(270f, 480f);
        Host.Input.AddScroll(new Vector2(0f, wheel));
        Host.RunFrames(3);
        Near(expected, _content.anchoredPosition.y, what: "content position");
    }

    [Fact]
    public void Setting_the_normalized_position_or_the_scrollbar_moves_the_content()
    {
        Build();
        _scroll.verticalNormalizedPosition = 0f;
        Near(800f, _content.anchoredPosition.y, what: "the bottom in view");
        _bar.value = 0.5f;
        // Read before a frame runs, so the bar has to move the content at once: 0.5 × 800 = 400.
        Near(400f, _content.anchoredPosition.y, what: "half-way");
        Host.RunFrame();
        Near(0.5f, _scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void A_resting_scroll_view_allocates_nothing()
    {
        Build();
        // Gets first-use allocations out of the way, so that the 120 measured frames show only the
        // steady state.
        Host.RunFrames(30);
        Assert.Equal(0, TestSupport.Allocations.Of(() => Host.RunFrames(120)));
    }
}
