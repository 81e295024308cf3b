using Engine;
using Newtonsoft.Json.Linq;

namespace Tessara;

/// <summary>
/// The clip of a <see cref="GenericTrack"/>: when the play head enters it, it raises <see cref="onBegin"/> with the
/// director, itself and the two numbers its author set in the timeline file (a type and an id), so game code can act
/// on marked moments of a timeline.
/// </summary>
/// <remarks>
/// In a timeline file the numbers are the clip's data: <c>"data": { "type": 3, "id": 42 }</c> (either may be left out
/// and is then 0). Callbacks stay on the clip until removed, for every director that plays it. Main thread only.
/// </remarks>
public sealed class GenericClip : ITimelineClipAsset
{
    /// <summary>Called when a generic clip starts playing: the director (null when the playback has none), the clip, its type and its id.</summary>
    public delegate void GenericPlayableCallBack(PlayableDirector? director, GenericClip clip, int type, uint id);

    private GenericPlayableCallBack? _onBegin;

    /// <summary>The behaviour stored with the clip; each playback plays a copy of it.</summary>
    public GenericTimelineBehaviour template;

    /// <summary>A clip of type 0 and id 0.</summary>
    public GenericClip() : this(0, 0u) { }

    /// <summary>A clip carrying <paramref name="type"/> and <paramref name="id"/>.</summary>
    public GenericClip(int type, uint id)
    {
        template = new GenericTimelineBehaviour { type = type, id = id, clip = this };
    }

    /// <summary>Raised each time the play head enters the clip.</summary>
    public event GenericPlayableCallBack? onBegin
    {
        add => _onBegin += value;
        remove => _onBegin -= value;
    }

    /// <summary>True when some callback listens to <see cref="onBegin"/>.</summary>
    public bool HasCallbacks => _onBegin is not null;

    /// <summary>The clip's place on its track; set when it is placed and again when its track's playback is built.</summary>
    public TimelineClip? timeClip { get; internal set; }

    /// <summary>The object that owns the playback that last instantiated the clip.</summary>
    public GameObject? Owner { get; private set; }

    /// <summary>The track the clip is on, when that is a generic track.</summary>
    public GenericTrack? track => timeClip?.parentTrack as GenericTrack;

    /// <inheritdoc />
    public ClipCaps clipCaps => ClipCaps.Looping;

    /// <summary>Raises <see cref="onBegin"/> with this clip and the given figures.</summary>
    public void OnBehaviourPlay(PlayableDirector? director, int type, uint id) => _onBegin?.Invoke(director, this, type, id);

    /// <inheritdoc />
    public ClipBehaviour CreateBehaviour(PlayableDirector director, GameObject owner, TimelineClip clip)
    {
        Owner = owner;
        return template.Copy(this);
    }

    /// <summary>A clip from its data in a timeline file.</summary>
    /// <exception cref="FormatException">A figure is not a whole number in its range; the message names it.</exception>
    internal static GenericClip FromData(JObject? data)
    {
        long type = Whole(data, "type", int.MinValue, int.MaxValue);
        long id = Whole(data, "id", uint.MinValue, uint.MaxValue);
        return new GenericClip((int)type, (uint)id);
    }

    private static long Whole(JObject? data, string member, long min, long max)
    {
        JToken? t = data?[member];
        if (t is null || t.Type == JTokenType.Null) return 0;
        if (t.Type != JTokenType.Integer) throw new FormatException($"a generic clip's \"{member}\" must be a whole number");
        // Read as a big integer first: a figure beyond 64 bits must be refused, not wrapped.
        System.Numerics.BigInteger v = t.ToObject<System.Numerics.BigInteger>();
        if (v < min || v > max) throw new FormatException($"a generic clip's \"{member}\" must lie in [{min}, {max}]");
        return (long)v;
    }
}
