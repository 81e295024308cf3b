/*
 * Checks the smoothing helpers for floats and points, and the spherical blend of directions. The
 * damping tests step the function in a loop, passing the same velocity variable back by reference
 * each time, since that is where the motion's state lives between calls. The Slerp tests are
 * single calls compared by angle and length.
 */
using Engine;

namespace Engine.Tests.Math;

public class DampingAndSlerpTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 15f)]
    public void A_damped_float_arrives_in_about_its_smooth_time_without_overshooting(float step)
    {
        float v = 0f, vel = 0f, last = 0f;
        int frames = (int)MathF.Ceiling(3f / step);
        // NaN marks that the smooth time has not been reached yet, so only the first value at or
        // after 0.5 s is kept.
        float atSmoothTime = float.NaN;
        for (int i = 1; i <= frames; i++)
        {
            // In this five-argument form the last value is the time step; the six-argument form
            // below puts a speed limit before it.
            v = Mathf.SmoothDamp(v, 10f, ref vel, 0.5f, step);
            Assert.True(v >= last && v <= 10f, $"frame {i}: {v} went back or past the target");
            last = v;
            if (float.IsNaN(atSmoothTime) && i * step >= 0.5f) atSmoothTime = v;
        }
        // A critically damped spring with ω = 2 / smoothTime covers 1 − 3e^-2 ≈ 59 % of the way in one smooth time.
        Assert.InRange(atSmoothTime, 5.3f, 6.5f);
        // Three seconds is six smooth times, by which point the remaining gap is far below 0.1.
        Assert.InRange(v, 9.9f, 10f);
    }

    [Fact]
    public void The_speed_limit_caps_the_damped_float_and_the_damped_point()
    {
        float v = 0f, vel = 0f;
        Vector3 p = Vector3.zero, pvel = Vector3.zero;
        for (int i = 0; i < 30; i++)
        {
            float before = v;
            Vector3 pbefore = p;
            // A limit of 2 units/s over a 0.1 s step allows 0.2 a step, so 30 steps cover at most
            // 6. Ending above 5 shows the value keeps close to the limit.
            v = Mathf.SmoothDamp(v, 100f, ref vel, 0.3f, 2f, 0.1f);
            p = Vector3.SmoothDamp(p, new Vector3(100f, 0f, 0f), ref pvel, 0.3f, 2f, 0.1f);
            Assert.True(v - before <= 0.2f + 1e-4f, $"step {i} moved {v - before}, more than 2 units/s");
            Assert.True((p - pbefore).magnitude <= 0.2f + 1e-4f, $"step {i} moved the point {(p - pbefore).magnitude}");
        }
        Assert.True(v > 5f, "the value still moves under the limit");
    }

    [Fact]
    public void A_damped_point_stops_on_its_target_and_a_zero_smooth_time_arrives_at_once()
    {
        Vector3 vel = Vector3.zero;
        Vector3 p = new(0f, 0f, 0f);
        Vector3 target = new(3f, 0f, -4f);
        for (int i = 0; i < 600; i++) p = Vector3.SmoothDamp(p, target, ref vel, 0.2f, float.PositiveInfinity, 1f / 60f);
        Assert.True((p - target).magnitude < 1e-3f);
        // A zero smooth time jumps to the target even though the speed limit of 1 would allow only
        // 0.1, and it resets the velocity.
        Assert.Equal(target, Vector3.SmoothDamp(Vector3.zero, target, ref vel, 0f, 1f, 0.1f));
        Assert.Equal(Vector3.zero, vel);
        float fv = 3f;
        Assert.Equal(2f, Mathf.SmoothDamp(1f, 2f, ref fv, 0f, 0.1f));
        Assert.Equal(0f, fv);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 90f)]
    public void Slerp_turns_a_direction_by_the_fraction_of_the_angle(float t, float degreesFromForward)
    {
        Vector3 r = Vector3.Slerp(Vector3.forward, Vector3.right, t);
        Assert.Equal(1f, r.magnitude, 4);
        Assert.Equal(degreesFromForward, Vector3.Angle(Vector3.forward, r), 2);
        // The two angles add up to 90 only if the result stays on the arc between the directions.
        // A fraction of 2 is clamped to 1.
        Assert.Equal(90f - degreesFromForward, Vector3.Angle(Vector3.right, r), 2);
    }

    [Fact]
    public void Slerp_blends_the_lengths_and_turns_opposite_directions_about_the_up_axis()
    {
        Vector3 r = Vector3.Slerp(new Vector3(0f, 0f, 2f), new Vector3(4f, 0f, 0f), 0.5f);
        Assert.Equal(3f, r.magnitude, 4);
        // Opposite directions define no single plane to turn in, so a zero y shows that the turn
        // went round the up axis.
        Vector3 half = Vector3.Slerp(Vector3.forward, Vector3.back, 0.5f);
        Assert.Equal(0f, half.y, 5);
        Assert.Equal(90f, Vector3.Angle(Vector3.forward, half), 2);
        // A tenth of 90° is 9°. A straight blend of the two vectors would give only about 6.3°.
        Vector3 tenth = Vector3.Slerp(Vector3.forward, Vector3.right, 0.1f);
        Assert.Equal(9f, Vector3.Angle(Vector3.forward, tenth), 2);
    }
}
