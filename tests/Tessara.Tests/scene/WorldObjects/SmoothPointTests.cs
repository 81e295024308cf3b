/*
 * Runs a SmoothPoint through stepped frames and checks how its world position trails its parent's.
 * Ground movement (x and z) and height are judged apart, each with its own threshold beyond which
 * the point snaps instead of damping. The tests place the parent, step frames with Pass or Passes
 * so the point can react, then read the point's position.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class SmoothPointTests : WorldObjectTest
{
    private static SmoothPoint PointUnder(Transform parent, float xzThreshold = 0f)
    {
        var go = new GameObject("ChestStable");
        go.transform.SetParent(parent, false);
        SmoothPoint point = go.AddComponent<SmoothPoint>();
        point.xzThreshold = xzThreshold;
        return point;
    }

    [Fact]
    public void With_the_default_settings_the_point_follows_its_parent_exactly_on_the_ground_and_damps_the_height()
    {
        var parent = new GameObject("Skeleton");
        SmoothPoint point = PointUnder(parent.transform);
        Assert.Equal(0.3f, point.ySmooth);
        Assert.Equal(0.1f, point.xzSmooth);
        Assert.Equal(3.5f, point.yThreshold);
        Assert.Equal(0f, point.xzThreshold);
        Assert.Equal(1.1f, point.speedRate);
        Pass();

        parent.transform.position = new Vector3(2, 1, 3);
        Pass();
        Vector3 p = point.transform.position;
        Assert.Equal(2f, p.x);
        Assert.Equal(3f, p.z);
        Assert.True(p.y > 0f && p.y < 1f, $"the height damps: {p.y}");
        float last = p.y;
        for (int i = 0; i < 120; i++)
        {
            parent.transform.position = new Vector3(2 + i * 0.1f, 1, 3);
            Pass();
            Assert.Equal(2 + i * 0.1f, point.transform.position.x, 4);
            Assert.True(point.transform.position.y >= last - 1e-5f, "the height never turns back");
            last = point.transform.position.y;
        }
        Assert.Equal(1f, point.transform.position.y, 2);
    }

    /// <summary>
    /// The threshold is inclusive and looks at the size of the jump, not its sign: against the
    /// default yThreshold of 3.5, a jump of 3.49 damps, 3.5 snaps, and -6 snaps downwards.
    /// </summary>
    [Theory]
    [InlineData(3.49f, false)]
    [InlineData(3.5f, true)]
    [InlineData(-6f, true)]
    public void A_height_jump_of_the_threshold_or_more_snaps(float jump, bool snaps)
    {
        var parent = new GameObject("Skeleton");
        SmoothPoint point = PointUnder(parent.transform);
        point.transform.localPosition = Vector3.zero;
        // Lets the point settle on its parent at height 0 first, so the offset it meets next is
        // the jump itself.
        Passes(2);
        parent.transform.position = new Vector3(0, jump, 0);
        Pass();
        float y = point.transform.position.y;
        Assert.True(snaps ? y == jump : MathF.Abs(y) < MathF.Abs(jump), $"after a jump of {jump} the point stands at {y}");
    }

    [Fact]
    public void Damped_ground_movement_is_capped_by_the_owners_move_speed_times_the_speed_rate()
    {
        Appearence owner = Appearence.Create("Owner", Vector3.zero, Vector3.forward, null, LayerDefine.Appearence, 1);
        owner.MoveCtl = MoveController.Alloc(owner);
        owner.MoveCtl.Speed = 2f;
        var skeleton = new GameObject("Skeleton");
        skeleton.transform.SetParent(owner.transform, false);
        // The move of 5 must damp and the later one to 50 must snap, although 50 is below 100, so
        // the threshold is not a plain distance. A squared one fits both: 25 stays under 100,
        // while a gap of more than 49 squares to over 2400.
        SmoothPoint point = PointUnder(skeleton.transform, xzThreshold: 100f);
        Assert.Same(owner, point.ap);
        Passes(5);

        skeleton.transform.position = new Vector3(5, 0, 0);
        float before = point.transform.position.x;
        for (int i = 0; i < 10; i++)
        {
            Pass();
            float x = point.transform.position.x;
            // Speed 2 times rate 1.1 over 60 frames a second allows about 0.0367 a frame; 1e-4
            // absorbs rounding. Ten such frames add up to at most about 0.37, so the floor of 0.2
            // below asks for over half of that.
            Assert.True(x - before <= 2f * 1.1f / 60f + 1e-4f, $"frame {i}: moved {x - before}");
            before = x;
        }
        Assert.True(before > 0.2f, "the point still moves toward its parent");

        skeleton.transform.position = new Vector3(50, 0, 0);
        Pass();
        Assert.Equal(50f, point.transform.position.x);
    }

    [Fact]
    public void A_new_parent_is_trailed_from_then_on()
    {
        var first = new GameObject("First");
        var second = new GameObject("Second");
        second.transform.position = new Vector3(4, 0, 4);
        SmoothPoint point = PointUnder(first.transform);
        point.SetParent(second.transform);
        Assert.Same(second.transform, point.parent);
        Assert.Same(second.transform, point.transform.parent);
        Pass();
        Assert.Equal(4f, point.transform.position.x);
        Assert.Equal(4f, point.transform.position.z);
    }
}
