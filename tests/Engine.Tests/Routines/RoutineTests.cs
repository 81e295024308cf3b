/*
 * Tests how coroutines started on a Behaviour advance with the host's frames. A test starts an
 * iterator on the shared _runner, steps the world with Host.RunFrame or RunFrames, and checks what
 * the iterator logged or counted. The first stretch of an iterator runs inside StartCoroutine
 * itself, so the expected counts are one higher than the number of frames run.
 */
using System.Collections;
using Engine;
using TestSupport;

namespace Engine.Tests.Routines;

public class RoutineTests : HostTest
{
    private sealed class Runner : Behaviour { }

    /// <summary>
    /// Counts reads of keepWaiting, which lets a test prove how often the scheduler polls a wait,
    /// not just when it ends.
    /// </summary>
    private sealed class Flag : CustomYieldInstruction
    {
        public bool Wait = true;
        public int Reads;
        public override bool keepWaiting { get { Reads++; return Wait; } }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own runner and
    /// an empty log.
    /// </summary>
    private readonly Runner _runner;
    private readonly List<string> _log = new();

    public RoutineTests()
    {
        _runner = new GameObject("runner").AddComponent<Runner>();
    }

    private IEnumerator Steps()
    {
        _log.Add($"first@{World.FrameCount}");
        yield return null;
        _log.Add($"second@{World.FrameCount}");
        yield return new WaitForSeconds(0.5f);
        _log.Add($"after-seconds@{World.FrameCount}");
        yield return new WaitUntil(() => World.FrameCount >= 50);
        _log.Add($"until@{World.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_each_wait_resumes_in_a_later_frame()
    {
        Host.RunFrame();
        _runner.StartCoroutine(Steps());
        Assert.Equal(new[] { "first@1" }, _log);
        Host.RunFrames(60);
        Assert.Equal("second@2", _log[1]);
        // Half a second at 60 frames a second: 30 frames after frame 2.
        Assert.Equal("after-seconds@32", _log[2]);
        // The condition is false when the wait begins at frame 32 and first holds at frame 50; the
        // 60 frames run above reach frame 61, so there is room to spare.
        Assert.Equal("until@50", _log[3]);
    }

    [Fact]
    public void A_custom_wait_is_read_once_per_frame_and_resumes_in_the_first_frame_it_reads_false()
    {
        var flag = new Flag();
        bool resumed = false;
        IEnumerator R() { yield return flag; resumed = true; }
        _runner.StartCoroutine(R());
        Host.RunFrames(5);
        // Five reads for five frames: starting the routine does not read the wait, or there would
        // be six.
        Assert.Equal(5, flag.Reads);
        flag.Wait = false;
        Host.RunFrame();
        Assert.True(resumed);
        Assert.Equal(6, flag.Reads);
    }

    [Fact]
    public void Stopping_by_handle_ends_only_that_routine()
    {
        int a = 0, b = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        Coroutine? ca = _runner.StartCoroutine(Count(() => a++));
        _runner.StartCoroutine(Count(() => b++));
        Host.RunFrames(3);
        _runner.StopCoroutine(ca);
        Host.RunFrames(3);
        // One tick inside the start call plus three frames makes 4; the routine left running gets
        // three frames more and reaches 7.
        Assert.Equal(4, a);
        Assert.Equal(7, b);
        Assert.True(ca!.IsDone);
    }

    [Fact]
    public void Routines_end_with_their_owner_and_when_they_throw()
    {
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        _runner.StartCoroutine(Forever());
        Host.RunFrames(2);
        _runner.gameObject.SetActive(false);
        Host.RunFrames(2);
        // One tick at the start and two from frames; the two frames after deactivation add none.
        Assert.Equal(3, ticks);

        // With rethrowing on, RunFrame would pass the exception to the test. The runner must also
        // be active again, since an inactive one refuses new routines.
        Host.RethrowExceptions = false;
        _runner.gameObject.SetActive(true);
        IEnumerator Throws() { yield return null; throw new InvalidOperationException("routine failed"); }
        Coroutine? c = _runner.StartCoroutine(Throws());
        Host.RunFrames(2);
        Assert.True(c!.IsDone);
        Assert.Contains(Log.Errors, e => e.Contains("routine failed"));
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        IEnumerator Inner() { _log.Add("inner1"); yield return null; _log.Add("inner2"); }
        IEnumerator Outer() { _log.Add("outer1"); yield return Inner(); _log.Add("outer2"); }
        _runner.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, _log);
        Host.RunFrame();
        // The outer routine goes on in the same frame in which the inner one ends, without losing
        // a frame in between.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, _log);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not()
    {
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitForSeconds(0.1f); game = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(0.1f); real = true; }
        Time.timeScale = 0f;
        _runner.StartCoroutine(G());
        _runner.StartCoroutine(R());
        // Twenty frames at 60 a second are about 0.33 seconds, well beyond both waits of 0.1.
        Host.RunFrames(20);
        Assert.False(game);
        Assert.True(real);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_an_error()
    {
        _runner.gameObject.SetActive(false);
        IEnumerator R() { yield break; }
        // Refusal shows as a null handle and a logged error, not as an exception, so callers have
        // to check the result.
        Assert.Null(_runner.StartCoroutine(R()));
        Assert.Contains(Log.Errors, e => e.Contains("inactive"));
    }
}
