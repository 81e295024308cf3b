/*
 * Checks game time, real time and key edges by stepping the host frame by frame on a manual clock,
 * with no real waiting.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Core;

public class TimeTests : HostTest
{
    [Fact]
    public void The_manual_clock_moves_one_fixed_step_a_frame_and_game_time_follows_the_time_scale()
    {
        Host.RunFrames(60);
        Assert.Equal(60, Time.frameCount);
        // Sixty frames make one second, so a step is 1/60 s.
        Assert.Equal(1.0, World.RealTimeNow, 6);
        Assert.Equal(1f, Time.time, 4);
        Time.timeScale = 0.5f;
        Host.RunFrames(60);
        // The second run adds 60 × 1/60 × 0.5 = 0.5 s of game time, while real time gains a full
        // second.
        Assert.Equal(1.5f, Time.time, 4);
        Assert.Equal(2f, Time.realtimeSinceStartup, 4);
        Assert.Equal(1f / 120f, Time.deltaTime, 5);
    }

    [Fact]
    public void A_long_stall_counts_as_at_most_the_maximum_frame_time_in_game_time()
    {
        Host.RunFrame();
        Host.Clock.Advance(5.0);
        Host.RunFrame();
        Assert.True(Time.unscaledDeltaTime > 5f);
        // The stall of over 5 s is cut to 1/3 s here, but unscaled time keeps it whole.
        Assert.Equal(1f / 3f, Time.deltaTime, 4);
    }

    [Fact]
    public void Key_edges_last_one_frame()
    {
        Host.Input.SetKey(KeyCode.Escape, true);
        Host.RunFrame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Host.RunFrame();
        // The key is still held, so only the edge has gone.
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Host.Input.SetKey(KeyCode.Escape, false);
        Host.RunFrame();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
    }
}
