/*
 * Checks how AnimationCurve evaluates between its keys, outside their range and on curves with one
 * key or none. Each test builds its own curve and compares Evaluate with a value worked out by
 * hand, so no host or frame is involved.
 */
using Engine;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The line runs from (0, 0) to (1, 2), so 0.25 gives 0.5; 1.5 lies past the last key and keeps
    /// its value of 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2f)]
    public void Linear_tangents_give_a_straight_line_and_hold_the_ends(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 2f).Evaluate(t), 5);
    }

    [Fact]
    public void Flat_tangents_give_the_Hermite_smoothstep()
    {
        AnimationCurve c = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);
        // s = 0.25: 3s² − 2s³ = 0.15625.
        Assert.Equal(0.15625f, c.Evaluate(0.5f), 5);
        // The middle of the 2 s span: s = 0.5 gives 0.75 − 0.25 = 0.5.
        Assert.Equal(0.5f, c.Evaluate(1f), 5);
    }

    [Fact]
    public void Keys_added_out_of_order_are_evaluated_in_time_order()
    {
        var c = new AnimationCurve();
        c.AddKey(new Keyframe(2f, 10f));
        // AddKey returns the index where the key landed: time 0 goes in front of the key at 2,
        // then time 1 goes between them.
        Assert.Equal(0, c.AddKey(new Keyframe(0f, 0f)));
        Assert.Equal(1, c.AddKey(new Keyframe(1f, 4f)));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        Assert.Equal(4f, c.Evaluate(1f), 5);
        Assert.Equal(10f, c.Evaluate(2f), 5);
    }

    /// <summary>
    /// The keys span 0 to 1 and the value is twice the time. Loop brings both 2.25 and -0.75 to
    /// 0.25, giving 0.5; PingPong reflects 1.25 to 0.75, giving 1.5, and runs forwards again at
    /// 2.25.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 2.25f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.75f, 0.5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.5f)]
    [InlineData(WrapMode.ClampForever, 5f, 2f)]
    [InlineData(WrapMode.Once, 5f, 2f)]
    [InlineData(WrapMode.Default, -3f, 0f)]
    public void Wrap_modes_decide_outside_the_keyed_range(WrapMode mode, float t, float expected)
    {
        AnimationCurve c = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step_and_edge_curves_answer_plainly()
    {
        // The infinite tangent leaves the first key, so its value 1 holds right up to the second
        // key, where the curve jumps to 5.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-10f));
    }

    [Fact]
    public void Wrap_modes_keep_the_engine_integer_values()
    {
        // The numbers are not consecutive, so reordering or renumbering the enum members breaks
        // this check.
        Assert.Equal(new[] { 0, 1, 2, 4, 8 }, new[] { WrapMode.Default, WrapMode.Once, WrapMode.Loop, WrapMode.PingPong, WrapMode.ClampForever }.Select(m => (int)m));
    }
}
