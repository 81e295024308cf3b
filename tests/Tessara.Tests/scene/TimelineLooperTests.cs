/*
 * Checks that a looper beside a playing director holds playback inside a clip's span until told to
 * go on. The constructor leaves the director playing a two-second looping timeline, and each test
 * then advances frames and reads the director's time. The tests rely on playback having started at
 * zero, so a pass count stands for a position.
 */
using Engine;

namespace Tessara.Tests.scene;

public class TimelineLooperTests : TimelineTest
{
    private readonly PlayableDirector _director;
    private readonly TimelineLooper _looper;

    /// <summary>A two-second timeline whose control clip spans 0.5 s to 1 s, played in a loop, with a looper beside the director.</summary>
    public TimelineLooperTests()
    {
        var asset = new TimelineAsset("Looped") { FixedDuration = 2.0 };
        asset.CreateTrack<ControlTrack>("Hold").CreateClip(0.5, 0.5);
        _director = NewDirector("Show");
        // Added to an object that already carries the director, which is how the looper finds it
        // on waking.
        _looper = _director.gameObject.AddComponent<TimelineLooper>();
        _director.extrapolationMode = DirectorWrapMode.Loop;
        _director.Play(asset);
    }

    [Fact]
    public void The_looper_takes_the_director_beside_it_when_it_wakes()
    {
        Assert.Same(_director, _looper.director);
    }

    [Fact]
    public void The_span_plays_over_and_over_from_where_it_started_without_shrinking()
    {
        // Thirty-one frames at 60 fps are about 0.517 s, just inside the span.
        Passes(31);
        double start = _looper.startTime;
        Assert.InRange(start, 0.5, 0.52);

        // The highest time shows that the span keeps its end; the lower bound alone would also
        // pass for a shrinking loop.
        double highest = 0;
        for (int i = 0; i < 60 * 20; i++)
        {
            Pass();
            highest = Math.Max(highest, _director.time);
            Assert.InRange(_director.time, start - 1e-9, 1.0 + 1e-9);
        }
        Assert.Equal(start, _looper.startTime);
        AssertThat($"the span still reaches its end after twenty seconds ({highest})", highest > 0.98);
    }

    [Fact]
    public void Next_lets_the_director_go_on_once_and_the_span_loops_again_the_next_time_round()
    {
        Passes(40);
        _looper.next = true;
        Host.RunUntil(() => _director.time > 1.2, 120, "the director plays past the span");
        Assert.False(_looper.next);

        Host.RunUntil(() => _director.time < 0.4, 120, "the timeline wraps to its start");
        Host.RunUntil(() => _director.time > 0.9, 120, "the span comes round again");
        // Ninety passes are 1.5 s: without looping, 0.9 would run to about 2.4 and wrap to 0.4,
        // outside the range.
        Passes(90);
        Assert.InRange(_director.time, 0.5, 1.0);
    }

    [Fact]
    public void Setting_the_time_of_the_looper_moves_nothing()
    {
        Passes(40);
        double t = _director.time;
        _looper.SetTime(0.1);
        Assert.Equal(t, _director.time);
    }
}
