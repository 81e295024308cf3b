/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle's size and
 * place, and how the root canvas turns screen pixels into canvas units. The layout tests build a
 * small tree of rectangles, change a value and read the results straight back without running a
 * frame, so layout has to be current when it is read. The canvas tests work in world space, where
 * one unit is one screen pixel. At the starting 540 × 960 screen the 1080 × 1920 canvas has scale
 * 0.5, so two canvas units make one pixel.
 */
namespace Engine.Tests.UI;

public class RectLayoutTests : UITest
{
    /// <summary>
    /// The size is the anchor box plus sizeDelta, and the local position is the anchor box sampled
    /// at the pivot plus the anchored position. In the last row the anchor is the top centre, 50
    /// above the parent's middle, so y = 50 − 410 = −360. In the sixth row pivot 0 keeps the
    /// rectangle at (−100, −50) while its size shrinks to 180 × 90.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect size and local position in a 200 × 100 parent centred on its pivot.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 40f, 20f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, 40f, 20f, -90f, -45f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, 40f, 20f, 90f, 45f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 200f, 100f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 180f, 90f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, -20f, -10f, 180f, 90f, -100f, -50f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 1f, 0f, -3f, 0f, 30f, 200f, 30f, 0f, -3f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 0.5f, 0f, -410f, 100f, 50f, 100f, 50f, 0f, -360f)]
    public void Anchors_pivot_and_size_delta_place_the_rectangle_in_its_parent(
        float minX, float minY, float maxX, float maxY, float px, float py, float ax, float ay, float sx, float sy,
        float width, float height, float localX, float localY)
    {
        RectTransform parent = NewRect("parent");
        parent.sizeDelta = new Vector2(200f, 100f);
        RectTransform child = NewRect("child", parent);
        child.SetLayout(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(px, py), new Vector2(ax, ay), new Vector2(sx, sy));

        Near(new Vector2(width, height), child.rect.size, what: "size");
        // A rect is measured from its own pivot, so its lower corner is minus pivot times size:
        // pivot (0.5, 1) with 200 × 30 gives (−100, −30).
        Near(new Vector2(-px * width, -py * height), child.rect.position, what: "rect corner");
        Near(new Vector2(localX, localY), child.localPosition, what: "local position");
    }

    [Fact]
    public void Resizing_a_parent_moves_and_resizes_its_anchored_children()
    {
        RectTransform parent = NewRect("parent");
        parent.sizeDelta = new Vector2(200f, 100f);
        RectTransform stretched = NewRect("stretched", parent);
        Stretch(stretched);
        RectTransform topRight = NewRect("corner", parent);
        topRight.SetLayout(Vector2.one, Vector2.one, Vector2.one, Vector2.zero, new Vector2(10f, 10f));
        // Hangs below a child that is itself stretched, so its size is right only if the resize
        // travels two levels down.
        RectTransform grandchild = NewRect("grandchild", stretched);
        Stretch(grandchild);

        parent.sizeDelta = new Vector2(400f, 300f);

        Near(new Vector2(400f, 300f), stretched.rect.size, what: "stretched child");
        Near(new Vector2(400f, 300f), grandchild.rect.size, what: "grandchild");
        // The anchor is the parent's upper-right corner, half of 400 × 300 away from the centred
        // pivot.
        Near(new Vector2(200f, 150f), topRight.localPosition, what: "corner child");
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position_and_survives_later_layout()
    {
        RectTransform parent = NewRect("parent");
        parent.sizeDelta = new Vector2(200f, 100f);
        RectTransform child = NewRect("child", parent);
        child.SetLayout(Vector2.zero, Vector2.zero, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10f, 10f));

        // The lower-left anchor lies at (−100, −50) from the parent's pivot, so moving to (0, 0)
        // has to be stored as anchored position (100, 50). The z value plays no part in anchoring
        // and must pass through unchanged.
        child.localPosition = new Vector3(0f, 0f, 7f);

        Near(new Vector2(100f, 50f), child.anchoredPosition, what: "anchored from the lower-left anchor");
        parent.sizeDelta = new Vector2(100f, 100f);
        // The narrower parent has its anchor at (−50, −50), and adding the stored (100, 50) gives
        // (50, 0). A local position that was not turned into an anchored one would be lost here.
        Near(new Vector2(50f, 0f), child.localPosition, what: "follows the lower-left anchor when the parent narrows");
        Near(7f, child.localPosition.z, what: "z kept");
    }

    [Fact]
    public void Reparenting_keeps_the_anchored_values_unless_the_world_position_stays()
    {
        RectTransform a = NewRect("a");
        a.SetLayout(Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(0f, 0f), new Vector2(300f, 300f));
        RectTransform b = NewRect("b");
        // The pivot is b's upper-right corner, so b's lower-left corner is at (−200, −200) in its
        // own space.
        b.SetLayout(Vector2.one, Vector2.one, Vector2.one, Vector2.zero, new Vector2(200f, 200f));
        RectTransform child = NewRect("child", a);
        child.SetLayout(Vector2.zero, Vector2.zero, Vector2.zero, new Vector2(10f, 20f), new Vector2(5f, 5f));

        child.SetParent(b, false);
        Near(new Vector2(10f, 20f), child.anchoredPosition, what: "local values kept");
        Near(new Vector2(-200f + 10f, -200f + 20f), child.localPosition, what: "placed from b's lower-left");

        Vector3 before = child.position;
        // Keeping the world position forces new anchored values. The pivot of a is its lower-left
        // corner, so the child's anchor lies on the local origin and anchored and local position
        // must agree.
        child.SetParent(a, true);
        Near(before, child.position, what: "world position kept");
        Near(new Vector2(child.localPosition.x, child.localPosition.y), child.anchoredPosition, what: "anchored follows the kept position");
    }

    [Fact]
    public void Size_with_current_anchors_and_edge_insets_set_the_size_that_is_asked_for()
    {
        RectTransform parent = NewRect("parent");
        parent.sizeDelta = new Vector2(200f, 100f);
        RectTransform child = NewRect("child", parent);
        // The anchors span half the parent's width and its full height, a 100 × 100 box to which
        // sizeDelta adds nothing yet.
        child.SetLayout(new Vector2(0.25f, 0f), new Vector2(0.75f, 1f), new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero);

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150f);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 40f);
        Near(new Vector2(150f, 40f), child.rect.size);
        // sizeDelta holds the difference from the 100 × 100 anchor box: 150 − 100 = 50 and 40 −
        // 100 = −60.
        Near(new Vector2(50f, -60f), child.sizeDelta, what: "size delta beyond the anchors");

        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10f, 30f);
        Near(30f, child.rect.height);
        // rect.yMax is relative to the child's pivot, so adding localPosition.y gives the top edge
        // in the parent's space, where the parent's top is at 50.
        Near(50f - 10f, child.localPosition.y + child.rect.yMax, what: "top edge 10 below the parent's top");
    }

    /// <summary>
    /// At match 0.5 the scale is the square root of the product of both screen-to-reference ratios.
    /// For 1280 × 720 that is √(1280/1080 × 720/1920) = √0.4444 = 0.6667, and 1280 / 0.6667 = 1920
    /// units across.
    /// </summary>
    [Theory]
    // Screen size → canvas size with the start-up scaler (1080 × 1920 reference, match 0.5).
    [InlineData(540, 960, 1080f, 1920f, 0.5f)]
    [InlineData(1080, 1920, 1080f, 1920f, 1f)]
    [InlineData(720, 1280, 1080f, 1920f, 0.6666667f)]
    [InlineData(1280, 720, 1920f, 1080f, 0.6666667f)]
    public void The_root_canvas_covers_the_screen_in_canvas_units(int width, int height, float expectedWidth, float expectedHeight, float expectedScale)
    {
        SetScreen(width, height);
        CanvasScaler scaler = UIRoot.gameObject.GetComponent<CanvasScaler>()!;
        float scale = scaler.ScaleFor(width, height);
        Near(expectedScale, scale, 1e-4f, "scale");
        Near(new Vector2(expectedWidth, expectedHeight), UIRoot.rect.size, 0.05f, "canvas size");
        // Whatever the aspect, the canvas times its scale is exactly the screen, centred on it.
        Near(new Vector2(width, height), UIRoot.rect.size * scale, 0.01f, "canvas × scale");
        Near(new Vector2(width * 0.5f, height * 0.5f), UIRoot.position, 0.01f, "centre");
        Near(scale, UIRoot.GetComponent<Canvas>()!.scaleFactor, 1e-5f, "canvas scale factor");
    }

    /// <summary>
    /// The expected scale is the smaller of the two screen-to-canvas ratios: 900 × 500 gives
    /// min(900/1080, 500/1920) = 0.2604, the same as 0.5 × 500/960.
    /// </summary>
    [Theory]
    // The window starts at 540 × 960 and is resized: the UI keeps its logical size and scales uniformly to fit.
    [InlineData(900, 500, 0.5f * 500f / 960f)]
    [InlineData(400, 900, 0.5f * 400f / 540f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void A_resized_window_shows_the_kept_ui_scaled_uniformly_to_fit_centred_and_pointers_hit_what_they_show(int width, int height, float scale)
    {
        Image square = NewUI<Image>("square");
        square.rectTransform.sizeDelta = new Vector2(200f, 200f);
        Image corner = NewUI<Image>("corner");
        corner.rectTransform.anchorMin = corner.rectTransform.anchorMax = new Vector2(1f, 1f);
        corner.rectTransform.pivot = new Vector2(1f, 1f);
        corner.rectTransform.sizeDelta = new Vector2(100f, 100f);
        // Has to come before the resize, because the size to keep is the 1080 × 1920 canvas of the
        // starting screen.
        World.Screen.KeepUiSize();
        SetScreen(width, height);

        Near(new Vector2(1080f, 1920f), UIRoot.rect.size, 0.05f, "the canvas keeps its logical size");
        Near(scale, UIRoot.GetComponent<Canvas>()!.scaleFactor, 1e-5f, "canvas scale factor");
        Near(scale, UIRoot.GetComponent<CanvasScaler>()!.scaleFactor, 1e-5f, "scaler scale factor");
        var corners = new Vector3[4];
        square.rectTransform.GetWorldCorners(corners);
        // The corners run lower-left, upper-left, upper-right, lower-right, so entry 2 minus entry
        // 0 is the diagonal.
        Near(200f * scale, corners[2].x - corners[0].x, 0.01f, "width on screen");
        Near(200f * scale, corners[2].y - corners[0].y, 0.01f, "height on screen: a square stays a square");
        Near(new Vector2(width * 0.5f, height * 0.5f), ScreenCentre(square.rectTransform), 0.01f, "centred");
        corner.rectTransform.GetWorldCorners(corners);
        // Half the kept canvas is 540 × 960 units, measured out from the screen's centre. For 900
        // × 500 the corner is at (450 + 140.6, 250 + 250).
        Near(new Vector2(width * 0.5f + 540f * scale, height * 0.5f + 960f * scale), new Vector2(corners[2].x, corners[2].y), 0.05f, "the top-right corner of the kept area");

        var hits = new List<RaycastResult>();
        // One list serves all the raycasts, so the later assertions hold only if RaycastAll
        // replaces the earlier results.
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = ScreenCentre(square.rectTransform) }, hits);
        Assert.Equal("square", hits[0].gameObject!.name);
        EventSystem.current.RaycastAll(new PointerEventData(EventSystem.current) { position = ScreenCentre(corner.rectTransform) }, hits);
        Assert.Equal("corner", hits[0].gameObject!.name);
        float margin = (width - 1080f * scale) * 0.5f;
        // Only the 900 × 500 row leaves bars at the sides, (900 − 281.25) / 2 = 309 pixels wide;
        // in the other rows the kept area fills the width. A pointer halfway into the left bar
        // must hit nothing.
        if (margin > 2f)
        {
            EventSystem.current.RaycastAll(new PointerEventData(EventSystem.current) { position = new Vector2(margin * 0.5f, height - 5f) }, hits);
            Assert.Empty(hits);
        }
    }

    /// <summary>
    /// Match 0 takes the width ratio alone and match 1 the height ratio. In the last row the ratios
    /// 0.5 and 1 blend as powers, 0.5^0.5 × 1^0.5 = 0.7071, where a plain average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 540, 960, 0.5f)]
    [InlineData(1f, 540, 1920, 1f)]
    [InlineData(0f, 540, 1920, 0.5f)]
    [InlineData(0.5f, 540, 1920, 0.70710677f)]
    public void The_scaler_blends_width_and_height_matching_logarithmically(float match, int width, int height, float expected)
    {
        CanvasScaler scaler = UIRoot.gameObject.GetComponent<CanvasScaler>()!;
        scaler.matchWidthOrHeight = match;
        Near(expected, scaler.ScaleFor(width, height), 1e-5f);
    }

    [Fact]
    public void World_corners_of_a_full_screen_child_are_the_screen_in_pixels()
    {
        RectTransform full = NewRect("full");
        Stretch(full);
        var corners = new Vector3[4];
        full.GetWorldCorners(corners);
        Near(Vector2.zero, corners[0], 0.01f, "lower-left");
        Near(new Vector2(0f, 960f), corners[1], 0.01f, "upper-left");
        Near(new Vector2(540f, 960f), corners[2], 0.01f, "upper-right");
        Near(new Vector2(540f, 0f), corners[3], 0.01f, "lower-right");
    }

    [Fact]
    public void A_screen_point_converts_to_the_rectangles_local_point()
    {
        RectTransform box = NewRect("box");
        box.SetLayout(Vector2.one, Vector2.one, Vector2.one, new Vector2(-100f, -100f), new Vector2(200f, 100f));
        box.localScale = new Vector3(2f, 2f, 1f);

        // The box's pivot (its upper-right corner) sits 100 canvas units = 50 pixels in from the screen's upper-right corner.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(490f, 910f), null, out Vector2 local));
        Near(Vector2.zero, local, 0.01f, "pivot");
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(390f, 860f), null, out local));
        Near(new Vector2(-100f, -50f), local, 0.01f, "100 px left, 50 px down at scale 0.5 × 2");
        // One local unit is one pixel here, so the box covers x 290 to 490 and y 810 to 910. The
        // first point is 10 pixels inside the left edge, the second 90 pixels outside it.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(300f, 850f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(200f, 850f)));
    }

    [Fact]
    public void A_rectangle_turned_edge_on_cannot_take_a_screen_point()
    {
        RectTransform box = NewRect("box");
        // A quarter turn about y makes the box's plane run along the view direction. The line
        // through the screen point then has no single crossing with it, so the conversion has to
        // report failure.
        box.localEulerAngles = new Vector3(0f, 90f, 0f);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(270f, 480f), null, out _));
    }
}
