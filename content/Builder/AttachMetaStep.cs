using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tessara;

namespace ContentBuilder;

/// <summary>
/// Builds the attach-point table: "Data/AttachMeta.json", an object of skeleton template addresses, each an object
/// of point ids (positive, decimal) to point paths below the skeleton instance, becomes "Data/AttachMeta.bytes",
/// written by the runtime's own writer and read back with its reader before it ships.
/// </summary>
public sealed class AttachMetaStep : IContentStep
{
    /// <summary>The readable source.</summary>
    public const string SourcePath = "Data/AttachMeta.json";

    /// <inheritdoc />
    public string Name => "attach points";

    /// <inheritdoc />
    public bool Claims(string relativePath) => relativePath == SourcePath;

    /// <inheritdoc />
    public void Build(string relativePath, ContentContext context, ContentOutput output) =>
        output.WriteAsset(AppearenceMeta.AttachMetaPath, Compile(SourceText.Decode(context.ReadBytes(relativePath))));

    /// <summary>The table file of a source text.</summary>
    /// <exception cref="InvalidDataException">The source does not describe attach points; the message names the line.</exception>
    public static byte[] Compile(string json)
    {
        JObject root = StrictJson.LoadObject(json, "a JSON object of skeleton addresses to attach points");
        var table = new Dictionary<string, AppearenceMeta.AttachMetaData>(StringComparer.Ordinal);
        foreach (JProperty skeleton in root.Properties())
        {
            int line = ((IJsonLineInfo)skeleton).LineNumber;
            if (!skeleton.Name.EndsWith(".prefab", StringComparison.Ordinal) || skeleton.Name.StartsWith('/') || skeleton.Name.Contains('\\'))
            {
                throw new InvalidDataException($"line {line}: \"{skeleton.Name}\" is not a skeleton template address (a catalogue path ending in .prefab)");
            }
            if (skeleton.Value is not JObject points) throw new InvalidDataException($"line {line}: the points of {skeleton.Name} must be an object of ids to paths");
            table[skeleton.Name] = new AppearenceMeta.AttachMetaData { Id2Skeletons = ReadPoints(skeleton.Name, points) };
        }
        byte[] bytes = AppearenceMeta.Write(table);
        Verify(table, bytes);
        return bytes;
    }

    private static Dictionary<int, string> ReadPoints(string skeleton, JObject points)
    {
        var byId = new Dictionary<int, string>();
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (JProperty point in points.Properties())
        {
            int line = ((IJsonLineInfo)point).LineNumber;
            // An id of 0 or less parks an attachment instead of hanging it, so no point can have one.
            if (!int.TryParse(point.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id <= 0 || id.ToString(CultureInfo.InvariantCulture) != point.Name)
            {
                throw new InvalidDataException($"line {line}: \"{point.Name}\" of {skeleton} is not a point id (a positive whole number without leading zeros)");
            }
            if (point.Value.Type != JTokenType.String) throw new InvalidDataException($"line {line}: point {id} of {skeleton} must name its path as a string");
            string path = (string)point.Value!;
            if (path.Length == 0 || path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"line {line}: point {id} of {skeleton} has the path \"{path}\"; a path is child names joined by \"/\"");
            }
            if (!paths.Add(path)) throw new InvalidDataException($"line {line}: point {id} of {skeleton} repeats the path \"{path}\"");
            byId[id] = path;
        }
        return byId;
    }

    /// <summary>Reads the built bytes back through the runtime's reader and fails unless every skeleton, id, path and their order match.</summary>
    private static void Verify(Dictionary<string, AppearenceMeta.AttachMetaData> table, byte[] bytes)
    {
        Dictionary<string, AppearenceMeta.AttachMetaData> back = AppearenceMeta.Parse(bytes, "the built table");
        if (!back.Keys.SequenceEqual(table.Keys)) throw new InvalidDataException("the built table reads back with other skeletons");
        foreach ((string skeleton, AppearenceMeta.AttachMetaData entry) in table)
        {
            if (!back[skeleton].Id2Skeletons.SequenceEqual(entry.Id2Skeletons)) throw new InvalidDataException($"the points of {skeleton} read back otherwise");
        }
    }
}
