/*
 * Checks which graphics a raycast finds at a screen position, and in which order. NewImage places
 * images in canvas units, and HitsAt asks the event system directly and returns the names of the
 * hits, front to back, so most tests need no frame. Positions are in pixels, two canvas units
 * each, with the screen's centre at (270, 480).
 */
namespace Engine.Tests.UI;

public class RaycastTests : UITest
{
    /// <summary>
    /// Refilled by each HitsAt call; a test may read it afterwards for details beyond the names.
    /// </summary>
    private readonly List<RaycastResult> _hits = new();

    private Image NewImage(string name, Transform? parent = null, Vector2? size = null, Vector2? position = null)
    {
        Image img = NewUI<Image>(name, parent);
        img.rectTransform.sizeDelta = size ?? new Vector2(200f, 200f);
        img.rectTransform.anchoredPosition = position ?? Vector2.zero;
        return img;
    }

    private string[] HitsAt(float x, float y)
    {
        var data = new PointerEventData(EventSystem.current) { position = new Vector2(x, y) };
        EventSystem.current!.RaycastAll(data, _hits);
        // Copies the names into an array, so a result stays valid when the next call reuses the
        // list.
        return _hits.Select(h => h.gameObject!.name).ToArray();
    }

    [Fact]
    public void Hits_come_topmost_first_and_skip_graphics_that_are_no_target()
    {
        NewImage("bottom");
        Image middle = NewImage("middle");
        NewImage("top", size: new Vector2(100f, 100f));
        Assert.Equal(new[] { "top", "middle", "bottom" }, HitsAt(270f, 480f));
        // The top image is 50 pixels wide and ends at x = 295, while the other two reach 320, so
        // 310 misses only the top one.
        Assert.Equal(new[] { "middle", "bottom" }, HitsAt(310f, 480f));
        middle.raycastTarget = false;
        Assert.Equal(new[] { "top", "bottom" }, HitsAt(270f, 480f));
        Assert.Empty(HitsAt(10f, 10f));
        // The raycast empties the list even when it finds nothing, so no hits of the previous call
        // remain.
        Assert.True(_hits.Count == 0);
    }

    [Fact]
    public void A_high_order_canvas_is_hit_first_though_it_comes_earlier_in_the_hierarchy()
    {
        RectTransform overlay = NewRect("overlay", null, typeof(Canvas), typeof(GraphicRaycaster));
        Stretch(overlay);
        Canvas c = overlay.gameObject.GetComponent<Canvas>()!;
        c.overrideSorting = true;
        c.sortingOrder = 100;
        NewImage("dialog", overlay);
        // Created after the overlay and so later in the hierarchy, which would put it in front if
        // the sorting order did not decide.
        NewImage("hud");
        Assert.Equal(new[] { "dialog", "hud" }, HitsAt(270f, 480f));
        Assert.Equal(100, _hits[0].sortingOrder);

        // The dialog belongs to the overlay's canvas and is found through that canvas's raycaster
        // only, so it drops out while the hud stays.
        overlay.gameObject.GetComponent<GraphicRaycaster>()!.enabled = false;
        Assert.Equal(new[] { "hud" }, HitsAt(270f, 480f));
    }

    [Fact]
    public void Clipped_parts_and_non_blocking_groups_take_no_hits()
    {
        Image mask = NewImage("mask", size: new Vector2(100f, 100f));
        mask.gameObject.AddComponent<RectMask2D>();
        NewImage("wide child", mask.transform, new Vector2(400f, 100f));
        Assert.Equal(new[] { "wide child", "mask" }, HitsAt(270f, 480f));
        // The child alone would reach from x = 170 to 370, but the mask ends at 295, so 340 hits
        // the clipped part.
        Assert.Empty(HitsAt(340f, 480f));

        RectTransform group = NewRect("group", null, typeof(CanvasGroup));
        group.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        NewImage("ghost", group, new Vector2(200f, 200f), new Vector2(300f, 0f));
        // The ghost is centred 300 units, or 150 pixels, to the right, so 420 is its middle and
        // only the group's setting keeps it from being hit.
        Assert.Empty(HitsAt(420f, 480f));
    }

    [Fact]
    public void Hits_follow_the_rectangle_through_scale_and_rotation()
    {
        Image img = NewImage("turned", size: new Vector2(400f, 40f));
        img.rectTransform.localEulerAngles = new Vector3(0f, 0f, 90f);
        // Unrotated, the image is 200 × 20 pixels. Turned by 90 degrees it covers y from 380 to
        // 580 but only x from 260 to 280, so 570 hits and the next point misses.
        Assert.Single(HitsAt(270f, 570f));
        Assert.Empty(HitsAt(370f, 480f));
        img.rectTransform.localEulerAngles = Vector3.zero;
        img.rectTransform.localScale = new Vector3(0.5f, 1f, 1f);
        Assert.Empty(HitsAt(370f, 480f));
        // Half the width leaves x from 220 to 320, so 310 is still inside.
        Assert.Single(HitsAt(310f, 480f));
    }

    [Fact]
    public void The_pointer_over_ui_test_reads_the_last_frames_raycast()
    {
        NewImage("panel");
        Host.Input.SetPointer(new Vector2(270f, 480f));
        // The query returns what the event system found during its last frame, so moving the
        // pointer alone would not change the answer.
        Host.RunFrame();
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        Host.Input.SetPointer(new Vector2(5f, 5f));
        Host.RunFrame();
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }
}
