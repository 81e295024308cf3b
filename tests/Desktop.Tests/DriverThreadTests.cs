/*
 * Checks three parts that deal with a driver working on its own thread. DriverThread.Request
 * decides which environment variables to write, FrameOrder decides whether the world steps before
 * or after a frame is drawn, and ThreadTimes sorts the process's threads by name and measures
 * their time. The first two are tested without a window or GL, and the reading of real threads
 * runs on Linux only.
 */
using Desktop;

namespace Desktop.Tests;

public class DriverThreadTests
{
    [Theory]
    [InlineData(true, null, null, "mesa_glthread=true MESA_DEBUG=silent")]
    [InlineData(true, null, "flush", "mesa_glthread=true")]
    [InlineData(true, "false", null, "")]
    [InlineData(true, "true", null, "")]
    [InlineData(true, "", null, "")]
    [InlineData(false, null, null, "")]
    public void The_driver_thread_is_asked_for_only_when_wanted_and_the_user_has_not_set_the_variable(bool wanted, string? userValue, string? userDebug, string expected)
    {
        var written = new List<string>();
        // The lookup and the writer are passed in, so the test does not touch the real
        // environment. A user value of "" still counts as set: that row expects nothing to be
        // written. A user's own debug value holds back only the debug variable.
        bool set = DriverThread.Request(wanted, name => name == DriverThread.Variable ? userValue : name == DriverThread.DebugVariable ? userDebug : null, (n, v) =>
        {
            written.Add($"{n}={v}");
            return true;
        });
        if (!OperatingSystem.IsLinux()) expected = "";
        Assert.Equal(expected != "", set);
        Assert.Equal(expected, string.Join(' ', written));
    }

    [Fact]
    public void A_variable_that_cannot_be_written_is_reported_as_not_set()
    {
        // Nothing is set by the user here, so the false result comes from the writer alone.
        Assert.False(DriverThread.Request(true, _ => null, (_, _) => false));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(true, 5)]
    [InlineData(false, 5)]
    public void Every_drawn_frame_shows_the_world_after_as_many_steps_as_frames_and_the_last_is_not_followed_by_one(bool overlapped, int frames)
    {
        var order = new FrameOrder(overlapped);
        int steps = 0;
        var shown = new List<int>();
        var stepsDuringWait = new List<bool>();
        for (int frame = 1; frame <= frames; frame++)
        {
            // Overlapped with 5 frames, only frame 1 steps here; frames 1 to 4 each step again
            // after drawing, for the next frame. The count is taken between the two calls, so it
            // reads 1, 2, 3, 4, 5 in either mode.
            if (order.StepBeforeDraw()) steps++;
            shown.Add(steps);
            bool ahead = order.StepAfterDraw(last: frame == frames, quitting: false);
            if (ahead) steps++;
            stepsDuringWait.Add(ahead);
        }
        Assert.Equal(Enumerable.Range(1, frames), shown);
        Assert.Equal(frames, steps);
        // Overlapped, every frame but the last steps the next one while the driver works; plainly, none does.
        Assert.Equal(Enumerable.Range(1, frames).Select(f => overlapped && f < frames), stepsDuringWait);
    }

    [Fact]
    public void A_quit_asked_for_stops_the_step_ahead_so_no_step_goes_unshown()
    {
        var order = new FrameOrder(true);
        Assert.True(order.StepBeforeDraw());
        Assert.False(order.StepAfterDraw(last: false, quitting: true));
        // Were the loop to go on, the next frame steps first again.
        Assert.True(order.StepBeforeDraw());
        // A step taken ahead already belongs to the next frame, so the next StepBeforeDraw must
        // answer false, or the world would advance twice for one drawn frame.
        Assert.True(order.StepAfterDraw(last: false, quitting: false));
        Assert.False(order.StepBeforeDraw());
    }

    [Theory]
    [InlineData("dotnet", true, "Main")]
    [InlineData("dotnet:gl0", false, "Driver")]
    [InlineData("gl0", false, "Driver")]
    [InlineData("zoo-dash:gl1", false, "Driver")]
    [InlineData("llvmpipe-0", false, "Rasteriser")]
    [InlineData("llvmpipe-14", false, "Rasteriser")]
    [InlineData("glib-worker", false, "Other")]
    [InlineData("gl", false, "Other")]
    [InlineData(".NET TP Worker", false, "Other")]
    [InlineData("dotnet:disk$0", false, "Other")]
    public void Threads_are_told_apart_by_their_names(string name, bool isMain, string expected) =>
        Assert.Equal(expected, ThreadTimes.Classify(name, isMain).ToString());

    [Fact]
    public void The_threads_of_this_process_are_read_and_their_time_grows_with_work()
    {
        if (!OperatingSystem.IsLinux()) return;
        ThreadTimes.Reading before = ThreadTimes.Read();
        double x = 0;
        for (int i = 0; i < 2_000_000; i++) x += Math.Sqrt(i);
        ThreadTimes spent = ThreadTimes.Between(before, ThreadTimes.Read());
        // Using x gives the loop a result that is needed, so its work cannot be dropped as dead
        // code.
        Assert.True(x > 0);
        Assert.True(ThreadTimes.Between(new ThreadTimes.Reading(), before).Main > 0);
        Assert.True(spent.Total > 0);
        // Main need only be non-negative, because a test runner may run this loop on a thread
        // other than the main one; Total is what has to grow.
        Assert.True(spent.Main >= 0 && spent.Driver >= 0 && spent.Rasteriser >= 0 && spent.Others >= 0);
    }
}
