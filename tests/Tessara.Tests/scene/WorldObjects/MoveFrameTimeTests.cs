/*
 * Checks MoveController.AverageTime, the frame time shared by the controllers, which is the mean
 * of the last four accepted frame deltas and sets the length of a movement step.
 */
using Engine;

namespace Tessara.Tests.scene.WorldObjects;

public class MoveFrameTimeTests : MoverTest
{
    [Fact]
    public void The_shared_frame_time_starts_from_empty_deltas_and_settles_on_the_mean_of_the_last_four()
    {
        // The first controller of a world hooks the shared pass.
        Appearence first = Appearence.Create("First", Vector3.zero, Vector3.forward, null, LayerDefine.Appearence, 1);
        // Built by hand because Mover runs five passes, which would already have filled the
        // average. One real delta among three empty ones gives a quarter step.
        first.MoveCtl = MoveController.Alloc(first);
        var means = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Pass();
            means.Add(MoveController.AverageTime);
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 1f }, means.Select(m => MathF.Round(m / FixedStep, 4)));
    }

    [Theory]
    [InlineData(0.1, true)]
    [InlineData(0.15, false)]
    [InlineData(0.5, false)]
    public void A_frame_of_at_most_a_tenth_of_a_second_counts_and_a_longer_one_is_dropped(double seconds, bool counts)
    {
        Mover(Vector3.zero);
        float settled = MoveController.AverageTime;
        // Pass adds the fixed step itself, so only the rest is advanced here. For 0.1 seconds the
        // mean becomes (3/60 + 0.1) / 4 = 0.0375.
        Host.Clock.Advance(seconds - Host.Clock.FixedStep);
        Pass();
        float expected = counts ? (3f * FixedStep + (float)seconds) / 4f : settled;
        Assert.Equal(expected, MoveController.AverageTime, 5);
    }

    [Fact]
    public void A_joystick_step_is_the_shared_frame_time_not_the_engine_s_frame_delta()
    {
        Appearence ap = Mover(Vector3.zero, speed: 10f);
        ap.MoveCtl!.DirLock = true;
        ap.MoveCtl.Forward = Vector3.forward;
        Host.Clock.Advance(0.5 - Host.Clock.FixedStep);
        Pass();
        // The long frame is dropped, so the step is 10/60 = 0.17 units instead of 5.
        Near(new Vector3(0, 0, 10f * FixedStep), ap.Position, "a half-second hitch moves the object by a normal frame");
    }
}
