/*
 * Covers the pass that advances the world's tweens once a frame while callbacks change the set of
 * tweens under it. The rules checked are that a tween made during the pass waits for the next
 * frame, that a killed one gets no further callbacks but its kill, and that changes to the set
 * neither skip nor repeat a live tween. The remaining tests look at tweens whose object was
 * destroyed and at memory use once things are running. Tweens take their turn in the order they
 * were made, and the kill test depends on that.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Tweening;

/// <summary>The world's tween pass: tweens made and killed from callbacks, destroyed targets, allocations.</summary>
public class TweenPassTests : HostTest
{
    [Fact]
    public void A_tween_made_in_a_callback_first_moves_in_the_next_frame()
    {
        float a = 0f, b = 0f;
        Tweener<float>? made = null;
        // The null-coalescing assignment makes the inner tween only once, in the first update,
        // although the callback runs in both frames.
        Tweens.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => made ??= Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear));
        Host.RunFrame();
        AssertThat("made during the pass, not yet moved", made is not null && !made.HasStarted && b == 0f);
        Host.RunFrame();
        // One step after two frames: the frame that made the tween does not count towards its
        // elapsed time.
        Assert.Equal(1f / 60f, b, 5);
        Assert.Equal(1f / 60f, made!.Elapsed, 5);
    }

    [Fact]
    public void A_tween_killed_by_another_during_the_pass_stops_at_once_whether_its_turn_had_come_or_not()
    {
        var updates = new int[4];
        var kills = new int[4];
        var tweens = new Tweener<float>[4];
        float sink = 0f;
        for (int i = 0; i < 4; i++)
        {
            // A for loop has a single variable shared by its lambdas, so without this copy the
            // callbacks would all index with the final 4.
            int k = i;
            tweens[i] = Tweens.To(() => sink, v => sink = v, 1f, 10f).OnUpdate(() => updates[k]++).OnKill(() => kills[k]++);
        }
        // Frame 5: the first kills the last before its turn. Frame 8: the third kills the second, whose turn has passed.
        tweens[0].OnUpdate(() => { updates[0]++; if (Time.frameCount == 5) tweens[3].Kill(); });
        // OnUpdate replaces the callback set before, so the counting is repeated here; if both
        // ran, the expected count of 12 would be 24.
        tweens[2].OnUpdate(() => { updates[2]++; if (Time.frameCount == 8) tweens[1].Kill(); });
        Host.RunFrames(12);
        // The last tween is killed in frame 5 before its turn and keeps 4 updates. The second had
        // already moved in frame 8 and keeps 8.
        Assert.Equal(new[] { 12, 8, 12, 4 }, updates);
        Assert.Equal(new[] { 0, 1, 0, 1 }, kills);
    }

    [Fact]
    public void A_tween_that_kills_itself_in_its_last_update_never_completes()
    {
        float v = 0f;
        int steps = 0, completes = 0, kills = 0;
        Tweener<float>? t = null;
        // 0.1 s are six frames, so the kill falls in the frame that reaches the end. The value is
        // written before the update callback, so it is already 1, but step and completion come
        // after that callback and are dropped.
        t = Tweens.To(() => v, x => v = x, 1f, 0.1f)
            .OnUpdate(() => { if (Time.frameCount == 6) t!.Kill(); })
            .OnStepComplete(() => steps++).OnComplete(() => completes++).OnKill(() => kills++);
        Host.RunFrames(10);
        Assert.Equal(1f, v);
        Assert.Equal((0, 0, 1), (steps, completes, kills));
    }

    [Fact]
    public void Churning_tweens_from_callbacks_never_skips_or_double_ticks_one()
    {
        // Enough tweens that kills and additions fall on both sides of the one being advanced. In
        // frame 1, slot 4 replaces slot 13, whose turn is still to come, and slot 19 replaces slot
        // 8, whose turn has passed.
        const int slots = 40;
        var current = new Tweener<float>[slots];
        var madeInFrame = new Dictionary<Tweener<float>, int>();
        var lastTick = new Dictionary<Tweener<float>, int>();
        float sink = 0f;

        Tweener<float> Make(int slot)
        {
            // Declared before the assignment because the callback needs the tween as its key; it
            // is set by the time the first update runs.
            Tweener<float>? t = null;
            t = Tweens.To(() => sink, v => sink = v, 1f, 100f).OnUpdate(() =>
            {
                int frame = Time.frameCount;
                AssertThat("ticked at most once a frame", !lastTick.TryGetValue(t!, out int last) || last != frame);
                lastTick[t!] = frame;
                // Some tweens replace another slot's tween, before or after it has had its turn.
                if ((frame + slot) % 5 == 0)
                {
                    int victim = (slot * 13 + frame) % slots;
                    // A slot never picks itself, so the running callback does not kill its own
                    // tween.
                    if (victim != slot)
                    {
                        current[victim].Kill();
                        current[victim] = Make(victim);
                    }
                }
            });
            // Recorded at creation so that the loop below can tell tweens that had to move in a
            // pass from those made during it.
            madeInFrame[t] = World.FrameCount;
            return t;
        }

        for (int i = 0; i < slots; i++) current[i] = Make(i);
        for (int f = 0; f < 100; f++)
        {
            int before = World.FrameCount;
            Host.RunFrame();
            int frame = World.FrameCount;
            foreach (Tweener<float> t in current)
            {
                // A tween made during the pass carries the new frame number, which is greater than
                // the one read before the frame ran.
                bool madeBeforeThisPass = madeInFrame[t] <= before;
                // A tween that was never ticked yields 0 here, which matches no frame, as the
                // first one checked is 1.
                if (madeBeforeThisPass) AssertThat($"frame {frame}: a live tween made earlier was ticked", lastTick.GetValueOrDefault(t) == frame);
                else AssertThat($"frame {frame}: a tween made during the pass waits", !lastTick.ContainsKey(t));
            }
        }
        Assert.Equal(slots, Tweens.ActiveCount);
    }

    [Fact]
    public void A_transform_tween_is_killed_once_its_object_is_destroyed()
    {
        var go = new GameObject("mover");
        var paused = new GameObject("paused");
        int kills = 0;
        Tweener<Vector3> t = go.transform.DOLocalMove(new Vector3(10f, 0f, 0f), 1f).OnKill(() => kills++);
        Tweener<Vector3> p = paused.transform.DOScale(3f, 1f).SetAutoPlay(false);
        Host.RunFrames(10);
        EngineObject.Destroy(go);
        EngineObject.Destroy(paused);
        // The paused tween does not advance, so its destroyed target has to be noticed apart from
        // any write to it.
        Host.RunFrames(2);
        AssertThat("both killed, the paused one too", !t.IsActive && !p.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void A_warm_frame_of_a_hundred_running_tweens_allocates_nothing()
    {
        var values = new float[100];
        for (int i = 0; i < values.Length; i++)
        {
            int k = i;
            // The casts cycle through three loop types and 35 eases, and the durations run from
            // 0.5 to 1.49 s, so loop ends are spread over the measured frames.
            Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f + i * 0.01f).SetLoops(-1, (LoopType)(i % 3)).SetEase((Ease)(1 + i % 35));
        }
        Transform mover = new GameObject("mover").transform;
        mover.DOLocalMove(new Vector3(1f, 2f, 3f), 1f).SetLoops(-1, LoopType.Yoyo);
        float s = 0f;
        Tweens.Sequence().Append(Tweens.To(() => s, v => s = v, 1f, 0.3f)).AppendCallback(() => { }).AppendInterval(0.2f).SetLoops(-1);
        // One-off allocations of the first frames have to be over before the measurement starts.
        Host.RunFrames(60);
        long allocated = Allocations.Of(() => Host.RunFrames(300));
        Assert.Equal(0, allocated);
        // The hundred values, the mover and the sequence; the tween appended to the sequence is
        // not counted on its own.
        Assert.Equal(102, Tweens.ActiveCount);
    }
}
