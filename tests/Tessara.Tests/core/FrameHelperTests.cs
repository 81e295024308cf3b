/*
 * Checks FrameHelper's record of when each frame started, how long the one before took, and the
 * frame rate averaged over a window of more than half a second. The sampler is static and starts
 * on first use, so most tests read fps once to start it at clock zero and then run passes. Each
 * pass moves the clock by 0.25 s, and Host.Clock.Advance adds the extra time of a slow frame.
 */
using Engine;
using Nembo.Vemra.FirmWare;

namespace Tessara.Tests.core;

public class FrameHelperTests : FrameworkTest
{
    // Quarter-second frames keep every figure exact in binary.
    public FrameHelperTests() : base(new HeadlessHostOptions { FixedStep = 0.25 })
    {
    }

    [Fact]
    public void On_first_use_the_sampler_starts_at_the_current_clock_with_nothing_measured()
    {
        // Two passes put the clock at 0.5 s before the sampler is first touched, so its start time
        // is 0.5 and not zero.
        Passes(2);
        Assert.Equal(0f, FrameHelper.fps);
        Assert.Equal(0.5f, FrameHelper.frameStartTime);
        Assert.Equal(0f, FrameHelper.preFrameCoast);
    }

    [Fact]
    public void Each_frame_records_its_start_and_the_real_time_since_the_previous_start()
    {
        _ = FrameHelper.fps;
        Pass();
        Assert.Equal(0.25f, FrameHelper.frameStartTime);
        Assert.Equal(0.25f, FrameHelper.preFrameCoast);

        // The next frame starts at 0.25 + 1.0 + 0.25 = 1.5 s, which is 1.25 s after the previous
        // start.
        Host.Clock.Advance(1.0);
        Pass();
        Assert.Equal(1.5f, FrameHelper.frameStartTime);
        Assert.Equal(1.25f, FrameHelper.preFrameCoast);
    }

    [Fact]
    public void Further_samples_within_one_frame_change_nothing_even_when_the_clock_moved()
    {
        _ = FrameHelper.fps;
        Pass();
        Host.Clock.Advance(3.0);
        FrameHelper.refreshFrameStart();
        FrameHelper.OnFixedUpdate(GlobalAdaptor.Instance.KelvoAdaptor);
        Assert.Equal(0.25f, FrameHelper.frameStartTime);
        Assert.Equal(0.25f, FrameHelper.preFrameCoast);
    }

    [Fact]
    public void The_rate_is_computed_once_more_than_half_a_second_has_passed_over_the_updates_in_it()
    {
        _ = FrameHelper.fps;
        Passes(2);
        // Exactly 0.5 s is not yet more than the window.
        Assert.Equal(0f, FrameHelper.fps);
        Pass();
        // Three updates in 0.75 s give 4 frames a second.
        Assert.Equal(3f / 0.75f, FrameHelper.fps);

        // The next window starts from that computation: one slow frame of 2 s gives half a frame a second.
        Host.Clock.Advance(1.75);
        Pass();
        Assert.Equal(1f / 2f, FrameHelper.fps);
        Passes(2);
        Assert.Equal(1f / 2f, FrameHelper.fps);
        Pass();
        Assert.Equal(3f / 0.75f, FrameHelper.fps);
    }

    [Fact]
    public void The_fixed_step_handler_takes_no_rate_sample()
    {
        _ = FrameHelper.fps;
        // If these ten calls counted as updates, the rate would come out as 13 / 0.75 instead of 3
        // / 0.75.
        for (int i = 0; i < 10; i++) FrameHelper.OnFixedUpdate(GlobalAdaptor.Instance.KelvoAdaptor);
        Passes(3);
        Assert.Equal(3f / 0.75f, FrameHelper.fps);
    }
}
