using Newtonsoft.Json;

namespace Tessara;

/// <summary>
/// Puts the converters of engine value types into the JSON package's default settings, so every serializer made
/// from them (saves, tables, data files, content build) writes and reads the same shapes.
/// </summary>
public static class JsonConverters
{
    private static readonly object Gate = new();
    private static Func<JsonSerializerSettings>? _installed;
    private static Func<JsonSerializerSettings>? _previous;

    // These hold no state, so every settings object and every parse worker can share one instance of each.
    private static readonly HashSetConverter HashSets = new();
    private static readonly Matrix4x4Converter Matrices = new();
    private static readonly QuaternionConverter Rotations = new();
    private static readonly ColorConverter Colors = new();
    private static readonly RectConverter Rects = new();
    private static readonly AnimationCurveConverter Curves = new();
    private static readonly KeyframeConverter Keys = new();
    private static readonly NoiseSettingConverter Noise = new();

    /// <summary>
    /// Replaces the default-settings factory by one that takes the previous factory's settings (fresh settings when
    /// there was none) and appends, in this order: a vector converter with all switches on, then the hash-set,
    /// matrix, rotation, colour, rectangle, curve, key and noise-profile converters. Calling it again does nothing
    /// while the installed factory is still the default. Type names in JSON stay off whatever the previous settings say.
    /// </summary>
    public static void RegisterDefaults()
    {
        lock (Gate)
        {
            Func<JsonSerializerSettings>? previous = JsonConvert.DefaultSettings;
            if (previous is not null && ReferenceEquals(previous, _installed)) return;
            Func<JsonSerializerSettings> factory = () =>
            {
                JsonSerializerSettings s = previous?.Invoke() ?? new JsonSerializerSettings();
                AppendDefaults(s.Converters);
                // A document must never choose the types it is read into.
                s.TypeNameHandling = TypeNameHandling.None;
                return s;
            };
            _previous = previous;
            _installed = factory;
            JsonConvert.DefaultSettings = factory;
        }
    }

    /// <summary>Whether the current default settings come from <see cref="RegisterDefaults"/>.</summary>
    public static bool IsRegistered
    {
        get { lock (Gate) return _installed is not null && ReferenceEquals(JsonConvert.DefaultSettings, _installed); }
    }

    /// <summary>
    /// A serializer with the default settings that is sure to carry the converters of engine value types (added when
    /// the defaults lack them) and never reads type names. Files and blobs are written and read with it, so their
    /// shapes do not depend on whether start-up has registered the converters yet.
    /// </summary>
    public static JsonSerializer CreateSerializer()
    {
        JsonSerializer s = JsonSerializer.CreateDefault();
        AppendDefaults(s.Converters);
        s.TypeNameHandling = TypeNameHandling.None;
        return s;
    }

    /// <summary>
    /// Appends the nine converters in registration order, skipping any whose class the list already holds (a previous
    /// factory that already registered them, or that hands out one settings object each time, keeps one of each).
    /// </summary>
    public static void AppendDefaults(IList<JsonConverter> converters)
    {
        AddOnce(converters, new VectorConverter());
        AddOnce(converters, HashSets);
        AddOnce(converters, Matrices);
        AddOnce(converters, Rotations);
        AddOnce(converters, Colors);
        AddOnce(converters, Rects);
        AddOnce(converters, Curves);
        AddOnce(converters, Keys);
        AddOnce(converters, Noise);
    }

    private static void AddOnce(IList<JsonConverter> list, JsonConverter c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (JConverterEquality.Default.Equals(list[i], c)) return;
        }
        list.Add(c);
    }

    /// <summary>Puts back the factory that was the default before the last registration (tests).</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            if (_installed is not null && ReferenceEquals(JsonConvert.DefaultSettings, _installed)) JsonConvert.DefaultSettings = _previous;
            _installed = null;
            _previous = null;
        }
    }
}
