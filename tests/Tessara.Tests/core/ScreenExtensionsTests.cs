/*
 * Checks how ScreenExtensions turns pixel sizes into logical ones and how it derives the notch,
 * aspect ratio and difference values from them. Each test sets the screen through ScreenOf first
 * and reads ScreenExtensions afterwards, because the area values are captured on first read and
 * kept for that world. The reference resolution comes from the CanvasScaler on the UI root, so a
 * test that needs another one changes it before that first read. The second class builds its scene
 * by hand to show what happens while that scaler is absent.
 */
using Engine;

namespace Tessara.Tests.core;

public class ScreenExtensionsTests : FrameworkTest
{
    /// <summary>
    /// Must run before the first ScreenExtensions read of a test, since later changes no longer
    /// reach the stored areas. With safe left null, the safe area comes out equal to the whole
    /// screen.
    /// </summary>
    private void ScreenOf(int width, int height, Rect? safe = null)
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        World.Screen.SafeArea = safe;
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
    }

    /// <summary>
    /// The scale is the larger of the two reference-to-pixel ratios, so neither side falls below
    /// the reference. For 1440 x 1920 the ratios are 0.75 and 1, so 1 wins and dividing by 1.5
    /// gives 960 x 1280. For 1000 x 1000 they are 1.08 and 1.92, giving 1920 / 1.5 = 1280. A zero
    /// side yields a zero size.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 720f, 1280f)]
    [InlineData(1080f, 2340f, 720f, 1560f)] // taller: the width is fitted, the height grows
    [InlineData(1440f, 1920f, 960f, 1280f)] // wider: the height is fitted, the width grows
    [InlineData(540f, 960f, 720f, 1280f)]
    [InlineData(1000f, 1000f, 1280f, 1280f)] // square counts as portrait
    [InlineData(1920f, 1080f, 1280f, 720f)]
    [InlineData(2340f, 1080f, 1560f, 720f)]
    [InlineData(0f, 960f, 0f, 0f)]
    public void A_pixel_size_becomes_a_logical_size_fitted_to_the_reference_then_divided_by_1_5(float w, float h, float ex, float ey)
    {
        Near(new Vector2(ex, ey), ScreenExtensions.ConvertLogic(w, h));
    }

    [Fact]
    public void A_16_by_9_screen_without_notch_needs_no_adapting()
    {
        ScreenOf(1080, 1920);

        Assert.Equal(new Vector2(1080f, 1920f), ScreenExtensions.StandResolution);
        Near(new Vector2(720f, 1280f), ScreenExtensions.ScreenArea);
        Near(new Vector2(720f, 1280f), ScreenExtensions.SafeArea);
        Assert.False(ScreenExtensions.IsStrangeScreen);
        Assert.Equal(0f, ScreenExtensions.StrangeHeight);
        Assert.Equal(1920f / 1080f, ScreenExtensions.Ratio, 5);
        Assert.False(ScreenExtensions.ToAdaptor);
        // Both differences are zero because ToAdaptor is false, not because the sizes match: the
        // logical 720 x 1280 is still smaller than the 1080 x 1920 reference.
        Assert.Equal(0f, ScreenExtensions.HorizontalDiff);
        Assert.Equal(0f, ScreenExtensions.VerticalDiff);
    }

    [Fact]
    public void A_tall_notched_screen_reports_its_notch_and_its_extra_height_over_the_reference()
    {
        ScreenOf(1080, 2340, new Rect(0f, 0f, 1080f, 2250f));
        // With a 720 x 1280 reference the vertical difference is 1560 - 1280 = 280. The notch is
        // 2340 - 2250 = 90 pixels, which is 60 logical units.
        HierarachyNode.UiRoot.gameObject.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(720f, 1280f);

        Near(new Vector2(720f, 1560f), ScreenExtensions.ScreenArea);
        Near(new Vector2(720f, 1500f), ScreenExtensions.SafeArea);
        Assert.True(ScreenExtensions.IsStrangeScreen);
        Assert.Equal(60f, ScreenExtensions.StrangeHeight, 3);
        Assert.Equal(0f, ScreenExtensions.StrangeWidth, 3);
        Assert.Equal(2340f / 1080f, ScreenExtensions.Ratio, 5);
        Assert.True(ScreenExtensions.ToAdaptor);
        Assert.Equal(280f, ScreenExtensions.VerticalDiff, 3);
        Assert.Equal(0f, ScreenExtensions.HorizontalDiff, 3);
    }

    /// <summary>
    /// At 1080 pixels wide one logical unit is 1.5 pixels. A loss of 1.5 pixels is exactly 1 unit
    /// and reports height 0, while a loss of 3 pixels is 2 units and counts.
    /// </summary>
    [Theory]
    [InlineData(2338.5f, false, 0f)] // exactly one logical unit short: not a notch
    [InlineData(2337f, true, 2f)]
    public void A_notch_must_take_more_than_one_logical_unit(float safeHeight, bool strange, float notch)
    {
        ScreenOf(1080, 2340, new Rect(0f, 0f, 1080f, safeHeight));

        Assert.Equal(strange, ScreenExtensions.IsStrangeScreen);
        Assert.Equal(notch, ScreenExtensions.StrangeHeight, 3);
    }

    /// <summary>
    /// 16:9 is about 1.778. Ratios 1.7 and 1.8 still lie inside the band, 1.69 and 1.81 outside it.
    /// </summary>
    [Theory]
    [InlineData(1000, 1700, false)]
    [InlineData(1000, 1800, false)]
    [InlineData(1000, 1690, true)]
    [InlineData(1000, 1810, true)]
    [InlineData(1800, 1000, false)] // landscape: the longer side over the shorter
    public void The_layout_adapts_outside_the_aspect_band_of_16_by_9(int w, int h, bool adapt)
    {
        ScreenOf(w, h);

        Assert.Equal(adapt, ScreenExtensions.ToAdaptor);
    }

    [Fact]
    public void The_values_are_taken_once_per_world_and_only_the_ratio_follows_the_screen()
    {
        ScreenOf(1080, 1920);
        Vector2 first = ScreenExtensions.ScreenArea;

        // Changes the screen after the capture: the areas and the notch flag stay, while Ratio,
        // and with it ToAdaptor, is worked out anew.
        ScreenOf(1080, 2340);

        Assert.Equal(first, ScreenExtensions.ScreenArea);
        Assert.False(ScreenExtensions.IsStrangeScreen);
        Assert.Equal(2340f / 1080f, ScreenExtensions.Ratio, 5);
        Assert.True(ScreenExtensions.ToAdaptor);
        Assert.Equal(1280f - 1920f, ScreenExtensions.VerticalDiff, 3); // the stored logical height against the 1920 reference
        // A new host starts a new world, so the next read captures the areas again.
        using var next = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 2340 });
        Near(new Vector2(720f, 1560f), ScreenExtensions.ScreenArea);
    }

    [Fact]
    public void A_reference_point_scales_to_the_logical_screen()
    {
        ScreenOf(1080, 2340);

        // Each axis is point / reference * logical size: 540 / 1080 * 720 = 360 and 960 / 1920 *
        // 1560 = 780. The Vector3 form drops the incoming z of 42.
        Near(new Vector2(360f, 780f), ScreenExtensions.AdjustScreenPos(new Vector2(540f, 960f)));
        Assert.Equal(new Vector3(360f, 780f, 0f), ScreenExtensions.AdjustScreenPos(new Vector3(540f, 960f, 42f)));
        // StandResolution is read at each call, so assigning it takes effect even after the areas
        // were captured.
        ScreenExtensions.StandResolution = new Vector2(720f, 1280f);
        Near(new Vector2(720f, 1560f), ScreenExtensions.AdjustScreenPos(new Vector2(720f, 1280f)));
    }

    [Fact]
    public void The_first_use_logs_the_values_in_one_debug_entry()
    {
        // Starts the logger before its level is raised, so that its start-up cannot come after the
        // assignment below.
        ULogger.Dbg(0, "wake the logger");
        ULogger.LogLv = ULogger.LogLevel.DEBUG;
        ScreenOf(1080, 2340, new Rect(0f, 0f, 1080f, 2250f));

        _ = ScreenExtensions.ScreenArea;
        _ = ScreenExtensions.SafeArea;

        string entry = Assert.Single(Log.Infos, e => e.StartsWith("屏幕信息转换后结果:", StringComparison.Ordinal));
        string[] lines = entry.TrimEnd('\n').Split('\n');
        Assert.Equal(10, lines.Length);
        Assert.Equal("原分辨率:1080 x 2340", lines[1]);
        Assert.Equal($"屏幕区域:{new Vector2(720f, 1560f)}", lines[2]);
        Assert.Equal($"安全区域:{new Vector2(720f, 1500f)}", lines[3]);
        Assert.Equal("是否异形屏:True", lines[4]);
        Assert.StartsWith("刘海高度:60", lines[5]);
        Assert.Equal("刘海宽度:0", lines[6]);
        Assert.StartsWith("横向差:", lines[7]);
        Assert.StartsWith("纵向差:", lines[8]);
        Assert.StartsWith("分辨率比例:2.166", lines[9]);
    }
}

public class ScreenExtensionsWithoutScalerTests : FrameworkTest
{
    public ScreenExtensionsWithoutScalerTests() : base(new HeadlessHostOptions { BuildStartupScene = false }) { }

    [Fact]
    public void Without_a_canvas_scaler_on_the_ui_root_no_screen_value_can_be_read()
    {
        _ = new GameObject(StartupScene.UICameraName, typeof(Camera));
        var root = new GameObject(StartupScene.UIRootName, typeof(RectTransform), typeof(Canvas));
        _ = new GameObject(StartupScene.EventSystemName, typeof(EventSystem));

        var e = Assert.Throws<InvalidOperationException>(() => ScreenExtensions.ScreenArea);
        Assert.Contains("CanvasScaler", e.Message);

        // The failed read above is not remembered: once the scaler exists, the same world gives
        // its values.
        root.AddComponent<CanvasScaler>().referenceResolution = new Vector2(720f, 1280f);
        Assert.Equal(new Vector2(720f, 1280f), ScreenExtensions.StandResolution);
    }
}
