namespace Game;

/// <summary>
/// The base of the events that feed the notification dots: each derived event turns its own fields into a batch of
/// (dot paths, value) entries.
/// </summary>
public abstract class RedPointEvent : Event
{
    /// <summary>The entries of one batch: per entry the dot paths (dot id, matcher index, pair index) and the value.</summary>
    public List<(List<(string DotId, int MatcherIndex, int PairIndex)> Paths, long Value)>? CurrentMatcherPairs;

    /// <summary>Fills <see cref="CurrentMatcherPairs"/> with a new list built from the event's own fields.</summary>
    public abstract void InitRedPointData();

    public void ClearData() => CurrentMatcherPairs = null;
}
