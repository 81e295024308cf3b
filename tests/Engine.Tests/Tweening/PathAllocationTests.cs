/*
 * Checks that frames playing one hundred endless path tweens allocate no memory once everything is
 * warm. The tweens mix path types, modes, eases, loop types and closing, run for 60 frames, and
 * then each of 300 frames is measured on its own.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

public class PathAllocationTests : HostTest
{
    private int _reached;

    [Fact]
    public void A_warm_frame_of_a_hundred_running_path_tweens_allocates_nothing()
    {
        Vector3[] route = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10), new(-5, 0, 5) };
        for (int i = 0; i < 100; i++)
        {
            var t = new GameObject("walker" + i).transform;
            var type = (PathType)(i % 3);
            t.DOPath(route, 2f + i * 0.01f, type, (PathMode)(1 + i % 3), resolution: 10)
                .SetOptions(closePath: i % 2 == 0, lockRotation: AxisConstraint.X)
                .SetLookAt(0.1f).SetLoops(-1, (LoopType)(i % 3)).SetEase((Ease)(1 + i % 31))
                .SetSpeedBased(i % 4 == 0)
                .OnWaypointChange(_ => _reached++);
        }
        Host.RunFrames(60);
        var bad = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            long allocated = Allocations.Of(Host.RunFrame);
            if (allocated != 0) bad.Add($"frame {i}: {allocated}");
        }
        Assert.True(bad.Count == 0, string.Join("; ", bad));
        // Waypoint callbacks must really have run, or zero allocations would prove little; the
        // count includes the warm-up frames.
        Assert.True(_reached > 500, $"waypoints were reported: {_reached}");
    }
}
