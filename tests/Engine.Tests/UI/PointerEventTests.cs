/*
 * Drives the pointer through simulated input and compares the resulting event log with the
 * expected order. Target creates image objects whose recorders all write to _log, and Move and
 * Press change the input and run one frame, so each call is one step of the event system.
 * Coordinates passed to Move are screen pixels, with (270, 480) at the centre, while object sizes
 * and offsets are canvas units, two to a pixel. The last two tests call ExecuteEvents directly,
 * without input.
 */
namespace Engine.Tests.UI;

public class PointerEventTests : UITest
{
    /// <summary>
    /// One list for all recorders of a test, so the order of events between different objects can
    /// be compared too.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>A recorded 200 × 200 image (100 × 100 pixels) centred at the given canvas offset.</summary>
    private PointerRecorder Target(string name, Transform? parent = null, float x = 0f, float y = 0f) => Target<PointerRecorder>(name, parent, x, y);

    private T Target<T>(string name, Transform? parent = null, float x = 0f, float y = 0f) where T : Component
    {
        // The image is there to be hit by the raycast; the recorder beside it receives the events.
        RectTransform rt = NewRect(name, parent, typeof(Image), typeof(T));
        rt.sizeDelta = new Vector2(200f, 200f);
        rt.anchoredPosition = new Vector2(x, y);
        T r = rt.gameObject.GetComponent<T>()!;
        // Connects the recorder to the shared list. DragRecorder derives from PointerRecorder and
        // is covered by the first case.
        switch (r)
        {
            case PointerRecorder p: p.Log = _log; break;
            case ListRecorder l: l.Log = _log; break;
        }
        return r;
    }

    private void Move(float x, float y)
    {
        Host.Input.SetPointer(new Vector2(x, y));
        // Input is only read while a frame runs, so two changes without a frame between them would
        // merge into one step.
        Host.RunFrame();
    }

    private void Press(bool held)
    {
        Host.Input.SetKey(KeyCode.Mouse0, held);
        Host.RunFrame();
    }

    [Fact]
    public void Pressing_and_releasing_on_a_button_sends_enter_down_up_click()
    {
        Target("button");
        Step("move onto the button", () => Move(270f, 480f));
        Step("press", () => Press(true));
        Step("release", () => Press(false));
        Step("move off", () => Move(10f, 10f));
        // The button covers x from 220 to 320 and y from 430 to 530, so (10, 10) is well outside
        // and causes the exit.
        Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:click", "button:exit" }, _log);
    }

    [Fact]
    public void Releasing_elsewhere_sends_up_to_the_pressed_object_and_no_click()
    {
        // 600 canvas units apart: centred 150 pixels left and right of the screen's centre.
        Target("a", x: -300f);
        Target("b", x: 300f);
        Move(120f, 480f);
        Press(true);
        Move(420f, 480f);
        Press(false);
        // The release goes to the object that took the press, although the pointer is over b by
        // then. A click needs press and release on the same object.
        Assert.Contains("a:up", _log);
        Assert.DoesNotContain("a:click", _log);
        Assert.DoesNotContain("b:click", _log);
        Assert.DoesNotContain("b:down", _log);
    }

    [Fact]
    public void A_move_below_the_drag_threshold_still_clicks_and_a_longer_one_drags()
    {
        Target<DragRecorder>("item");
        EventSystem.current!.pixelDragThreshold = 10;
        Move(270f, 480f);
        Press(true);
        Move(275f, 480f);
        Press(false);
        // 5 pixels stay below the threshold of 10. The possible drag is announced at the press,
        // but no drag begins.
        Assert.Equal(new[] { "item:enter", "item:down", "item:init-drag", "item:up", "item:click" }, _log);

        _log.Clear();
        // Lets the double-click time run out; otherwise the next click would be logged as
        // "click2".
        Host.RunFrames(30);
        Press(true);
        Move(290f, 480f);
        Move(300f, 480f);
        Press(false);
        // The move from 275 to 290 is 15 pixels, so the drag begins and its first drag event comes
        // in the same frame; the move to 300 gives the second. The item is both pressed and
        // dragged and is still under the pointer at release, so it gets its click as well, before
        // the drag ends.
        Assert.Equal(new[] { "item:down", "item:init-drag", "item:begin-drag", "item:drag", "item:drag", "item:up", "item:click", "item:end-drag" }, _log);
    }

    [Fact]
    public void Dragging_a_list_by_one_of_its_buttons_releases_the_button_without_a_click()
    {
        ListRecorder list = Target<ListRecorder>("list");
        Target("button", list.transform);
        Move(270f, 480f);
        Press(true);
        Move(270f, 500f);
        Press(false);
        // The button has no drag handler, so the drag goes to the list above it. Once the drag
        // begins on another object than the pressed one, the press is given up: the button gets
        // its up early and no click, even though (270, 500) is still inside it.
        Assert.Equal(new[] { "button:enter", "button:down", "list:init-drag", "list:begin-drag", "button:up", "list:drag", "list:end-drag" }, _log);
    }

    [Fact]
    public void Hovering_from_a_child_to_its_sibling_exits_and_enters_only_below_the_shared_parent()
    {
        PointerRecorder panel = Target("panel");
        // 800 units are 400 pixels, so the panel spans x from 70 to 470 and lies under both
        // children, centred at 170 and 370.
        panel.rectTransform().sizeDelta = new Vector2(800f, 400f);
        Target("left", panel.transform, x: -200f);
        Target("right", panel.transform, x: 200f);
        Move(170f, 480f);
        Move(370f, 480f);
        // Enter goes from the hit object up to its parents. On the way to the sibling the panel
        // stays hovered, so it gets neither an exit nor a second enter.
        Assert.Equal(new[] { "left:enter", "panel:enter", "left:exit", "right:enter" }, _log);
    }

    [Fact]
    public void Two_quick_clicks_count_as_a_double_click()
    {
        Target("button");
        Move(270f, 480f);
        Press(true);
        Press(false);
        Press(true);
        Press(false);
        // The recorder appends the click count when it is above 1, so the suffix shows that the
        // second click was counted with the first.
        Assert.Equal("button:click2", _log[^1]);
    }

    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler_above_the_pointer()
    {
        ListRecorder list = Target<ListRecorder>("list");
        Target("cell", list.transform);
        Move(270f, 480f);
        // Drops the cell's enter event, so only the effect of the wheel is compared.
        _log.Clear();
        Host.Input.AddScroll(new Vector2(0f, -1f));
        Host.RunFrame();
        // The cell is hit but handles no scrolling, so the event climbs to the list.
        Assert.Equal(new[] { "list:scroll" }, _log);
    }

    [Fact]
    public void A_disabled_event_system_sends_nothing()
    {
        Target("button");
        EventSystem.current!.enabled = false;
        Move(270f, 480f);
        Press(true);
        Press(false);
        Assert.Empty(_log);
    }

    [Fact]
    public void Destroying_the_pressed_object_mid_press_ends_the_press_quietly()
    {
        PointerRecorder target = Target("doomed");
        Move(270f, 480f);
        Press(true);
        // The event system still holds this object as the pressed one; the following frame, move
        // and release have to cope with it being gone.
        EngineObject.Destroy(target.gameObject);
        Host.RunFrame();
        Move(290f, 480f);
        Press(false);
        Assert.DoesNotContain("doomed:click", _log);
    }

    [Fact]
    public void Execute_runs_one_handler_on_the_chosen_object_and_hierarchy_bubbles_to_the_first_handler()
    {
        PointerRecorder parent = Target("parent");
        RectTransform child = NewRect("child", parent.transform);
        var data = new PointerEventData(EventSystem.current);

        // Execute looks at the given object only. The child has no handler, so the result is false
        // and its parent hears nothing.
        Assert.False(ExecuteEvents.Execute(child.gameObject, data, ExecuteEvents.pointerClickHandler));
        Assert.Empty(_log);
        // The hierarchy variant climbs from the child and returns the object that handled the
        // event, not the one it started from.
        Assert.Same(parent.gameObject, ExecuteEvents.ExecuteHierarchy(child.gameObject, data, ExecuteEvents.pointerClickHandler));
        Assert.Equal(new[] { "parent:click" }, _log);
        Assert.True(ExecuteEvents.Execute(parent.gameObject, data, ExecuteEvents.pointerDownHandler));
        Assert.Same(parent.gameObject, ExecuteEvents.GetEventHandler<IPointerDownHandler>(child.gameObject));
        parent.enabled = false;
        // A disabled component does not count as a handler, even though it is still on the object.
        Assert.False(ExecuteEvents.CanHandleEvent<IPointerDownHandler>(parent.gameObject));
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_others_still_run()
    {
        PointerRecorder rec = Target("target");
        rec.gameObject.AddComponent<Thrower>();
        // Added after the thrower, so its entry shows that the exception did not stop the
        // remaining handlers.
        rec.gameObject.AddComponent<ClickOnly>().Log = _log;
        // The exception has to be logged instead of passed on to the test, as the last assertion
        // looks for it among the logged errors.
        Host.RethrowExceptions = false;
        var data = new PointerEventData(EventSystem.current);
        ExecuteEvents.Execute(rec.gameObject, data, ExecuteEvents.pointerClickHandler);
        // Both entries read the same because name is the object's name, shared by its components:
        // one is from the recorder, one from ClickOnly.
        Assert.Equal(new[] { "target:click", "target:click" }, _log);
        Assert.Contains(Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : UIBehaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData d) => throw new InvalidOperationException("boom");
    }
}

internal static class RecorderExtensions
{
    /// <summary>
    /// The cast throws on an object with a plain Transform, so it is only for UI objects.
    /// </summary>
    public static RectTransform rectTransform(this Component c) => (RectTransform)c.transform;
}
