/*
 * Checks layout groups, the size fitter and layout element priorities by comparing the rectangles
 * they produce with sums worked out by hand. A test builds a group with children, changes
 * properties, runs a frame through Host so that the queued layout takes place, and then reads
 * positions through FromTopLeft. Property changes only show after such a frame, so the frame must
 * come between a change and its check. The last tests look at cost instead: how often layout runs
 * and whether it allocates.
 */
namespace Engine.Tests.UI.Layout;

public class LayoutGroupTests : UITest
{
    /// <summary>A group rectangle of the given size with <paramref name="count"/> children asking for their preferred sizes.</summary>
    private (T Group, List<RectTransform> Cells) Build<T>(Vector2 size, params Vector2[] preferred) where T : LayoutGroup
    {
        T group = NewUI<T>("group");
        group.rectTransform.sizeDelta = size;
        var cells = new List<RectTransform>();
        for (int i = 0; i < preferred.Length; i++)
        {
            LayoutElement e = NewUI<LayoutElement>($"cell{i}", group.transform);
            e.preferredWidth = preferred[i].x;
            e.preferredHeight = preferred[i].y;
            cells.Add((RectTransform)e.transform);
        }
        // The first layout happens here with the group's default settings. Tests that change the
        // group afterwards need another frame before they read the cells.
        Host.RunFrame();
        return (group, cells);
    }

    /// <summary>A child's rectangle in its group's top-left space: x from the left edge, y down from the top edge.</summary>
    private static Rect FromTopLeft(RectTransform cell)
    {
        // Rect edges are relative to the pivot, so adding the local position gives edges in the
        // parent's space. With a centred 300 × 600 parent and a 270 × 50 cell centred at (-5,
        // 245), left is -5 - 135 + 150 = 10 and top is 300 - (245 + 25) = 30. Scale and rotation
        // of the cell are not taken into account.
        var parent = (RectTransform)cell.Parent!;
        Vector3 local = cell.localPosition;
        Rect r = cell.rect;
        float left = local.x + r.xMin - parent.rect.xMin;
        float top = parent.rect.yMax - (local.y + r.yMax);
        return new Rect(left, top, r.width, r.height);
    }

    [Fact]
    public void A_vertical_group_stacks_its_children_from_the_top_with_spacing_and_padding()
    {
        VerticalLayoutGroup group = NewUI<VerticalLayoutGroup>("group");
        group.rectTransform.sizeDelta = new Vector2(300f, 600f);
        group.padding = new RectOffset(10, 20, 30, 0);
        group.spacing = 5f;
        // With expansion on, the spare height would be shared out among the cells and they would
        // not keep their preferred 50, 60 and 70.
        group.childForceExpandHeight = false;
        for (int i = 0; i < 3; i++) NewUI<LayoutElement>($"cell{i}", group.transform).preferredHeight = 50f + i * 10f;
        Host.RunFrame();

        Rect a = FromTopLeft((RectTransform)group.transform.GetChild(0));
        Rect b = FromTopLeft((RectTransform)group.transform.GetChild(1));
        Rect c = FromTopLeft((RectTransform)group.transform.GetChild(2));
        Near(new Vector2(10f, 30f), a.position, what: "first cell");
        // The width is 300 less the side paddings of 10 and 20, which leaves 270.
        Near(new Vector2(270f, 50f), a.size, what: "first cell size (width fills the padded row)");
        Near(30f + 50f + 5f, b.y, what: "second cell top");
        Near(60f, b.height);
        Near(30f + 50f + 5f + 60f + 5f, c.y, what: "third cell top");
        // Top padding 30, cells of 50, 60 and 70, and two gaps of 5 make 220; there is no gap
        // after the last cell.
        Near(30f + 50f + 60f + 70f + 10f, group.preferredHeight, what: "the group's preferred height");
    }

    /// <summary>
    /// Two cells of 100 in a 400 wide group leave 200 free: none of it goes before the row on the
    /// left, half of it when centred, and the whole 200 on the right.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 100f)]
    [InlineData(TextAnchor.UpperRight, 200f)]
    public void A_row_narrower_than_its_group_sits_where_the_alignment_puts_it(TextAnchor alignment, float expectedLeft)
    {
        (HorizontalLayoutGroup group, List<RectTransform> cells) = Build<HorizontalLayoutGroup>(new Vector2(400f, 100f), new Vector2(100f, 50f), new Vector2(100f, 50f));
        // Forced expansion would hand the free width to the cells, leaving nothing for the
        // alignment to distribute.
        group.childForceExpandWidth = false;
        group.childAlignment = alignment;
        Host.RunFrame();
        Near(expectedLeft, FromTopLeft(cells[0]).x, what: "first cell");
        Near(expectedLeft + 100f, FromTopLeft(cells[1]).x, what: "second cell");
    }

    [Fact]
    public void Free_room_goes_to_flexible_children_by_their_share_and_a_short_row_shrinks_towards_the_minimum()
    {
        (HorizontalLayoutGroup group, List<RectTransform> cells) = Build<HorizontalLayoutGroup>(new Vector2(500f, 100f), new Vector2(100f, 10f), new Vector2(100f, 10f));
        group.childForceExpandWidth = false;
        LayoutElement first = cells[0].gameObject.GetComponent<LayoutElement>()!;
        LayoutElement second = cells[1].gameObject.GetComponent<LayoutElement>()!;
        first.flexibleWidth = 1f;
        second.flexibleWidth = 3f;
        Host.RunFrame();
        // The preferred widths use 200 of the 500 units. The other 300 are split 1 : 3, which adds
        // 75 and 225.
        Near(100f + 75f, cells[0].rect.width, what: "one quarter of the 300 left over");
        Near(100f + 225f, cells[1].rect.width, what: "three quarters of the 300 left over");

        first.minWidth = 50f;
        second.minWidth = 50f;
        group.rectTransform.sizeDelta = new Vector2(150f, 100f);
        Host.RunFrame();
        // The minimums add up to 100 and the preferred widths to 200, so a width of 150 lies
        // half-way and each cell gets half-way between 50 and 100. The flexible shares play no
        // part, as there is no room beyond the preferred widths.
        Near(75f, cells[0].rect.width, what: "half-way between minimum and preferred");
        Near(75f, cells[1].rect.width);
    }

    [Fact]
    public void Children_the_group_does_not_control_keep_their_size_and_ignored_or_inactive_ones_are_left_alone()
    {
        (HorizontalLayoutGroup group, List<RectTransform> cells) = Build<HorizontalLayoutGroup>(new Vector2(600f, 100f), new Vector2(100f, 10f), new Vector2(100f, 10f), new Vector2(100f, 10f));
        // With control off the group reads a child's own size and only positions it, so the
        // preferred width of 100 from Build no longer counts.
        group.childControlWidth = false;
        group.childControlHeight = false;
        group.childForceExpandWidth = false;
        cells[0].sizeDelta = new Vector2(40f, 40f);
        cells[1].gameObject.GetComponent<LayoutElement>()!.ignoreLayout = true;
        // A position that the group itself would not choose, so any attempt to place the ignored
        // child would show.
        cells[1].anchoredPosition = new Vector2(-999f, 0f);
        cells[2].sizeDelta = new Vector2(60f, 30f);
        Host.RunFrame();
        Near(new Vector2(40f, 40f), cells[0].rect.size, what: "uncontrolled size");
        Near(-999f, cells[1].anchoredPosition.x, what: "the ignored child stays put");
        // The first child is 40 wide and the ignored one takes no slot, so the third starts at 40
        // rather than 140.
        Near(40f, FromTopLeft(cells[2]).x, what: "the third child follows the first directly");

        Step("switch the first child off", () => cells[0].gameObject.SetActive(false));
        Host.RunFrame();
        Near(0f, FromTopLeft(cells[2]).x, what: "the inactive child takes no room");
    }

    [Fact]
    public void Adding_and_reordering_children_lays_the_group_out_again()
    {
        (VerticalLayoutGroup group, List<RectTransform> cells) = Build<VerticalLayoutGroup>(new Vector2(100f, 400f), new Vector2(10f, 50f), new Vector2(10f, 50f));
        group.childForceExpandHeight = false;
        Host.RunFrame();
        // This child has no layout element. Its top still follows from the two cells of 50 above
        // it, which gives 100.
        RectTransform added = NewRect("added", group.transform);
        Host.RunFrame();
        Near(100f, FromTopLeft(added).y, what: "the new child goes below the others");
        added.SetAsFirstSibling();
        Host.RunFrame();
        Near(0f, FromTopLeft(added).y, what: "moved first, it is placed first");
        // Compares with the height the group actually gave the added child, so no assumption about
        // that height is built in.
        Near(added.rect.height, FromTopLeft(cells[0]).y);
    }

    /// <summary>
    /// Six cells are placed and one is checked, with column and row counted from the top left
    /// whatever the start corner. Two fixed rows need three columns, so cell 2 is at column 2, row
    /// 0. Two fixed columns need three rows, so starting from the lower left puts cell 0 in row 2.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.UpperLeft, 4, 1f, 1f)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, 2, 2f, 0f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.LowerLeft, 0, 0f, 2f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, 4, 1f, 1f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.UpperRight, 0, 2f, 0f)]
    public void A_grid_puts_each_cell_in_its_column_and_row(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, int cell, float column, float row)
    {
        GridLayoutGroup grid = NewUI<GridLayoutGroup>("grid");
        grid.rectTransform.sizeDelta = new Vector2(330f, 500f);
        grid.cellSize = new Vector2(100f, 80f);
        grid.spacing = new Vector2(10f, 20f);
        grid.constraint = constraint;
        // The Flexible case passes 0 because its column count comes from the width; the property
        // then keeps its default.
        if (count > 0) grid.constraintCount = count;
        grid.startCorner = corner;
        for (int i = 0; i < 6; i++) NewRect($"cell{i}", grid.transform);
        Host.RunFrame();
        // Flexible in 330 units: three columns of 100 with 10 between.
        Rect r = FromTopLeft((RectTransform)grid.transform.GetChild(cell));
        Near(new Vector2(100f, 80f), r.size, what: "cell size");
        // One step is cell size plus spacing: 100 + 10 across and 80 + 20 down. Cell 4 at column
        // 1, row 1 is therefore expected at (110, 100).
        Near(new Vector2(column * 110f, row * 100f), r.position, what: $"cell {cell}");
    }

    [Fact]
    public void A_size_fitter_takes_the_preferred_size_of_its_group()
    {
        VerticalLayoutGroup group = NewUI<VerticalLayoutGroup>("list");
        ContentSizeFitter fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        group.spacing = 10f;
        for (int i = 0; i < 4; i++) NewUI<LayoutElement>($"row{i}", group.transform).preferredHeight = 60f;
        Host.RunFrame();
        // Four rows and the three gaps between them: 240 + 30 = 270.
        Near(4 * 60f + 3 * 10f, group.rectTransform.rect.height, what: "fitted height");
        Near(60f, LayoutUtility.GetPreferredHeight((RectTransform)group.transform.GetChild(0)));
    }

    [Fact]
    public void The_highest_priority_layout_element_wins_and_a_negative_value_gives_way()
    {
        RectTransform rt = NewRect("cell", null, typeof(Image));
        LayoutElement low = rt.gameObject.AddComponent<LayoutElement>();
        low.preferredWidth = 70f;
        LayoutElement high = rt.gameObject.AddComponent<LayoutElement>();
        high.layoutPriority = 5;
        // The high element's preferred width is still unset, which counts as negative, so the
        // lookup falls through to the lower priority. No frame is needed, as LayoutUtility reads
        // the components directly.
        Near(70f, LayoutUtility.GetPreferredWidth(rt), what: "the high one gives no width");
        high.preferredWidth = 30f;
        // Priority decides, not size: 30 replaces the larger 70.
        Near(30f, LayoutUtility.GetPreferredWidth(rt), what: "the high one wins");
        high.minWidth = 45f;
        // The result is the larger of minimum and preferred width, here 45 against 30.
        Near(45f, LayoutUtility.GetPreferredWidth(rt), what: "never below the minimum");
    }

    [Fact]
    public void An_unchanged_layout_is_not_run_again()
    {
        (VerticalLayoutGroup group, _) = Build<VerticalLayoutGroup>(new Vector2(100f, 400f), new Vector2(10f, 50f), new Vector2(10f, 50f));
        // It sits on the group's own object, so a rebuild of the group calls it too. The frame
        // after it absorbs the layout caused by adding it, before the count is reset.
        var counter = group.gameObject.AddComponent<CountingController>();
        Host.RunFrame();
        counter.Calls = 0;
        Host.RunFrames(30);
        Assert.Equal(0, counter.Calls);
        group.spacing = 3f;
        Host.RunFrames(2);
        // One rebuild makes one horizontal and one vertical call. Two frames run, so a total of 2
        // also shows that the second frame did not repeat the layout.
        Assert.Equal(2, counter.Calls);
    }

    [Fact]
    public void A_resting_group_of_50_allocates_nothing_a_frame_and_a_relayout_only_its_first_time()
    {
        var sizes = new Vector2[50];
        // Heights cycle from 40 to 46, so the cells are not all alike.
        for (int i = 0; i < sizes.Length; i++) sizes[i] = new Vector2(10f, 40f + i % 7);
        (VerticalLayoutGroup group, _) = Build<VerticalLayoutGroup>(new Vector2(400f, 3000f), sizes);
        Host.RunFrames(30);
        Assert.Equal(0, TestSupport.Allocations.Of(() => Host.RunFrames(120)));
        // One relayout outside the measurement, so that whatever is allocated only the first time
        // does not count below.
        group.spacing = 1f;
        Host.RunFrame();
        Assert.Equal(0, TestSupport.Allocations.Of(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // Alternates between 2 and 3, starting from 1, so each assignment is a real change
                // and every measured frame has a layout to do.
                group.spacing = 2f + (i & 1);
                Host.RunFrame();
            }
        }));
    }

    private sealed class CountingController : UIBehaviour, ILayoutController
    {
        public int Calls;
        public void SetLayoutHorizontal() => Calls++;
        public void SetLayoutVertical() => Calls++;
    }
}
