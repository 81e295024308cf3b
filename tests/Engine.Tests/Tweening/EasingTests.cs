/*
 * Pins down the easing curves from several sides: exact ends, no jumps near them, whether they
 * ever go back, and known values in between. The general rules run over every enum member except
 * Custom, while tables cover single points and extra parameters. Evaluate takes the ease, a time
 * and up to two shape numbers whose meaning depends on the curve, plus an optional function for
 * Custom. The last tests fix the enum numbers, because stored data refers to them.
 */
using Engine;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without touching this list. Custom is
    /// left out because its shape comes from the caller's function.
    /// </summary>
    public static TheoryData<Ease> EveryEaseButCustom()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            if (e != Ease.Custom) data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEaseButCustom))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        // No tolerance is given, so a curve must return exactly 0 and 1 at its ends; a formula
        // that only comes close would fail here.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out of range times are clamped, never extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(EveryEaseButCustom))]
    public void Every_curve_meets_its_ends_without_a_jump(Ease ease)
    {
        if (ease == Ease.Zero) return; // a step by definition
        // The margin of 0.01 is needed for steep ends. InCirc at 1 - 1e-6, for example, is about 1
        // - sqrt(0.000002), or 0.9986, although it has no jump.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(EveryEaseButCustom))]
    public void The_monotonic_curves_never_go_back_and_the_others_do(Ease ease)
    {
        bool wentBack = false;
        float previous = 0f;
        for (int i = 1; i <= 2000; i++)
        {
            float v = Easing.Evaluate(ease, i / 2000f);
            // The small margin keeps float rounding from counting as a step back.
            if (v < previous - 1e-6f) wentBack = true;
            previous = v;
        }
        // The check works both ways: a curve marked monotonic must never drop, and one not marked
        // so must drop somewhere among the 2000 samples.
        Assert.Equal(!Easing.IsMonotonic(ease), wentBack);
    }

    /// <summary>
    /// The rows follow from the usual formulas. InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and
    /// InBack at 0.5 with the usual overshoot 1.70158 is 0.25 * (2.70158 * 0.5 - 1.70158) =
    /// -0.0876975. OutBounce at 1 / 2.75 is the first touch, where the value is already 1. Unset
    /// gives the same 0.75 as OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.06698730f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.01196944f)]
    [InlineData(Ease.InOutElastic, 0.75f, 0.98803056f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968184f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.InFlash, 0.5f, 0.25f)]
    [InlineData(Ease.OutFlash, 0.5f, 0.75f)]
    [InlineData(Ease.InOutFlash, 0.25f, 0.125f)]
    [InlineData(Ease.Zero, 0.99f, 0f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    public void Each_curve_has_its_textbook_value(Ease ease, float t, float expected)
    {
        // Here the last argument is an absolute tolerance; the tests below pass a whole number,
        // which means decimal places.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5);
    }

    /// <summary>
    /// The count splits the time into equal swings between 0 and 1. With 2, Flash rises until 0.5
    /// and falls back, so 0.75 gives 0.5 and 1 gives 0. With 3, OutFlash is back at 0 after two
    /// thirds and ends at 1. A count of 1.6 ends at 0, as a count of 2 does.
    /// </summary>
    [Theory]
    [InlineData(Ease.Flash, 2f, 0.25f, 0.5f)]
    [InlineData(Ease.Flash, 2f, 0.5f, 1f)]
    [InlineData(Ease.Flash, 2f, 0.75f, 0.5f)]
    [InlineData(Ease.Flash, 2f, 1f, 0f)]
    [InlineData(Ease.OutFlash, 3f, 2f / 3f, 0f)]
    [InlineData(Ease.OutFlash, 3f, 1f, 1f)]
    [InlineData(Ease.InFlash, 4f, 1f, 0f)]
    [InlineData(Ease.InOutFlash, 1.6f, 1f, 0f)]
    public void A_flash_swings_back_and_forth_as_often_as_its_count_and_an_even_count_ends_at_the_start(Ease ease, float count, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t, count), 5);
    }

    [Fact]
    public void The_parameters_reshape_back_and_elastic_curves()
    {
        // With no overshoot the back curves are plain cubics.
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutBack, 0.5f, 0f), 5);
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, 0f), 5);
        // Amplitude 2 and period 0.5 shift the wave by 0.5 / 2π * asin(1 / 2), about 0.0417. At
        // 0.5 the sine is then -0.5, so the result is 1 + 2 * 2^-5 * -0.5 = 0.96875.
        Assert.Equal(0.96875f, Easing.Evaluate(Ease.OutElastic, 0.5f, 2f, 0.5f), 5);
    }

    [Fact]
    public void The_custom_ease_is_the_given_function_of_clamped_time()
    {
        Assert.Equal(0.125f, Easing.Evaluate(Ease.Custom, 0.5f, custom: t => t * t * t), 6);
        // The time 3 is clamped to 1 before the function sees it, so the identity returns 1.
        Assert.Equal(1f, Easing.Evaluate(Ease.Custom, 3f, custom: t => t));
        // Without a function, Custom returns the time itself, like Linear.
        Assert.Equal(0.4f, Easing.Evaluate(Ease.Custom, 0.4f), 6);
    }

    /// <summary>
    /// Data holds eases as plain numbers, so inserting or reordering enum members would silently
    /// turn stored curves into others. The sample rows are spread over the range so that such a
    /// shift shows.
    /// </summary>
    [Theory]
    [InlineData(Ease.Unset, 0)]
    [InlineData(Ease.Linear, 1)]
    [InlineData(Ease.InSine, 2)]
    [InlineData(Ease.OutQuad, 6)]
    [InlineData(Ease.InOutCubic, 10)]
    [InlineData(Ease.InExpo, 17)]
    [InlineData(Ease.InElastic, 23)]
    [InlineData(Ease.OutBack, 27)]
    [InlineData(Ease.InOutBounce, 31)]
    [InlineData(Ease.Flash, 32)]
    [InlineData(Ease.OutFlash, 34)]
    [InlineData(Ease.Zero, 36)]
    [InlineData(Ease.Custom, 37)]
    public void Ease_numbers_match_the_values_stored_in_data(Ease ease, int stored)
    {
        Assert.Equal(stored, (int)ease);
    }

    [Fact]
    public void Loop_and_update_numbers_match_the_values_stored_in_data()
    {
        // The same rule holds for these two enums: their numbers are part of the data format and
        // must not move.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)LoopType.Restart, (int)LoopType.Yoyo, (int)LoopType.Incremental });
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { (int)UpdateType.Normal, (int)UpdateType.Late, (int)UpdateType.Fixed, (int)UpdateType.Manual });
    }
}
