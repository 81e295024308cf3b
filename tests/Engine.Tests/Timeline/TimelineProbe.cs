using Engine;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Timeline;

/// <summary>
/// A custom track and clip for tests: each clip carries a number from the timeline file, and its behaviour writes
/// "start", "end" and the frame into a shared journal. The track's mixer hook records the director it was built for.
/// </summary>
internal sealed class ProbeTrack : TrackAsset
{
    public static readonly List<string> Journal = new();

    /// <summary>When set, behaviours only count their starts (an allocation test must not build journal lines).</summary>
    public static bool Quiet;

    public static int Starts;

    public PlayableDirector? BuiltFor;
    public int MixersMade;

    protected override ITimelineClipAsset CreateClipAsset(JObject? data) => new ProbeClip { Number = (int?)data?["number"] ?? 0 };

    public override ITrackMixer CreateTrackMixer(PlayableDirector director, GameObject owner)
    {
        BuiltFor = director;
        MixersMade++;
        return base.CreateTrackMixer(director, owner);
    }

    public sealed class ProbeClip : ITimelineClipAsset
    {
        public int Number;
        public GameObject? Owner;

        public ClipCaps clipCaps => ClipCaps.Looping;

        public ClipBehaviour CreateBehaviour(PlayableDirector director, GameObject owner, TimelineClip clip)
        {
            Owner = owner;
            return new ProbeBehaviour(Number);
        }
    }

    private sealed class ProbeBehaviour : ClipBehaviour
    {
        private readonly int _number;

        public ProbeBehaviour(int number) { _number = number; }

        public override void OnBehaviourPlay(PlayableDirector director)
        {
            Starts++;
            if (!Quiet) Journal.Add($"start {_number}@{Time.frameCount}");
        }

        public override void OnBehaviourPause(PlayableDirector director)
        {
            if (!Quiet) Journal.Add($"end {_number}@{Time.frameCount}");
        }
    }
}

/// <summary>A time-control target that, like a looper beside a director, sends the play head back when its span ends unless told to go on.</summary>
internal sealed class SpanLooper : Behaviour, ITimeControl
{
    public bool Next;
    public double StartTime;
    public int Loops;
    public double LastTime;

    public void OnControlTimeStart() => StartTime = GetComponent<PlayableDirector>()!.time;

    public void OnControlTimeStop()
    {
        if (Next)
        {
            Next = false;
            return;
        }
        Loops++;
        GetComponent<PlayableDirector>()!.time = StartTime;
    }

    public void SetTime(double time) => LastTime = time;
}
