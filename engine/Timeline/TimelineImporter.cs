using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Reads a timeline file (".playable"): a JSON object with an optional "name", an optional fixed "duration" in
/// seconds and a list of "tracks", each { "type": kind, "name", "muted", "clips": [ { "start", "duration", "name",
/// "data": { the clip's authored values } } ] }. The kinds are those of <see cref="TimelineTrackTypes"/>.
/// </summary>
public static class TimelineImporter
{
    /// <summary>The file extension of timeline files.</summary>
    public const string Extension = ".playable";

    internal static object? Import(ImportContext ctx) => Read(System.Text.Encoding.UTF8.GetString(ctx.Bytes), ctx.Address, ctx.Name);

    /// <summary>A timeline from its file's text; <paramref name="source"/> names the file in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a timeline; the message names the file, the line and the reason.</exception>
    public static TimelineAsset Read(string json, string source, string fallbackName = "Timeline")
    {
        JObject root;
        try
        {
            root = JObject.Parse(json, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"{source}({e.LineNumber}): not a timeline (a JSON object): {e.Message}", e);
        }
        var asset = new TimelineAsset((string?)root["name"] ?? fallbackName) { FixedDuration = Number(root, "duration", source, 0.0) };
        if (root["tracks"] is { } tracks and not JArray) throw Fail(source, tracks, "\"tracks\" must be a list");
        foreach (JToken t in root["tracks"] as JArray ?? new JArray())
        {
            if (t is not JObject to) throw Fail(source, t, "a track must be an object with a \"type\"");
            string type = (string?)to["type"] ?? throw Fail(source, to, "a track has no \"type\"");
            TrackAsset track = TimelineTrackTypes.Create(type)
                ?? throw Fail(source, to, $"no track kind is called \"{type}\" (kinds: {string.Join(", ", TimelineTrackTypes.Names)})");
            track.name = (string?)to["name"] ?? type;
            track.muted = (bool?)to["muted"] ?? false;
            asset.AddTrack(track);
            if (to["clips"] is { } clips and not JArray) throw Fail(source, clips, $"the clips of track '{track.name}' must be a list");
            foreach (JToken c in to["clips"] as JArray ?? new JArray())
            {
                if (c is not JObject co) throw Fail(source, c, $"a clip of track '{track.name}' must be an object");
                double start = Number(co, "start", source, 0.0), length = Number(co, "duration", source, 0.0);
                if (start < 0.0 || length < 0.0) throw Fail(source, co, $"a clip of track '{track.name}' has a negative start or duration");
                if (co["data"] is { } data and not JObject) throw Fail(source, data, "a clip's \"data\" must be an object");
                try
                {
                    track.CreateClip(start, length, (string?)co["name"], co["data"] as JObject);
                }
                catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or JsonException)
                {
                    throw Fail(source, co, $"a clip of track '{track.name}' has data its kind cannot read: {e.Message}");
                }
            }
        }
        return asset;
    }

    private static double Number(JObject o, string member, string source, double fallback)
    {
        JToken? t = o[member];
        if (t is null) return fallback;
        if (t.Type is JTokenType.Integer or JTokenType.Float) return (double)t;
        throw Fail(source, t, $"\"{member}\" must be a number of seconds");
    }

    private static InvalidDataException Fail(string source, JToken at, string message) =>
        new($"{source}({((IJsonLineInfo)at).LineNumber}): {message}");
}
