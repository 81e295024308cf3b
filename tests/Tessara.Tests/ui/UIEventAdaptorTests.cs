/*
 * Checks how a pointer adaptor turns presses and releases into clicks, double clicks, long presses
 * and passed-on events. Tests place elements with Button, subscribe through Record or directly,
 * drive the pointer with PointerTo, PointerHeld and Tap, and let game time run with Passes, at 60
 * passes a second. Handlers write to _log, mostly with the frame number, so both the kind and the
 * moment of an event can be compared. Which kinds have subscribers matters: a double-click
 * subscriber delays the single click.
 */
using Engine;

namespace Tessara.Tests.ui;

public class UIEventAdaptorTests : FrameworkTest
{
    private readonly List<string> _log = new();

    /// <summary>A 200 × 200 element (100 × 100 pixels) with an adaptor, centred at the canvas offset.</summary>
    private UIEventAdaptor Button(string name, float x = 0f, float y = 0f, Transform? parent = null)
    {
        RectTransform rt = NewRect(name, parent, typeof(Image), typeof(UIEventAdaptor));
        rt.sizeDelta = new Vector2(200f, 200f);
        rt.anchoredPosition = new Vector2(x, y);
        return rt.gameObject.GetComponent<UIEventAdaptor>()!;
    }

    /// <summary>
    /// Subscribes just the requested kinds, because the presence of a double-click or long-press
    /// handler changes how the adaptor treats a plain tap.
    /// </summary>
    private void Record(UIEventAdaptor a, bool click = true, bool doubleClick = false, bool longPress = false)
    {
        if (click) a.onPointerClick += (s, e) => _log.Add($"{s.name}:click@{Time.frameCount}");
        if (doubleClick) a.onDoubleClick += (s, e) => _log.Add($"{s.name}:double@{Time.frameCount}");
        if (longPress) a.onLongPressClick += (s, e) => _log.Add($"{s.name}:long@{Time.frameCount}");
    }

    private int Count(string what) => _log.Count(l => l.Contains(what, StringComparison.Ordinal));

    /// <summary>
    /// The limit is inclusive: 40 pixels still click and 40.5 do not. The element covers x 220 to
    /// 320 and y 430 to 530, so the rejected releases at x = 290.5 and y = 510.5 are still inside
    /// it and fail by distance alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(40f, 0f, true)]
    [InlineData(0f, -40f, true)]
    [InlineData(40.5f, 0f, false)]
    [InlineData(0f, 40.5f, false)]
    public void Without_a_double_click_subscriber_a_release_within_40_pixels_clicks_at_once(float dx, float dy, bool clicks)
    {
        UIEventAdaptor b = Button("ok");
        Record(b);
        PointerTo(250f, 470f);
        PointerHeld(true);
        PointerTo(250f + dx, 470f + dy);
        // Letting the button go runs one frame, and the click must carry that frame's number.
        int frame = Time.frameCount + 1;
        PointerHeld(false);
        Assert.Equal(clicks ? new[] { $"ok:click@{frame}" } : Array.Empty<string>(), _log);
    }

    [Fact]
    public void Beside_a_double_click_subscriber_a_tap_clicks_one_interval_of_game_time_after_its_release()
    {
        UIEventAdaptor b = Button("ok");
        Record(b, doubleClick: true);
        PointerTo(270f, 480f);
        Tap();
        int released = Time.frameCount;
        // 20 passes are 0.33 s, still inside the 0.4 s wait; the 10 after them reach past frame
        // 26, where the click is due.
        Passes(20);
        AssertThat("no click before 0.4 s", _log.Count == 0);
        Passes(10);
        // 0.4 s is 24 frames, and a time ticker fires two passes after its delay ran out.
        Assert.Equal(new[] { $"ok:click@{released + 26}" }, _log);
        AssertThat("nothing is pending", b.DoubleClikTicker == 0);
    }

    [Fact]
    public void Two_taps_between_a_tenth_and_four_tenths_of_a_second_apart_are_one_double_click_and_no_click()
    {
        UIEventAdaptor b = Button("ok");
        Record(b, doubleClick: true);
        PointerTo(270f, 480f);
        Tap();
        // 10 passes are about 0.17 s, which puts the second release between the two limits of 0.1
        // s and 0.4 s.
        Passes(10);
        Tap();
        // One second is well beyond the wait, so a single click left pending by either tap would
        // have reached the log by now.
        Passes(60);
        Assert.Equal(1, Count("double"));
        Assert.Equal(0, Count("click"));

        Step("a third tap starts afresh", () => { Tap(); Passes(60); });
        Assert.Equal(1, Count("double"));
        Assert.Equal(1, Count("click"));
    }

    [Fact]
    public void Two_releases_a_tenth_of_a_second_apart_or_less_are_two_clicks_and_a_moved_release_cancels_both()
    {
        UIEventAdaptor b = Button("ok");
        Record(b, doubleClick: true);
        PointerTo(270f, 480f);
        // With no passes between them the taps are too close to pair up, so each keeps its own
        // delayed click.
        Tap();
        Tap();
        Passes(60);
        Assert.Equal(2, Count("click"));
        Assert.Equal(0, Count("double"));

        _log.Clear();
        Tap();
        Tap();
        Step("a third press released far away", () =>
        {
            PointerHeld(true);
            // 60 pixels from the press is beyond the 40-pixel limit; this release does not click,
            // and it also drops the two clicks still waiting.
            PointerTo(330f, 480f);
            PointerHeld(false);
        });
        Passes(60);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_long_press_fires_once_during_the_hold_and_the_release_still_clicks()
    {
        // The adaptor's message about mixing long press with clicks is a warning, so the log level
        // has to let warnings through.
        ULogger.LogLv = ULogger.LogLevel.WARN;
        UIEventAdaptor b = Button("hold");
        Record(b, longPress: true);
        PointerTo(270f, 480f);
        PointerHeld(true);
        // 110 passes are 1.83 s and 130 are 2.17 s, so the two checks lie on either side of the
        // two-second threshold.
        Passes(110);
        AssertThat("not before two seconds", Count("long") == 0);
        Passes(20);
        Assert.Equal(1, Count("long"));
        AssertThat("fired during the hold", Input.GetMouseButton(0));
        PointerHeld(false);
        Passes(10);
        Assert.Equal(1, Count("long"));
        Assert.Equal(1, Count("click"));
        AssertThat("the warning about both kinds was logged", Log.Entries.Any(e => e.Text.Contains("在长按事件中有点击或者双击事件", StringComparison.Ordinal)));
    }

    [Fact]
    public void Releasing_before_the_long_press_time_cancels_it()
    {
        UIEventAdaptor b = Button("hold");
        Record(b, click: false, longPress: true);
        PointerTo(270f, 480f);
        PointerHeld(true);
        // Held for one second, then watched for two more: a ticker that outlived the release would
        // fire within that time.
        Passes(60);
        PointerHeld(false);
        Passes(120);
        Assert.Empty(_log);
        AssertThat("no ticker left", b.LongPressTicker == 0 && b.LongPressStartTime == 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_press_animation_shrinks_the_element_and_brings_it_back_to_exactly_one(bool animate)
    {
        UIEventAdaptor b = Button("ok");
        b.UseButtonAnim = animate;
        // Starting from 1.2 shows that the animation goes to fixed scales, 0.9 while pressed and 1
        // after release, instead of returning to the scale it found. Without the animation 1.2
        // stays untouched.
        b.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        PointerTo(270f, 480f);
        PointerHeld(true);
        Passes(10);
        Assert.Equal(animate ? 0.9f : 1.2f, b.transform.localScale.x, 3);
        PointerHeld(false);
        Passes(10);
        Assert.Equal(animate ? 1f : 1.2f, b.transform.localScale.x, 3);
    }

    [Fact]
    public void A_pass_through_target_under_another_element_gets_the_press_and_one_not_under_the_pointer_gets_nothing()
    {
        UIEventAdaptor under = Button("under");
        // 600 canvas units are 300 pixels, so this element is centred at x = 570, away from the
        // pointer at 270.
        UIEventAdaptor elsewhere = Button("elsewhere", x: 600f);
        // Created last among siblings at the same place, it lies on top and receives the pointer
        // first.
        UIEventAdaptor top = Button("top");
        under.onPointerDown += (s, e) => _log.Add("under:down");
        under.onPointerUp += (s, e) => _log.Add("under:up");
        elsewhere.onPointerDown += (s, e) => _log.Add("elsewhere:down");
        top.PentrateObject = under.gameObject;
        PointerTo(270f, 480f);
        Tap();
        Assert.Equal(new[] { "under:down", "under:up" }, _log);

        _log.Clear();
        // The new target is not under the pointer and the old one is no longer a target, so
        // neither hears the tap.
        top.PentrateObject = elsewhere.gameObject;
        Tap();
        Assert.Empty(_log);
    }

    [Fact]
    public void Two_elements_passing_through_to_each_other_hand_each_event_over_once()
    {
        UIEventAdaptor a = Button("a");
        UIEventAdaptor b = Button("b");
        // The two targets form a loop. The upper element b hears the press first and hands it to
        // a, which must not send it back again.
        a.PentrateObject = b.gameObject;
        b.PentrateObject = a.gameObject;
        a.onPointerDown += (s, e) => _log.Add("a:down");
        b.onPointerDown += (s, e) => _log.Add("b:down");
        PointerTo(270f, 480f);
        PointerHeld(true);
        Assert.Equal(new[] { "b:down", "a:down" }, _log);
        AssertThat("the pass-through state is back to 0", a._areadlyPenetrateLayerCount == 0f && b._areadlyPenetrateLayerCount == 0f);
    }

    [Fact]
    public void A_delayed_click_gets_the_release_as_it_was_and_none_comes_once_the_element_is_destroyed()
    {
        UIEventAdaptor b = Button("ok");
        Vector2 seen = default;
        b.onPointerClick += (s, e) => seen = e.position;
        // An empty handler is enough to make the single click wait, which opens the gap in which
        // the pointer moves away or the element is destroyed.
        b.onDoubleClick += (s, e) => { };
        int templateClicks = 0;
        b._onClick.AddListener(() => templateClicks++);
        PointerTo(260f, 470f);
        Tap();
        // Moves the pointer during the wait; the click must still report the release position
        // (260, 470).
        PointerTo(10f, 10f);
        Passes(40);
        Assert.Equal(new Vector2(260f, 470f), seen);
        Assert.Equal(1, templateClicks);

        PointerTo(270f, 480f);
        Tap();
        // Destroyed while its click is pending; 40 passes would have been enough for the click to
        // arrive and raise the count to 2.
        EngineObject.Destroy(b.gameObject);
        Passes(40);
        Assert.Equal(1, templateClicks);
    }

    [Fact]
    public void Clearing_events_keeps_the_cell_subscribers_and_list_messages_reach_them()
    {
        UIEventAdaptor b = Button("cell");
        b.onScrollCellIndex += (s, i) => _log.Add($"index {i}");
        b.onScrollCellContent += (s, o) => _log.Add($"content {o}");
        b.onScrollCellReturn += s => _log.Add("return");
        Record(b);
        b.userData = "row";
        b.ClearEvent();
        b.gameObject.SendMessage("ScrollCellIndex", 7);
        b.gameObject.SendMessage("ScrollCellContent", "item");
        b.gameObject.SendMessage("ScrollCellReturn");
        PointerTo(270f, 480f);
        Tap();
        // Neither "return" nor a click is in the expected log: after ClearEvent just the index and
        // content subscribers are heard, and the user data is gone.
        Assert.Equal(new[] { "index 7", "content item" }, _log);
        Assert.Null(b.userData);
    }

    [Fact]
    public void A_pointer_moving_over_200_elements_allocates_nothing_once_warm()
    {
        // Ten columns and twenty rows, 108 × 96 canvas units apart, are 54 × 48 pixels each and
        // span the 540 × 960 screen. Element 37, for example, is in column 7 and row 3, at (756,
        // 288).
        for (int i = 0; i < 200; i++)
        {
            UIEventAdaptor a = Button($"b{i}");
            a.onPointerEnter += (s, e) => { };
            ((RectTransform)a.transform).SetLayout(Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(i % 10 * 108f, i / 10 * 96f), new Vector2(100f, 90f));
        }
        int step = 0;
        void Move()
        {
            // Steps of 7 modulo 1000 keep x between 5 and 534 and y between 5 and about 954, so
            // the pointer stays on the screen while it crosses many elements.
            step = (step + 7) % 1000;
            PointerTo(5f + step % 530, 5f + step * 0.95f);
        }
        // Unmeasured moves first, so that one-time allocations are over before the 300 measured
        // ones.
        for (int i = 0; i < 120; i++) Move();
        Assert.Equal(0, TestSupport.Allocations.Of(() => { for (int i = 0; i < 300; i++) Move(); }));
    }
}
