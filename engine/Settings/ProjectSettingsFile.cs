using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the project's layer and tag names from "ProjectSettings/TagsAndLayers.json" in the asset catalogue:
/// <c>{"layers": [{"number": 8, "name": "Terrain"}, ...], "tags": ["MainCamera", ...], "sortingLayers": ["Default", "Top", ...]}</c>
/// ("Default" may be left out of the sorting layers: it is always the first).
/// </summary>
public static class ProjectSettingsFile
{
    /// <summary>The file's address under the catalogue root.</summary>
    public const string TagsAndLayersAddress = "ProjectSettings/TagsAndLayers.json";

    /// <summary>
    /// Gives the world the layers and tags of the catalogue under <paramref name="assetRoot"/>. Without a catalogue
    /// folder at all (plain engine runs) the built-ins stay silently; a catalogue without the file, or with a file
    /// that is not valid, logs an error and keeps the built-ins, so a broken file never stops the start.
    /// </summary>
    public static void LoadTagsAndLayers(World world, string assetRoot)
    {
        if (!Directory.Exists(assetRoot)) return;
        string path = Path.Combine(assetRoot, TagsAndLayersAddress);
        try
        {
            world.TagsAndLayers = Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Project settings '{TagsAndLayersAddress}' could not be read ({e.Message}); only the built-in layers are defined.");
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            EngineLog.Error($"Project settings '{TagsAndLayersAddress}' are not valid ({e.Message}); only the built-in layers are defined.");
        }
    }

    /// <summary>Parses the file's bytes (UTF-8, a byte-order mark allowed).</summary>
    /// <exception cref="JsonException">Not JSON.</exception>
    /// <exception cref="FormatException">JSON of the wrong shape.</exception>
    /// <exception cref="ArgumentException">Layers or tags that break the table's rules.</exception>
    public static TagsAndLayers Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        using JsonDocument doc = JsonDocument.ParseValue(ref reader);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the root must be an object");
        var layers = new List<(int, string)>();
        if (root.TryGetProperty("layers", out JsonElement ls))
        {
            if (ls.ValueKind != JsonValueKind.Array) throw new FormatException("\"layers\" must be an array");
            foreach (JsonElement l in ls.EnumerateArray())
            {
                if (l.ValueKind != JsonValueKind.Object
                    || !l.TryGetProperty("number", out JsonElement num) || num.ValueKind != JsonValueKind.Number || !num.TryGetInt32(out int n)
                    || !l.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String)
                {
                    throw new FormatException("each layer must be an object with an integer \"number\" and a text \"name\"");
                }
                layers.Add((n, name.GetString()!));
            }
        }
        var tags = new List<string>();
        if (root.TryGetProperty("tags", out JsonElement ts))
        {
            if (ts.ValueKind != JsonValueKind.Array) throw new FormatException("\"tags\" must be an array");
            foreach (JsonElement t in ts.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.String) throw new FormatException("each tag must be a text");
                tags.Add(t.GetString()!);
            }
        }
        var sorting = new List<string>();
        if (root.TryGetProperty("sortingLayers", out JsonElement ss))
        {
            if (ss.ValueKind != JsonValueKind.Array) throw new FormatException("\"sortingLayers\" must be an array");
            foreach (JsonElement l in ss.EnumerateArray())
            {
                if (l.ValueKind != JsonValueKind.String) throw new FormatException("each sorting layer must be a text");
                string name = l.GetString()!;
                // The first entry may name the built-in first layer; it is not repeated.
                if (sorting.Count == 0 && name == TagsAndLayers.DefaultSortingLayer) continue;
                sorting.Add(name);
            }
        }
        return TagsAndLayers.Create(layers, tags, sorting);
    }
}
