namespace Engine;

/// <summary>
/// The kinds of track a timeline file may name by its "type": the engine's own ("Activation", "Control",
/// "Animation") and those layers above register (a custom track of the framework, say).
/// </summary>
public static class TimelineTrackTypes
{
    private static readonly Dictionary<string, Func<TrackAsset>> Factories = new(StringComparer.Ordinal)
    {
        ["Activation"] = static () => new ActivationTrack(),
        ["Control"] = static () => new ControlTrack(),
        ["Animation"] = static () => new AnimationTrack(),
    };

    /// <summary>Makes <paramref name="type"/> name the tracks <paramref name="factory"/> makes (replacing an earlier registration).</summary>
    public static void Register(string type, Func<TrackAsset> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(type);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Factories) Factories[type] = factory;
    }

    /// <summary>A new track of the kind named <paramref name="type"/>, or null when no kind has that name.</summary>
    public static TrackAsset? Create(string type)
    {
        Func<TrackAsset>? f;
        lock (Factories) Factories.TryGetValue(type, out f);
        return f?.Invoke();
    }

    /// <summary>The names of the registered kinds, sorted.</summary>
    public static string[] Names
    {
        get
        {
            lock (Factories) return Factories.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }
}
