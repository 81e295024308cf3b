using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// Builds the notification-dot id map: "Data/RedpointIDMap.json", an object of dot event names, each an object of
/// keys (unsigned 64-bit, decimal) to lists of dot paths [dot id, matcher index, pair index], becomes
/// "Data/RedpointIDMap.bytes", written by the runtime's writer and read back with its reader before it ships. An
/// empty object is a valid map (no event lights a dot).
/// </summary>
public sealed class RedPointIDMapStep : IContentStep
{
    /// <summary>The readable source.</summary>
    public const string SourcePath = "Data/RedpointIDMap.json";

    private static readonly JsonLoadSettings LoadSettings = new()
    {
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
        CommentHandling = CommentHandling.Ignore,
        LineInfoHandling = LineInfoHandling.Load,
    };

    /// <inheritdoc />
    public string Name => "notification-dot id map";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath == SourcePath;

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output) =>
        output.WriteAsset(RedPointIDMapFile.Address, Compile(SourceText.Decode(context.ReadBytes(relativePath))));

    /// <summary>The shipped map of a source text.</summary>
    /// <exception cref="InvalidDataException">The source is not a map of the expected shape; the message names the line.</exception>
    public static byte[] Compile(string json)
    {
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json));
            root = JObject.Load(reader, LoadSettings);
        }
        catch (JsonReaderException e)
        {
            throw new InvalidDataException($"line {e.LineNumber}: not a JSON object of dot events ({e.Message})", e);
        }
        var map = new Dictionary<string, Dictionary<ulong, List<(string, int, int)>>>(StringComparer.Ordinal);
        foreach (JProperty ev in root.Properties())
        {
            int line = ((IJsonLineInfo)ev).LineNumber;
            if (ev.Name.Length == 0) throw new InvalidDataException($"line {line}: a dot event needs a name");
            if (ev.Value is not JObject keys) throw new InvalidDataException($"line {line}: the keys of {ev.Name} must be an object of keys to dot paths");
            var byKey = new Dictionary<ulong, List<(string, int, int)>>();
            foreach (JProperty key in keys.Properties())
            {
                int keyLine = ((IJsonLineInfo)key).LineNumber;
                if (!ulong.TryParse(key.Name, NumberStyles.None, CultureInfo.InvariantCulture, out ulong k) || k.ToString(CultureInfo.InvariantCulture) != key.Name)
                {
                    throw new InvalidDataException($"line {keyLine}: \"{key.Name}\" is not a key (an unsigned whole number in decimal without leading zeros)");
                }
                if (key.Value is not JArray paths) throw new InvalidDataException($"line {keyLine}: the dot paths of {ev.Name}/{key.Name} must be a list");
                var list = new List<(string, int, int)>();
                foreach (JToken p in paths)
                {
                    int pLine = ((IJsonLineInfo)p).LineNumber;
                    if (p is not JArray { Count: 3 } t || t[0].Type != JTokenType.String || string.IsNullOrEmpty((string?)t[0])
                        || t[1].Type != JTokenType.Integer || t[2].Type != JTokenType.Integer || (long)t[1] < 0 || (long)t[2] < 0
                        || (long)t[1] > int.MaxValue || (long)t[2] > int.MaxValue)
                    {
                        throw new InvalidDataException($"line {pLine}: a dot path is [dot id, matcher index, pair index]: a text and two whole numbers of 0 or more");
                    }
                    list.Add(((string)t[0]!, (int)t[1], (int)t[2]));
                }
                byKey[k] = list;
            }
            map[ev.Name] = byKey;
        }
        byte[] bytes = RedPointIDMapFile.Write(map);
        Verify(map, RedPointIDMapFile.Read(bytes, SourcePath));
        return bytes;
    }

    private static void Verify(Dictionary<string, Dictionary<ulong, List<(string, int, int)>>> built, Dictionary<string, Dictionary<ulong, List<(string, int, int)>>> read)
    {
        bool same = built.Count == read.Count && built.All(e => read.TryGetValue(e.Key, out var keys) && keys.Count == e.Value.Count
            && e.Value.All(k => keys.TryGetValue(k.Key, out var paths) && paths.SequenceEqual(k.Value)));
        if (!same) throw new InvalidOperationException("the shipped map does not read back as the map it was built from");
    }
}
