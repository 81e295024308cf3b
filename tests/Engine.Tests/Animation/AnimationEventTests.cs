/*
 * Checks when animation events fire and which objects receive them, counted in frames of exactly
 * 1/64 s. Setup builds a rig with an EventLog and an animator whose default state Stand loops
 * while Once does not; each test steps the host and compares the logged integers with the
 * crossings it expects. Where the event fired on entering Stand would disturb the count, a test
 * runs the host first and then clears the log.
 */
using Engine;

namespace Engine.Tests.Animation;

public class AnimationEventTests : AnimationTest
{
    private static readonly int Stand = Hash("Base Layer.Stand"), Once = Hash("Base Layer.Once");

    /// <summary>Stand loops over 1 s with events at 0, 0.25 and 0.5 (ints 0, 25, 50); Once does not loop, with an event at 0.75.</summary>
    private (GameObject Rig, Animator Animator, EventLog Log) Setup()
    {
        GameObject rig = Rig();
        AnimationClip stand = Ramp("stand", 1f, true);
        // The events go in out of time order, so the ordered results in the tests do not simply
        // repeat the order of adding.
        foreach (float t in new[] { 0.5f, 0f, 0.25f }) stand.AddEvent(new AnimationEvent { time = t, functionName = "OnAnimationEvent", intParameter = (int)(t * 100), stringParameter = "step" });
        AnimationClip once = Ramp("once", 1f, false);
        once.AddEvent(new AnimationEvent { time = 0.75f, functionName = "OnAnimationEvent", intParameter = 75 });
        EventLog log = rig.AddComponent<EventLog>();
        Animator a = Animate(rig, Controller(("Stand", stand), ("Once", once)));
        return (rig, a, log);
    }

    private static int[] Ints(EventLog log) => log.Seen.Select(s => s.Int).ToArray();

    [Fact]
    public void Events_fire_once_per_crossing_in_time_order_and_again_on_every_loop()
    {
        (GameObject _, Animator _, EventLog log) = Setup();
        Host.RunFrames(128);
        // Frames of 1/64 s: 0 fires at entry (frame 1), then 0.25 at 16, 0.5 at 32, 0 again at 64, and so on.
        Assert.Equal(new[] { 0, 25, 50, 0, 25, 50, 0 }, Ints(log));
        // The second pass starts at frame 64, so its events fall on 64 + 16 and 64 + 32; frame 128
        // opens the third pass.
        Assert.Equal(new[] { 1, 16, 32, 64, 80, 96, 128 }, log.Seen.Select(s => s.Frame).ToArray());
        Assert.All(log.Seen, s => Assert.Equal("step", s.Text));
    }

    [Fact]
    public void A_long_frame_fires_every_crossing_it_spans_once_and_nothing_twice()
    {
        (GameObject _, Animator _, EventLog log) = Setup();
        // Lets a frame of 2.25 s through at full length.
        World.MaximumDeltaTime = 10f;
        Host.RunFrame();
        log.Seen.Clear();
        // One frame of 2.25 s from 1/64: 0.25 0.5 | 0 0.25 0.5 | 0 0.25.
        Host.Clock.Advance(2.25 - Dt);
        // The frame adds its own fixed step, which is why the clock was advanced by Dt less. It
        // ends at 2.25 + 1/64 s, just past the third crossing of 0.25.
        Host.RunFrame();
        Assert.Equal(new[] { 25, 50, 0, 25, 50, 0, 25 }, Ints(log));
        Host.RunFrame();
        // The extra frame crosses no event time, so the count stays at seven.
        Assert.Equal(7, log.Seen.Count);
    }

    [Fact]
    public void A_state_that_does_not_loop_fires_its_events_once()
    {
        (GameObject _, Animator a, EventLog log) = Setup();
        Host.RunFrame();
        a.Play(Once, 0, 0f);
        log.Seen.Clear();
        // 200 frames are more than three lengths of the clip, yet its event at 0.75 may fire only
        // on the first way through.
        Host.RunFrames(200);
        Assert.Equal(new[] { 75 }, Ints(log));
    }

    [Fact]
    public void Starting_part_way_skips_the_earlier_events_and_fires_one_at_the_start_time()
    {
        (GameObject _, Animator a, EventLog log) = Setup();
        Host.RunFrame();
        log.Seen.Clear();
        a.Play(Stand, 0, 0.25f);
        // Twenty frames carry Stand from 0.25 to 0.5625 s: the event at the start time counts, 0.5
        // is crossed, and the end of the pass is not reached.
        Host.RunFrames(20);
        Assert.Equal(new[] { 25, 50 }, Ints(log));
    }

    [Fact]
    public void A_paused_animator_fires_nothing_and_backwards_play_fires_in_reverse()
    {
        (GameObject _, Animator a, EventLog log) = Setup();
        // Forty frames stop at 0.625 s, beyond all three events, so the same number of frames
        // backwards lands exactly on 0 without entering an earlier pass.
        Host.RunFrames(40);
        log.Seen.Clear();
        a.speed = 0f;
        Host.RunFrames(40);
        Assert.Empty(log.Seen);
        a.speed = -1f;
        Host.RunFrames(40);
        // From 40/64 back to 0: 0.5, 0.25, then 0 at the very start.
        Assert.Equal(new[] { 50, 25, 0 }, Ints(log));
    }

    [Fact]
    public void Events_reach_behaviours_on_the_animated_object_only_with_the_state_that_raised_them()
    {
        (GameObject rig, Animator _, EventLog log) = Setup();
        // A log on a bone below the animator, which must stay empty because events go to the
        // animated object itself.
        EventLog onChild = rig.transform.Find("Hips")!.gameObject.AddComponent<EventLog>();
        var seen = new List<AnimationEvent>();
        // A second receiver on the same object as the log; both must get each event.
        rig.AddComponent<EventKeeper>().Seen = seen;
        Host.RunFrames(16);
        Assert.Equal(2, log.Seen.Count);
        Assert.Empty(onChild.Seen);
        Assert.Equal(2, seen.Count);
        // Sixteen frames raise two events, at 0 and 0.25. The second is raised by the frame that
        // ends at exactly 0.25 s, so the state's normalized time equals the event time.
        Assert.True(seen[1].isFiredByAnimator);
        Assert.Equal(Stand, seen[1].animatorStateInfo.fullPathHash);
        Assert.Equal(0.25f, seen[1].animatorStateInfo.normalizedTime, 5);
    }

    /// <summary>
    /// Keeps the event objects themselves, since EventLog copies out only a few values and drops
    /// the state information.
    /// </summary>
    private sealed class EventKeeper : Behaviour
    {
        public List<AnimationEvent> Seen = new();

        public void OnAnimationEvent(AnimationEvent e) => Seen.Add(e);
    }
}
